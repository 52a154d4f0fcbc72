using Threefold.Game.Play;

namespace Threefold.Game.AutoPlay;

public enum AutoPlayMode
{
    /// <summary>Plays to collect the targets.</summary>
    Win,
    /// <summary>Fills the platform with kinds that cannot merge, to reach the loss on purpose.</summary>
    Lose,
}

/// <summary>The kind to tap next, and whether the tap keeps the level playable (in lose mode: keeps it from merging).</summary>
public readonly record struct AutoPlayChoice(int Kind, bool Safe, int Score)
{
    public static readonly AutoPlayChoice None = new(NoKind, false, int.MinValue);
    public const int NoKind = -1;
    public bool IsNone => Kind == NoKind;
}

/// <summary>
/// Which kind a player taps next, from what the screen shows: the platform's kinds left to right, the open
/// targets and how many items of each kind can be tapped on the board. Pure logic, no host.
/// </summary>
public static class AutoPlayStrategy
{
    private const int Unsafe = -1000;

    public static AutoPlayChoice Choose(IReadOnlyList<int> platform, IReadOnlyDictionary<int, int> openTargets, IReadOnlyDictionary<int, int> visible, AutoPlayMode mode)
    {
        var best = AutoPlayChoice.None;
        foreach (var (kind, seen) in visible)
        {
            if (seen <= 0) continue;
            var onPlatform = 0;
            foreach (var k in platform)
                if (k == kind) onPlatform++;
            var score = mode == AutoPlayMode.Win
                ? WinScore(platform.Count, onPlatform, seen, openTargets.TryGetValue(kind, out var left) && left > 0)
                : LoseScore(onPlatform, seen);
            // Ties go to the smaller kind number, so a run does not depend on dictionary order.
            if (score > best.Score || (score == best.Score && kind < best.Kind))
                best = new AutoPlayChoice(kind, score > Unsafe / 2, score);
        }
        return best;
    }

    /// <param name="count">Items on the platform.</param>
    /// <param name="have">Items of this kind among them.</param>
    /// <param name="seen">Items of this kind that can be tapped on the board.</param>
    private static int WinScore(int count, int have, int seen, bool target)
    {
        var tieBreak = Math.Min(seen, 40);
        if (have >= 2) return (target ? 1000 : count >= 4 ? 950 : 500) + tieBreak;

        // The taps this kind still needs for a triple, this one included; the last of them merges, so the
        // platform must have room for all but that one.
        var need = 3 - have;
        var score = target ? (have == 1 ? 700 : 600) : (have == 1 ? 300 : 200);
        if (seen < need) score -= 250; // the rest of the triple is hidden under other items, if it is there at all
        if (count + need > GameRules.TraySlots) return Unsafe + score; // would fill the last slot before the triple can form
        if (count + need > GameRules.TraySlots - 1) score -= 150; // leaves no room for anything else meanwhile
        return score + tieBreak;
    }

    private static int LoseScore(int have, int seen) => have switch
    {
        0 => 200 + Math.Min(seen, 40),
        1 => 100 + Math.Min(seen, 40),
        _ => Unsafe, // a third one would merge
    };
}
