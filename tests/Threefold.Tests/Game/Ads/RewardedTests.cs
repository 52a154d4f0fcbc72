using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Game.Ads;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Ads;

/// <summary>
/// Rewarded ads: the grant routed by the request flags in their order, at once for items and a frame later for the
/// rest; nothing granted for an ad not shown, not opened or closed early, and no pending request left to be granted by
/// a later ad; a grant tied to a level dropped once that level is gone; the game standing still under the ad.
/// </summary>
public class RewardedTests
{
    private static (GameHarness Game, ScriptedAdsClient Client, ScriptedAd Rewarded) Boot(int coins = 0, int[]? items = null)
    {
        var client = new ScriptedAdsClient();
        var game = GameHarness.Boot(LossHarness.ShortClock, runRandom: false, db: FlowHarness.AtLevel(10, items, coins), settle: false, start: false,
            services: (o, _) => o with { Ads = client, AdService = AdServiceOptions.NoAds });
        game.PressStart();
        var ad = client.Fill(AdFormat.Rewarded);
        game.Host.RunFrame();
        return (game, client, ad);
    }

    [Fact]
    public void The_grant_tests_every_flag_in_order_items_at_once_and_the_rest_one_frame_later()
    {
        var (game, _, ad) = Boot(coins: 5, items: [0, 0, 0, 0]);
        using var __ = game;
        var gm = game.Game;
        var ads = game.Ads();
        game.FillTray();
        game.AwaitLossPanel();
        var seen = new List<(bool ClockShown, int Tray)>();
        game.Coins().BalanceChanged += () => seen.Add((gm.gamePanel!.ActiveSelf, game.Platform.items.Count));

        ads.IsGainResources = true;
        ads.IsRemoveTimeLimit = true;
        ads.IsRevivePlatform = true;
        ads.IsItemMagnet = true;
        ads.IsItemFreeze = true;
        ads.ShowRewardedAd(3);
        ad.Reward("Reward", 1);
        Assert.Equal([0, 0, 0, 0], game.Data().ingameItemList);

        game.Host.RunFrame();
        Assert.Equal([3, 0, 0, 3], game.Data().ingameItemList);
        Assert.Equal(5, game.Coins().collectedMoney);
        Assert.Equal(7, game.Platform.items.Count);
        Assert.False(ads.IsGainResources || ads.IsRemoveTimeLimit || ads.IsRevivePlatform || ads.IsItemMagnet || ads.IsItemFreeze);

        game.Host.RunFrame();
        Assert.Equal(5 + GameRules.AdCoins, game.Coins().collectedMoney);
        Assert.Equal(5 + GameRules.AdCoins, game.Prefs.GetInt("MoneyAmount"));
        // The coins came first: the clock still showed and the tray was still full when they landed.
        Assert.Equal((true, 7), seen[^1]);
        Assert.True(gm.isTimeless);
        Assert.True(game.Saves().GetBool("isTimeless"));
        Assert.False(gm.gamePanel.IsShown());
        Assert.Empty(game.Platform.items);
        Assert.False(gm.retryPanel.IsShown());
        Assert.Single(game.Log.Lines, l => l == "Rewarded ad rewarded the user. Type: Reward, amount: 1.");
    }

    [Fact]
    public void An_item_by_ad_comes_without_coins_even_below_its_price()
    {
        var (game, _, ad) = Boot(coins: 10, items: [3, 3, 0, 3]);
        using var __ = game;
        game.ClickButton(game.PowerUpButton(PowerUps.Shuffle));
        game.ClickButton(game.Ui.Purchase.Ad);
        Assert.True(game.Ads().IsItemShuffle);
        ad.Reward("Reward", 1);
        game.Host.RunFrame();
        Assert.Equal(3, game.Data().GetIngameItemCount(PowerUps.Shuffle));
        Assert.Equal("3", game.ItemFaces(PowerUps.Shuffle).Count.Text);
        Assert.Equal(10, game.Coins().collectedMoney);
    }

    public static TheoryData<string> NotGranted() => new() { "closed early", "failed to open", "none to show" };

    /// <summary>
    /// The request an ad was asked for is dropped when the ad pays nothing, so a later ad asked for something else
    /// grants only that: no stale flag rides along.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotGranted))]
    public void An_ad_that_pays_nothing_grants_nothing_now_or_with_a_later_reward(string ending)
    {
        var (game, client, ad) = Boot(coins: 0, items: [3, 3, 0, 3]);
        using var __ = game;
        var ads = game.Ads();
        if (ending == "none to show") ad.ShowAllowed = false;
        game.ClickButton(game.PowerUpButton(PowerUps.Shuffle));
        game.ClickButton(game.Ui.Purchase.Ad);
        if (ending == "closed early") ad.Closed();
        if (ending == "failed to open") ad.FailedToOpen(new AdError(6, "could not show"));
        game.Host.RunSeconds(4f);
        Assert.False(ads.IsItemShuffle, "the request stayed pending");
        Assert.Equal(0, game.Data().GetIngameItemCount(PowerUps.Shuffle));
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        // A later ad for coins pays the coins and nothing else. (A shown ad has asked for its next one already.)
        if (ending == "none to show") ads.LoadRewardedAd(0);
        var next = client.Fill(AdFormat.Rewarded);
        game.Host.RunFrame();
        game.ClickButton(game.Ui.Purchase.Close);
        game.Game.RequestCoinRewardAD();
        next.Reward("Reward", 1);
        game.Host.RunFrames(3);
        Assert.Equal(GameRules.AdCoins, game.Coins().collectedMoney);
        Assert.Equal(0, game.Data().GetIngameItemCount(PowerUps.Shuffle));
    }

    [Fact]
    public void With_no_rewarded_ad_the_notice_shows_half_a_second_later_for_3_s_and_the_time_scale_is_1_after_it()
    {
        var (game, _, ad) = Boot();
        using var __ = game;
        ad.ShowAllowed = false;
        game.Engine.Time.TimeScale = 0.25f;
        game.Game.RequestCoinRewardAD();
        var asked = game.Engine.Time.UnscaledTime;
        var notice = game.Game.adLoadFail!;
        Assert.True(game.Host.RunUntil(() => notice.ActiveSelf, 200));
        Assert.InRange(game.Engine.Time.UnscaledTime - asked, 0.49, 0.53);
        Assert.True(game.Host.RunUntil(() => !notice.ActiveSelf, 400));
        Assert.InRange(game.Engine.Time.UnscaledTime - asked, 3.49, 3.53);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(0, game.Coins().collectedMoney);
    }

    /// <summary>
    /// The notice belongs to the level it was asked on: a level left within its half second never shows it, and the
    /// next level's start card does not either.
    /// </summary>
    [Fact]
    public void The_notice_of_a_level_left_before_it_shows_never_shows_on_the_next_level()
    {
        var (game, _, ad) = Boot();
        using var __ = game;
        ad.ShowAllowed = false;
        var asked = game.Game;
        asked.RequestCoinRewardAD();
        game.Engine.Scenes.LoadScene(Threefold.Game.Shell.GameScenes.Game);
        var shownOnNext = false;
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            game.Host.RunFrame();
            shownOnNext |= GameManager.Instance is { } next && !ReferenceEquals(next, asked) && next.adLoadFail.IsShown();
        }
        Assert.NotSame(asked, game.Game);
        Assert.False(shownOnNext, "the notice came up on the next level");
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Nothing gives the time back while a full-screen ad is up: neither the end of a "no video" notice asked for
    /// before the ad (it set the scale to 1, and the clock ran the level out under the very ad that paid for time-free
    /// play), nor a second ad that fails to open over the first.
    /// </summary>
    [Theory]
    [InlineData("the notice ends")]
    [InlineData("a second ad fails to open")]
    public void Nothing_gives_the_time_back_while_an_ad_is_on_screen(string what)
    {
        var (game, client, first) = Boot();
        using var __ = game;
        var gm = game.Game;
        game.RunUntilTime(game.Now + 1.2);
        ScriptedAd showing;
        if (what == "the notice ends")
        {
            gm.RequestTimelessReward();
            first.Closed();
            game.Host.RunFrames(2);
            // The next ad is still loading: the notice starts. A second later it has loaded and shows.
            gm.RequestTimelessReward();
            game.Host.RunSeconds(1f);
            showing = client.Fill(AdFormat.Rewarded);
            game.Host.RunFrame();
            gm.RequestTimelessReward();
        }
        else
        {
            var interstitial = client.Fill(AdFormat.Interstitial);
            game.Host.RunFrame();
            gm.RequestTimelessReward();
            showing = first;
            game.Ads().ShowInterstitialAd();
            interstitial.FailedToOpen(new AdError(8, "Another ad is on screen."));
            game.Host.RunFrames(2);
        }
        Assert.Equal(1, showing.Shows);
        var reading = game.Clock();

        game.Host.RunSeconds(LossHarness.ShortClockSeconds + 5f);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(reading, game.Clock());
        Assert.False(gm.isRetry, "the level was lost under the ad");

        showing.Reward("Reward", 1);
        showing.Closed();
        game.Host.RunFrames(3);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(gm.isTimeless);
        Assert.False(gm.isRetry);
    }

    /// <summary>
    /// A rewarded ad that has loaded but will not open tells the player as one that never loaded does, wherever it was
    /// asked for: the "no video" notice, the offer left as it was, nothing paid. (The loss card's "Watch ad" did nothing
    /// visible.)
    /// </summary>
    [Theory]
    [InlineData("tray revive")]
    [InlineData("time revive")]
    [InlineData("shop coins")]
    public void A_rewarded_ad_that_fails_to_open_shows_the_no_video_notice(string offer)
    {
        using var game = LossHarness.Started(ads: AdsHarness.Quick(AdFill.FailShow));
        var gm = game.Game;
        Assert.True(game.RunUntilCaughtUp(() => game.Ads().rewardedAds.Values.Any(a => a is not null && a.CanShowAd())), "no rewarded ad loaded");
        var ui = game.Ui;
        switch (offer)
        {
            case "tray revive":
                game.FillTray();
                game.AwaitLossPanel();
                game.ClickButton(ui.Retry.PlatformAd);
                break;
            case "time revive":
                game.RunClockOut();
                game.AwaitLossPanel();
                game.ClickButton(ui.Retry.TimeAd);
                break;
            default:
                game.ClickButton(ui.CoinBar.Shop);
                game.ClickButton(ui.Shop.CoinAd);
                break;
        }

        Assert.True(game.RunUntilCaughtUp(() => gm.adLoadFail.IsShown(), 90), "no notice that the video would not show");
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Rewarded ad failed to open full screen content", StringComparison.Ordinal));
        Assert.Equal(offer != "shop coins", gm.retryPanel.IsShown());
        Assert.Equal(offer != "shop coins", gm.isRetry);
        Assert.Equal(offer == "shop coins", gm.shopPanel.IsShown());
        Assert.Equal(0, game.Coins().collectedMoney);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(game.Host.RunUntil(() => !gm.adLoadFail.IsShown(), 300), "the notice stayed");
    }

    /// <summary>
    /// A time revive is asked for, then "Game" loads (the next level, say) before the reward arrives: the grant is
    /// dropped with one line instead of starting a 45 s clock under the new level's start card; time-free play alike.
    /// </summary>
    [Theory]
    [InlineData("time revive")]
    [InlineData("time-free play")]
    [InlineData("tray revive")]
    public void A_grant_for_a_level_that_has_been_left_is_dropped(string offer)
    {
        var (game, _, ad) = Boot();
        using var __ = game;
        var ads = game.Ads();
        Action ask = offer switch
        {
            "time revive" => game.Game.RequestReviveTRewarded,
            "time-free play" => game.Game.RequestTimelessReward,
            _ => game.Game.RequestRevivePRewarded,
        };
        ask();
        Assert.Equal(1, ad.Shows);
        game.AwaitNewScene(() => game.Engine.Scenes.LoadScene(Threefold.Game.Shell.GameScenes.Game));
        var next = game.Game;

        ad.Reward("Reward", 1);
        game.Host.RunFrames(3);

        Assert.Equal(LossHarness.ShortClockSeconds, next.levelTime);
        Assert.False(next.isTimeless);
        Assert.False(game.Saves().GetBool("isTimeless"));
        Assert.True(next.startPanel.IsShown());
        Assert.False(next.gamePanel.IsShown());
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Rewarded grant dropped: the " + offer, StringComparison.Ordinal) || l.StartsWith("Rewarded grant dropped: " + offer, StringComparison.Ordinal));
        Assert.False(ads.IsReviveTime || ads.IsRemoveTimeLimit || ads.IsRevivePlatform);
    }

    /// <summary>
    /// Under a full-screen ad the game stands still: the clock that offered time-free play at 0:59 cannot run out
    /// behind a long ad, and the continue gauge does not drain; every way the ad ends gives the time back.
    /// </summary>
    [Theory]
    [InlineData("paid and closed")]
    [InlineData("closed early")]
    [InlineData("failed to open")]
    public void The_clock_and_the_gauge_stand_still_while_an_ad_is_on_screen(string ending)
    {
        var (game, _, ad) = Boot();
        using var __ = game;
        var gm = game.Game;
        game.RunUntilTime(game.Now + 1.2);
        var reading = game.Clock();
        gm.RequestTimelessReward();
        game.Host.RunSeconds(90f);
        Assert.Equal(reading, game.Clock());
        Assert.False(gm.isRetry, "the clock ran out behind the ad");
        if (ending == "paid and closed") ad.Reward("Reward", 1);
        if (ending == "failed to open") ad.FailedToOpen(new AdError(6, "x"));
        else ad.Closed();
        game.Host.RunFrames(3);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(ending == "paid and closed", gm.isTimeless);
    }

    [Fact]
    public void The_continue_gauge_does_not_drain_behind_an_ad()
    {
        var (game, _, ad) = Boot();
        using var __ = game;
        game.FillTray();
        Assert.True(game.Host.RunUntil(() => game.Game.retryPanel.IsShown(), 200));
        game.Host.RunSeconds(1f);
        var gauge = game.Ui.Retry.Gauge;
        game.ClickButton(game.Ui.Retry.PlatformAd);
        var left = gauge.timer;
        game.Host.RunSeconds(10f);
        Assert.Equal(left, gauge.timer);
        Assert.False(game.Ui.Retry.PlatformCoin.Button.GameObject.ActiveInHierarchy);
        ad.Closed();
        game.Host.RunFrames(2);
        game.Host.RunSeconds(left + 0.1f);
        Assert.True(game.IsShown(game.Ui.Retry.PlatformCoin.Button));
    }
}
