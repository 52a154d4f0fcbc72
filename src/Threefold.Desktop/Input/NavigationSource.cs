using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Threefold.Engine.Input;

namespace Threefold.Desktop.Input;

/// <summary>
/// The keyboard's and the pads' navigation inputs, read once a frame through raylib: every key press queued since the
/// last frame (a tap between two frames is not lost), a held focus key's repeats, and every pad that is plugged in
/// now, looked for again each frame so a pad plugged in mid-run works at once.
/// </summary>
internal sealed class NavigationSource
{
    /// <summary>The pads raylib tracks.</summary>
    private const int MaxPads = 4;
    /// <summary>A trigger counts as pulled past this much of its travel (raylib reports −1 at rest on most pads, 0 on some).</summary>
    private const float TriggerPulled = 0.5f;

    private readonly PadNavigator[] _pads = [new(), new(), new(), new()];
    private readonly bool[] _plugged = new bool[MaxPads];
    private readonly List<NavInput> _inputs = new(8);
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>A key raylib queued: its navigation input, or null (the host keeps F11 and F3, the rest mean nothing).</summary>
    public static NavInput? OfKey(int key) =>
        KeyMap.Of((KeyboardKey)key, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));

    /// <summary>Appends the repeats of the focus keys held down and the pads' inputs.</summary>
    public void ReadHeldAndPads(List<NavInput> into)
    {
        foreach (var key in KeyMap.Repeating)
            if (Raylib.IsKeyPressedRepeat(key) && KeyMap.Of(key, false) is { } repeat) into.Add(repeat);
        var now = _clock.Elapsed.TotalSeconds;
        for (var i = 0; i < MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i))
            {
                if (_plugged[i]) _pads[i].Reset();
                _plugged[i] = false;
                continue;
            }
            _plugged[i] = true;
            _pads[i].Read(Read(i), now, into);
        }
    }

    /// <summary>Lets go of whatever the pads held (focus went away): a button still held counts again only once pressed anew.</summary>
    public void Forget()
    {
        _inputs.Clear();
        for (var i = 0; i < MaxPads; i++)
            if (_plugged[i]) _pads[i].Read(Read(i), _clock.Elapsed.TotalSeconds, _inputs);
        _inputs.Clear();
    }

    private static PadState Read(int pad) => new(
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
        new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2) || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerPulled,
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerPulled,
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp));
}
