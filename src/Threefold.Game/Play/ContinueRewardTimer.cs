using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Play;

/// <summary>
/// The countdown on the continue offer: for <see cref="GameRules.GaugeSeconds"/> of game time after its object is shown the coin-paid revive is held
/// back while the gauge drains over its price; then the coin button shows and the gauge hides itself. Nothing shows it
/// again within the scene, so only the first loss of a level waits. It counts scaled time, so it stands still under an ad,
/// and it waits while a panel covers the level (the connection card over the loss card, the shop opened from the balance).
/// </summary>
public sealed class ContinueRewardTimer : Component
{
    public UiImage? timer_Gauge;
    /// <summary>The coin-paid revive: not a child of this object, which hides itself.</summary>
    public GameObject? coin_btn;
    public float timer;
    /// <summary>The panels under which the gauge stands still, as the level clock does (the level's board covers).</summary>
    public List<GameObject> coveringPanels = new();

    protected override void OnEnable()
    {
        timer = GameRules.GaugeSeconds;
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
        // The gauge drains by itself while the clock runs.
        if (timer > 0f && Time.TimeScale > 0f) Animating();
    }

    private void Show()
    {
        if (timer_Gauge is not null) timer_Gauge.FillAmount = Math.Clamp(timer * 0.25f, 0f, 1f);
    }

    private void CheckDone()
    {
        if (timer > 0f) return;
        coin_btn?.SetActive(true);
        GameObject.SetActive(false);
    }
}
