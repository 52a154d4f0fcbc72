using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Services;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>
/// The kinds of one board never share a colour group or a silhouette, and their colours stay apart for a red-green
/// colour blind player too: over every shipped level, in random mode (a shuffled order per level change) and in
/// window mode (every window of the catalogue).
/// </summary>
public class BoardKindsTests
{
    private const float MinDeltaE = 20f;
    private const int Seeds = 60;

    private static IReadOnlyList<Threefold.Game.Board.Level> ShippedLevels()
    {
        var loaded = LevelData.Load(Path.Combine(AppContext.BaseDirectory, LevelData.FileName));
        Assert.True(loaded.Ok, string.Join("\n", loaded.Errors));
        return loaded.Data!.Levels;
    }

    private static List<int> CatalogueIds()
    {
        var ids = new List<int>(ItemCatalogue.Count);
        for (var i = 0; i < ItemCatalogue.Count; i++) ids.Add(i);
        return ids;
    }

    /// <summary>Every way two kinds of one board can be mistaken for each other, one line each.</summary>
    private static IEnumerable<string> Faults(IReadOnlyList<int> ids, List<int> positions, string where)
    {
        var looks = KindAppearance.All.Value;
        for (var i = 0; i < positions.Count; i++)
        {
            for (var j = i + 1; j < positions.Count; j++)
            {
                int a = ids[positions[i]], b = ids[positions[j]];
                if (ItemCatalogue.ColourSlotOf(a) == ItemCatalogue.ColourSlotOf(b)) yield return $"{where}: {looks[a].Kind.Name} and {looks[b].Kind.Name} share a colour";
                if (ItemCatalogue.ShapeOf(a) == ItemCatalogue.ShapeOf(b)) yield return $"{where}: {looks[a].Kind.Name} and {looks[b].Kind.Name} share a silhouette";
                var e = KindAppearance.DeltaE(looks[a].Lab, looks[b].Lab);
                var d = KindAppearance.DeltaE(looks[a].LabDeutan, looks[b].LabDeutan);
                if (e < MinDeltaE || d < MinDeltaE) yield return $"{where}: {looks[a].Kind.Name} and {looks[b].Kind.Name} are {e:0.0} / {d:0.0} (deutan) apart";
            }
        }
    }

    [Fact]
    public void Random_boards_after_a_level_change_hold_kinds_of_distinct_colour_and_silhouette()
    {
        var faults = new List<string>();
        var levels = ShippedLevels();
        var positions = new List<int>();
        for (var seed = 1; seed <= Seeds; seed++)
        {
            // Each level change shuffles the order afresh; a restart plays the saved one again, which is the same pick.
            var random = new GameRandom(seed);
            for (var level = 0; level < levels.Count; level++)
            {
                var order = CatalogueIds();
                ItemsSpawner.Shuffle(order, random.Fork());
                BoardKinds.Pick(order, 0, ItemsSpawner.RandomModeParts, positions);
                Assert.Equal(ItemsSpawner.RandomModeParts, positions.Distinct().Count());
                Assert.Equal(0, positions[0]);
                faults.AddRange(Faults(order, positions, $"seed {seed} level {level + 1}"));
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} clashes:\n" + string.Join("\n", faults.Take(30)));
    }

    [Fact]
    public void Window_boards_hold_kinds_of_distinct_colour_and_silhouette()
    {
        var faults = new List<string>();
        var ids = CatalogueIds();
        var positions = new List<int>();
        foreach (var level in ShippedLevels())
        {
            var parts = level.levelTarget.Count + ItemsSpawner.ExtraParts;
            for (var start = 0; start < ItemCatalogue.Count; start += 4)
            {
                BoardKinds.Pick(ids, start, parts, positions);
                Assert.Equal(start, positions[0]);
                faults.AddRange(Faults(ids, positions, $"window {start}, {parts} kinds"));
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} clashes:\n" + string.Join("\n", faults.Take(30)));
    }

    [Theory]
    //       order (kinds by position)       start count  picked positions
    [InlineData(new[] { 0, 8, 40, 1, 2, 3 }, 0, 3, new[] { 0, 3, 4 })]  // 8 shares 0's colour, 40 its silhouette
    [InlineData(new[] { 0, 1, 2, 8 }, 2, 3, new[] { 2, 3, 1 })]         // the walk wraps round the order
    [InlineData(new[] { 0, 8, 16 }, 0, 3, new[] { 0, 1, 2 })]           // nothing else left: colours repeat
    [InlineData(new[] { 2, 7, 3 }, 0, 2, new[] { 0, 2 })]                // white and pink only where nothing else is left
    public void The_pick_steps_past_clashing_kinds_in_order(int[] order, int start, int count, int[] expected)
    {
        var positions = new List<int>();
        BoardKinds.Pick(order, start, count, positions);
        Assert.Equal(expected, positions);
    }

    [Fact]
    public void Boards_built_by_the_game_follow_the_pick()
    {
        foreach (var random in new[] { true, false })
        {
            for (var seed = 1; seed <= 4; seed++)
            {
                var db = GameDatabase.OpenInMemory();
                db.Prefs.SetString("CanShuffle", "True");
                db.Saves.SetInt("originLv", 23);
                using var game = GameHarness.Boot(runRandom: random, db: db, seed: seed, settle: false, start: false);
                var kinds = SpawnerTests.Parts(game.BoardItems()).ConvertAll(p => game.Spawner.itemPrefabs.Find(t => t.Name == p.name)!.GetComponent<Item>()!.id);
                var ids = game.Spawner.itemPrefabs.ConvertAll(t => t.GetComponent<Item>()!.id);
                var positions = kinds.ConvertAll(k => ids.IndexOf(k));
                Assert.Empty(Faults(ids, positions, $"{(random ? "random" : "window")} seed {seed}"));
                Assert.Equal(random ? ItemsSpawner.RandomModeParts : game.Spawner.dividedPartsNoList.Count, kinds.Count);
            }
        }
    }
}
