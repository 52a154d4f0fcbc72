namespace Threefold.Engine.Input;

/// <summary>The keys the game listens to; the host maps its own key codes onto these.</summary>
public enum GameKey
{
    Escape,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    Enter,
}

/// <summary>Key presses of the current frame: queued by the host, seen by every step of one frame, then gone.</summary>
public sealed class Keyboard
{
    private readonly List<GameKey> _queued = new(4);
    private readonly HashSet<GameKey> _pressed = new();

    internal void Queue(GameKey key) => _queued.Add(key);

    /// <summary>Presses wait for the next frame.</summary>
    internal bool HasQueued => _queued.Count > 0;

    /// <summary>Moves the queued presses into this frame.</summary>
    internal void BeginFrame()
    {
        _pressed.Clear();
        foreach (var k in _queued) _pressed.Add(k);
        _queued.Clear();
    }

    internal void Clear()
    {
        _queued.Clear();
        _pressed.Clear();
    }

    /// <summary>True in the frame the key went down.</summary>
    public bool WasPressed(GameKey key) => _pressed.Contains(key);
}
