using Threefold.Engine.Input;
using Threefold.Engine.Services;
using Threefold.Engine.UI;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Services;

/// <summary>
/// The connection card: shown while the network cannot be reached, over every panel; the board ignores taps, and the
/// level waits behind it (its clock, the coin gauge of a loss) until the network is back.
/// </summary>
public class ConnectivityTests
{
    private sealed class Reach : IReachability
    {
        public NetworkReachability State = NetworkReachability.ReachableViaLocalAreaNetwork;
        public bool IsReachable => State != NetworkReachability.NotReachable;
        public NetworkReachability Reachability => State;
    }

    /// <summary>
    /// Offline the card covers the level as every panel does: its scrim takes the presses meant for the start card, the
    /// bars, the power-ups and the board, the clock stands still behind it, and the level goes on where it was once
    /// the network is back. (The card used to be a clear sheet: Play started the clock behind it, the magnet worked,
    /// and the clock ran the level out while the card said the board waits.)
    /// </summary>
    [Fact]
    public void Offline_the_card_covers_the_level_and_the_clock_waits_behind_it_until_the_network_is_back()
    {
        using var game = GameHarness.Boot(LossHarness.ShortClock, runRandom: false, db: FlowHarness.AtLevel(10, itemCounts: [3, 3, 3, 3]), settle: false, start: false);
        var alert = game.Ui.Connection.Root;
        Assert.False(alert.IsShown());

        game.Network.IsReachable = false;
        game.Host.RunFrame();
        Assert.True(alert.IsShown());
        Assert.False(game.Game.isNetConnected);
        game.ClickButton(game.Ui.StartPanel.Play);
        Assert.True(game.Game.startPanel.IsShown(), "Play was pressed through the card");

        game.Network.IsReachable = true;
        game.Host.RunFrame();
        game.PressStart();
        game.Host.RunSeconds(2.5f);
        var kind = game.BoardItems().Select(i => i.id).First(id => game.ClickableItem(id) is not null);
        var item = game.ClickableItem(kind)!;
        var clock = game.Clock();
        var slider = game.Game.slider!.Value;

        game.Network.IsReachable = false;
        game.Host.RunFrame();
        // Everything a press could reach lies under the card now.
        foreach (var button in new[] { game.Ui.TopBar.Settings, game.Ui.CoinBar.Shop, game.PowerUpButton(PowerUps.Magnet) })
            Assert.True(UiSystem.PointerTarget(game.Engine.Ui.HitTest(button.ScreenRect.Center))?.IsWithin(alert) == true, $"{button.GameObject.Name} is not covered by the card");
        game.ClickButton(game.Ui.TopBar.Settings);
        game.ClickButton(game.PowerUpButton(PowerUps.Magnet));
        game.Engine.QueueNavigation(NavInput.PowerUp1);
        game.Host.RunFrame();
        game.Game.UseIngameItem(PowerUps.Magnet);
        Assert.False(game.Tap(item));
        game.Host.RunSeconds(LossHarness.ShortClockSeconds + 5f);

        Assert.False(game.Ui.Settings.Root.IsShown());
        Assert.Empty(game.Platform.items);
        Assert.Equal(3, game.Data().GetIngameItemCount(PowerUps.Magnet));
        Assert.False(game.Game.isRetry, "the clock ran the level out behind the card");
        Assert.Equal(clock, game.Clock());
        Assert.Equal(slider, game.Game.slider.Value);

        game.Network.IsReachable = true;
        game.Host.RunFrame();
        Assert.False(alert.IsShown());
        game.Host.RunSeconds(1.5f);
        Assert.True(game.Game.slider.Value < slider, "the clock did not go on");
        // The heap may have settled further meanwhile: any item in view will do.
        var reachable = game.BoardItems().Select(i => game.ClickableItem(i.id)).First(i => i is not null)!;
        Assert.True(game.Tap(reachable));
        Assert.Single(game.Platform.items);
    }

    /// <summary>A level lost before the network went: the card lies over the loss card, whose coin gauge waits behind it.</summary>
    [Fact]
    public void Offline_the_card_lies_over_the_loss_card_and_its_gauge_waits()
    {
        using var game = LossHarness.Started(coins: 500);
        game.FillTray();
        game.AwaitLossPanel();
        var gauge = game.Ui.Retry.Gauge;
        Assert.True(gauge.GameObject.ActiveInHierarchy);

        game.Network.IsReachable = false;
        game.Host.RunFrame();
        var left = gauge.timer;
        game.Host.RunSeconds(GameRules.GaugeSeconds + 2f);
        Assert.Equal(left, gauge.timer);
        Assert.True(UiSystem.PointerTarget(game.Engine.Ui.HitTest(game.Ui.Retry.PlatformAd.ScreenRect.Center))?.IsWithin(game.Ui.Connection.Root) == true,
            "the loss card's offers lie above the card");

        game.Network.IsReachable = true;
        game.Host.RunFrame();
        game.Host.RunSeconds(left + 0.1f);
        Assert.True(game.IsShown(game.Ui.Retry.PlatformCoin.Button));
    }

    [Fact]
    public void The_level_follows_each_kind_of_reachability_in_the_frame_it_changes()
    {
        var reach = new Reach();
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, settle: false, start: false,
            services: (o, _) => o with { Reachability = reach });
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
