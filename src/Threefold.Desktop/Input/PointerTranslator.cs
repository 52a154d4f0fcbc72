using System.Numerics;
using Threefold.Engine.Hosting;

namespace Threefold.Desktop.Input;

/// <summary>A left-button change seen by the window system between two frames, with the cursor where it happened.</summary>
public readonly record struct ButtonEdge(bool Pressed, Vector2 Position);

/// <summary>
/// Turns one frame of mouse input into pointer events. The window samples the button once a frame, so a
/// press and release inside one frame would vanish; when the raw edges are known (the button hook) they are
/// replayed in order, and the sampled state only repairs what the edges missed. Pure, so it is tested
/// without a window.
/// </summary>
public sealed class PointerTranslator
{
    private bool _down;
    private Vector2 _last;
    private bool _hasPosition;
    // After focus loss a button still held is not a press the game saw begin: it counts only once seen up.
    private bool _heldFromBefore;

    public bool IsDown => _down;

    /// <param name="edges">Raw button changes since the last frame, oldest first (empty without the hook).</param>
    /// <param name="position">The cursor now.</param>
    /// <param name="pressedFlag">The window's own "pressed this frame" flag.</param>
    /// <param name="releasedFlag">The window's own "released this frame" flag.</param>
    /// <param name="downNow">The sampled button state now.</param>
    /// <param name="output">Receives the events, in order.</param>
    public void Translate(ReadOnlySpan<ButtonEdge> edges, Vector2 position, bool pressedFlag, bool releasedFlag, bool downNow, List<PointerEvent> output)
    {
        if (edges.Length > 0)
        {
            foreach (var edge in edges) Apply(edge.Pressed, edge.Position, output);
        }
        else if (pressedFlag && releasedFlag)
        {
            // Both flags in one frame: a whole click (or a release and a new press) happened between two samples.
            if (_down) { Apply(false, position, output); Apply(true, position, output); }
            else { Apply(true, position, output); Apply(false, position, output); }
        }
        else if (pressedFlag) Apply(true, position, output);
        else if (releasedFlag) Apply(false, position, output);

        // Whatever was missed (a hook that saw nothing), the button ends the frame where the window says.
        if (!downNow) _heldFromBefore = false;
        if (downNow != _down && !_heldFromBefore) Apply(downNow, position, output);
        MoveTo(position, output);
    }

    /// <summary>
    /// Forgets the button (focus loss) without sending a release: the press it belonged to is dropped, not
    /// completed. A button still held counts again once it has been seen up or pressed anew.
    /// </summary>
    public void Forget()
    {
        _down = false;
        _heldFromBefore = true;
    }

    private void Apply(bool pressed, Vector2 at, List<PointerEvent> output)
    {
        if (pressed) _heldFromBefore = false;
        if (pressed == _down) return;
        MoveTo(at, output);
        _down = pressed;
        output.Add(new PointerEvent(pressed ? PointerAction.Press : PointerAction.Release, at));
    }

    private void MoveTo(Vector2 at, List<PointerEvent> output)
    {
        if (_hasPosition && at == _last) return;
        _hasPosition = true;
        _last = at;
        output.Add(new PointerEvent(PointerAction.Move, at));
    }
}
