/*
 * Checks how random mode's kind order is stored in the prefs, one template name per position under
 * ItemsSpawner.OrderKey, and how a restart rebuilds the same board from it. Most tests boot a
 * whole game through GameHarness, read the order off the spawner's itemPrefabs, restart, and
 * compare order, kinds and targets. The expected board comes from running BoardKinds.Pick over
 * that order. Swap, restore and shuffle are tested alone on a BareSpawner, where the log and the
 * list hold nothing but what the test caused.
 */
using System.Globalization;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Services;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>The kind order of random mode: shuffled at a level change, saved, and brought back on restarts.</summary>
public class BoardOrderTests
{
    private const string TwoTargets = """{ "levelTime": 150, "levels": [ { "levelTarget": [3, 6] } ] }""";

    private static List<string> Order(ItemsSpawner spawner) => spawner.itemPrefabs.ConvertAll(t => t.Name);

    /// <summary>The four kinds a random board takes from the start of <paramref name="order"/>, clashing kinds stepped past.</summary>
    private static List<string> FirstBoard(ItemsSpawner spawner, List<string> order)
    {
        // Pick compares kinds by id, so the names become ids in the same sequence; the positions
        // it returns then index straight back into the order.
        var ids = order.ConvertAll(name => spawner.itemPrefabs.Find(t => t.Name == name)!.GetComponent<Item>()!.id);
        var positions = new List<int>();
        BoardKinds.Pick(ids, 0, ItemsSpawner.RandomModeParts, positions);
        return positions.ConvertAll(p => order[p]);
    }

    /// <summary>The database as a level change leaves it: the next build shuffles.</summary>
    private static GameDatabase AfterLevelChange()
    {
        // The flags are stored as the text "True", not as numbers. The build that consumes
        // CanShuffle writes "False" back, which is what makes a following restart restore instead
        // of shuffle.
        var db = GameDatabase.OpenInMemory();
        db.Prefs.SetString("CanShuffle", "True");
        db.Prefs.SetString("CanIncrListIndex", "True");
        return db;
    }

    [Fact]
    public void A_restart_brings_back_the_same_four_kinds_and_targets()
    {
        using var game = GameHarness.Boot(TwoTargets, runRandom: true, db: AfterLevelChange(), settle: false);
        Assert.Equal("False", game.Prefs.GetString("CanShuffle"));
        var order = Order(game.Spawner);
        var kinds = SpawnerTests.Parts(game.BoardItems()).ConvertAll(p => p.name);
        // Copied before the restart, so the later comparison cannot end up holding one list
        // against itself.
        var targets = new List<int>(game.Platform.targetNoList);
        Assert.Equal(FirstBoard(game.Spawner, order), kinds);
        // The templates' own sequence is the control: had the shuffle done nothing, the order
        // would match it and the restart checks below would pass without proving anything.
        var sceneOrder = game.Engine.Services.Get<ItemCatalogueService>().Templates.Select(t => t.Name).ToList();
        Assert.NotEqual(sceneOrder, order);

        game.Restart();

        Assert.Equal(order, Order(game.Spawner));
        Assert.Equal(kinds, SpawnerTests.Parts(game.BoardItems()).ConvertAll(p => p.name));
        Assert.Equal(targets, game.Platform.targetNoList);
        Assert.Equal([3, 6], game.Platform.targetList);
        game.AssertHealthy();
    }

    [Fact]
    public void A_saved_order_comes_back_exactly()
    {
        using var game = GameHarness.Boot(TwoTargets, runRandom: true, settle: false);
        var saved = Order(game.Spawner);
        // Shuffles the list in place through a span over its storage, so the list must not grow or
        // shrink meanwhile. The fixed seed gives the same saved order in each run.
        new Random(5).Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(saved));
        for (var i = 0; i < saved.Count; i++) game.Prefs.SetString(ItemsSpawner.OrderKey(i), saved[i]);

        game.Restart();

        Assert.Equal(saved, Order(game.Spawner));
        Assert.Equal(FirstBoard(game.Spawner, saved), SpawnerTests.Parts(game.BoardItems()).ConvertAll(p => p.name));
        game.AssertHealthy();
    }

    [Fact]
    public void The_order_keys_leave_decimal_keys_alone()
    {
        var db = AfterLevelChange();
        // Decimal keys belong to others (owned skins); one even holds a template name, as an order saved under
        // decimal keys would.
        db.Prefs.SetInt("0", 1);
        db.Prefs.SetInt("3", 1);
        db.Prefs.SetString("5", "unused");

        using var game = GameHarness.Boot(TwoTargets, runRandom: true, db: db, settle: false);
        var order = Order(game.Spawner);
        // Written only now because a real template name from this order is known only after the
        // boot; the restart below must not take it for a saved position.
        db.Prefs.SetString("7", order[0]);

        for (var i = 0; i < order.Count; i++)
        {
            Assert.Equal(order[i], game.Prefs.GetString(ItemsSpawner.OrderKey(i)));
            // A key that does not parse as an integer cannot collide with a decimal key, whatever
            // the position.
            Assert.False(int.TryParse(ItemsSpawner.OrderKey(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out _));
            // Positions 0, 3, 5 and 7 are left out because the test itself wrote those decimal
            // keys.
            if (i is not (0 or 3 or 5 or 7)) Assert.False(game.Prefs.HasKey(i.ToString(CultureInfo.InvariantCulture)), $"a decimal key {i} was written");
        }
        Assert.Equal(1, game.Prefs.GetInt("0"));
        Assert.Equal(1, game.Prefs.GetInt("3"));
        Assert.Equal("unused", game.Prefs.GetString("5"));

        game.Restart();

        Assert.Equal(order, Order(game.Spawner));
        Assert.Equal(1, game.Prefs.GetInt("0"));
        game.AssertHealthy();
    }

    [Fact]
    public void A_saved_name_that_is_no_kind_logs_once_per_position_and_the_board_still_builds()
    {
        var db = GameDatabase.OpenInMemory();
        // No shuffle flag is set here, so the boot reads the saved names. Positions 2 and 9 are
        // bad, hence exactly two errors below, while the board still gets its four kinds.
        db.Prefs.SetString(ItemsSpawner.OrderKey(2), "no such kind");
        db.Prefs.SetString(ItemsSpawner.OrderKey(9), "nor this one");

        using var game = GameHarness.Boot(TwoTargets, runRandom: true, db: db, settle: false);

        Assert.Equal(2, game.Log.Count(LogLevel.Error));
        Assert.Equal(4, game.Spawner.dividedPartsNoIndex);
        Assert.Equal(4, SpawnerTests.Parts(game.BoardItems()).Count);
        Assert.Empty(game.InvariantFaults);
    }

    /// <summary>A spawner on a bare host with a few templates of its own: no scene, no board build.</summary>
    private sealed class BareSpawner : IDisposable
    {
        public BareSpawner(int templates)
        {
            // Log can be used here because property initialisers run before the constructor body.
            Host = new EngineHost(Log);
            Host.MakeCurrent();
            Database = GameDatabase.OpenInMemory(Log);
            // The prefs and the random source are registered before the spawner is added, so they
            // are in place from the component's first moment.
            Host.Services.Add(Database.Prefs);
            Host.Services.Add(new Threefold.Game.Services.GameRandom(1));
            Spawner = Host.CreateObject("Spawner").AddComponent<ItemsSpawner>();
            for (var i = 0; i < templates; i++) Spawner.itemPrefabs.Add(Host.CreateTemplate("T" + i));
        }

        public MemoryLog Log { get; } = new();
        public EngineHost Host { get; }
        public GameDatabase Database { get; }
        public ItemsSpawner Spawner { get; }

        public void Dispose() => Database.Dispose();
    }

    /// <summary>
    /// The list has three entries, so 3 is the first index past the end. Each side is tried below
    /// and above the range with the other index valid, then both at the extremes of int.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void An_invalid_swap_logs_and_changes_nothing(int first, int second)
    {
        using var bare = new BareSpawner(0);
        var list = new List<string> { "a", "b", "c" };

        bare.Spawner.Swap(list, first, second);

        Assert.Equal(["a", "b", "c"], list);
        Assert.Equal(["Invalid indices provided for swapping."], bare.Log.Lines);
        Assert.Equal(LogLevel.Error, bare.Log.Entries[0].Level);
    }

    /// <summary>
    /// The order of the two indices makes no difference, and swapping an entry with itself is
    /// valid: it changes nothing and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "c b a")]
    [InlineData(2, 0, "c b a")]
    [InlineData(1, 1, "a b c")]
    public void A_valid_swap_exchanges_two_entries(int first, int second, string expected)
    {
        using var bare = new BareSpawner(0);
        var list = new List<string> { "a", "b", "c" };

        bare.Spawner.Swap(list, first, second);

        Assert.Equal(expected, string.Join(" ", list));
        Assert.Empty(bare.Log.Lines);
    }

    [Fact]
    public void The_restore_walks_only_the_positions_the_catalogue_has()
    {
        using var bare = new BareSpawner(5);
        var prefs = bare.Database.Prefs;
        string[] saved = ["T3", "T0", "T4", "T1", "T2"];
        for (var i = 0; i < saved.Length; i++) prefs.SetString(ItemsSpawner.OrderKey(i), saved[i]);
        // The positions past the five templates hold a name that does exist. A restore that walked
        // on into them would move T0 again and spoil the order, without any unknown name to give
        // it away.
        for (var i = saved.Length; i < ItemsSpawner.RestorePositions; i++) prefs.SetString(ItemsSpawner.OrderKey(i), "T0");

        bare.Spawner.LoadGame();

        Assert.Equal(saved, bare.Spawner.itemPrefabs.ConvertAll(t => t.Name));
        Assert.Empty(bare.Log.Lines);
    }

    /// <summary>
    /// Counts 0 and 1 leave nothing to exchange and must pass without an error.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void The_shuffle_keeps_every_entry_once(int count)
    {
        using var bare = new BareSpawner(0);
        var list = Enumerable.Range(0, count).ToList();

        bare.Spawner.ShuffleList(list);

        // Sorting the result and comparing it with the full range shows that no entry was lost or
        // doubled; it does not ask that the order changed.
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }
}
