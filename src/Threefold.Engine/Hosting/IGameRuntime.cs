using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Engine.Hosting;

public enum PointerAction
{
    Press,
    Release,
    Move,
    /// <summary>The mouse wheel turned by <see cref="PointerEvent.Wheel"/> notches (up is positive) with the pointer at the position.</summary>
    Wheel,
}

/// <summary>A pointer event in window pixels (origin top left).</summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position, float Wheel = 0f);

/// <summary>
/// What a host drives: the desktop host calls these once per frame from its loop, the headless host
/// calls them on a fake clock. Everything game-side sits behind this seam.
/// </summary>
public interface IGameRuntime
{
    /// <summary>Window (or virtual screen) size in pixels; called before the first frame and on every resize.</summary>
    void SetScreenSize(int width, int height);

    /// <summary>Queues a pointer event for the next frame's input phase.</summary>
    void QueuePointer(PointerEvent e);

    /// <summary>Queues a navigation input for the next frame: what a key or a pad button asked for, whichever the device.</summary>
    void QueueNavigation(Input.NavInput input);

    /// <summary>Focus lost or window minimised: the game pauses until focus comes back.</summary>
    void SetFocused(bool focused);

    /// <summary>Runs one whole frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    void RunFrame(double realDeltaSeconds);

    /// <summary>Fills <paramref name="list"/> with what the current frame shows.</summary>
    void FillRenderList(RenderList list);

    /// <summary>
    /// After a frame: whether anything moves, or how long the picture stays as it is without input. A host may let a
    /// still runtime wait instead of running frames that change nothing; one that cannot tell is always moving.
    /// </summary>
    FrameMotion Motion => FrameMotion.Moving;

    /// <summary>
    /// Set by a host that waits while the runtime is still: called from any thread when work is queued for the main
    /// thread, so the wait ends at once.
    /// </summary>
    Action? Wake
    {
        get => null;
        set { }
    }

    /// <summary>Frames per second the game asks for.</summary>
    int TargetFrameRate { get; }

    /// <summary>Set when the game asks to quit.</summary>
    bool QuitRequested { get; }

    /// <summary>
    /// False while the game is still coming up and what it would draw is not yet what the player should see;
    /// a host keeps its window out of sight until this turns true.
    /// </summary>
    bool ReadyToShow { get; }
}
