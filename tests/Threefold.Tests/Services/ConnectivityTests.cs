/*
 * Checks how losing the network shows in the running game: the alert panel, the isNetConnected
 * flag and the board's answer to taps. One test flips the harness's own network switch, the other
 * swaps in a Reach whose state it sets directly. In both, the change is followed by one RunFrame,
 * and the results are read only after that frame.
 */
using Threefold.Engine.Services;
using Threefold.Tests.Support;

namespace Threefold.Tests.Services;

/// <summary>The connection alert: shown while the network cannot be reached, when the board ignores taps and nothing else stops.</summary>
public class ConnectivityTests
{
    private sealed class Reach : IReachability
    {
        public NetworkReachability State = NetworkReachability.ReachableViaLocalAreaNetwork;
        public bool IsReachable => State != NetworkReachability.NotReachable;
        public NetworkReachability Reachability => State;
    }

    [Fact]
    public void Offline_the_alert_shows_and_the_board_ignores_taps_while_the_bars_still_answer()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(10), settle: true);
        var alert = game.Ui.Connection.Root;
        Assert.False(alert.IsShown());
        // Remembers the kind rather than the item, so the same choice can be looked up again for
        // the taps offline and online.
        var kind = game.BoardItems().Select(i => i.id).First(id => game.ClickableItem(id) is not null);

        game.Network.IsReachable = false;
        game.Host.RunFrame();
        Assert.True(alert.IsShown());
        Assert.False(game.Game.isNetConnected);
        Assert.False(game.Tap(game.ClickableItem(kind)!));
        // The refused tap must also leave the platform empty; this is the baseline for the single
        // item expected after reconnecting.
        Assert.Empty(game.Platform.items);
        game.ClickButton(game.Ui.TopBar.Settings);
        Assert.True(game.Ui.Settings.Root.IsShown(), "the alert stopped the bars too");
        game.ClickButton(game.Ui.Settings.Close);

        game.Network.IsReachable = true;
        game.Host.RunFrame();
        Assert.False(alert.IsShown());
        Assert.True(game.Tap(game.ClickableItem(kind)!));
        Assert.Single(game.Platform.items);
    }

    [Fact]
    public void The_level_follows_each_kind_of_reachability_in_the_frame_it_changes()
    {
        var reach = new Reach();
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, settle: false, start: false,
            services: (o, _) => o with { Reachability = reach });
        // The first state equals Reach's starting value, so it checks the steady online case; the
        // other two are real changes, off and then on again over carrier data.
        foreach (var (state, online) in new[]
        {
            (NetworkReachability.ReachableViaLocalAreaNetwork, true),
            (NetworkReachability.NotReachable, false),
            (NetworkReachability.ReachableViaCarrierDataNetwork, true),
        })
        {
            reach.State = state;
            game.Host.RunFrame();
            Assert.Equal(online, game.Game.isNetConnected);
            Assert.Equal(!online, game.Ui.Connection.Root.IsShown());
        }
    }
}
