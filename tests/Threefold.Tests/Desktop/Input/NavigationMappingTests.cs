/*
 * Checks how keys and gamepad frames become navigation inputs. Keys go through KeyMap.Of, which
 * needs only the key and the shift state. A pad goes through PadNavigator, which remembers earlier
 * frames: its Read takes a state and a time and adds the inputs to a list. The pad tests therefore
 * feed one navigator a series of frames with made-up times, so nothing has to wait.
 */
using System.Numerics;
using Raylib_cs;
using Threefold.Desktop.Input;
using Threefold.Engine.Input;

namespace Threefold.Tests.Desktop.Input;

/// <summary>The keyboard's keys and a pad's frames as navigation inputs, without a window or a pad.</summary>
public class NavigationMappingTests
{
    /// <summary>
    /// Each row is a key, whether shift is held, and the input expected, with null for a key that
    /// is no navigation input. Shift is what tells Previous from Next on Tab.
    /// </summary>
    public static TheoryData<KeyboardKey, bool, NavInput?> Keys() => new()
    {
        { KeyboardKey.Up, false, NavInput.Up }, { KeyboardKey.W, false, NavInput.Up },
        { KeyboardKey.Down, false, NavInput.Down }, { KeyboardKey.S, false, NavInput.Down },
        { KeyboardKey.Left, false, NavInput.Left }, { KeyboardKey.A, false, NavInput.Left },
        { KeyboardKey.Right, false, NavInput.Right }, { KeyboardKey.D, false, NavInput.Right },
        { KeyboardKey.Enter, false, NavInput.Activate }, { KeyboardKey.KpEnter, false, NavInput.Activate }, { KeyboardKey.Space, false, NavInput.Activate },
        { KeyboardKey.Tab, false, NavInput.Next }, { KeyboardKey.Tab, true, NavInput.Previous },
        { KeyboardKey.Escape, false, NavInput.Back },
        { KeyboardKey.One, false, NavInput.PowerUp1 }, { KeyboardKey.Kp4, false, NavInput.PowerUp4 },
        { KeyboardKey.PageDown, false, NavInput.PageDown },
        // The host keeps these, and a letter means nothing.
        { KeyboardKey.F11, false, null }, { KeyboardKey.F3, false, null }, { KeyboardKey.Q, false, null }, { KeyboardKey.Five, false, null },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_is_its_navigation_input(KeyboardKey key, bool shift, NavInput? input) => Assert.Equal(input, KeyMap.Of(key, shift));

    [Fact]
    public void The_focus_keys_that_repeat_held_down_are_the_arrows_and_WASD()
    {
        // The pattern also fails for a key that maps to nothing, and the message names the key.
        foreach (var key in KeyMap.Repeating)
            Assert.True(KeyMap.Of(key, false) is { } input && NavigationInputs.IsDirection(input), key.ToString());
    }

    /// <summary>
    /// Builds a pad state in which everything not named is released and the stick is at rest. It
    /// passes the values by position, so their order must follow PadState's parameters.
    /// </summary>
    private static PadState Pad(NavInput? dpad = null, float x = 0f, float y = 0f, bool a = false, bool b = false, bool start = false,
        bool lb = false, bool rb = false, bool lt = false, bool rt = false, bool xButton = false, bool yButton = false) =>
        new(dpad == NavInput.Up, dpad == NavInput.Down, dpad == NavInput.Left, dpad == NavInput.Right, new Vector2(x, y), a, b, start, lb, rb, lt, rt, xButton, yButton);

    /// <summary>A pad's frames at times, and the inputs each frame gives.</summary>
    public static TheoryData<string, (double At, PadState State)[], NavInput[][]> PadFrames() => new()
    {
        { "a button counts once, on the frame it goes down", [(0, Pad(a: true)), (0.1, Pad(a: true)), (0.2, Pad()), (0.3, Pad(a: true))],
            [[NavInput.Activate], [], [], [NavInput.Activate]] },
        { "B, Start, the shoulders and the triggers", [(0, Pad(b: true, start: true)), (0.1, Pad(lb: true, lt: true, rb: true, rt: true))],
            [[NavInput.Back, NavInput.Menu], [NavInput.PowerUp1, NavInput.PowerUp2, NavInput.PowerUp3, NavInput.PowerUp4]] },
        { "X and Y step through the buttons as Tab and Shift+Tab do, once a press", [(0, Pad(xButton: true)), (0.1, Pad(xButton: true)), (0.2, Pad(yButton: true))],
            [[NavInput.Next], [], [NavInput.Previous]] },
        { "the D-pad moves once, then repeats while held", [(0, Pad(NavInput.Down)), (0.3, Pad(NavInput.Down)), (0.41, Pad(NavInput.Down)), (0.45, Pad(NavInput.Down)), (0.54, Pad(NavInput.Down)), (0.6, Pad())],
            [[NavInput.Down], [], [NavInput.Down], [], [NavInput.Down], []] },
        { "the stick inside its dead zone does nothing, past it moves along its stronger axis", [(0, Pad(x: 0.3f, y: -0.3f)), (0.1, Pad(x: 0.4f, y: -0.7f)), (0.2, Pad(x: 0.9f, y: -0.7f))],
            [[], [NavInput.Up], [NavInput.Right]] },
        { "the stick back to rest and out again moves again at once", [(0, Pad(y: 1f)), (0.05, Pad()), (0.1, Pad(y: 1f))],
            [[NavInput.Down], [], [NavInput.Down]] },
        { "the D-pad wins over the stick", [(0, Pad(NavInput.Left, x: 1f))], [[NavInput.Left]] },
        { "a stick reporting no number is at rest", [(0, Pad(x: float.NaN, y: 1f))], [[]] },
    };

    /// <summary>
    /// In the held D-pad case Down moves at 0, not at 0.3, again at 0.41, not at 0.45, and again at
    /// 0.54: a longer delay before the first repeat, then shorter steps. For the stick, negative y
    /// is up. At (0.4, -0.7) the y axis is stronger and gives Up; at (0.9, -0.7) x is stronger, and
    /// the new direction moves at once without waiting for a repeat. One NaN axis puts the whole
    /// stick at rest, even with y at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(PadFrames))]
    public void A_pads_frames_give_its_inputs(string name, (double At, PadState State)[] frames, NavInput[][] expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        // One navigator serves the whole case, since a held button or direction can only be told
        // from the frames before.
        var pad = new PadNavigator();
        var got = new List<NavInput>();
        for (var i = 0; i < frames.Length; i++)
        {
            // Emptied before each read, so the comparison covers this frame's inputs alone, in
            // order.
            got.Clear();
            pad.Read(frames[i].State, frames[i].At, got);
            Assert.Equal(expected[i], got);
        }
    }

    [Fact]
    public void A_pad_that_comes_back_after_a_reset_counts_a_held_button_anew_and_forgets_a_held_direction()
    {
        var pad = new PadNavigator();
        var got = new List<NavInput>();
        pad.Read(Pad(NavInput.Right, a: true), 0, got);
        // Without the reset the second read would give nothing: the button is still held, and 0.05
        // is too soon for the direction to repeat.
        pad.Reset();
        got.Clear();
        pad.Read(Pad(NavInput.Right, a: true), 0.05, got);
        // The direction comes before the button, and the comparison depends on that order.
        Assert.Equal([NavInput.Right, NavInput.Activate], got);
    }
}
