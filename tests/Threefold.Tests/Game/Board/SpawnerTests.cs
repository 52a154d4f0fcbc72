/*
 * Checks the board build through its results: the templates it picks, the size of each part, the
 * start positions and the targets handed to the platform. In window mode the parts take
 * consecutive templates from a start index that is kept in the preferences and moves on between
 * builds; in random mode only the first four parts are built. Parts turns the board's items back
 * into runs of one template, which the tests compare with the spawner's dividedPartsNoList. Tests
 * that need a special condition during a build hook SceneLoaded first and then restart, so that
 * the second build runs under it.
 */
using System.Numerics;
using Threefold.Engine.Logging;
using Threefold.Engine.Physics;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>Which kinds the board build uses, how many of each, and where they start.</summary>
public class SpawnerTests
{
    /// <summary>
    /// Two targets and four extras make six parts, enough for a window starting at 196 to run past
    /// the last template.
    /// </summary>
    private const string TwoTargets = """{ "levelTime": 150, "levels": [ { "levelTarget": [3, 6] } ] }""";

    /// <summary>
    /// An absent or "True" flag adds four to the stored index and "False" leaves it as it is. 192
    /// becomes 196; 196 would become 200, the number of templates, and goes to 0; 199 would become
    /// 203 and also goes to 0, not to 3.
    /// </summary>
    [Theory]
    //          stored  "CanIncrListIndex"  window start
    [InlineData(null,   null,               0)]
    [InlineData(-4,     null,               0)]
    [InlineData(0,      "True",             4)]
    [InlineData(192,    null,               196)]
    [InlineData(196,    null,               0)]
    [InlineData(199,    "True",             0)]
    [InlineData(8,      "False",            8)]
    public void Window_start_advances_by_four_at_every_build_and_wraps_after_196(int? stored, string? canIncrease, int expected)
    {
        var db = GameDatabase.OpenInMemory();
        // A null leaves the key unset, which is a case of its own: a first start with no stored
        // index must give 0.
        if (stored is { } s) db.Prefs.SetInt("itemsListIndex", s);
        if (canIncrease is { } c) db.Prefs.SetString("CanIncrListIndex", c);

        using var game = GameHarness.Boot(TwoTargets, runRandom: false, db: db, settle: false);

        Assert.Equal(expected, game.Spawner.itemsListIndex);
        // The new index must also be written back for the next build. The odd default keeps a
        // missing key from passing as the expected 0.
        Assert.Equal(expected, game.Prefs.GetInt("itemsListIndex", int.MinValue));
        Assert.Equal(game.Spawner.itemPrefabs[expected].Name, game.BoardItems()[0].GameObject.Name);
    }

    [Fact]
    public void Window_mode_takes_consecutive_templates_and_wraps_round_the_catalogue()
    {
        var db = GameDatabase.OpenInMemory();
        // The build adds four before it uses the index, so 192 stored here means a window that
        // starts at 196.
        db.Prefs.SetInt("itemsListIndex", 192);

        using var game = GameHarness.Boot(TwoTargets, runRandom: false, db: db, settle: false);
        var spawner = game.Spawner;
        Assert.Equal(200, spawner.itemPrefabs.Count);

        // Six parts from 196 use up 199 and carry on at 0 and 1.
        var expected = new[] { 196, 197, 198, 199, 0, 1 };
        var parts = Parts(game.BoardItems());
        Assert.Equal(expected.Select(i => spawner.itemPrefabs[i].Name), parts.Select(p => p.name));
        Assert.Equal(spawner.dividedPartsNoList, parts.Select(p => p.count));
        // The first two parts of the window are the targets, so their kinds are the ones the
        // platform asks for.
        Assert.Equal([Id(spawner, 196), Id(spawner, 197)], game.Platform.targetNoList);
        Assert.Equal([3, 6], game.Platform.targetList);
        game.AssertHealthy();
    }

    [Fact]
    public void Random_mode_builds_the_targets_and_the_first_two_extra_parts_only()
    {
        using var game = GameHarness.Boot(TwoTargets, runRandom: true, settle: false);
        var spawner = game.Spawner;

        Assert.Equal(6, spawner.dividedPartsNoList.Count);
        // The index counts the parts built so far: the plan holds six, and this mode stops after
        // two targets and two extras.
        Assert.Equal(4, spawner.dividedPartsNoIndex);
        var parts = Parts(game.BoardItems());
        Assert.Equal(Enumerable.Range(0, 4).Select(i => spawner.itemPrefabs[i].Name), parts.Select(p => p.name));
        Assert.Equal(spawner.dividedPartsNoList.Take(4), parts.Select(p => p.count));
        Assert.Equal([Id(spawner, 0), Id(spawner, 1)], game.Platform.targetNoList);
        Assert.Equal([3, 6], game.Platform.targetList);

        // Asking for more parts than the level has creates nothing.
        var items = game.BoardItems().Count;
        // Setting the index to the list's length puts it one past the last part. The spawner must
        // then return without creating items and without adding a target kind.
        spawner.dividedPartsNoIndex = spawner.dividedPartsNoList.Count;
        spawner.SpawnItem(7);
        Assert.Equal(items, game.BoardItems().Count);
        Assert.Equal(2, game.Platform.targetNoList.Count);
        game.AssertHealthy();
    }

    /// <summary>
    /// Random mode builds four parts, so four targets of 24 fill it with 96 items and no extras.
    /// The window cases add four extras of varying size to small and to middling targets.
    /// </summary>
    [Theory]
    [InlineData(true, """{ "levelTime": 150, "levels": [ { "levelTarget": [24, 24, 24, 24] } ] }""")]
    [InlineData(false, """{ "levelTime": 150, "levels": [ { "levelTarget": [3, 3, 3, 3] } ] }""")]
    [InlineData(false, """{ "levelTime": 150, "levels": [ { "levelTarget": [12, 12, 12, 12] } ] }""")]
    public void Every_item_starts_inside_the_box_apart_from_the_others_and_settles_on_the_board(bool random, string levels)
    {
        using var game = GameHarness.Boot(levels, runRandom: random, settle: false);
        // Rebuild with game time stopped, so the items are seen where they were created.
        game.Engine.Scenes.SceneLoaded += _ => game.Engine.Time.TimeScale = 0f;
        // The restart loads the scene again and so fires the hook above. The items are fetched
        // only afterwards, because the reload builds a new board.
        game.Restart();
        var items = game.BoardItems();
        // Summing up to dividedPartsNoIndex counts only the parts that were built, so the check
        // holds in both modes.
        Assert.Equal(game.Spawner.dividedPartsNoList.Take(game.Spawner.dividedPartsNoIndex).Sum(), items.Count);

        for (var i = 0; i < items.Count; i++)
        {
            var p = items[i].Transform.Position;
            // Half the shape's height plus its offset from the body's centre; adding and
            // subtracting it must stay between the floor at 0 and the top of the walls.
            var reach = Reach(items[i].GetComponent<PhysicsBody>()!.Shape);
            Assert.True(p.Y - reach >= 0f && p.Y + reach <= BoardLayout.WallHeight, $"item {i} starts at height {p.Y}, outside the box");
            // Comparing with earlier items only covers each pair once.
            for (var j = 0; j < i; j++)
            {
                var d = Vector3.Distance(p, items[j].Transform.Position);
                Assert.True(d > 0.3f, $"items {j} and {i} start {d} apart");
            }
        }

        // Time has to run again, or the items would hang at their start points and the check for
        // resting places would say nothing.
        game.Engine.Time.TimeScale = 1f;
        game.Host.RunSeconds(3f);
        foreach (var item in items)
        {
            var p = item.Transform.Position;
            Assert.True(p.X >= BoardLayout.BoardMinX && p.X <= BoardLayout.BoardMaxX
                && p.Z >= BoardLayout.BoardMinZ && p.Z <= BoardLayout.BoardMaxZ
                && p.Y >= 0f && p.Y <= BoardLayout.WallHeight, $"an item came to rest at {p}, off the board");
        }
        game.AssertHealthy();
    }

    /// <summary>How far the shape reaches above and below the body's centre while the body stands upright.</summary>
    private static float Reach(ColliderShape shape) => MathF.Abs(shape.Offset.Y) + shape switch
    {
        BoxCollider b => b.Size.Y / 2f,
        SphereCollider s => s.Radius,
        CapsuleCollider c => c.Radius + c.Length / 2f,
        CylinderCollider c => c.Height / 2f,
        ConeCollider c => c.Height / 2f,
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>
    /// A template's position in the catalogue is not its kind id, so expected targets are
    /// translated through the template's Item component.
    /// </summary>
    private static int Id(ItemsSpawner spawner, int position) => spawner.itemPrefabs[position].GetComponent<Item>()!.id;

    /// <summary>The board's items as runs of one template each, in creation order.</summary>
    internal static List<(string name, int count)> Parts(List<Item> items)
    {
        // Only neighbours are joined: A A B A gives (A, 2), (B, 1), (A, 1), so a kind built in two
        // separate places shows up twice. No items give an empty list.
        var parts = new List<(string name, int count)>();
        foreach (var item in items)
        {
            var name = item.GameObject.Name;
            if (parts.Count > 0 && parts[^1].name == name) parts[^1] = (name, parts[^1].count + 1);
            else parts.Add((name, 1));
        }
        return parts;
    }

    [Fact]
    public void A_board_that_leaves_a_target_without_its_kind_says_so_and_the_level_can_still_be_won()
    {
        // Five targets are sound in window mode; a random-mode build creates only four kinds.
        using var game = GameHarness.Boot("""{ "levelTime": 150, "levels": [ { "levelTarget": [3, 3, 3, 3, 3] } ] }""", runRandom: false, settle: false);
        // The first boot builds in window mode, where five targets are fine. The hook switches the
        // freshly loaded spawner to random mode before it builds, so only the restart meets the
        // shortage.
        game.Engine.Scenes.SceneLoaded += _ => ItemsSpawner.Instance!.runRandom = true;
        game.Restart();

        var error = Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Equal("Level 1 (record 0): 1 of its 5 targets have no kind on the board (random mode creates 4 kinds); "
            + "they are dropped so that the level can be won.", error);
        // Five targets against four kinds leave four. Both lists must shrink together, since they
        // are matched by index.
        Assert.Equal(4, game.Platform.targetList.Count);
        Assert.Equal(4, game.Platform.targetNoList.Count);
        foreach (var kind in game.Platform.targetNoList)
            foreach (var item in game.BoardItemsOfKind(kind).Take(3)) item.AutoMatch();
        // Twelve items, three for each remaining target, are enough; a fifth target left in the
        // list would keep the level open for ever.
        Assert.True(game.Game.isWin);
    }
}
