using System.Numerics;
using Threefold.Engine.Audio;
using Threefold.Engine.Logging;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services.Local;

namespace Threefold.Engine.Hosting;

/// <summary>
/// Runs an engine without a window, stepping frames of a chosen length on a fake clock.
/// Pointer input goes through the same path as the desktop's mouse.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(EngineHost engine, float frameSeconds = 1f / 60f)
    {
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public HeadlessHost(ILog? log = null, float frameSeconds = 1f / 60f)
        : this(new EngineHost(log ?? new MemoryLog(), new RecordingAudioBackend()), frameSeconds)
    {
    }

    public EngineHost Engine { get; }

    public float FrameSeconds { get; set; }

    /// <summary>The longest a frame waits for a service thread to catch up with the fake clock.</summary>
    private static readonly TimeSpan CatchUpLimit = TimeSpan.FromSeconds(10);

    private readonly List<ServiceThread> _keptUpWith = new();

    /// <summary>
    /// Before every frame, waits until <paramref name="thread"/> has run each job due on its clock: a stand-in that
    /// counts its delays on this host's fake clock then answers in the frame its answer is due, however busy the
    /// machine is, instead of whenever its thread happens to be scheduled while the fake clock races on.
    /// </summary>
    public void KeepUpWith(ServiceThread thread) => _keptUpWith.Add(thread);

    public void RunFrame() => RunFrame(FrameSeconds);

    /// <summary>One frame of <paramref name="seconds"/> instead of the host's usual length.</summary>
    public void RunFrame(double seconds)
    {
        foreach (var thread in _keptUpWith) thread.WaitIdle(CatchUpLimit);
        Engine.RunFrame(seconds);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Presses and releases at a window point, in one frame or with frames between.</summary>
    public void Click(Vector2 screen, int framesHeld = 0)
    {
        Engine.QueuePointer(new PointerEvent(PointerAction.Press, screen));
        if (framesHeld > 0)
        {
            RunFrame();
            RunFrames(framesHeld - 1);
        }
        Engine.QueuePointer(new PointerEvent(PointerAction.Release, screen));
        RunFrame();
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (up positive) with the pointer at a window point.</summary>
    public void Wheel(Vector2 screen, float notches)
    {
        Engine.QueuePointer(new PointerEvent(PointerAction.Move, screen));
        Engine.QueuePointer(new PointerEvent(PointerAction.Wheel, screen, notches));
        RunFrame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Engine.QueuePointer(new PointerEvent(PointerAction.Move, from));
        Engine.QueuePointer(new PointerEvent(PointerAction.Press, from));
        RunFrame();
        for (var i = 1; i <= steps; i++)
        {
            Engine.QueuePointer(new PointerEvent(PointerAction.Move, Vector2.Lerp(from, to, i / (float)steps)));
            RunFrame();
        }
        Engine.QueuePointer(new PointerEvent(PointerAction.Release, to));
        RunFrame();
    }

    /// <summary>Clicks where the object is seen on screen.</summary>
    public void Click(GameObject go) => Click(ScreenPointOf(go.Transform.Position));

    public Vector2 ScreenPointOf(Vector3 world) =>
        Engine.MainCamera?.WorldToScreenPoint(world, Engine.ScreenWidth, Engine.ScreenHeight)
        ?? throw new InvalidOperationException("the scene has no camera");
}
