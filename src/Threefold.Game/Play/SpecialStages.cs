using Threefold.Game.Shell;
using Threefold.Game.Text;

namespace Threefold.Game.Play;

/// <summary>
/// Which levels are special stages, when one is offered, and which entry of the special lists each one uses.
/// Special stage k (from 0) is level 5k + 5; a stage exists only while it has an illustration of its own.
/// </summary>
public static class SpecialStages
{
    public const int Every = 5;

    /// <summary>Special stages for <paramref name="illustrations"/> pictures: one per five, rounded down.</summary>
    public static int Count(int illustrations) => Math.Max(0, illustrations) / Every;

    /// <summary>
    /// Whether going on from <paramref name="level"/> (a win or a coin skip) offers the special stage after it: the
    /// level before a multiple of five, while that stage's number is within the illustrations.
    /// </summary>
    public static bool IsOfferedAfter(int level, int illustrations) => level % Every == Every - 1 && level + 1 <= illustrations;

    /// <summary>Whether <paramref name="level"/> is a special stage while there are <paramref name="illustrations"/> pictures.</summary>
    public static bool IsStage(int level, int illustrations) => level > 0 && level % Every == 0 && level <= illustrations;

    /// <summary>The list entry of the stage offered after <paramref name="level"/>.</summary>
    public static int IndexAfter(int level) => level / Every;

    /// <summary>The list entry of special stage level <paramref name="level"/>.</summary>
    public static int IndexOf(int level) => (level - 1) / Every;

    /// <summary>The level of special stage <paramref name="index"/> (its list entry).</summary>
    public static int LevelOf(int index) => Every * index + Every;

    /// <summary>What the top bar calls the level, in the player's language: special stages by their own name.</summary>
    public static string Label(int level, bool special) =>
        Texts.Format(special ? "Level.Special" : "Level.Name", NumberText.Name(level));
}
