using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.UI;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>A press whose release went to another window is dropped when focus goes; nothing completes it later.</summary>
public class FocusLossTests
{
    [Theory]
    //          held on    clicked after coming back
    [InlineData("item",    "felt")]
    [InlineData("item",    "button")]
    [InlineData("button",  "felt")]
    [InlineData("button",  "other button")]
    public void A_press_cut_off_by_focus_loss_never_fires(string held, string clickedAfter)
    {
        using var game = GameHarness.Boot(runRandom: false);
        IGameRuntime runtime = game.Engine;
        var item = Clickable(game);
        var (first, second) = TwoButtons(game);
        int firstClicks = 0, secondClicks = 0;
        first.Button.AddListener(() => firstClicks++);
        second.Button.AddListener(() => secondClicks++);
        var heldAt = held == "item" ? game.Host.ScreenPointOf(item.Transform.Position) : first.At;

        runtime.QueuePointer(new PointerEvent(PointerAction.Press, heldAt));
        runtime.RunFrame(1 / 60.0);
        runtime.SetFocused(false);
        runtime.QueuePointer(new PointerEvent(PointerAction.Release, heldAt));
        runtime.RunFrame(1 / 60.0);
        runtime.SetFocused(true);
        runtime.RunFrame(1 / 60.0);

        var at = clickedAfter == "felt" ? Felt(game) : clickedAfter == "button" ? first.At : second.At;
        runtime.QueuePointer(new PointerEvent(PointerAction.Press, at));
        runtime.QueuePointer(new PointerEvent(PointerAction.Release, at));
        game.Host.RunSeconds(0.5f);

        Assert.True(item.IsOnBoard, "the item whose press was cut off flew to the tray");
        Assert.Empty(game.Platform.items);
        // The click after coming back is a click of its own; only the cut-off press stays without effect.
        Assert.Equal(clickedAfter == "button" ? 1 : 0, firstClicks);
        Assert.Equal(clickedAfter == "other button" ? 1 : 0, secondClicks);
        Assert.False(game.Engine.Pointer.HoldsPress);
    }

    private static Item Clickable(GameHarness game)
    {
        foreach (var i in game.BoardItems())
            if (game.ClickableItem(i.id) is { } c) return c;
        throw new InvalidOperationException("no item on the board can be clicked");
    }

    /// <summary>Two shown buttons that take a press at their centres.</summary>
    private static ((UiButton Button, Vector2 At), (UiButton Button, Vector2 At)) TwoButtons(GameHarness game)
    {
        game.Engine.Ui.Layout();
        var found = new List<(UiButton, Vector2)>();
        foreach (var el in game.Engine.Ui.LaidOut)
        {
            if (el is not UiButton { Interactable: true } b) continue;
            var c = b.ScreenRect.Center;
            if (ReferenceEquals(UiSystem.PointerTarget(game.Engine.Ui.HitTestLaidOut(c)), b)) found.Add((b, c));
            if (found.Count == 2) return (found[0], found[1]);
        }
        throw new InvalidOperationException("fewer than two buttons can be pressed");
    }

    /// <summary>A point of the board with neither an item nor any part of the interface under it.</summary>
    private static Vector2 Felt(GameHarness game)
    {
        for (var y = 0.3f; y < 0.8f; y += 0.02f)
        for (var x = 0.05f; x < 0.95f; x += 0.02f)
        {
            var p = new Vector2(x * game.Engine.ScreenWidth, y * game.Engine.ScreenHeight);
            if (game.Engine.Ui.HitTest(p) is null && game.Engine.PickObject(p) is null) return p;
        }
        throw new InvalidOperationException("no empty felt on screen");
    }
}
