using Threefold.Engine.Scenes;

namespace Threefold.Engine.Tweens;

/// <summary>
/// An animation of one value from where it is when the tween begins (after its delay) to an end value.
/// Configure it fluently right after creating it; it dies with its target object.
/// </summary>
public abstract class Tween
{
    internal long CreatedFrame;
    internal float Elapsed;
    internal bool Begun;

    protected Tween(GameObject? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    public GameObject? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Default;
    public bool UsesRealTime { get; private set; }
    public bool IsComplete { get; internal set; }
    public bool IsKilled { get; private set; }
    internal Action? Completed;

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Counts real time instead of game time.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        Completed += action;
        return this;
    }

    public void Kill() => IsKilled = true;

    protected internal abstract void Begin();

    protected internal abstract void Apply(float eased);

    /// <summary>Puts the value on its end exactly; blending to 1 in floats can land a hair off.</summary>
    protected internal virtual void ApplyEnd() => Apply(1f);
}

/// <summary>A tween over any value type, given how to read, write and blend it.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start = default!;

    public ValueTween(GameObject? target, float duration, Func<T> get, Action<T> set, T end, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        _get = get;
        _set = set;
        _end = end;
        _lerp = lerp;
    }

    protected internal override void Begin() => _start = _get();

    protected internal override void Apply(float eased) => _set(_lerp(_start, _end, eased));

    protected internal override void ApplyEnd() => _set(_end);
}
