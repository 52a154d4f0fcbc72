using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>The hover outline: on the item a click at the mouse would take, never under the interface, never for a touch.</summary>
public class HoverHighlightTests
{
    private static float OutlineOf(Item item) => item.GetComponent<MeshRenderer>()!.Outline;

    private static void MoveTo(GameHarness game, Vector2 point)
    {
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Move, point));
        game.Host.RunFrame();
    }

    /// <summary>Board items a click reaches where they are seen, with the point, each the pick ray's first hit there.</summary>
    private static List<(Item Item, Vector2 Point)> Clickable(GameHarness game)
    {
        var found = new List<(Item, Vector2)>();
        game.Engine.Ui.Layout();
        foreach (var item in game.BoardItems())
        {
            var point = game.Host.ScreenPointOf(item.Transform.Position);
            if (ReferenceEquals(game.Engine.PickObject(point), item.GameObject) && game.Engine.Ui.HitTest(point) is null) found.Add((item, point));
        }
        return found;
    }

    [Fact]
    public void The_outline_follows_the_first_item_under_the_mouse_fainter_than_the_lift()
    {
        using var game = GameHarness.Boot();
        var seen = Clickable(game);
        Assert.True(seen.Count >= 2);
        var (first, at) = seen[0];
        var (second, there) = seen[^1];

        MoveTo(game, at);
        Assert.Equal(HoverHighlight.Strength, OutlineOf(first));
        Assert.True(HoverHighlight.Strength < 1f);
        Assert.All(game.BoardItems().Where(i => i != first), i => Assert.Equal(0f, OutlineOf(i)));

        MoveTo(game, there);
        Assert.Equal(0f, OutlineOf(first));
        Assert.Equal(HoverHighlight.Strength, OutlineOf(second));

        // Pressed and let go, the item lifts with the full outline and the hover leaves it alone.
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Press, there));
        game.Host.RunFrame();
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Release, there));
        game.Host.RunFrame();
        Assert.Contains(second, game.Platform.items);
        Assert.Equal(1f, OutlineOf(second));
        game.AssertHealthy();
    }

    [Fact]
    public void An_item_under_the_interface_is_never_outlined()
    {
        using var game = GameHarness.Boot();
        var under = game.ItemUnderOrPlaced(hit => hit.IsWithin(game.Ui.PowerUps.Root.GameObject) || hit.IsWithin(game.Ui.TopBar.Root.GameObject));
        Assert.NotNull(under);
        var (item, point) = under.Value;
        Assert.Same(item.GameObject, game.Engine.PickObject(point));

        MoveTo(game, point);
        game.Host.RunFrames(3);

        Assert.Equal(0f, OutlineOf(item));
        Assert.All(game.BoardItems(), i => Assert.Equal(0f, OutlineOf(i)));
    }

    [Fact]
    public void A_touch_style_press_lights_nothing_up_and_a_mouse_press_takes_the_hover_off_while_held()
    {
        using var game = GameHarness.Boot();
        var seen = Clickable(game);
        var (item, at) = seen[0];
        var (other, there) = seen[^1];

        // A finger lands with no move before it: nothing is outlined while it is held.
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Press, at));
        game.Host.RunFrames(3);
        Assert.All(game.BoardItems(), i => Assert.Equal(0f, OutlineOf(i)));
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Release, at));
        game.Host.RunFrame();
        Assert.Contains(item, game.Platform.items);

        MoveTo(game, there);
        Assert.Equal(HoverHighlight.Strength, OutlineOf(other));
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Press, there));
        game.Host.RunFrame();
        Assert.Equal(0f, OutlineOf(other));

        // Focus lost during the press: the press is dropped and no hover comes back until the mouse moves.
        game.Engine.SetFocused(false);
        game.Engine.SetFocused(true);
        game.Host.RunFrames(2);
        Assert.True(other.IsOnBoard);
        Assert.Equal(0f, OutlineOf(other));
        MoveTo(game, there);
        Assert.Equal(HoverHighlight.Strength, OutlineOf(other));
    }
}
