namespace Threefold.Engine.Input;

/// <summary>
/// What a player asks for with keys or a pad, whichever the device: the host maps its own keys and buttons onto
/// these, so the game and the tests see the same inputs from either.
/// </summary>
public enum NavInput
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>Takes the focused item or presses the focused button.</summary>
    Activate,
    /// <summary>Closes the topmost popup (Esc, the pad's B).</summary>
    Back,
    /// <summary>The next button of the topmost panel (Tab).</summary>
    Next,
    /// <summary>The button before (Shift+Tab).</summary>
    Previous,
    PowerUp1,
    PowerUp2,
    PowerUp3,
    PowerUp4,
    /// <summary>Opens the settings (the pad's Start).</summary>
    Menu,
    PageUp,
    PageDown,
}

/// <summary>The navigation inputs of the current frame: queued by the host, seen by every step of one frame, then gone.</summary>
public sealed class NavigationInputs
{
    private readonly List<NavInput> _queued = new(8);
    private readonly List<NavInput> _frame = new(8);
    private uint _pressed;

    internal void Queue(NavInput input) => _queued.Add(input);

    /// <summary>Inputs wait for the next frame.</summary>
    internal bool HasQueued => _queued.Count > 0;

    /// <summary>Moves the queued inputs into this frame.</summary>
    internal void BeginFrame()
    {
        _frame.Clear();
        _pressed = 0;
        for (var i = 0; i < _queued.Count; i++)
        {
            _frame.Add(_queued[i]);
            _pressed |= Bit(_queued[i]);
        }
        _queued.Clear();
    }

    internal void Clear()
    {
        _queued.Clear();
        _frame.Clear();
        _pressed = 0;
    }

    /// <summary>True in the frame the input came.</summary>
    public bool WasPressed(NavInput input) => (_pressed & Bit(input)) != 0;

    /// <summary>This frame's inputs in the order they came (an input may come more than once).</summary>
    public IReadOnlyList<NavInput> ThisFrame => _frame;

    private static uint Bit(NavInput input) => (uint)input < 32 ? 1u << (int)input : 0u;

    /// <summary>The input of the power-up at <paramref name="index"/> (from 0), or null past the last one there is.</summary>
    public static NavInput? PowerUp(int index) => index is >= 0 and <= NavInput.PowerUp4 - NavInput.PowerUp1 ? NavInput.PowerUp1 + index : null;

    /// <summary>Whether the input moves the focus by a direction.</summary>
    public static bool IsDirection(NavInput input) => input is NavInput.Up or NavInput.Down or NavInput.Left or NavInput.Right;
}
