/*
 * Checks how a stored level number becomes a recipe: the record it selects, the parts list made
 * from that record, and the platform's lists of kinds and remaining counts. Most tests boot the
 * three-record configuration, some with a level number saved beforehand, and then read or call the
 * spawner and the platform directly. The platform's targetNoList and targetList run in parallel,
 * so index j gives a kind in one and its remaining count in the other. Several tests overwrite the
 * counts to reach states that would otherwise take a played level.
 */
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>What a level number asks of the board: its record's targets, four extra parts, and the target queries.</summary>
public class RecipeTests
{
    /// <summary>
    /// The records have one, two and three targets, so the length of a target list already tells
    /// which record was read.
    /// </summary>
    private const string ThreeRecords = """{ "levelTime": 150, "levels": [ { "levelTarget": [3] }, { "levelTarget": [6, 9] }, { "levelTarget": [12, 3, 6] } ] }""";

    /// <summary>
    /// The record index is (level - 1) modulo 3: level 7 gives 0, level 8 gives 1, and 99,999 gives
    /// 99,998 % 3 = 2, the last record.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 3 })]
    [InlineData(2, new[] { 6, 9 })]
    [InlineData(3, new[] { 12, 3, 6 })]
    [InlineData(4, new[] { 3 })]
    [InlineData(7, new[] { 3 })]
    [InlineData(8, new[] { 6, 9 })]
    [InlineData(99_998, new[] { 6, 9 })]
    [InlineData(99_999, new[] { 12, 3, 6 })]
    public void Level_numbers_run_through_the_records_and_start_again(int level, int[] targets)
    {
        var db = GameDatabase.OpenInMemory();
        // The level has to be saved before the boot, which builds the board from it.
        db.Saves.SetInt("originLv", level);

        using var game = GameHarness.Boot(ThreeRecords, runRandom: false, db: db, settle: false);

        Assert.Equal(level, game.Game.levelNo);
        Assert.Equal(targets, game.Platform.targetList);
        // The targets lead the parts list in record order, and the four extras follow them.
        Assert.Equal(targets, game.Spawner.dividedPartsNoList.Take(targets.Length));
        Assert.Equal(targets.Length + 4, game.Spawner.dividedPartsNoList.Count);
        Assert.Equal(targets.Length, game.Platform.targetNoList.Count);
        // A level past the last record is one of the records, bounded as they are.
        Assert.InRange(game.BoardItems().Count, 1, BoardLayout.MaxItems);
    }

    [Fact]
    public void Parts_are_the_targets_then_four_extras_of_9_to_24_weighted_as_the_draw_falls()
    {
        using var game = GameHarness.Boot(ThreeRecords, runRandom: false, settle: false);
        var spawner = game.Spawner;
        var tally = new Dictionary<int, int>();
        const int Calls = 1500;
        for (var n = 0; n < Calls; n++)
        {
            // The argument is a record index counted from zero, so 1 is the record [6, 9], and 2
            // targets plus 4 extras make 6 parts.
            var parts = spawner.DivideNumber(1);
            Assert.Equal(6, parts.Count);
            Assert.Equal([6, 9], parts.Take(2));
            foreach (var extra in parts.Skip(2)) tally[extra] = tally.GetValueOrDefault(extra) + 1;
        }

        Assert.Equal([9, 12, 15, 18, 21, 24], tally.Keys.Order());
        // Draws of 10 to 24 rounded down to a multiple of 3: weights 2, 3, 3, 3, 3 and 1 in 15.
        double draws = Calls * 4;
        // With 6000 draws the standard error is about 0.005, so these bands are several times
        // wider than chance needs. 9 comes from draws of 10 and 11, while 24 comes from 24 alone.
        Assert.InRange(tally[9] / draws, 2 / 15.0 - 0.025, 2 / 15.0 + 0.025);
        Assert.InRange(tally[15] / draws, 3 / 15.0 - 0.025, 3 / 15.0 + 0.025);
        Assert.InRange(tally[24] / draws, 1 / 15.0 - 0.02, 1 / 15.0 + 0.02);
        // The record itself is only read.
        Assert.Equal([6, 9], LevelManager.Instance!.levelLists[1].levelTarget);
    }

    [Fact]
    public void Remaining_count_of_a_kind_falls_back_to_target_zero()
    {
        var db = GameDatabase.OpenInMemory();
        db.Saves.SetInt("originLv", 3);
        using var game = GameHarness.Boot(ThreeRecords, runRandom: false, db: db, settle: false);
        var platform = game.Platform;
        var kinds = platform.targetNoList;

        Assert.Equal(12, platform.GetRandomTargetCount(kinds[0]));
        Assert.Equal(3, platform.GetRandomTargetCount(kinds[1]));
        Assert.Equal(6, platform.GetRandomTargetCount(kinds[2]));
        // 180 is no target of this level, so the answer is the first target's count, 12. Setting
        // that count to 0 below shows that the fallback reads the live list.
        Assert.Equal(12, platform.GetRandomTargetCount(180));
        platform.targetList[0] = 0;
        Assert.Equal(0, platform.GetRandomTargetCount(180));
    }

    [Theory]
    [InlineData(new[] { 0, 6, 0 }, new[] { 1 })]
    [InlineData(new[] { 3, 0, 9 }, new[] { 0, 2 })]
    [InlineData(new[] { 3, 6, 9 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 0, 0, 0 }, new int[0])]
    public void A_random_target_is_always_an_unfinished_one(int[] counts, int[] open)
    {
        var db = GameDatabase.OpenInMemory();
        db.Saves.SetInt("originLv", 3);
        using var game = GameHarness.Boot(ThreeRecords, runRandom: false, db: db, settle: false);
        var platform = game.Platform;
        // The counts are replaced inside the same list while targetNoList stays as built, so the
        // indexes in the test data still pair with the kinds.
        platform.targetList.Clear();
        platform.targetList.AddRange(counts);

        var drawn = new HashSet<int>();
        // Repeated draws collect the set of possible answers; 200 are plenty for three choices,
        // and a finished target drawn even once would spoil the set.
        for (var n = 0; n < 200; n++) drawn.Add(platform.GetRandomTargetNo());

        // With no open target the one expected answer is the NoTarget marker. Both sets are sorted
        // before comparing because a HashSet promises no order.
        var expected = open.Length == 0 ? [PlatformManager.NoTarget] : open.Select(j => platform.targetNoList[j]).ToHashSet();
        Assert.Equal(expected.Order(), drawn.Order());
    }

    [Fact]
    public void With_every_target_done_the_magnet_and_the_undo_tutorial_do_nothing()
    {
        using var game = GameHarness.Boot(ThreeRecords, runRandom: false, settle: false);
        var platform = game.Platform;
        for (var j = 0; j < platform.targetList.Count; j++) platform.targetList[j] = 0;
        // Counted after the targets are zeroed and before either helper runs, so an item taken
        // from the board would show as a difference.
        var board = game.BoardItems().Count;

        game.Spawner.PresetForUndoTuto();
        game.Spawner.StartCoroutine(game.Spawner.AutoMatch());
        game.Host.RunSeconds(2f);

        Assert.Empty(platform.items);
        Assert.Equal(board, game.BoardItems().Count);
        Assert.False(game.Spawner.isAuto);
        game.AssertHealthy();
    }

    [Fact]
    public void The_undo_tutorial_puts_one_target_item_on_the_platform()
    {
        using var game = GameHarness.Boot(ThreeRecords, runRandom: false, settle: false);

        game.Spawner.PresetForUndoTuto();

        var item = Assert.Single(game.Platform.items);
        Assert.Equal(game.Platform.targetNoList[0], item.id);
        Assert.Empty(game.Vibration.Calls);
        game.AssertHealthy();
    }
}
