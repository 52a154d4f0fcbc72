using System.Globalization;

namespace Threefold.Analysis.Fuzz;

public enum FuzzActionKind
{
    /// <summary>Press a board item a person can see, and let go (at once, later, or elsewhere).</summary>
    TapItem,
    /// <summary>Press a button that is on screen and takes the press: whatever panel, card or bar is up.</summary>
    PressButton,
    /// <summary>Press anywhere: scrims, empty felt, edges.</summary>
    PressAnywhere,
    /// <summary>Move the mouse without pressing.</summary>
    Move,
    /// <summary>An input that needs no focus: Back (Esc, the pad's B), a power-up (1 to 4, the pad's shoulders), Menu (the pad's Start), Page Up or Down.</summary>
    Key,
    /// <summary>A focus input: a direction (arrows, WASD, the D-pad or the stick), Tab, Shift+Tab, or Activate (Enter, Space, the pad's A).</summary>
    Navigate,
    /// <summary>F11: the window goes full screen, or back.</summary>
    FullScreen,
    /// <summary>A letter key other than W, A, S and D: the host passes none of them on.</summary>
    Letter,
    /// <summary>The window loses focus for a while, then gets it back.</summary>
    FocusLoss,
    Resize,
    /// <summary>Nothing for a while: panels grow in, clocks run, merges finish.</summary>
    Wait,
    /// <summary>A slow machine: frames of a tenth to a third of a second.</summary>
    Stall,
    /// <summary>The autoplayer plays for a while, so levels get won as well as lost: with the pointer, the keys or a pad.</summary>
    AutoPlay,
    /// <summary>The program is closed and started again on the same stores.</summary>
    Restart,
}

/// <summary>
/// One thing the fuzzer does, with its random choices fixed: which item or button (<see cref="Pick"/>, taken modulo
/// what is on screen when it runs), where (fractions of the window), how long the press is held and how many frames follow.
/// </summary>
public readonly record struct FuzzAction(FuzzActionKind Kind, int Pick, int Hold, float X, float Y, float ReleaseX, float ReleaseY, int Frames)
{
    /// <summary>Released where it was pressed (no <see cref="ReleaseX"/>).</summary>
    public bool ReleasedInPlace => ReleaseX < 0;

    public override string ToString() => Kind switch
    {
        FuzzActionKind.TapItem or FuzzActionKind.PressButton => Inv($"{Kind} #{Pick} held {Hold}{Elsewhere()} +{Frames}"),
        FuzzActionKind.PressAnywhere => Inv($"{Kind} ({X:0.###}, {Y:0.###}) held {Hold}{Elsewhere()} +{Frames}"),
        FuzzActionKind.Move => Inv($"{Kind} ({X:0.###}, {Y:0.###})"),
        _ => Inv($"{Kind} {Pick} +{Frames}"),
    };

    private string Elsewhere() => ReleasedInPlace ? "" : Inv($" let go at ({ReleaseX:0.###}, {ReleaseY:0.###})");

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>The next action of a run, with the weights of a restless player.</summary>
    public static FuzzAction Next(Random rng)
    {
        var roll = rng.Next(1000);
        var kind = roll switch
        {
            < 270 => FuzzActionKind.TapItem,
            < 480 => FuzzActionKind.PressButton,
            < 540 => FuzzActionKind.Navigate,
            < 630 => FuzzActionKind.PressAnywhere,
            < 680 => FuzzActionKind.Move,
            < 740 => FuzzActionKind.Key,
            < 750 => FuzzActionKind.FullScreen,
            < 760 => FuzzActionKind.Letter,
            < 780 => FuzzActionKind.FocusLoss,
            < 800 => FuzzActionKind.Resize,
            < 880 => FuzzActionKind.Wait,
            < 900 => FuzzActionKind.Stall,
            < 996 => FuzzActionKind.AutoPlay,
            _ => FuzzActionKind.Restart,
        };
        var holdRoll = rng.Next(10);
        var hold = holdRoll < 6 ? 0 : holdRoll < 9 ? rng.Next(1, 4) : rng.Next(4, 31);
        var elsewhere = rng.Next(8) == 0;
        var frames = kind switch
        {
            FuzzActionKind.Wait => rng.Next(10, 91),
            FuzzActionKind.Stall => rng.Next(10, 41),
            FuzzActionKind.AutoPlay => rng.Next(30, 241),
            FuzzActionKind.FocusLoss => rng.Next(1, 30),
            _ => rng.Next(1, 4),
        };
        return new FuzzAction(kind, rng.Next(), hold, rng.NextSingle(), rng.NextSingle(),
            elsewhere ? rng.NextSingle() : -1f, elsewhere ? rng.NextSingle() : -1f, frames);
    }
}
