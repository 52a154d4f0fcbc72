using System.Collections;
using System.Globalization;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Play;

/// <summary>
/// The level's clock and the freeze timer, owned by the level controller. The clock runs the slider from 10 down
/// to 0 over <see cref="levelTime"/> of game time and reports <see cref="TimeUp"/> at zero. It stands still while
/// the freeze lasts, a panel covers the board or the level is lost (game time itself stops under a full-screen ad),
/// ends without a loss on a time-free level, and stops where it stands once the level is won. A relaxed replay has no
/// clock: <see cref="CountUp"/> shows the time taken instead, standing still under a panel or a loss, not a freeze.
/// </summary>
public sealed class LevelClock : Component
{
    /// <summary>The slider's reading at the start and at zero.</summary>
    public const float StartValue = 10f;
    public const float EndValue = 0f;

    public GameManager? gameManager;
    public float levelTime = 180f;
    public UiSlider? slider;
    public UiText? timeText;
    public GameObject? timelessBtn;
    public bool isFreeze;
    public float freezeTimer;

    /// <summary>
    /// The panels that cover the board (tutorial, shop, purchase popup, review offer, settings, the connection card, ...): while any of them
    /// is shown the clock stands still, so reading one costs no time. The interface builders fill it.
    /// </summary>
    public List<GameObject> coveringPanels = new();

    /// <summary>The clock has run out; the level controller shows the time revive and reports the loss.</summary>
    public event Action? TimeUp;

    public bool IsBoardCovered
    {
        get
        {
            foreach (var panel in coveringPanels)
                if (panel.ActiveInHierarchy) return true;
            return false;
        }
    }

    /// <summary>Seconds left on the clock as its last frame read them; null before it has run.</summary>
    public double? TimeLeft { get; private set; }

    private double _countStart = double.NaN;
    private double _countHeld;
    private double _countHeldSince = double.NaN;
    private double _countStopped = double.NaN;

    /// <summary>Seconds the relaxed replay has taken so far (0 before it started); it stops with the win.</summary>
    public double Elapsed
    {
        get
        {
            if (double.IsNaN(_countStart)) return 0;
            var now = double.IsNaN(_countStopped) ? Now : _countStopped;
            var held = _countHeld + (double.IsNaN(_countHeldSince) ? 0 : now - _countHeldSince);
            return Math.Max(0, now - _countStart - held);
        }
    }

    /// <summary>The reading last written to <see cref="timeText"/>: the text changes once a second, not every frame.</summary>
    private (int Minutes, int Seconds) _shown = (-1, -1);

    // A lost level's clock waits for the revive (or the restart): it cannot run out under the loss panel.
    private bool IsHeld => isFreeze || IsBoardCovered || IsLost;
    private bool IsLost => gameManager is { isRetry: true };
    private bool IsTimeless => gameManager is { isTimeless: true };
    private bool IsWon => gameManager is { isWin: true };
    private double Now => Host.Time.Time;

    /// <summary>The clock, one run: a step sequence resumed once per frame.</summary>
    public IEnumerator DecreaseSliderValue()
    {
        var startTime = Now;
        _shown = (-1, -1);
        // Time the clock stood still: frozen, or with a panel over the board.
        var heldDuration = 0.0;
        while (Now - startTime - heldDuration < levelTime)
        {
            if (IsTimeless || IsWon) yield break;
            if (IsHeld)
            {
                var heldSince = Now;
                while (IsHeld) yield return null;
                heldDuration += Now - heldSince;
                if (IsTimeless || IsWon) yield break;
            }
            var elapsed = Now - startTime - heldDuration;
            var p = (float)Math.Clamp(elapsed / levelTime, 0.0, 1.0);
            if (slider is not null) slider.Value = StartValue + p * (EndValue - StartValue);
            var remaining = levelTime - elapsed;
            TimeLeft = Math.Max(0, remaining);
            var minutes = (int)Math.Floor(remaining / 60.0);
            var seconds = (int)Math.Floor(remaining % 60.0);
            if (timeText is not null && _shown != (minutes, seconds))
            {
                _shown = (minutes, seconds);
                timeText.Text = FormatClock(minutes, seconds);
            }
            if (minutes == 0 && seconds == 59) timelessBtn?.SetActive(true);
            yield return null;
        }
        if (IsTimeless || IsWon) yield break;
        TimeLeft = 0;
        if (slider is not null) slider.Value = EndValue;
        if (slider is null || slider.Value == EndValue) TimeUp?.Invoke();
    }

    /// <summary>The relaxed replay's count of the time taken, a step sequence resumed once per frame until the level is won.</summary>
    public IEnumerator CountUp()
    {
        _countStart = Now;
        _countHeld = 0;
        _shown = (-1, -1);
        if (slider is not null) slider.Value = StartValue;
        while (!IsWon)
        {
            var covered = IsBoardCovered || IsLost;
            if (covered && double.IsNaN(_countHeldSince)) _countHeldSince = Now;
            if (!covered && !double.IsNaN(_countHeldSince))
            {
                _countHeld += Now - _countHeldSince;
                _countHeldSince = double.NaN;
            }
            ShowCount();
            yield return null;
        }
        _countStopped = Now;
        ShowCount();
    }

    private void ShowCount()
    {
        var elapsed = Elapsed;
        var reading = ((int)Math.Floor(elapsed / 60.0), (int)Math.Floor(elapsed % 60.0));
        if (timeText is null || _shown == reading) return;
        _shown = reading;
        timeText.Text = FormatClock(reading.Item1, reading.Item2);
    }

    protected override void OnCloned(Component original)
    {
        coveringPanels = new List<GameObject>(((LevelClock)original).coveringPanels);
        TimeUp = null;
    }

    public static string FormatClock(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);

    /// <summary>The freeze timer: fades the frozen overlay over the freeze and ends it after 10 s of game time.</summary>
    protected override void Update()
    {
        if (!isFreeze) return;
        freezeTimer += Time.DeltaTime;
        var frozenPanel = gameManager?.frozenPanel;
        frozenPanel?.GetComponent<Frozen>()?.SetFrozenTransparency((GameRules.FreezeSeconds - freezeTimer) / GameRules.FreezeSeconds);
        if (freezeTimer > GameRules.FreezeSeconds)
        {
            freezeTimer = 0f;
            isFreeze = false;
            frozenPanel?.SetActive(false);
            return;
        }
        // The frost fades and the freeze button's ring counts down by themselves while game time runs.
        if (Time.TimeScale > 0f) Animating();
    }
}
