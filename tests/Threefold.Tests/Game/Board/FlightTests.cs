using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>How items fly into their slots and along the platform, at 60 frames a second of game time.</summary>
public class FlightTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Runs frames until the item's flight has reached its end; the game seconds that took.</summary>
    private static double TimeToArrive(GameHarness game, Item item)
    {
        var start = game.Now;
        Assert.True(game.Host.RunUntil(() => item.elapsedTime >= 1f, 120), "the flight never ended");
        return game.Now - start;
    }

    [Fact]
    public void First_flight_takes_a_seventh_of_a_second_then_the_item_dips_and_the_tile_flashes()
    {
        using var game = GameHarness.Boot(runRandom: false, settle: false);
        var item = game.NewItem(150);
        var tile = game.Platform.platformPoints[0]!.Parent!;
        var tileRenderer = tile.GameObject.GetComponent<MeshRenderer>()!;
        var tileColor = tileRenderer.Tint;

        item.AutoMatch();
        Assert.True(item.IsInvoking(nameof(Item.InvokePlatformJumpAnim)));
        var flight = TimeToArrive(game, item);
        Assert.InRange(flight, 1.0 / 7 - Frame, 1.0 / 7 + Frame);

        // Follow the landing effect to its end.
        float lowestItemZ = float.MaxValue, lowestTileZ = float.MaxValue;
        var flashed = false;
        for (var f = 0; f < 60; f++)
        {
            game.Host.RunFrame();
            lowestItemZ = Math.Min(lowestItemZ, item.Transform.Position.Z);
            lowestTileZ = Math.Min(lowestTileZ, tile.Position.Z);
            flashed |= !tileRenderer.Tint.Equals(tileColor);
        }

        // The flight alone never takes the item below the slot's depth; the dip takes it most of the way to
        // its target before the last frame of the dip puts it back on the slot point.
        Assert.InRange(lowestItemZ, BoardLayout.LandingDipZ - 1e-3f, BoardLayout.LandingDipZ + 0.03f);
        Assert.Equal(BoardLayout.SlotPoint(0), item.Transform.Position);
        Assert.InRange(lowestTileZ, BoardLayout.TilePressedZ - 1e-3f, BoardLayout.TilePressedZ + 0.03f);
        Assert.Equal(BoardLayout.TileRestZ, tile.Position.Z, 4);
        Assert.True(flashed, "the slot tile never changed colour");
        Assert.Equal(tileColor, tileRenderer.Tint);
        game.AssertHealthy();
    }

    [Fact]
    public void A_tapped_item_moves_in_the_frame_that_takes_the_tap()
    {
        using var game = GameHarness.Boot();
        var item = game.BoardItems().Select(i => game.ClickableItem(i.id)).First(i => i is not null)!;
        var before = item.Transform.Position;

        // One frame: the press and the release arrive, the tap is taken, and the flight makes its first step.
        game.Host.Click(game.Host.ScreenPointOf(before));

        Assert.False(item.IsOnBoard);
        var slot = game.Platform.SlotRestPosition(item.previousIndex);
        var moved = Vector3.Distance(before, item.Transform.Position);
        // A seventh of a second's flight a frame: about an eighth of the way to the slot.
        Assert.InRange(moved, 0.08f * Vector3.Distance(before, slot), 0.3f * Vector3.Distance(before, slot) + 0.1f);
        game.AssertHealthy();
    }

    [Fact]
    public void A_shift_along_the_platform_takes_a_third_of_a_second_without_a_landing_effect()
    {
        using var game = GameHarness.Boot(runRandom: false, settle: false);
        var a = game.NewItem(150);
        var b = game.NewItem(151);
        var secondA = game.NewItem(150);
        a.AutoMatch();
        b.AutoMatch();
        game.Host.RunSeconds(1f);
        var tile = game.Platform.platformPoints[2]!.Parent!;
        var tileRenderer = tile.GameObject.GetComponent<MeshRenderer>()!;
        var tileColor = tileRenderer.Tint;

        secondA.AutoMatch();
        Assert.Equal(2, b.previousIndex);
        Assert.False(b.IsInvoking(nameof(Item.InvokePlatformJumpAnim)), "only the first move of an item lands with an effect");
        var flight = TimeToArrive(game, b);
        Assert.InRange(flight, 1.0 / 3 - Frame, 1.0 / 3 + Frame);

        var lowestZ = float.MaxValue;
        for (var f = 0; f < 40; f++)
        {
            game.Host.RunFrame();
            lowestZ = Math.Min(lowestZ, b.Transform.Position.Z);
            Assert.Equal(tileColor, tileRenderer.Tint);
            Assert.Equal(BoardLayout.TileRestZ, tile.Position.Z, 4);
        }
        Assert.Equal(BoardLayout.LandingRestZ, lowestZ, 4);
        Assert.Equal(BoardLayout.SlotPoint(2), b.Transform.Position);
        game.AssertHealthy();
    }

    [Fact]
    public void A_move_to_the_slot_the_item_is_in_does_nothing()
    {
        using var game = GameHarness.Boot(runRandom: false, settle: false);
        var item = game.NewItem(150);
        item.AutoMatch();
        game.Host.RunSeconds(1f);
        var tweens = game.Engine.Tweens.ActiveCount;
        var sequences = game.Engine.Scheduler.CoroutineCount;
        var progress = item.elapsedTime;
        var position = item.Transform.Position;

        item.MoveToTarget(0);

        Assert.Equal(tweens, game.Engine.Tweens.ActiveCount);
        Assert.Equal(sequences, game.Engine.Scheduler.CoroutineCount);
        Assert.Equal(progress, item.elapsedTime);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(position, item.Transform.Position);
        Assert.Equal(0, item.previousIndex);
        game.AssertHealthy();
    }

    [Fact]
    public void A_newer_move_replaces_the_flight_in_progress()
    {
        using var game = GameHarness.Boot(runRandom: false, settle: false);
        var a = game.NewItem(150);
        var c = game.NewItem(152);
        var b = game.NewItem(151);
        var secondA = game.NewItem(150);
        var secondC = game.NewItem(152);
        a.AutoMatch();
        c.AutoMatch();
        b.AutoMatch();
        game.Host.RunSeconds(1f);

        secondA.AutoMatch();
        Assert.Equal(3, b.previousIndex);
        game.Host.RunFrames(5);
        secondC.AutoMatch();
        Assert.Equal(4, b.previousIndex);

        // Two flights at once would both advance the item's progress, ending in half the time.
        var flight = TimeToArrive(game, b);
        Assert.InRange(flight, 1.0 / 3 - Frame, 1.0 / 3 + Frame);
        game.Host.RunFrame();
        Assert.Equal(BoardLayout.SlotPoint(4), b.Transform.Position);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(BoardLayout.SlotPoint(4), b.Transform.Position);
        game.AssertHealthy();
    }

    [Fact]
    public void A_tile_landed_on_again_while_it_flashes_returns_to_its_own_colour()
    {
        using var game = GameHarness.Boot(runRandom: false, settle: false);
        var renderer = game.Platform.platformPoints[0]!.Parent!.GameObject.GetComponent<MeshRenderer>()!;
        var tileColor = renderer.Tint;
        var triple = new[] { game.NewItem(150), game.NewItem(150), game.NewItem(150) };
        var next = game.NewItem(151);

        // Quick taps: a triple, and the next item into the freed first slot while that slot still flashes.
        foreach (var item in triple) item.AutoMatch();
        game.Host.RunFrames(15);
        next.AutoMatch();
        Assert.Equal(0, next.previousIndex);
        game.Host.RunSeconds(1.5f);

        Assert.Equal(tileColor, renderer.Tint);
        game.AssertHealthy();
    }

    [Fact]
    public void An_item_sent_to_a_slot_whose_tile_a_landing_presses_comes_to_rest_on_the_slot()
    {
        using var game = GameHarness.Boot("""{ "levelTime": 150, "levels": [ { "levelTarget": [12] } ] }""", runRandom: false, settle: false);
        var a = game.BoardItemsOfKind(game.Platform.targetNoList[0]);
        var b = game.NewItem(150);
        a[0].AutoMatch();
        a[1].AutoMatch();
        // Taps a tenth of a second apart: the first landing has pressed slot 0's tile nearly all the way down.
        var tile = game.Platform.platformPoints[0]!.Parent!;
        Assert.True(game.Host.RunUntil(() => tile.Position.Z < BoardLayout.TilePressedZ + 0.01f, 30), "the landing never pressed the tile");
        b.AutoMatch();
        game.Host.RunFrame();
        a[2].AutoMatch();
        Assert.Equal([b], game.Platform.items);
        Assert.Equal(0, b.previousIndex);

        game.Host.RunSeconds(1f);
        var rest = BoardLayout.SlotPoint(0);
        Assert.Equal(rest.X, b.Transform.Position.X, 3);
        Assert.Equal(rest.Y, b.Transform.Position.Y, 3);
        Assert.Equal(rest.Z, b.Transform.Position.Z, 3);
        Assert.Equal(BoardLayout.TileRestZ, tile.Position.Z, 3);
        game.AssertHealthy();
    }
}
