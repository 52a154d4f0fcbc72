/*
 * Plays the game against the local ad network and checks what the player sees, what the log says
 * and how the game goes on. The tests boot a harness at a chosen level, trigger an ad through the
 * game's own calls, then answer it by pointer, key or elapsed time. The ad screen tells whether a
 * card is up, while the log, coins and time scale show what followed. CatchUp comes before checks
 * on anything the network reports back. A level change replaces the game object, so tests keep the
 * old one to compare with the new.
 */
using Threefold.Engine.Input;
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Game.Ads;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Ads;

/// <summary>
/// The local ad network end to end: its house ads drawn by the game, the player's answers through the pointer and
/// the keys, each behaviour the settings can ask of it, and the thread every call to it comes from.
/// </summary>
public class HouseAdTests
{
    /// <summary>
    /// Starts at level 10 with the quick ad network unless told otherwise. The gate start decides
    /// whether interstitials can show: at 0 the gates begin closed, while GameRules.AdGateSeconds
    /// puts them at the threshold, so that a few frames open them. Rewarded ads need no gate, so
    /// their tests keep the default. With start false the start press is left out and the test
    /// begins before play.
    /// </summary>
    private static GameHarness Boot(AdNetworkSettings? ads = null, float gateStart = 0f, int coins = 0, int[]? items = null, bool start = true)
    {
        var game = GameHarness.Boot(LossHarness.ShortClock, runRandom: false, db: FlowHarness.AtLevel(10, items, coins), settle: false, start: false,
            ads: ads ?? AdsHarness.Quick(), services: (o, _) => o with { AdService = new AdServiceOptions { GateStartSeconds = gateStart } });
        game.CatchUp();
        if (start) game.PressStart();
        return game;
    }

    /// <summary>
    /// Each name has to match a case of the switch in the test below. A name without a case would
    /// open nothing, and the interstitial would then show and fail the test.
    /// </summary>
    public static TheoryData<string> Covers() => new() { "tutorial", "shop", "purchase popup", "review", "settings", "consent" };

    [Theory]
    [MemberData(nameof(Covers))]
    public void An_interstitial_never_opens_over_a_tutorial_the_shop_or_a_popup_and_the_game_goes_on(string cover)
    {
        // The gate is proved open first. Otherwise a missing ad could simply mean that the gate
        // was still closed, and the cover would not have been tested at all.
        using var game = Boot(gateStart: GameRules.AdGateSeconds);
        game.Host.RunFrames(3);
        Assert.True(game.Ads().isADReady_Con);
        var ui = game.Ui;
        switch (cover)
        {
            case "tutorial": game.Game.SetItemTutorial(PowerUps.Undo); break;
            case "shop": game.Game.shopPanel!.SetActive(true); break;
            case "purchase popup": game.Game.purchaseItemPanel!.SetActive(true); break;
            case "review": ui.Review.Root.SetActive(true); break;
            case "settings": ui.Settings.Settings.Open(); break;
            case "consent": ui.Consent.Form.ShowConsentForm(_ => { }); break;
        }
        // Kept because game.Game returns another object once the next scene has loaded; comparing
        // the two shows that the game went on.
        var level = game.Game;

        level.Next();
        // Checked with no frame run since Next, so an ad that opened and closed again during
        // CatchUp could not slip past.
        Assert.Null(game.AdScreen().Showing);
        game.CatchUp();

        Assert.NotSame(level, game.Game);
        // The refusal arrives as an ordinary failure to open, with code 8, and that failure path
        // is what carries the game on to the next level.
        Assert.Contains((LogLevel.Error, "Interstitial ad failed to open full screen content with error : Code: 8, Message: " + Threefold.Game.Shell.Panels.HouseAdScreen.CoveredRefusal),
            game.Log.Entries.Select(e => (e.Level, e.Message)));
        // Going on has used up the gate, although no ad was seen, and the game is not left paused.
        Assert.False(game.Ads().isADReady_Con);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Esc_closes_an_interstitial_once_its_close_button_shows_and_never_a_popup_beneath_it()
    {
        using var game = Boot(gateStart: GameRules.AdGateSeconds);
        game.Host.RunFrames(3);
        var level = game.Game;
        // An open purchase popup would make the interstitial refuse to open, so it is put away
        // before going on.
        game.Game.purchaseItemPanel!.SetActive(false);
        level.Next();
        var screen = game.AdScreen();
        Assert.NotNull(screen.Showing);
        Assert.Equal(AdFormat.Interstitial, screen.Showing!.Format);
        Assert.False(screen.CanClose);
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        // Esc comes too early here: the card cannot be closed yet, so the key must leave it up.
        game.Engine.QueueNavigation(NavInput.Back);
        game.Host.RunFrame();
        Assert.NotNull(screen.Showing);

        // The time scale is 0 while the card is up, yet the wait for the close button still runs
        // out, so that delay does not depend on game time.
        game.Host.RunSeconds(1.1f);
        Assert.True(screen.CanClose);
        Assert.True(game.IsShown(game.Ui.Ads.Card.Close));
        game.Engine.QueueNavigation(NavInput.Back);
        game.Host.RunFrame();
        Assert.Null(screen.Showing);
        game.CatchUp();
        Assert.NotSame(level, game.Game);
        var lines = game.Log.Lines;
        // IndexOf gives -1 for a missing line, which the next check rejects. From the found line
        // on, the filter leaves out the first letter so that it matches "Interstitial" and
        // "interstitial" alike, and the three lines must come in this order: two reports of the
        // close, then the reload.
        var closed = lines.ToList().IndexOf("Interstitial ad full screen content closed.");
        Assert.True(closed > 0);
        Assert.Equal(["Interstitial ad full screen content closed.", "Interstitial Ad full screen content closed.", "Loading the interstitial ad."],
            lines.Skip(closed).Where(l => l.Contains("nterstitial")).Take(3));
    }

    [Fact]
    public void While_a_house_ad_is_up_nothing_beneath_takes_a_click_a_key_or_a_tap()
    {
        using var game = Boot(items: [3, 3, 3, 3]);
        game.Host.RunSeconds(2f);
        var shopButton = game.Ui.CoinBar.Shop;
        var powerUp = game.PowerUpButton(PowerUps.Undo);
        // Only an item that can be clicked right now will do; a tap on any other would change
        // nothing even without an ad, and prove nothing.
        var item = game.BoardItems().First(i => game.ClickableItem(i.id) is not null);
        // The three points are worked out before the ad opens, so the clicks land where the
        // controls lie beneath the card.
        var itemPoint = game.Host.ScreenPointOf(game.ClickableItem(item.id)!.Transform.Position);
        var shopPoint = shopButton.ScreenRect.Center;
        var powerUpPoint = powerUp.ScreenRect.Center;

        game.Game.RequestCoinRewardAD();
        Assert.NotNull(game.AdScreen().Showing);
        game.Host.Click(shopPoint);
        game.Host.Click(powerUpPoint);
        game.Host.Click(itemPoint, framesHeld: 1);
        game.Engine.QueueNavigation(NavInput.PowerUp2);
        game.Host.RunFrame();

        Assert.False(game.Game.shopPanel.IsShown());
        Assert.Empty(game.Platform.items);
        // The harness began with 3 of each power-up, so a count of 3 means that no Undo was spent.
        Assert.Equal(3, game.Data().GetIngameItemCount(PowerUps.Undo));
        Assert.NotNull(game.AdScreen().Showing);
    }

    [Fact]
    public void A_rewarded_house_ad_pays_only_when_watched_to_its_end()
    {
        using var game = Boot();
        var screen = game.AdScreen();

        game.Game.RequestCoinRewardAD();
        // After 0.6 s the card can be closed but has not been watched to its end, which is the
        // case that must pay nothing.
        game.Host.RunSeconds(0.6f);
        Assert.True(screen.CanClose, "a rewarded ad can be left early");
        game.ClickButton(game.Ui.Ads.Card.Close);
        game.CatchUp();
        Assert.Equal(0, game.Coins().collectedMoney);
        Assert.False(game.Ads().IsGainResources);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("Rewarded ad rewarded", StringComparison.Ordinal));

        // Closing the first ad starts another load, and the next request needs that ad to be
        // ready. Entries may be null, hence the check before CanShowAd.
        Assert.True(game.RunUntilCaughtUp(() => game.Ads().rewardedAds.Values.Any(a => a is not null && a.CanShowAd())), "no new rewarded ad loaded");
        game.Game.RequestCoinRewardAD();
        // Esc does not cost the reward: it waits for the end.
        game.Host.RunSeconds(1f);
        game.Engine.QueueNavigation(NavInput.Back);
        game.Host.RunFrame();
        Assert.NotNull(screen.Showing);
        // Together with the second above, this passes the 2 s mark, and the ad then counts as
        // watched.
        game.Host.RunSeconds(1.1f);
        Assert.True(screen.Showing!.Watched);
        game.CatchUp();
        // The coins are there while the card is still up: the reward comes from watching to the
        // end, not from closing.
        Assert.Equal(GameRules.AdCoins, game.Coins().collectedMoney);
        Assert.Equal("Reward earned! Close the ad to play on.", game.Ui.Ads.Card.Countdown.Text);
        // The same key that was ignored before the end now closes the card, as there is no reward
        // left to lose.
        game.Engine.QueueNavigation(NavInput.Back);
        game.CatchUp();
        Assert.Null(screen.Showing);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(0, game.Network().WrongThreadCalls);
    }

    [Fact]
    public void A_click_on_a_house_ad_or_the_banner_is_reported()
    {
        using var game = Boot(start: false);
        game.ClickButton(game.Ui.Ads.Banner.Strip);
        game.Game.RequestCoinRewardAD();
        game.ClickButton(game.Ui.Ads.Card.Body);
        game.CatchUp();
        Assert.Contains("Banner view was clicked.", game.Log.Lines);
        Assert.Contains("Rewarded ad was clicked.", game.Log.Lines);
    }

    [Fact]
    public void The_banner_and_the_card_show_drawn_item_pictures_from_the_frame_they_appear_in()
    {
        using var game = Boot(start: false);
        // No frame is run between the boot and these checks, so pictures that were drawn a frame
        // late would be caught as blank.
        Assert.True(game.AdScreen().BannerShown);
        foreach (var icon in game.Ui.Ads.Banner.Icons) Assert.True(Covered(icon.Sprite) > 0.1f, "a banner picture is blank");
        game.Game.RequestCoinRewardAD();
        Assert.NotNull(game.AdScreen().Showing);
        Assert.NotEmpty(game.Ui.Ads.Card.Heap);
        foreach (var icon in game.Ui.Ads.Card.Heap) Assert.True(Covered(icon.Sprite) > 0.1f, "a picture of the card's heap is blank");
        game.Host.RunSeconds(0.6f);
        game.ClickButton(game.Ui.Ads.Card.Close);
        game.CatchUp();
    }

    /// <summary>
    /// Gives the share of pixels that are more than half opaque, from 0 to 1. Each pixel takes four
    /// bytes with alpha last, so the loop starts at 3 and steps by 4. A 10 by 10 sprite with 11
    /// such pixels gives 0.11 and passes the callers' limit of 0.1; with 10 it does not. A missing
    /// sprite counts as 0, and so as blank.
    /// </summary>
    private static float Covered(Threefold.Engine.Rendering.Sprite? sprite)
    {
        if (sprite is null) return 0f;
        int covered = 0;
        for (int i = 3; i < sprite.Rgba.Length; i += 4) if (sprite.Rgba[i] > 128) covered++;
        return covered / (float)(sprite.Width * sprite.Height);
    }

    [Fact]
    public void The_banner_switch_takes_the_banner_away_and_brings_it_back_and_a_reset_brings_it_back_too()
    {
        using var game = Boot(start: false);
        var settings = game.Ui.Settings;
        Assert.True(game.AdScreen().BannerShown);
        settings.Settings.Open();
        Assert.Equal("On", settings.BannerState.Text);

        game.ClickButton(settings.Banner);
        Assert.Equal("Off", settings.BannerState.Text);
        Assert.False(game.AdScreen().BannerShown);
        Assert.False(game.Ads().HasBannerView);
        // The default of 1 makes a key that was never written read as on, so only a stored 0
        // passes.
        Assert.Equal(0, game.Prefs.GetInt(ADMob.BannerKey, 1));
        Assert.Contains("Destroying banner view.", game.Log.Lines);

        // The choice holds across levels; the ads that pay for something stay.
        game.AwaitNewScene(game.Game.Reload);
        game.CatchUp();
        Assert.False(game.AdScreen().BannerShown);
        game.Game.RequestCoinRewardAD();
        Assert.NotNull(game.AdScreen().Showing);
        game.Host.RunSeconds(0.6f);
        game.ClickButton(game.Ui.Ads.Card.Close);
        game.CatchUp();

        // The reload built a new scene, so the settings panel is fetched again; the one held from
        // before belongs to the old level.
        settings = game.Ui.Settings;
        settings.Settings.Open();
        game.ClickButton(settings.Banner);
        // Taking the banner away is checked straight after the click, but bringing it back needs a
        // new banner from the network, so the test catches up first.
        game.CatchUp();
        Assert.True(game.AdScreen().BannerShown);
        Assert.Equal("On", settings.BannerState.Text);

        // Switched off once more, so that the reset has a choice to undo.
        game.ClickButton(settings.Banner);
        game.Game.ResetGame();
        game.Host.RunFrames(2);
        game.CatchUp();
        Assert.True(game.Ads().IsBannerWanted);
        Assert.True(game.AdScreen().BannerShown);
    }

    /// <summary>
    /// What a house ad says fits what it comes for: between levels it names the level (or special stage) that really
    /// comes next; a rewarded ad names its reward, and its tip speaks of the same thing.
    /// </summary>
    public sealed record AdWords(string Case, int Level, Action<GameHarness> Show, string Headline, string? TipSays);

    /// <summary>From the gallery, at level 242: special stage 50 is played, and comes back to 242 when won.</summary>
    private static void PlayStageFromTheGallery(GameHarness game)
    {
        game.Data().UnlockSpecial(9);
        // Playing the stage loads a scene of its own, so the helper waits for it and presses start
        // again before the caller acts on the new level.
        game.AwaitNewScene(() => game.Game.PlaySpecialLv_Gallery(50));
        game.CatchUp();
        game.PressStart();
    }

    /// <summary>
    /// Loses the level by a full tray, takes the retry path and then asks for an ad. The clock's
    /// case goes the same way, so only the request passed in decides whether the card speaks of the
    /// tray or the clock.
    /// </summary>
    private static void Revive(GameHarness game, Action<GameManager> ask)
    {
        game.Game.PlatformFilled();
        game.Game.InvokeRetryGame();
        ask(game.Game);
    }

    /// <summary>
    /// Each row gives the case, the starting level, the steps that bring up the ad, the exact
    /// headline and a word its tip must hold; null leaves the tip's topic unchecked. For example,
    /// winning level 4 offers Special 5, and skipping that offer leads to level 6, so the card
    /// reads "Up next: Level 6".
    /// </summary>
    public static TheoryData<AdWords> Words() => new()
    {
        new("between levels", 10, g => g.Game.Next(), "Up next: Level 11", null),
        new("on a restart", 10, g => g.Game.Reload(), "Up next: Level 10", null),
        new("after a special stage played from the gallery", 242, g => { PlayStageFromTheGallery(g); g.Game.Next(); }, "Up next: Level 242", null),
        new("on a special stage's restart", 242, g => { PlayStageFromTheGallery(g); g.Game.Reload(); }, "Up next: Special 50", null),
        new("past the special stage's offer", 4, g => { g.Game.InvokeWinGame(); g.Game.CheckSpecial(); g.Game.SkipSpecialLv(); }, "Up next: Level 6", null),
        new("the special stage's offer", 4, g => { g.Game.InvokeWinGame(); g.Game.CheckSpecial(); g.Game.RequestPlaySpecialAD(); }, "Unlock: Special 5", "special stage"),
        new("a locked stage in the gallery", 11, g => { g.ClickButton(g.Ui.GalleryButton); g.Host.RunFrame(); g.Ui.Gallery.Gallery.UnlockSpecialStage(9); },
            "Unlock: Special 10", "special stage"),
        new("a full tray", 10, g => Revive(g, gm => gm.RequestRevivePRewarded()), "Play on: Level 10", "tray"),
        new("a full tray on a special stage", 242, g => { PlayStageFromTheGallery(g); Revive(g, gm => gm.RequestRevivePRewarded()); }, "Play on: Special 50", "tray"),
        new("the clock ran out", 10, g => Revive(g, gm => gm.RequestReviveTRewarded()), "Play on: Level 10", "clock"),
        new("no clock", 10, g => g.Game.RequestTimelessReward(), "No clock: Level 10", "clock"),
        new("coins", 10, g => g.Game.RequestCoinRewardAD(), "Reward: " + GameRules.AdCoins + " coins", "coins"),
        new("a pack of power-ups", 10, g => { PowerUps.At(PowerUps.Magnet)!.RequestAd(g.Ads()); g.Ads().ShowRewardedAd(0); }, "Reward: Magnet pack",
            PowerUps.At(PowerUps.Magnet)!.Explanation),
        new("saving a picture", 10, g => { g.Ads().IsSaveImg = true; g.Ads().ShowRewardedAd(0); }, "Save the picture", "Pictures"),
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void A_house_ad_says_what_it_comes_for(AdWords words)
    {
        // Boots by hand because the level differs from row to row. The gates start at the
        // threshold, since the rows between levels show an interstitial.
        using var game = GameHarness.Boot(LossHarness.ShortClock, runRandom: false, db: FlowHarness.AtLevel(words.Level), settle: false, start: false,
            ads: AdsHarness.Quick(), services: (o, _) => o with { AdService = new AdServiceOptions { GateStartSeconds = GameRules.AdGateSeconds } });
        game.CatchUp();
        game.PressStart();
        game.Host.RunFrames(3);

        words.Show(game);

        var screen = game.AdScreen();
        Assert.NotNull(screen.Showing);
        var card = game.Ui.Ads.Card;
        Assert.Equal(words.Headline, card.Headline.Text);
        Assert.StartsWith("Tip: ", card.Tip.Text);
        if (words.TipSays is { } says) Assert.Contains(says, card.Tip.Text, StringComparison.OrdinalIgnoreCase);
        // A tip about the tray belongs to an ad about the tray.
        if (words.TipSays is { } topic && !topic.Contains("tray", StringComparison.OrdinalIgnoreCase))
            Assert.DoesNotContain("tray", card.Tip.Text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Pairs each way of failing with the full log line of the interstitial. The rewarded ad's line
    /// is built from the same text, from "Code" onwards.
    /// </summary>
    public static TheoryData<AdFill, string> Fills() => new()
    {
        { AdFill.NoFill, "interstitial ad failed to load an ad with error : Code: 3, Message: No fill." },
        { AdFill.FailLoad, "interstitial ad failed to load an ad with error : Code: 2, Message: Network error: the local ad network did not answer." },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_load_that_fails_is_not_tried_again_and_going_on_goes_on_at_once(AdFill fill, string line)
    {
        using var game = Boot(AdsHarness.Quick(fill), gateStart: GameRules.AdGateSeconds);
        Assert.Contains((LogLevel.Error, line), game.Log.Entries.Select(e => (e.Level, e.Message)));
        var level = game.Game;
        level.Next();
        game.CatchUp();
        Assert.NotSame(level, game.Game);
        // Still a single load after the move to a new level: neither the failure nor the new scene
        // asks again.
        Assert.Single(game.Log.Lines, l => l == "Loading the interstitial ad.");
        Assert.Contains("Interstitial ad is not ready yet.", game.Log.Lines);

        game.Game.RequestCoinRewardAD();
        // Long enough for a quick rewarded ad to have been watched to its end, so 0 coins means
        // that none was shown.
        game.Host.RunSeconds(4f);
        Assert.Equal(0, game.Coins().collectedMoney);
        Assert.Contains("Rewarded ad failed to load an ad with error : " + line[(line.IndexOf("Code", StringComparison.Ordinal))..], game.Log.Lines);
    }

    [Fact]
    public void An_ad_that_fails_to_show_goes_on_as_if_closed_and_loads_again()
    {
        using var game = Boot(AdsHarness.Quick(AdFill.FailShow), gateStart: GameRules.AdGateSeconds);
        var level = game.Game;
        level.Next();
        game.CatchUp();
        Assert.NotSame(level, game.Game);
        // One call to Next writes this line twice. The two loads counted below are the one at the
        // start and the one after the failed showing.
        Assert.Equal(2, game.Log.Lines.Count(l => l == "Interstitial ad failed to open full screen content with error : Code: 6, Message: The local ad network could not show the ad."));
        Assert.Equal(2, game.Log.Lines.Count(l => l == "Loading the interstitial ad."));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_slow_network_answers_after_its_slow_delay()
    {
        // The loads are asked for in the first frame; slower than the loading overlay's longest wait.
        using var game = Boot(AdsHarness.Quick(AdFill.Slow) with { SlowLoadSeconds = 8 }, start: false);
        // Looks half a second before and half a second after the 8 s delay, in unscaled time,
        // which a paused game does not hold up.
        game.Host.RunUntil(() => game.Engine.Time.UnscaledTime >= 7.5);
        // Lets any answer already given reach the log, so that a missing line means the network
        // has not answered yet.
        game.CatchUp();
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("Interstitial ad loaded", StringComparison.Ordinal));
        game.Host.RunUntil(() => game.Engine.Time.UnscaledTime >= 8.5);
        game.CatchUp();
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Interstitial ad loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every call the game makes to the ad network comes from the main thread: loads, reloads after a close or a failed
    /// opening, showings. (The reload handlers used to run on the network's thread and replace the handles there.)
    /// </summary>
    [Fact]
    public void The_network_is_only_ever_driven_from_the_main_thread()
    {
        using var game = Boot(gateStart: GameRules.AdGateSeconds, items: [3, 3, 0, 3]);
        var network = game.Network();

        game.Game.Next();
        game.CloseAd();
        game.CatchUp();
        game.PressStart();
        game.Game.RequestCoinRewardAD();
        game.Host.RunSeconds(2.1f);
        game.CloseAd();
        game.Game.RequestTimelessReward();
        game.Host.RunSeconds(0.6f);
        game.CloseAd();
        // Changes the network while the game runs. The load asked for next takes place under the
        // new setting, and waiting for a showable ad makes sure that the request reaches the
        // failing showing.
        network.Settings = network.Settings with { Rewarded = AdFill.FailShow };
        game.Ads().LoadRewardedAd(0);
        Assert.True(game.RunUntilCaughtUp(() => game.Ads().rewardedAds.Values.Any(a => a is not null && a.CanShowAd())));
        game.Game.RequestCoinRewardAD();
        game.CatchUp();

        Assert.Equal(0, network.WrongThreadCalls);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("off the main thread"));
        // Each shown or failed ad was followed by a load of its format.
        Assert.Equal(2, game.Log.Lines.Count(l => l == "Loading the interstitial ad."));
        // The five are the load at the start, one after each of the two closed ads, the one asked
        // for by hand and one after the failed showing.
        Assert.Equal(5, game.Log.Lines.Count(l => l.StartsWith("Loading the rewarded ad.", StringComparison.Ordinal)));
        Assert.Contains("Rewarded ad failed to open full screen content with error : Code: 6, Message: The local ad network could not show the ad.", game.Log.Lines);
    }
}
