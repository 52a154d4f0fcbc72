using System.Numerics;
using Threefold.Engine.Input;

namespace Threefold.Desktop.Input;

/// <summary>One pad as read in one frame: which buttons are held, where the left stick is (y down) and how far each trigger is pulled.</summary>
public readonly record struct PadState(
    bool DpadUp, bool DpadDown, bool DpadLeft, bool DpadRight, Vector2 Stick,
    bool A, bool B, bool Start, bool LeftShoulder, bool RightShoulder, bool LeftTrigger, bool RightTrigger, bool X = false, bool Y = false);

/// <summary>
/// Turns one pad's frames into navigation inputs: the D-pad and the left stick (past its dead zone, along its
/// stronger axis) move the focus, once on the push and then again at a steady rate while held; A takes or presses,
/// B is Back, Start is Menu, X and Y step to the next and the previous button (Tab and Shift+Tab: what the directions skip); the left shoulder and trigger are the first two power-ups and the right ones the last two.
/// A button counts once, on the frame it goes down. Pure, so it is tested without a pad.
/// </summary>
public sealed class PadNavigator
{
    /// <summary>How far the stick must lean before it moves the focus.</summary>
    public const float DeadZone = 0.5f;
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const double RepeatDelay = 0.4, RepeatEvery = 0.12;

    private PadState _last;
    private NavInput? _held;
    private double _nextRepeat;

    /// <summary>Forgets the pad (it was unplugged, or the window lost focus): nothing held carries over.</summary>
    public void Reset()
    {
        _last = default;
        _held = null;
    }

    /// <summary>Appends this frame's inputs, <paramref name="now"/> being seconds on any steady clock.</summary>
    public void Read(in PadState state, double now, List<NavInput> into)
    {
        var direction = Direction(state);
        if (direction != _held)
        {
            _held = direction;
            if (direction is { } pushed)
            {
                into.Add(pushed);
                _nextRepeat = now + RepeatDelay;
            }
        }
        else if (direction is { } held && now >= _nextRepeat)
        {
            into.Add(held);
            _nextRepeat = now + RepeatEvery;
        }
        if (state.A && !_last.A) into.Add(NavInput.Activate);
        if (state.B && !_last.B) into.Add(NavInput.Back);
        if (state.Start && !_last.Start) into.Add(NavInput.Menu);
        if (state.X && !_last.X) into.Add(NavInput.Next);
        if (state.Y && !_last.Y) into.Add(NavInput.Previous);
        if (state.LeftShoulder && !_last.LeftShoulder) into.Add(NavInput.PowerUp1);
        if (state.LeftTrigger && !_last.LeftTrigger) into.Add(NavInput.PowerUp2);
        if (state.RightShoulder && !_last.RightShoulder) into.Add(NavInput.PowerUp3);
        if (state.RightTrigger && !_last.RightTrigger) into.Add(NavInput.PowerUp4);
        _last = state;
    }

    /// <summary>The direction held: the D-pad's, else the stick's stronger axis past the dead zone.</summary>
    public static NavInput? Direction(in PadState state)
    {
        if (state.DpadUp != state.DpadDown) return state.DpadUp ? NavInput.Up : NavInput.Down;
        if (state.DpadLeft != state.DpadRight) return state.DpadLeft ? NavInput.Left : NavInput.Right;
        var s = state.Stick;
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || s.Length() < DeadZone) return null;
        if (MathF.Abs(s.X) > MathF.Abs(s.Y)) return s.X < 0 ? NavInput.Left : NavInput.Right;
        return s.Y < 0 ? NavInput.Up : NavInput.Down;
    }
}
