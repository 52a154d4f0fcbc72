using Threefold.Game.Play;
using Threefold.Game.AutoPlay;

namespace Threefold.Tests.Game.AutoPlay;

/// <summary>The autoplayer's choice of kind, from the platform, the open targets and what is in sight.</summary>
public class AutoPlayStrategyTests
{
    // Platform kinds left to right | open targets kind:count | visible kind:count | mode | expected kind | safe
    public static TheoryData<string, string, string, AutoPlayMode, int, bool> Cases => new()
    {
        // A target triple first, even over a free triple of another kind.
        { "1,1,2,2", "1:3", "1:1,2:4", AutoPlayMode.Win, 1, true },
        // Building towards a target beats a triple of a kind nobody asked for while there is room...
        { "5,5", "1:6", "1:3,5:1", AutoPlayMode.Win, 1, true },
        // ...but a crowded platform takes the free triple.
        { "5,5,1,7,8", "1:6", "1:3,5:1", AutoPlayMode.Win, 5, true },
        // A target pair waiting on the platform is completed before a new target is started.
        { "1", "1:3,2:3", "1:2,2:3", AutoPlayMode.Win, 1, true },
        // Six on the platform and no triple to make: every tap fills the seventh slot.
        { "1,2,3,4,5,6", "1:3", "1:1,7:2", AutoPlayMode.Win, 1, false },
        // Six on the platform, one of them a pair: only that kind is safe, though it is no target.
        { "1,2,3,4,5,5", "1:3", "1:2,5:1,9:3", AutoPlayMode.Win, 5, true },
        // Five on the platform: a new kind could never become a triple; one more of a single can.
        { "1,2,3,4,6", "9:3", "9:3,4:2", AutoPlayMode.Win, 4, true },
        // A target whose count is done is just another kind.
        { "", "1:0,2:3", "1:5,2:3", AutoPlayMode.Win, 2, true },
        // Nothing in sight: nothing to tap.
        { "1", "1:3", "", AutoPlayMode.Win, AutoPlayChoice.NoKind, false },
        // Losing on purpose: a kind not yet on the platform, then a second of a single, never a third.
        { "1,1,2", "1:3", "1:3,2:3,3:1", AutoPlayMode.Lose, 3, true },
        { "1,1,2", "1:3", "1:3,2:3", AutoPlayMode.Lose, 2, true },
        { "1,1,2,2", "1:3", "1:3,2:3", AutoPlayMode.Lose, 1, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_the_kind_a_careful_player_would(string platform, string targets, string visible, AutoPlayMode mode, int kind, bool safe)
    {
        var choice = AutoPlayStrategy.Choose(Kinds(platform), Counts(targets), Counts(visible), mode);
        Assert.Equal(kind, choice.Kind);
        Assert.Equal(safe, choice.Safe);
    }

    private static List<int> Kinds(string text) =>
        text.Length == 0 ? new List<int>() : text.Split(',').Select(int.Parse).ToList();

    private static Dictionary<int, int> Counts(string text) =>
        text.Length == 0 ? new Dictionary<int, int>() : text.Split(',').Select(p => p.Split(':')).ToDictionary(p => int.Parse(p[0]), p => int.Parse(p[1]));
}
