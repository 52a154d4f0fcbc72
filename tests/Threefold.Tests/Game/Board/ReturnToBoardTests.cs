/*
 * Follows items from the platform back to the board, after an undo, after the clear that comes
 * with a revive, and when a shuffle starts in mid-flight. A returning item is kinematic while it
 * flies and goes back to ordinary physics on landing, so the tests use IsKinematic to tell the two
 * apart. AssertLandedOnTheBoard times the flight from its own call, so it has to be called
 * straight after the return is started, before further frames run. The tests place items with
 * AutoMatch, which skips the tap, and check both what left the platform and what stayed.
 */
using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>Items sent back from the platform to the board: the undo and the revive clear.</summary>
public class ReturnToBoardTests
{
    /// <summary>
    /// Three targets and the four extra parts give a board of seven kinds, as many as the revive
    /// test needs to fill the platform without a triple.
    /// </summary>
    private const string ThreeTargets = """{ "levelTime": 150, "levels": [ { "levelTarget": [3, 3, 3] } ] }""";

    /// <summary>
    /// Runs until the items' flights back, just started, have ended (at the speed of a first flight, 1/7 s), then
    /// checks each lies on the board at a creation point, ready for physics and taps.
    /// </summary>
    private static void AssertLandedOnTheBoard(GameHarness game, IReadOnlyList<Item> items)
    {
        var bodies = items.Select(i => i.GetComponent<PhysicsBody>()!).ToList();
        var start = game.Now;
        // Waiting stops as soon as the last body is released. The positions below must be read at
        // that moment, since gravity is on again and further frames would move the items off their
        // points.
        Assert.True(game.Host.RunUntil(() => bodies.All(b => !b.IsKinematic), 60), "the flights back never ended");
        // 1/7 s is about 0.143 s; the range allows one frame less and two more, about 0.126 to
        // 0.176 s, for a clock that moves in whole frames.
        Assert.InRange(game.Now - start, 1.0 / 7 - 1.0 / 60, 1.0 / 7 + 2.0 / 60);
        foreach (var item in items)
        {
            Assert.Same(game.Spawner.itemContainer!.Transform, item.Transform.Parent);
            Assert.True(item.IsOnBoard);
            // -1 marks an item that holds no platform slot.
            Assert.Equal(-1, item.previousIndex);
            Assert.Equal(Vector3.One, item.Transform.LocalScale);
            var body = item.GetComponent<PhysicsBody>()!;
            Assert.True(body.ColliderEnabled && body.UseGravity);
            var p = item.Transform.Position;
            Assert.Contains(game.Spawner.itemSpawnPoints, s => Vector3.Distance(s, p) < 1e-4f);
        }
    }

    [Theory]
    //          platform  returned slot  left behind
    [InlineData("A A B",  2,             "A A")]
    [InlineData("A B B",  2,             "A B")]
    [InlineData("A",      0,             "")]
    public void Undo_sends_the_rightmost_item_back(string before, int returnedSlot, string after)
    {
        using var game = GameHarness.Boot(ThreeTargets, runRandom: false, settle: false);
        // Letters stand for consecutive kind ids: A is 150, B is 151.
        var items = before.Split(' ').Select(k => game.NewItem(150 + (k[0] - 'A'))).ToList();
        foreach (var item in items) item.AutoMatch();
        game.Host.RunSeconds(1f);
        var returned = items[returnedSlot];
        // Compared by reference, because an item that stays can be of the same kind as the one
        // returned.
        var stay = game.Platform.items.Where(i => !ReferenceEquals(i, returned)).ToList();

        Assert.True(game.Platform.CheckItem());
        game.Platform.UndoByItem();

        Assert.Equal(after, string.Join(" ", game.Platform.items.Select(i => ((char)('A' + i.id - 150)).ToString())));
        // The string above compares kinds only; this checks that the same objects remain, in the
        // same order.
        Assert.Equal(stay, game.Platform.items);
        for (var i = 0; i < stay.Count; i++) Assert.Equal(i, stay[i].previousIndex);
        AssertLandedOnTheBoard(game, [returned]);
        game.Host.RunSeconds(0.5f);
        // The half second lets the remaining items finish any move, after which each must stand
        // exactly on the point of its slot.
        for (var i = 0; i < stay.Count; i++) Assert.Equal(BoardLayout.SlotPoint(i), stay[i].Transform.Position);
        game.AssertHealthy();
    }

    [Fact]
    public void An_item_sent_back_right_after_its_tap_lies_on_the_board_at_full_size()
    {
        using var game = GameHarness.Boot(ThreeTargets, runRandom: false, settle: false);
        var item = game.NewItem(150);
        item.AutoMatch();
        // Three frames are 0.05 s, less than the 1/7 s flight, so the undo meets the item on its
        // way to the platform and must still restore its full size.
        game.Host.RunFrames(3);

        game.Platform.UndoByItem();
        game.Host.RunSeconds(1f);

        Assert.True(item.IsOnBoard);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.Empty(game.Platform.items);
        game.AssertHealthy();
    }

    [Fact]
    public void The_revive_clear_empties_the_platform_left_to_right_and_the_level_goes_on_to_a_win()
    {
        using var game = GameHarness.Boot(ThreeTargets, runRandom: false);
        var gm = game.Game;
        var platform = game.Platform;
        var kinds = SpawnerTests.Parts(game.BoardItems()).Select(p => p.name).ToList();
        Assert.Equal(7, kinds.Count);
        // One item of each of the seven kinds fills the platform with no three alike, which is
        // what raises isRetry.
        foreach (var name in kinds) game.BoardItems().First(i => i.GameObject.Name == name).AutoMatch();
        Assert.Equal(7, platform.items.Count);
        Assert.True(gm.isRetry);
        var leftToRight = new List<Item>(platform.items);

        // The revive is offered on the loss panel; it hides the panel and the blocker, then clears.
        game.Host.RunSeconds(1.6f);
        Assert.True(gm.retryPanel!.ActiveSelf);
        gm.retryPanel.SetActive(false);
        platform.blockMouseInput!.SetActive(false);
        platform.CleanPlatformForRevive();

        Assert.Empty(platform.items);
        Assert.False(gm.isRetry);
        var board = game.Spawner.BoardItems;
        // Returned items are appended to the container's children, so the last seven in order show
        // the order in which they were sent back.
        var lastChildren = board.Skip(board.Count - 7).Select(t => t.GameObject.GetComponent<Item>()!).ToList();
        Assert.Equal(leftToRight, lastChildren);
        AssertLandedOnTheBoard(game, leftToRight);

        game.Host.RunSeconds(2.5f);
        // Items may lie buried in the heap. A returned item that can itself be tapped is
        // preferred, otherwise another tappable item of one of the seven kinds will do.
        var again = leftToRight.FirstOrDefault(i => ReferenceEquals(game.ClickableItem(i.id), i))
            ?? leftToRight.Select(i => game.ClickableItem(i.id)).FirstOrDefault(i => i is not null);
        Assert.NotNull(again);
        Assert.True(game.Tap(again));
        Assert.Equal(0, again.previousIndex);
        Assert.True(again.IsInvoking(nameof(Item.InvokePlatformJumpAnim)), "a returned item lands with the effect again");

        // The kinds are copied first, so the loop doesn't depend on the platform leaving its list
        // alone while items are matched.
        foreach (var kind in platform.targetNoList.ToList())
            foreach (var item in game.BoardItemsOfKind(kind))
                item.AutoMatch();
        Assert.Equal([0, 0, 0], platform.targetList);
        Assert.True(gm.isWin);
        Assert.False(gm.isRetry);
        game.AssertHealthy();
    }

    [Fact]
    public void A_shuffle_throws_an_item_still_flying_back_with_the_rest()
    {
        using var game = GameHarness.Boot(ThreeTargets, runRandom: false, db: FlowHarness.AtLevel(10), settle: false);
        var item = game.NewItem(150);
        item.AutoMatch();
        game.Host.RunSeconds(1f);
        game.Platform.UndoByItem();
        var body = item.GetComponent<PhysicsBody>()!;
        // Guards the setup: if the flight were already over, the shuffle would meet an ordinary
        // resting item and the test would prove nothing.
        Assert.True(body.IsKinematic, "the item rides its flight back");

        game.Game.StartCoroutine(game.Spawner.ShuffleItems());

        Assert.True(game.Host.RunUntil(() => !body.IsKinematic, 60), "the flight back never ended");
        // An impulse of 3 to 4 upwards on an item of mass 1 sends it up at 3 to 4 m/s the moment it lands; what it
        // meets in the heap afterwards is no concern here.
        var fastest = body.Velocity.Y;
        // The peak over the landing frame and three more is kept, since gravity slows the item
        // from frame to frame. The limit of 2.5 m/s lies 0.5 below the weakest impulse.
        for (var f = 0; f < 3; f++)
        {
            game.Host.RunFrame();
            fastest = Math.Max(fastest, body.Velocity.Y);
        }
        Assert.True(fastest > 2.5f, $"the item rose at only {fastest} m/s after its flight back");
        game.AssertHealthy();
    }
}
