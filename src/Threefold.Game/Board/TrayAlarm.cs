using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Game.Audio;
using Threefold.Game.Play;

namespace Threefold.Game.Board;

/// <summary>
/// The tray warns as it fills: with five items it glows red in a slow pulse, with six faster and with a warning
/// sound, and a lost level shakes the view once and leaves the tray red until the loss card.
/// </summary>
public sealed class TrayAlarm : Component
{
    public static TrayAlarm? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<TrayAlarm>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>Items on the tray from which it shows danger, and from which it sounds the warning.</summary>
    public const int DangerCount = 5;
    public const int WarningCount = 6;
    public const string WarningSound = "Warning";

    public static readonly Color Danger = new(0.86f, 0.16f, 0.12f);

    /// <summary>The tint that stays, with reduced motion, at five items and at six: each pulse's middle.</summary>
    public const float SteadyDanger = 0.35f;
    public const float SteadyWarning = 0.5f;
    /// <summary>How fast the steady tint fades to its new strength, per second.</summary>
    private const float FadeRate = 2.5f;

    public MeshRenderer? tray;
    public Color restColor = Shell.GameScenes.Tray;

    private int _lastCount;
    private bool _lossShown;

    /// <summary>How far the tray is tinted towards red now, 0 to 1.</summary>
    public float Alarm { get; private set; }

    private float Toward(float target)
    {
        var step = FadeRate * Host.Time.UnscaledDeltaTime;
        return Alarm < target ? MathF.Min(target, Alarm + step) : MathF.Max(target, Alarm - step);
    }

    protected override void Awake()
    {
        Instance = this;
        if (tray is not null) restColor = tray.Tint;
    }

    protected override void Update()
    {
        var platform = PlatformManager.Instance;
        var gm = GameManager.Instance;
        if (tray is null || platform is null) return;
        var count = platform.items.Count;
        var won = gm is { isWin: true };
        var lost = gm is { isRetry: true } && !won;
        if (lost && !_lossShown)
        {
            _lossShown = true;
            Host.Shake.Kick(0.35f, 9f);
        }
        else if (!lost)
        {
            _lossShown = false;
        }
        if (!lost && !won && count >= WarningCount && _lastCount < WarningCount) AudioManager.Instance?.Play(WarningSound);
        _lastCount = count;

        if (lost) Alarm = 0.75f;
        else if (won || count < DangerCount) Alarm = Shell.Motion.Reduced ? Toward(0f) : 0f;
        else if (Shell.Motion.Reduced)
        {
            // Less motion: the red comes up and stays, at each step's middle strength, instead of pulsing.
            Alarm = Toward(count >= WarningCount ? SteadyWarning : SteadyDanger);
        }
        else
        {
            var rate = count >= WarningCount ? 2.4 : 1.2;
            var wave = 0.5f + 0.5f * MathF.Sin((float)(Host.Time.UnscaledTime * rate * Math.PI * 2));
            Alarm = (count >= WarningCount ? 0.35f : 0.2f) + 0.3f * wave;
            // The pulse goes on by itself, frame after frame.
            Animating();
        }
        tray.Tint = Color.Lerp(restColor, Danger, Alarm);
    }
}
