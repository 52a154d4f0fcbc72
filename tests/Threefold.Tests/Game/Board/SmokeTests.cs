/*
 * Boots the game with the harness defaults and taps one visible item, which must become the
 * platform's only item and take slot 0.
 */
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

public class BoardSmokeTests
{
    [Fact]
    public void A_click_on_a_seen_item_sends_it_to_slot_zero()
    {
        using var game = GameHarness.Boot();
        var items = game.BoardItems();
        Assert.NotEmpty(items);
        Item? target = null;
        // ClickableItem gives null for a kind that can't be tapped, so kinds are tried in turn.
        foreach (var i in items)
            if (game.ClickableItem(i.id) is { } c) { target = c; break; }
        Assert.NotNull(target);
        Assert.True(game.Tap(target!));
        Assert.Single(game.Platform.items);
        Assert.Equal(0, target!.previousIndex);
    }
}
