using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Engine.Hosting;

/// <summary>
/// Where the pointer goes: a press to the topmost interface element that takes it, else to the nearest pickable
/// object under a ray from the camera; a release to whatever took the press, wherever the pointer is.
/// </summary>
public sealed class PointerRouter
{
    private readonly EngineHost _host;
    private readonly List<PointerEvent> _queue = new(8);
    private GameObject? _pressed;
    private UiElement? _pressedUi;
    private Vector2 _movedTo;
    private bool _hovering;
    private bool _moved;
    // A press inside a scroll view may turn into a drag of it.
    private UiScrollView? _dragView;
    private Vector2 _pressedAt, _dragLast;
    private bool _dragging;

    /// <summary>How far (window pixels) a press moves before it is a drag of the scroll view under it, not a click.</summary>
    public const float DragThreshold = 12f;

    internal PointerRouter(EngineHost host) => _host = host;

    /// <summary>True while a press is held by an object or an element and its release has not come.</summary>
    public bool HoldsPress => _pressed is not null || _pressedUi is not null || _dragging;

    /// <summary>
    /// Where a mouse hovers: the point of the last move, while no press is held. Null before any move, and after a
    /// touch-style press (one that arrives without a move to its point) until the pointer moves again.
    /// </summary>
    public Vector2? HoverPoint => _hovering && !HoldsPress ? _movedTo : null;

    /// <summary>The interface element that took the latest press, so what it sets off can show clear of it.</summary>
    public UiElement? LastPressedUi { get; private set; }

    internal void Queue(PointerEvent e) => _queue.Add(e);

    /// <summary>Events wait for the next frame.</summary>
    internal bool HasQueued => _queue.Count > 0;

    /// <summary>
    /// Drops the queued events and the press being held (focus loss): the press's release went to another
    /// window, so it must not land on a later click.
    /// </summary>
    internal void Cancel()
    {
        _queue.Clear();
        _hovering = false;
        ForgetPress();
    }

    /// <summary>Lets go of the press being held without any release handler: no item is tapped, no button clicks.</summary>
    internal void ForgetPress()
    {
        _pressed = null;
        _dragView = null;
        _dragging = false;
        if (_pressedUi is { } ui)
        {
            _pressedUi = null;
            ui.HandlePointerCancel();
        }
    }

    internal void ClearQueue() => _queue.Clear();

    /// <summary>The frame's input phase: every queued event, in order.</summary>
    internal void Run()
    {
        if (_queue.Count == 0) return;
        for (var i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            switch (e.Action)
            {
                case PointerAction.Press:
                    // A finger lands where it presses; a mouse has moved there first.
                    if (e.Position != _movedTo) _hovering = false;
                    _host.Ui.Focus.PointerUsed();
                    Press(e.Position);
                    break;
                case PointerAction.Release: Release(e.Position); break;
                case PointerAction.Move:
                    // The window's first report of where the cursor rests is no movement of the mouse.
                    if (_moved && e.Position != _movedTo) _host.Ui.Focus.PointerUsed();
                    _moved = true;
                    _movedTo = e.Position;
                    _hovering = true;
                    Drag(e.Position);
                    break;
                case PointerAction.Wheel:
                    if (float.IsFinite(e.Wheel) && UiScrollView.Around(_host.Ui.HitTest(e.Position)) is { } view) view.Wheel(e.Wheel);
                    break;
            }
        }
        _queue.Clear();
    }

    private void Press(Vector2 at)
    {
        var ui = UiSystem.PointerTarget(_host.Ui.HitTest(at));
        _dragView = UiScrollView.Around(ui);
        _dragging = false;
        _pressedAt = at;
        if (ui is not null)
        {
            _pressedUi = ui;
            LastPressedUi = ui;
            ui.HandlePointerDown();
            return;
        }
        var hit = PickObject(at);
        if (hit is null) return;
        _pressed = hit;
        foreach (var c in hit.Components)
            if (c.IsActiveAndEnabled) _host.Lifecycle.SafeCall(c, static x => x.OnPointerDown());
    }

    /// <summary>A held press inside a scroll view: once it has moved far enough it drags the view and clicks nothing.</summary>
    private void Drag(Vector2 to)
    {
        if (_dragView is not { } view) return;
        if (!view.IsAlive || !view.IsActiveAndEnabled)
        {
            _dragView = null;
            return;
        }
        if (!_dragging)
        {
            if (Vector2.Distance(to, _pressedAt) < DragThreshold) return;
            _dragging = true;
            _dragLast = _pressedAt;
            if (_pressedUi is { } pressed)
            {
                _pressedUi = null;
                pressed.HandlePointerCancel();
            }
        }
        view.Drag(to.Y - _dragLast.Y);
        _dragLast = to;
    }

    private void Release(Vector2 at)
    {
        _dragView = null;
        if (_dragging)
        {
            _dragging = false;
            return;
        }
        if (_pressedUi is { } pu)
        {
            _pressedUi = null;
            pu.HandlePointerUp(ReferenceEquals(UiSystem.PointerTarget(_host.Ui.HitTest(at)), pu));
        }
        if (_pressed is { } p)
        {
            _pressed = null;
            if (!p.IsDestroyed)
                foreach (var c in p.Components)
                    if (c.IsAlive) _host.Lifecycle.SafeCall(c, static x => x.OnPointerUp());
        }
    }

    /// <summary>
    /// What a click on <paramref name="button"/> does, when a click at its centre would reach it (shown, taking input,
    /// on top there): it is pressed and released over itself. False when a click would not reach it.
    /// </summary>
    public bool Press(UiButton button)
    {
        if (!button.Interactable || !button.IsActiveAndEnabled) return false;
        var at = button.ScreenRect.Center;
        if (!ReferenceEquals(UiSystem.PointerTarget(_host.Ui.HitTest(at)), button)) return false;
        LastPressedUi = button;
        button.HandlePointerDown();
        button.HandlePointerUp(true);
        return true;
    }

    /// <summary>
    /// What a tap at <paramref name="at"/> does to <paramref name="target"/>, when a tap there would reach it (no part
    /// of the interface in front, and it is the nearest thing the ray meets): its press handlers, then its release
    /// handlers. False when a tap there would not reach it.
    /// </summary>
    public bool Tap(GameObject target, Vector2 at)
    {
        if (target.IsDestroyed || _host.Ui.HitTest(at) is not null || !ReferenceEquals(PickObject(at), target)) return false;
        foreach (var c in target.Components)
            if (c.IsActiveAndEnabled) _host.Lifecycle.SafeCall(c, static x => x.OnPointerDown());
        if (target.IsDestroyed) return true;
        foreach (var c in target.Components)
            if (c.IsAlive) _host.Lifecycle.SafeCall(c, static x => x.OnPointerUp());
        return true;
    }

    /// <summary>The nearest enabled collision shape under a screen point, or null.</summary>
    public GameObject? PickObject(Vector2 screen)
    {
        if (_host.MainCamera is not { } cam) return null;
        var ray = cam.ScreenPointToRay(screen, _host.ScreenWidth, _host.ScreenHeight);
        return _host.Physics.Raycast(ray.Origin, ray.Direction, out var body, out _) ? body!.GameObject : null;
    }
}
