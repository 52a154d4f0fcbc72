using Threefold.Engine.Scenes;

namespace Threefold.Engine.Hosting;

/// <summary>What keeps an engine's frames coming; <see cref="None"/> when nothing would change without input.</summary>
public enum MotionCause
{
    None,
    /// <summary>The next frame has work of its own: input or actions queued from other threads, components to start, objects to remove, a scene to load.</summary>
    Pending,
    /// <summary>A tween is running on a clock that moves.</summary>
    Tween,
    /// <summary>A step sequence resumes every frame, or waits on a condition it checks every frame.</summary>
    Sequence,
    /// <summary>A dynamic body is awake.</summary>
    Physics,
    /// <summary>Particles are in flight.</summary>
    Particles,
    Shake,
    /// <summary>A component said it animates in its own steps (<see cref="Component.Animating"/>).</summary>
    Component,
}

/// <summary>
/// Whether the frame just run leaves anything moving. A still engine draws the same picture frame after frame until
/// input comes or <see cref="StillFor"/> real seconds have passed, when a wait of a sequence, a delayed call or a
/// tween's delay falls due.
/// </summary>
public readonly record struct FrameMotion(MotionCause Cause, double StillFor, object? Source = null)
{
    /// <summary>What a runtime that cannot tell says: always moving.</summary>
    public static readonly FrameMotion Moving = new(MotionCause.Pending, 0, null);

    public bool IsStill => Cause == MotionCause.None;

    public override string ToString() =>
        IsStill ? (double.IsPositiveInfinity(StillFor) ? "still" : $"still for {StillFor:0.###} s") : $"moving: {Cause} {Source?.GetType().Name}";
}

/// <summary>
/// Tells whether anything moves, from the engine's own lists (queue, lifecycle, tweens, sequences, delayed calls,
/// bodies, particles, shake) and from the components that animate in their own steps and say so each frame
/// (<see cref="Component.Animating"/>). Nothing here is told by the host; the host only asks.
/// </summary>
public sealed class MotionWatch
{
    private readonly EngineHost _host;
    private object? _animating;
    private long _animatingFrame = -1;

    internal MotionWatch(EngineHost host) => _host = host;

    /// <summary>A component changed what is drawn in this frame's steps and will again in the next.</summary>
    internal void Animate(Component source)
    {
        if (_animatingFrame == _host.Time.FrameCount) return;
        _animatingFrame = _host.Time.FrameCount;
        _animating = source;
    }

    /// <summary>What the last frame left moving, or how long nothing will.</summary>
    public FrameMotion Check()
    {
        var time = _host.Time;
        // An unfocused window's frames change nothing until the focus is back.
        if (!_host.IsFocused) return new FrameMotion(MotionCause.None, double.PositiveInfinity);
        if (_host.MainThread.Pending > 0) return new FrameMotion(MotionCause.Pending, 0, _host.MainThread);
        if (_host.Pointer.HasQueued || _host.Navigation.HasQueued) return new FrameMotion(MotionCause.Pending, 0, _host.Pointer);
        if (_host.Lifecycle.HasPendingWork(out var pending) || _host.Scenes.IsLoading) return new FrameMotion(MotionCause.Pending, 0, pending);
        if (_animatingFrame == time.FrameCount) return new FrameMotion(MotionCause.Component, 0, _animating);
        if (_host.Shake.IsShaking) return new FrameMotion(MotionCause.Shake, 0, _host.Shake);
        if (_host.Rendering.FirstLiveEmitter() is { } emitter) return new FrameMotion(MotionCause.Particles, 0, emitter);
        if (FirstAwakeBody() is { } body) return new FrameMotion(MotionCause.Physics, 0, body);

        var due = double.PositiveInfinity;
        var scale = time.TimeScale;
        if (_host.Tweens.Next(scale, ref due) is { } tween) return new FrameMotion(MotionCause.Tween, 0, tween);
        if (_host.Scheduler.NextDue(scale, ref due) is { } sequence) return new FrameMotion(MotionCause.Sequence, 0, sequence.Owner);
        return new FrameMotion(MotionCause.None, Math.Max(0, due));
    }

    private Physics.PhysicsBody? FirstAwakeBody()
    {
        var bodies = _host.Physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].IsMoving && bodies[i].IsActiveAndEnabled) return bodies[i];
        return null;
    }
}
