using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.UI;

/// <summary>Offers objects of the scene to the focus (the board's items): the game decides which can take it.</summary>
public interface IFocusProvider
{
    /// <summary>Adds the objects a tap would reach now, each where it is seen on screen.</summary>
    void CollectFocus(List<FocusTarget> into);

    /// <summary>Whether <paramref name="obj"/> (one this provider offered) can still take the focus, and where it is seen now.</summary>
    bool CanFocus(GameObject obj, out Vector2 point);
}

/// <summary>
/// Put on a card's or popup's root: when it is shown the focus goes to the first of <see cref="Main"/> that can be
/// pressed, and when it is hidden again the focus goes back to where it was before, if that can still take it.
/// </summary>
public sealed class FocusOnShow : Component
{
    /// <summary>The buttons the card opens on, the first that can be pressed winning.</summary>
    public readonly List<UiButton> Main = new(2);

    /// <summary>Where the focus was when the card opened.</summary>
    internal FocusTarget Before;

    /// <summary>A card that had opened just before this one and not yet taken the focus (it opens under this one): it takes it when this one closes.</summary>
    internal FocusOnShow? Waiting;

    protected internal override void OnEnable() => Host.Ui.Focus.Opened(this);

    protected internal override void OnDisable() => Host.Ui.Focus.Closed(this);
}

/// <summary>
/// The keys' and the pad's focus: one button or board item at a time, moved by the directions to the nearest target
/// that way on screen, stepped through the topmost panel's buttons by Tab, and taken or pressed by Activate through
/// the same path as a click. Only what a click would reach can hold it. The ring that shows it is drawn while keys
/// are in use; a pointer that moves hides it until the next key.
/// </summary>
public sealed class UiFocus
{
    private readonly EngineHost _host;
    private readonly List<IFocusProvider> _providers = new(2);
    private readonly List<FocusTarget> _targets = new(256);
    private FocusTarget _current;
    private FocusOnShow? _wanted;
    // Which of the wanted card's buttons holds the focus: one before it may yet become pressable as the card grows in.
    private int _wantedRank;
    private bool _keysInUse;
    // The focus is the main button a card opened on, untouched since: Activate presses it even with the ring hidden.
    private bool _fromOpening;

    internal UiFocus(EngineHost host) => _host = host;

    /// <summary>The ring's colour, and its width and gap from the button in canvas units.</summary>
    public Color RingColor = new(1f, 0.72f, 0.1f);
    public Color RingEdgeColor = new(0.25f, 0.16f, 0.05f, 0.85f);
    public float RingWidth = 9f;
    public float RingGap = 7f;

    public FocusTarget Current => _current;
    public UiButton? FocusedButton => _current.Button;
    public GameObject? FocusedObject => _current.Object;

    /// <summary>The ring is shown: something holds the focus and a key or the pad moved it last, not the pointer.</summary>
    public bool RingShown => _keysInUse && !_current.IsEmpty;

    public void AddProvider(IFocusProvider provider)
    {
        if (!_providers.Contains(provider)) _providers.Add(provider);
    }

    public void RemoveProvider(IFocusProvider provider) => _providers.Remove(provider);

    /// <summary>A key puts the focus on <paramref name="button"/>, if a click could reach it (scrolling it into view), and shows the ring; false if it cannot take it.</summary>
    public bool MoveTo(UiButton button)
    {
        var target = FocusTarget.Of(button);
        if (!Refresh(ref target)) return false;
        Set(target);
        _keysInUse = true;
        return true;
    }

    /// <summary>Fills <paramref name="into"/> with everything that can take the focus now: the buttons a click reaches, then the providers' objects.</summary>
    public void Collect(List<FocusTarget> into)
    {
        into.Clear();
        var ui = _host.Ui;
        ui.Layout();
        var laidOut = ui.LaidOut;
        for (var i = 0; i < laidOut.Count; i++)
        {
            if (laidOut[i] is not UiButton button) continue;
            var target = FocusTarget.Of(button);
            if (Refresh(ref target)) into.Add(target);
        }
        for (var i = 0; i < _providers.Count; i++) _providers[i].CollectFocus(into);
    }

    /// <summary>Whether a click could press <paramref name="button"/> now, against the last layout; a button scrolled out of a scroll view that is on top counts, as scrolling brings it back.</summary>
    public bool CanPress(UiButton button)
    {
        if (!button.Interactable || !button.IsActiveAndEnabled) return false;
        var rect = button.ScreenRect;
        if (rect.Width < 1f || rect.Height < 1f) return false;
        var c = rect.Center;
        var ui = _host.Ui;
        if (button.Clip is { } clip && !clip.Contains(c)) return UiScrollView.Around(button) is { } view && OnTop(view);
        if (c.X < 0 || c.Y < 0 || c.X >= _host.ScreenWidth || c.Y >= _host.ScreenHeight) return false;
        return ReferenceEquals(UiSystem.PointerTarget(ui.HitTestLaidOut(c)), button);
    }

    private bool OnTop(UiScrollView view)
    {
        if (!view.IsActiveAndEnabled) return false;
        var rect = view.ScreenRect;
        if (rect.Width < 1f || rect.Height < 1f) return false;
        var hit = _host.Ui.HitTestLaidOut(rect.Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, view.GameObject)) return true;
        return false;
    }

    /// <summary>Brings the target up to date (where it is now); false when it can no longer take the focus.</summary>
    private bool Refresh(ref FocusTarget target)
    {
        if (target.Button is { } button)
        {
            if (!CanPress(button)) return false;
            target = FocusTarget.Of(button);
            return true;
        }
        if (target.Object is not { IsDestroyed: false } obj) return false;
        for (var i = 0; i < _providers.Count; i++)
        {
            if (!_providers[i].CanFocus(obj, out var point)) continue;
            target = target with { Point = point, Rect = new RectF(point.X - target.Rect.Width / 2f, point.Y - target.Rect.Height / 2f, target.Rect.Width, target.Rect.Height) };
            return true;
        }
        return false;
    }

    internal void Opened(FocusOnShow panel)
    {
        panel.Before = _current;
        panel.Waiting = ReferenceEquals(_wanted, panel) ? null : _wanted;
        _wanted = panel;
        _wantedRank = int.MaxValue;
    }

    internal void Closed(FocusOnShow panel)
    {
        if (ReferenceEquals(_wanted, panel)) _wanted = null;
        var before = panel.Before;
        var waiting = panel.Waiting;
        panel.Before = default;
        panel.Waiting = null;
        if (!_current.IsEmpty && !Within(_current, panel.GameObject)) return;
        _fromOpening = false;
        // Back to where it was when the card opened; the next focus step checks that it can still take it.
        if (!before.IsEmpty)
        {
            _current = before;
            return;
        }
        // Nothing held it before: none of the closed card's buttons keeps it, and a card it opened over takes it now.
        _current = default;
        if (waiting is { IsActiveAndEnabled: true } && _wanted is null)
        {
            _wanted = waiting;
            _wantedRank = int.MaxValue;
        }
    }

    private static bool Within(in FocusTarget target, GameObject root)
    {
        for (var t = (target.Button?.GameObject ?? target.Object)?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }

    /// <summary>The pointer moved or pressed: the ring goes until the next key.</summary>
    internal void PointerUsed() => _keysInUse = false;

    /// <summary>A scene is unloaded: nothing of it holds the focus any longer (whether keys are in use stays).</summary>
    internal void Forget()
    {
        _current = default;
        _wanted = null;
        _fromOpening = false;
        _providers.RemoveAll(static p => p is Component { IsAlive: false });
    }

    /// <summary>The frame's focus step, right after the pointer's: the card that opened, a focus that was lost, then this frame's inputs in order.</summary>
    internal void Run(NavigationInputs inputs)
    {
        var list = inputs.ThisFrame;
        var acts = false;
        for (var i = 0; i < list.Count; i++) acts |= Moves(list[i]);
        if (!acts && _wanted is null && !RingShown) return;
        // Only checking that the focus still holds, the last layout serves (what was drawn); the ring is checked again as it is drawn.
        if (acts || _wanted is not null) _host.Ui.Layout();
        TakeWanted();
        if (!_current.IsEmpty && !Refresh(ref _current)) Lost();
        for (var i = 0; i < list.Count; i++)
            if (Moves(list[i])) Act(list[i]);
    }

    /// <summary>
    /// The end of the frame: a card whose main button became pressable during the frame (it grew in, or what lay over
    /// it went) takes the focus now, so the frame drawn already shows where a key acts.
    /// </summary>
    internal void Settle()
    {
        if (_wanted is null) return;
        _host.Ui.Layout();
        TakeWanted();
    }

    private static bool Moves(NavInput input) => NavigationInputs.IsDirection(input) || input is NavInput.Activate or NavInput.Next or NavInput.Previous;

    /// <summary>
    /// A card that opened: the first of its main buttons that can be pressed, and a better one while the card grows
    /// in and until a key moves the focus.
    /// </summary>
    private void TakeWanted()
    {
        if (_wanted is not { } panel) return;
        if (!panel.IsActiveAndEnabled)
        {
            _wanted = null;
            return;
        }
        for (var i = 0; i < panel.Main.Count && i < _wantedRank; i++)
        {
            var target = FocusTarget.Of(panel.Main[i]);
            if (!Refresh(ref target)) continue;
            Set(target);
            _fromOpening = true;
            _wantedRank = i;
            if (i > 0) _wanted = panel;
            return;
        }
    }

    /// <summary>What held the focus can no longer take it: with the ring shown, the nearest target takes it.</summary>
    private void Lost()
    {
        var last = _current.Point;
        _current = default;
        _fromOpening = false;
        if (!_keysInUse) return;
        Collect(_targets);
        var nearest = FocusNavigation.Nearest(_targets, last);
        if (nearest >= 0) _current = _targets[nearest];
    }

    private void Act(NavInput input)
    {
        if (_current.IsEmpty || (!_keysInUse && !(input == NavInput.Activate && _fromOpening)))
        {
            // The first key after the pointer only shows where the focus is (or puts it somewhere).
            if (_current.IsEmpty) Default();
            _keysInUse = true;
            return;
        }
        _keysInUse = true;
        switch (input)
        {
            case NavInput.Activate:
                Activate();
                break;
            case NavInput.Next or NavInput.Previous:
                Collect(_targets);
                MoveTo(FocusNavigation.Cycle(_targets, FocusNavigation.IndexOf(_targets, _current), input == NavInput.Next));
                break;
            default:
                Collect(_targets);
                MoveTo(FocusNavigation.Step(_targets, FocusNavigation.IndexOf(_targets, _current), input));
                break;
        }
    }

    private void MoveTo(int index)
    {
        if (index < 0) return;
        Set(_targets[index]);
    }

    private void Set(in FocusTarget target)
    {
        _current = target;
        _fromOpening = false;
        _wanted = null;
        if (target.Button is { } button && UiScrollView.Around(button) is { } view) view.RevealRect(button.ScreenRect, RingGap + RingWidth + 4f);
    }

    /// <summary>Where the focus starts: the open card's main button, else whatever lies nearest the middle of the screen.</summary>
    private void Default()
    {
        Collect(_targets);
        var nearest = FocusNavigation.Nearest(_targets, new Vector2(_host.ScreenWidth / 2f, _host.ScreenHeight / 2f));
        if (nearest >= 0) Set(_targets[nearest]);
    }

    private void Activate()
    {
        var target = _current;
        if (target.Button is { } button) _host.Pointer.Press(button);
        else if (target.Object is { } obj) _host.Pointer.Tap(obj, target.Point);
    }

    /// <summary>The ring around the focused button, right after the button's own drawing, when it is shown and the button can be pressed as laid out now.</summary>
    internal void EmitRing(List<UiCommand> into, UiElement element, in RectF rect, float scale, float alpha)
    {
        if (!RingShown || !ReferenceEquals(element, _current.Button) || !CanPress(_current.Button!)) return;
        var gap = RingGap * scale;
        var width = RingWidth * scale;
        var radius = _current.Button!.CornerRadius * scale + gap;
        var outer = new RectF(rect.X - gap - width, rect.Y - gap - width, rect.Width + 2f * (gap + width), rect.Height + 2f * (gap + width));
        // A dark edge under the bright band, so the ring reads on light cards and dark felt alike.
        into.Add(new UiCommand
        {
            Kind = UiCommandKind.Rect, X = outer.X - scale * 2f, Y = outer.Y - scale * 2f, Width = outer.Width + scale * 4f, Height = outer.Height + scale * 4f,
            Color = Color.Clear, Radius = radius + width + scale * 2f, OutlineWidth = width + scale * 4f, OutlineColor = RingEdgeColor.WithAlpha(RingEdgeColor.A * alpha),
        });
        into.Add(new UiCommand
        {
            Kind = UiCommandKind.Rect, X = outer.X, Y = outer.Y, Width = outer.Width, Height = outer.Height,
            Color = Color.Clear, Radius = radius + width, OutlineWidth = width, OutlineColor = RingColor.WithAlpha(RingColor.A * alpha),
        });
    }
}
