using Threefold.Engine.Hosting;
using Threefold.Game.Board;
using Threefold.Game.Shell;
using Threefold.Tests.Support;
using Threefold.Game.Audio;

namespace Threefold.Tests.Game.Board;

/// <summary>A tap through the real pointer path on an item lying on the board, in the states that change its answer.</summary>
public class TapTests
{
    [Theory]
    //          state      flies  vibration  click
    [InlineData("playing", true,  10,        true)]
    [InlineData("muted",   true,  10,        false)]
    [InlineData("won",     false, 0,         false)]
    [InlineData("offline", false, 0,         false)]
    public void A_tap_on_a_board_item_flies_vibrates_and_clicks_only_in_the_states_that_take_it(string state, bool flies, int vibration, bool click)
    {
        using var game = GameHarness.Boot(runRandom: false);
        var item = FindClickable(game);
        switch (state)
        {
            case "muted": AudioManager.Instance!.SoundToggle(); break;
            case "won": game.Game.isWin = true; break;
        }
        var taps = game.PlayedCount("Tap");

        var point = game.Host.ScreenPointOf(item.Transform.Position);
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Press, point));
        game.Host.RunFrame();
        // The network goes while the press is held: the release still goes to the item, which refuses it. (A press
        // made offline lands on the connection card instead.)
        if (state == "offline") game.Network.IsReachable = false;
        game.Host.RunFrame();
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Release, point));
        game.Host.RunFrame();

        Assert.Equal(flies, !item.IsOnBoard);
        Assert.Equal(flies ? [item] : [], game.Platform.items);
        Assert.Equal(vibration == 0 ? [] : [vibration], game.Vibration.Calls);
        Assert.Equal(click ? taps + 1 : taps, game.PlayedCount("Tap"));
        // A refused release leaves the press standing; an accepted one clears it.
        Assert.Equal(!flies, item.isMouseDown);
        Assert.Equal(flies, item.OutlineOn);
        game.AssertHealthy();
    }

    [Fact]
    public void A_refused_press_is_taken_up_by_the_next_release_once_play_resumes()
    {
        using var game = GameHarness.Boot(runRandom: false);
        var item = FindClickable(game);
        game.Network.IsReachable = false;
        game.Host.RunFrame();
        game.Tap(item);
        Assert.True(item.IsOnBoard);

        game.Network.IsReachable = true;
        game.Host.RunFrame();
        game.Tap(item);

        Assert.False(item.IsOnBoard);
        Assert.Equal([10], game.Vibration.Calls);
        game.AssertHealthy();
    }

    [Fact]
    public void A_full_platform_blocks_taps_on_the_board()
    {
        using var game = GameHarness.Boot("""{ "levelTime": 150, "levels": [ { "levelTarget": [3, 3, 3] } ] }""", runRandom: false);
        for (var k = 0; k < 7; k++) game.NewItem(150 + k).AutoMatch();
        Assert.True(game.Game.isRetry);
        var item = FindClickable(game);

        game.Tap(item);

        Assert.True(item.IsOnBoard);
        Assert.Empty(game.Vibration.Calls);
        Assert.Equal(7, game.Platform.items.Count);
        game.AssertHealthy();
    }

    private static Item FindClickable(GameHarness game)
    {
        foreach (var i in game.BoardItems())
            if (game.ClickableItem(i.id) is { } c) return c;
        throw new InvalidOperationException("no item on the board can be clicked");
    }
}
