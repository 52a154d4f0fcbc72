using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Play;

/// <summary>
/// The countdown on the continue offer: for 4 s of game time after its object is shown the coin-paid revive is held
/// back while the gauge drains; then the coin button shows and the gauge hides itself. Nothing shows it again within
/// the scene, so only the first loss of a level waits. It counts scaled time, so it stands still under an ad, and it
/// waits while a panel covers the level (the connection card over the loss card, the shop opened from the balance).
/// </summary>
public sealed class ContinueRewardTimer : Component
{
    public const float Seconds = 4f;

    public UiImage? timer_Gauge;
    /// <summary>The coin-paid revive: not a child of this object, which hides itself.</summary>
    public GameObject? coin_btn;
    /// <summary>Shows the whole seconds left.</summary>
    public UiText? label;
    public float timer;
    /// <summary>The panels under which the gauge stands still, as the level clock does (the level's board covers).</summary>
    public List<GameObject> coveringPanels = new();

    private static readonly string[] s_seconds = ["0", "1", "2", "3", "4"];
    private int _shown = -1;

    protected override void OnEnable()
    {
        timer = Seconds;
        coin_btn?.SetActive(false);
        Show();
        CheckDone();
    }

    protected override void Update()
    {
        for (var i = 0; i < coveringPanels.Count; i++)
            if (coveringPanels[i].ActiveInHierarchy) return;
        timer -= Time.DeltaTime;
        Show();
        CheckDone();
    }

    private void Show()
    {
        if (timer_Gauge is not null) timer_Gauge.FillAmount = Math.Clamp(timer * 0.25f, 0f, 1f);
        var whole = Math.Clamp((int)MathF.Ceiling(timer), 0, s_seconds.Length - 1);
        if (label is null || whole == _shown) return;
        _shown = whole;
        label.Text = s_seconds[whole];
    }

    private void CheckDone()
    {
        if (timer > 0f) return;
        coin_btn?.SetActive(true);
        GameObject.SetActive(false);
    }
}
