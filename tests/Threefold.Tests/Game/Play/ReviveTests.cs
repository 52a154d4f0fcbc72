using System.Globalization;
using Threefold.Engine.Rendering;
using Threefold.Engine.Services;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Economy;
using Threefold.Game.Shell.Panels;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>
/// The loss card's revives: clear the tray or a new clock, for 200 coins or a rewarded ad, the coin offer held back by
/// the gauge on the level's first loss; and the loss itself: one offer per cause, a clock that waits while the level
/// is lost, and a panel that does not come back over a revived level.
/// </summary>
public class ReviveTests
{
    private static void WaitOutGauge(GameHarness game) => game.Host.RunSeconds(GameRules.GaugeSeconds + 0.1f);

    private static void LoseBy(GameHarness game, string cause)
    {
        if (cause == "tray") game.FillTray();
        else game.RunClockOut();
        game.AwaitLossPanel();
    }

    /// <summary>Short of coins the press says so with the "Not enough coins" note; no shop opens, since none sells coins for coins.</summary>
    [Theory]
    [InlineData("tray", 200, true)]
    [InlineData("tray", 199, false)]
    [InlineData("time", 200, true)]
    [InlineData("time", 199, false)]
    public void A_coin_revive_costs_200_coins_and_short_of_them_says_so_and_opens_no_shop(string cause, int coins, bool revived)
    {
        using var game = LossHarness.Started(coins: coins);
        var gm = game.Game;
        LoseBy(game, cause);
        WaitOutGauge(game);

        var retry = game.Ui.Retry;
        game.ClickButton(cause == "tray" ? retry.PlatformCoin.Button : retry.TimeCoin.Button);

        Assert.Equal(revived ? coins - GameRules.RevivePrice : coins, game.Coins().collectedMoney);
        Assert.Equal(revived ? coins - GameRules.RevivePrice : coins, game.Prefs.GetInt("MoneyAmount"));
        Assert.Equal(!revived, gm.isRetry);
        Assert.Equal(!revived, gm.retryPanel.IsShown());
        Assert.False(gm.shopPanel.IsShown(), "a shop opened that sells no coins");
        Assert.Equal(!revived, gm.toast!.GameObject.ActiveSelf);
        if (!revived) return;
        if (cause == "tray")
        {
            Assert.Empty(game.Platform.items);
            Assert.False(gm.blockMouseInput.IsShown(), "the tray's blocker stayed up");
        }
        else
        {
            Assert.Equal(GameRules.CoinReviveSeconds, gm.levelTime);
            Assert.Equal("1:00", game.Clock());
        }
    }

    /// <summary>The coin revive of a cause and the line under its price that says what is missing.</summary>
    private static (PriceButtonParts Offer, UiText Short) CoinOffer(GameHarness game, string cause) =>
        cause == "tray" ? (game.Ui.Retry.PlatformCoin, game.Ui.Retry.PlatformShort) : (game.Ui.Retry.TimeCoin, game.Ui.Retry.TimeShort);

    /// <summary>The texts the frame draws inside <paramref name="element"/>'s rectangle.</summary>
    private static List<(string Text, Color Color)> TextsIn(GameHarness game, UiElement element)
    {
        var list = new RenderList();
        game.Engine.FillRenderList(list);
        var r = element.ScreenRect;
        var texts = new List<(string, Color)>();
        foreach (var c in list.Ui)
            if (c.Kind == UiCommandKind.Text && c.Text is { } text && c.X >= r.X - 0.5f && c.Y >= r.Y - 0.5f
                && c.X + c.Width <= r.X + r.Width + 0.5f && c.Y + c.Height <= r.Y + r.Height + 0.5f)
                texts.Add((text, c.Color));
        return texts;
    }

    /// <summary>
    /// While the gauge holds the coin revive back, it shows that revive's own price, greyed, with the gauge draining over
    /// it, and no count of seconds that reads as a price. (It showed a coin and "4", "3", ...)
    /// </summary>
    [Theory]
    [InlineData("tray")]
    [InlineData("time")]
    public void While_the_gauge_drains_it_shows_the_coin_revive_s_price_greyed(string cause)
    {
        using var game = LossHarness.Started(coins: 1000);
        var retry = game.Ui.Retry;
        if (cause == "tray") game.FillTray();
        else game.RunClockOut();
        Assert.True(game.Host.RunUntil(() => game.Game.retryPanel.IsShown(), 200));
        var (offer, _) = CoinOffer(game, cause);

        for (var second = 0; second < 3; second++)
        {
            game.Host.RunSeconds(1f);
            Assert.False(offer.Button.GameObject.ActiveInHierarchy);
            var drawn = TextsIn(game, retry.Gauge.timer_Gauge!);
            var (text, color) = Assert.Single(drawn);
            Assert.Equal(offer.Price.Text, text);
            Assert.True(MathF.Max(color.R, MathF.Max(color.G, color.B)) - MathF.Min(color.R, MathF.Min(color.G, color.B)) < 0.12f && color.R < 0.8f,
                $"the waiting price is not greyed: {color}");
        }

        game.Host.RunSeconds(1.1f);
        Assert.True(game.IsShown(offer.Button));
        Assert.Contains(TextsIn(game, offer.Button), t => t.Text == offer.Price.Text);
    }

    /// <summary>
    /// Short of coins the coin revive looks as "Skip level" does when short and says what is missing; coins that come
    /// meanwhile make it whole, and spending them again brings the line back. (It looked ready to press.)
    /// </summary>
    [Theory]
    [InlineData("tray", 0)]
    [InlineData("time", 80)]
    [InlineData("tray", 199)]
    [InlineData("time", 200)]
    public void Short_of_coins_the_coin_revive_looks_unaffordable_and_says_what_is_missing(string cause, int coins)
    {
        using var game = LossHarness.Started(coins: coins);
        if (cause == "tray") game.FillTray();
        else game.RunClockOut();
        game.AwaitLossPanel();
        WaitOutGauge(game);
        var (offer, missing) = CoinOffer(game, cause);
        var skip = game.Ui.Retry.Skip;

        void Check(int balance)
        {
            var isShort = balance < GameRules.RevivePrice;
            Assert.True(game.IsShown(offer.Button));
            Assert.Equal(isShort ? PriceButtonParts.MutedFace : offer.Face, offer.Button.Color);
            Assert.Equal(isShort ? UIManager.TooDear : UIManager.Affordable, offer.Price.Color);
            var texts = TextsIn(game, offer.Button);
            Assert.Contains(texts, t => t.Text == offer.Price.Text);
            var need = "Need " + (GameRules.RevivePrice - balance).ToString(CultureInfo.InvariantCulture) + " more";
            Assert.Equal(isShort, texts.Exists(t => t.Text == need));
            Assert.Equal(isShort, missing.GameObject.ActiveInHierarchy);
            // Skipping is dearer or cheaper, but looks the same way by the same rule.
            Assert.Equal(balance < GameRules.SkipPrice ? PriceButtonParts.MutedFace : skip.Face, skip.Button.Color);
        }

        Check(coins);
        game.SetBalance(GameRules.RevivePrice);
        game.Host.RunFrame();
        Check(GameRules.RevivePrice);
        game.SetBalance(GameRules.RevivePrice - 50);
        game.Host.RunFrame();
        Check(GameRules.RevivePrice - 50);
    }

    [Theory]
    [InlineData(false, 60f, "1:00")]
    [InlineData(true, 45f, "0:45")]
    public void A_time_revive_starts_a_new_clock_of_60_s_for_coins_or_45_s_for_an_ad_and_the_level_can_be_lost_again(bool byAd, float seconds, string reading)
    {
        var client = new ScriptedAdsClient();
        using var game = LossHarness.Started(coins: 500, services: (o, _) => o with { Ads = client, AdService = AdServiceOptions.NoAds });
        var gm = game.Game;
        var rewarded = client.Fill(AdFormat.Rewarded);
        game.RunClockOut();
        game.AwaitLossPanel();
        WaitOutGauge(game);

        if (byAd)
        {
            game.ClickButton(game.Ui.Retry.TimeAd);
            Assert.Equal(1, rewarded.Shows);
            rewarded.Reward("Reward", 1);
            rewarded.Closed();
            Assert.True(game.Host.RunUntil(() => !gm.isRetry, 10));
        }
        else
        {
            game.ClickButton(game.Ui.Retry.TimeCoin.Button);
        }

        Assert.False(gm.isRetry);
        Assert.False(gm.retryPanel.IsShown());
        Assert.Equal(seconds, gm.levelTime);
        Assert.Equal(reading, game.Clock());
        var revivedAt = game.Now;
        game.RunClockOut();
        Assert.InRange(game.Now - revivedAt, seconds - 0.2, seconds + 0.2);
        Assert.True(gm.timeBtn!.ActiveSelf);
        game.AwaitLossPanel();
    }

    [Fact]
    public void The_gauge_holds_the_coin_offer_back_for_4_s_on_the_first_loss_of_a_level_only()
    {
        using var game = LossHarness.Started(coins: 1000);
        var retry = game.Ui.Retry;
        game.FillTray();
        Assert.True(game.Host.RunUntil(() => game.Game.retryPanel.IsShown(), 200));
        var shownAt = game.Now;
        Assert.False(retry.PlatformCoin.Button.GameObject.ActiveInHierarchy);
        Assert.True(retry.Gauge.GameObject.ActiveInHierarchy);

        game.RunUntilTime(shownAt + 2.0);
        Assert.InRange(retry.Gauge.timer_Gauge!.FillAmount, 0.45f, 0.55f);
        Assert.False(retry.PlatformCoin.Button.GameObject.ActiveInHierarchy);
        game.RunUntilTime(shownAt + 3.9);
        Assert.False(retry.PlatformCoin.Button.GameObject.ActiveInHierarchy);
        game.RunUntilTime(shownAt + 4.1);
        Assert.True(game.IsShown(retry.PlatformCoin.Button));
        Assert.False(retry.Gauge.GameObject.ActiveSelf, "the gauge stayed after it ran out");

        game.ClickButton(retry.PlatformCoin.Button);
        game.FillTray();
        Assert.True(game.Host.RunUntil(() => game.Game.retryPanel.IsShown(), 200));
        game.Host.RunFrame();
        Assert.True(game.IsShown(retry.PlatformCoin.Button), "the second loss held the coin offer back");
        Assert.False(retry.Gauge.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Lost by time and revived by time, then the tray fills: the card offers the tray revive and nothing else, and its
    /// coin revive clears the tray and takes the blocker down. (Both offers used to show, and the time revive left the
    /// tray full under its blocker with a second clock running.)
    /// </summary>
    [Fact]
    public void Each_loss_offers_only_the_revive_of_its_own_cause()
    {
        using var game = LossHarness.Started(coins: 1000);
        var gm = game.Game;
        var retry = game.Ui.Retry;
        LoseBy(game, "time");
        Assert.True(retry.TimeReason.IsShown());
        Assert.False(retry.PlatformReason.IsShown());
        WaitOutGauge(game);
        game.ClickButton(retry.TimeCoin.Button);

        game.FillTray();
        game.AwaitLossPanel();
        Assert.True(retry.PlatformReason.IsShown());
        Assert.False(retry.TimeReason.IsShown(), "the time revive was still on offer for a full tray");
        Assert.True(game.IsShown(retry.PlatformCoin.Button));
        Assert.False(retry.TimeCoin.Button.GameObject.ActiveInHierarchy);
        Assert.False(retry.TimeAd.GameObject.ActiveInHierarchy);

        game.ClickButton(retry.PlatformCoin.Button);
        Assert.Empty(game.Platform.items);
        Assert.False(gm.blockMouseInput.IsShown());
        Assert.False(gm.isRetry);
    }

    /// <summary>
    /// The tray fills with 10 s on the clock and the card stays open for a minute: the clock waits, so no second loss
    /// by time comes under the card, and after the tray revive the clock goes on from where it stood and still ends the
    /// level. (The clock used to run out under the card, and a tray revive then left the level with no clock at all.)
    /// </summary>
    [Fact]
    public void The_clock_of_a_lost_level_waits_for_the_revive_and_goes_on_after_it()
    {
        using var game = LossHarness.Started(coins: 1000);
        var gm = game.Game;
        game.RunUntilTime(game.Now + 20);
        game.FillTray();
        var reading = game.Clock();
        game.Host.RunSeconds(60f);
        Assert.Equal(reading, game.Clock());
        Assert.False(gm.timeBtn.IsShown());
        Assert.Equal(1, game.Log.Lines.Count(l => l == "Failed"));

        game.ClickButton(game.Ui.Retry.PlatformCoin.Button);
        var revivedAt = game.Now;
        game.RunClockOut();
        Assert.InRange(game.Now - revivedAt, 8.5, 11.5);
        Assert.True(gm.timeBtn!.ActiveSelf);
        Assert.False(gm.platformBtn!.ActiveSelf);
    }

    /// <summary>A new clock ends the one that was running, so only one clock writes the reading and reports the end.</summary>
    [Fact]
    public void A_time_revive_ends_the_running_clock_before_it_starts_the_new_one()
    {
        using var game = LossHarness.Started();
        var gm = game.Game;
        game.RunUntilTime(game.Now + 10);
        gm.AddContinueTime(false);
        var from = game.Now;
        game.RunUntilTime(from + 25);
        Assert.False(gm.isRetry, "the old clock ran out beside the new one");
        Assert.Equal("0:35", game.Clock());
        game.RunClockOut();
        Assert.InRange(game.Now - from, 59.8, 60.2);
    }

    /// <summary>
    /// A second loss report within the first one's 1.5 s schedules a second panel; a revive before it comes means no
    /// panel comes back over the revived level, and nothing is asked to be paid twice.
    /// </summary>
    [Fact]
    public void A_revive_answers_every_loss_report_pending_before_it()
    {
        using var game = LossHarness.Started(coins: 1000);
        var gm = game.Game;
        game.FillTray();
        game.Host.RunSeconds(0.5f);
        gm.Retry();
        Assert.True(game.Host.RunUntil(() => gm.retryPanel.IsShown(), 200));
        gm.RevivePCoin();
        Assert.False(gm.retryPanel.IsShown());

        game.Host.RunSeconds(2f);
        Assert.False(gm.retryPanel.IsShown(), "the loss panel came back over the revived level");
        Assert.Equal(1, game.PlayedCount("Retry"));
        Assert.Equal(1, game.Log.Lines.Count(l => l == "Failed"));
        Assert.Equal(1000 - GameRules.RevivePrice, game.Coins().collectedMoney);
    }

    [Fact]
    public void A_lost_level_takes_no_more_items_onto_the_tray()
    {
        using var game = LossHarness.Started();
        game.RunClockOut();
        var item = game.NewItem(151);
        item.AutoMatch();
        Assert.Empty(game.Platform.items);
        Assert.True(item.IsOnBoard);
        Assert.False(game.Game.platformBtn.IsShown());
    }

    [Fact]
    public void A_tray_revive_by_ad_empties_the_tray_one_frame_after_the_grant_and_the_level_can_be_lost_again()
    {
        var client = new ScriptedAdsClient();
        using var game = LossHarness.Started(services: (o, _) => o with { Ads = client, AdService = AdServiceOptions.NoAds });
        var gm = game.Game;
        var rewarded = client.Fill(AdFormat.Rewarded);
        game.FillTray();
        game.AwaitLossPanel();
        game.ClickButton(game.Ui.Retry.PlatformAd);
        Assert.True(game.Ads().IsRevivePlatform);

        rewarded.Reward("Reward", 1);
        game.Host.RunFrame();
        Assert.Contains("Rewarded ad rewarded the user. Type: Reward, amount: 1.", game.Log.Lines);
        Assert.False(game.Ads().IsRevivePlatform);
        Assert.Equal(7, game.Platform.items.Count);
        Assert.True(gm.retryPanel.IsShown());
        game.Host.RunFrame();
        Assert.Empty(game.Platform.items);
        Assert.False(gm.retryPanel.IsShown());
        Assert.False(gm.blockMouseInput.IsShown());
        Assert.False(gm.isRetry);

        rewarded.Closed();
        game.Host.RunFrames(2);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        game.Host.RunSeconds(1.5f);
        game.FillTray();
        game.AwaitLossPanel();
        Assert.True(gm.platformBtn.IsShown());
    }
}
