using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>The keys' focus on the board: the outline it draws, taking an item with Enter, and the rules a click keeps holding for a key.</summary>
public class BoardFocusTests
{
    private static float OutlineOf(Item item) => item.GetComponent<MeshRenderer>()!.Outline;

    private static void Key(GameHarness game, NavInput input)
    {
        game.Engine.QueueNavigation(input);
        game.Host.RunFrame();
    }

    private static Item? Focused(GameHarness game) => game.Engine.Ui.Focus.FocusedObject?.GetComponent<Item>();

    [Fact]
    public void The_arrows_outline_an_item_stronger_than_the_hover_Enter_takes_it_and_the_focus_moves_to_the_nearest()
    {
        using var game = GameHarness.Boot();
        Key(game, NavInput.Down);
        var first = Focused(game);
        Assert.NotNull(first);
        Assert.True(first.IsOnBoard);
        Assert.Equal(BoardFocus.Strength, OutlineOf(first));
        Assert.InRange(BoardFocus.Strength, HoverHighlight.Strength + 0.2f, 0.9f);

        Key(game, NavInput.Right);
        var second = Focused(game);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(0f, OutlineOf(first));
        Assert.Equal(BoardFocus.Strength, OutlineOf(second));
        var at = game.Host.ScreenPointOf(second.Transform.Position);

        Key(game, NavInput.Activate);
        Assert.Contains(second, game.Platform.items);
        Assert.Equal(1f, OutlineOf(second));
        game.Host.RunFrame();
        var next = Focused(game);
        Assert.NotNull(next);
        Assert.True(next.IsOnBoard);
        // The nearest item the keys can reach takes the focus where the taken one was.
        var nearest = game.BoardItems().Where(i => ReferenceEquals(game.Engine.PickObject(game.Host.ScreenPointOf(i.Transform.Position)), i.GameObject))
            .Min(i => Vector2.Distance(game.Host.ScreenPointOf(i.Transform.Position), at));
        Assert.Equal(nearest, Vector2.Distance(game.Host.ScreenPointOf(next.Transform.Position), at), 1f);

        // The mouse moving takes the ring away and the hover outlines what it is over; one highlight at a time.
        var hovered = game.BoardItems().First(i => i != next && ReferenceEquals(game.Engine.PickObject(game.Host.ScreenPointOf(i.Transform.Position)), i.GameObject));
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Move, new Vector2(1, 1)));
        game.Host.RunFrame();
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Move, game.Host.ScreenPointOf(hovered.Transform.Position)));
        game.Host.RunFrame();
        Assert.Equal(0f, OutlineOf(next));
        Assert.Equal(HoverHighlight.Strength, OutlineOf(hovered));
        Key(game, NavInput.Up);
        Assert.Equal(BoardFocus.Strength, OutlineOf(next));
        Assert.Equal(0f, OutlineOf(hovered));
        game.AssertHealthy();
    }

    public enum Refusal { Offline, Won, Blocker, Shop }

    /// <summary>Enter on a focused item takes it only as a click would: offline, won, under the input blocker or a popup, it stays.</summary>
    [Theory]
    [InlineData(Refusal.Offline)]
    [InlineData(Refusal.Won)]
    [InlineData(Refusal.Blocker)]
    [InlineData(Refusal.Shop)]
    public void Enter_takes_the_focused_item_only_where_a_click_would(Refusal refusal)
    {
        using var game = GameHarness.Boot();
        Key(game, NavInput.Down);
        var item = Focused(game);
        Assert.NotNull(item);
        var at = game.Host.ScreenPointOf(item.Transform.Position);

        switch (refusal)
        {
            // The moment before the connection card comes: nothing covers the board, the tap's own handler refuses.
            case Refusal.Offline: game.Game.isNetConnected = false; break;
            case Refusal.Won: game.Game.Win(); break;
            case Refusal.Blocker: game.Game.blockMouseInput!.SetActive(true); break;
            case Refusal.Shop: game.ClickButton(game.Ui.CoinBar.Shop); break;
        }
        Key(game, NavInput.Activate);
        game.Host.RunFrames(3);

        Assert.True(item.IsOnBoard);
        Assert.Empty(game.Platform.items);
        // Covered, the item holds neither the focus nor its outline.
        if (refusal != Refusal.Offline)
        {
            Assert.NotSame(item, Focused(game));
            Assert.Null(BoardFocus.Instance!.Outlined);
            Assert.Equal(0f, OutlineOf(item));
        }
        // A click at the same point agrees (the connection check has set the flag back meanwhile).
        if (refusal == Refusal.Offline) game.Game.isNetConnected = false;
        game.Host.Click(at);
        Assert.True(item.IsOnBoard);
    }
    /// <summary>Opens a panel from the frame's own steps, after the focus has had its say.</summary>
    private sealed class OpensInUpdate : Threefold.Engine.Scenes.Component
    {
        public Threefold.Engine.Scenes.GameObject? panel;

        protected internal override void Update()
        {
            panel?.SetActive(true);
            panel = null;
        }
    }

    [Fact]
    public void A_panel_opened_during_a_frame_takes_the_outline_off_the_item_it_covers_in_that_frame()
    {
        using var game = GameHarness.Boot();
        Key(game, NavInput.Down);
        var item = Focused(game);
        Assert.NotNull(item);
        Assert.Equal(BoardFocus.Strength, OutlineOf(item));

        game.Engine.CreateObject("Opener").AddComponent<OpensInUpdate>().panel = game.Game.shopPanel;
        game.Host.RunFrame();

        Assert.True(game.Game.shopPanel.IsShown());
        Assert.Null(BoardFocus.Instance!.Outlined);
        Assert.Equal(0f, OutlineOf(item));
    }
}
