namespace Threefold.Engine.Timing;

/// <summary>
/// The host's clock. Game time is real time times <see cref="TimeScale"/> and stops at scale 0;
/// real ("unscaled") time never stops. Handed to components through their host, never read statically.
/// </summary>
public sealed class GameTime
{
    /// <summary>Physics runs on fixed steps of this much game time.</summary>
    public const float FixedStep = 1f / 50f;

    /// <summary>A stalled frame counts as at most this much real time, so a hitch never throws the game forward.</summary>
    public const float MaximumDelta = 1f / 3f;

    public const int MaxPhysicsStepsPerFrame = 8;

    /// <summary>
    /// Slack when comparing a clock with a due time. Frame lengths are floats summed into doubles, so n frames
    /// of 0.02 s add up to a hair under n × 0.02; without slack a wait of exactly n frames would slip one more.
    /// </summary>
    public const double DueTolerance = 1e-4;

    private float _timeScale = 1f;
    /// <summary>Whatever stops game time for as long as it lasts (a full-screen ad); a handful at most.</summary>
    private readonly List<object> _holders = new(2);

    /// <summary>Game seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds of this frame (the fixed step inside physics steps).</summary>
    public float DeltaTime { get; internal set; }

    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>
    /// The rate game time runs at: the scale last set, or 0 while anything holds the clock. A scale set during a hold
    /// takes effect when the last holder lets go, so nothing can start time under a hold by setting it.
    /// </summary>
    public float TimeScale
    {
        get => _holders.Count > 0 ? 0f : _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Some holder stops game time.</summary>
    public bool IsHeld => _holders.Count > 0;

    /// <summary>Stops game time until <paramref name="holder"/> lets go; holding twice is holding once.</summary>
    public void Hold(object holder)
    {
        if (!_holders.Contains(holder)) _holders.Add(holder);
    }

    /// <summary>Lets go of a hold; game time runs again once no holder is left.</summary>
    public void Release(object holder) => _holders.Remove(holder);

    /// <summary>Frame rate the game asks the host for: a target, not a promise.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double PhysicsAccumulator;

    internal float FrameDelta;

    internal void Advance(double realDelta)
    {
        var real = (float)Math.Clamp(realDelta, 0, MaximumDelta);
        UnscaledDeltaTime = real;
        UnscaledTime += real;
        FrameDelta = real * TimeScale;
        DeltaTime = FrameDelta;
        Time += FrameDelta;
        PhysicsAccumulator += FrameDelta;
        FrameCount++;
    }
}
