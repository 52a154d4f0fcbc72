/*
 * Checks the exact log lines and levels of the ad service, and the ad units it asks for, without a
 * real ad network. `Boot` starts the game with a `ScriptedAdsClient`, which records load requests
 * and lets a test play the network's part: fill or fail a load, then raise an ad's events.
 * `Expect` wraps one such step, runs frames so that the queued reports reach the game, and
 * compares what was logged since. Steps build on each other, as an ad must be loaded and filled
 * before it can be shown or raise events.
 */
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Game.Ads;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Ads;

/// <summary>
/// Every line the ad service writes, at its level, checked against the table it comes from: loading, loaded and failed
/// per format; the event and reload lines of the full-screen formats; the banner's lines; showing and not ready. The
/// service reports from another thread throughout.
/// </summary>
public class AdLogLineTests
{
    /// <summary>
    /// Short names for the levels, to keep the tables of expected lines readable.
    /// </summary>
    private const LogLevel I = LogLevel.Info;
    private const LogLevel E = LogLevel.Error;

    private static readonly ResponseInfo Response = new("r-17", "house");
    /// <summary>
    /// Expected lines use the object's own text, so these tests check where it stands in a line,
    /// not how it is formatted.
    /// </summary>
    private static readonly string ResponseText = Response.ToString();
    private static readonly AdError Error = new(3, "No fill.");
    private static readonly string ErrorText = Error.ToString();

    /// <summary>
    /// Starts the game with the scripted client in place of the network. `beforeStart` gets the ad
    /// service before the first frame; a setting that the first loads depend on, such as
    /// `isTestID`, has to be made there, because those loads are already requested when this
    /// returns.
    /// </summary>
    internal static (GameHarness Game, ScriptedAdsClient Client) Boot(Action<ADMob>? beforeStart = null)
    {
        var client = new ScriptedAdsClient();
        var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, settle: false, start: false,
            services: (o, _) => o with { Ads = client, AdService = new AdServiceOptions() },
            beforeFirstFrame: beforeStart is null ? null : _ => beforeStart(ADMob.Instance!));
        return (game, client);
    }

    /// <summary>The lines <paramref name="act"/> adds (after a frame for what it queued), at their levels, in order.</summary>
    private static void Expect(GameHarness game, Action act, params (LogLevel Level, string Line)[] expected)
    {
        // The count marks where the new lines begin. The whole tail is compared, so an extra,
        // missing or reordered line fails, and a call without expected lines asserts that nothing
        // was logged.
        var before = game.Log.Entries.Count;
        act();
        game.Host.RunFrames(2);
        var added = game.Log.Entries.Skip(before).Select(e => (e.Level, e.Message)).ToArray();
        Assert.Equal(expected, added);
    }

    [Fact]
    public void The_first_frame_loads_four_formats_in_order()
    {
        var (game, client) = Boot();
        using var _ = game;
        // The fragments leave out the first letter so that they match both "Loading" and "load",
        // and both "Banner" and "banner".
        var lines = game.Log.Entries.Select(e => (e.Level, e.Message)).Where(e => e.Message.Contains("oad") || e.Message.Contains("anner")).ToArray();
        Assert.Equal(new[]
        {
            (I, "Loading the app open ad."),
            (I, "Loading the interstitial ad."),
            (I, "Creating banner view"),
            (I, "Loading banner ad."),
            (I, "Loading the rewarded ad. id : 0"),
        }, lines);
        // The banner is missing here because it loads through its own view, which is checked by
        // its load count below. The rewarded interstitial is not loaded at the start at all.
        Assert.Equal([AdFormat.AppOpen, AdFormat.Interstitial, AdFormat.Rewarded], client.Loads.Select(l => l.Format));
        Assert.Equal(1, client.Banners[0].LoadCalls);
        Assert.Equal(AdSize.Banner, client.Banners[0].Size);
        Assert.Equal(AdPosition.Bottom, client.Banners[0].Position);
        Assert.Equal(1, client.Initializations);
    }

    /// <summary>
    /// The last column is null for the app open ad, the one format here that does not load again
    /// after closing or failing to open.
    /// </summary>
    public static TheoryData<AdFormat, string, string, string, string?> FullScreenFormats() => new()
    {
        // format, name in the event lines, loaded line, failed line, the reload handler's closed line
        { AdFormat.AppOpen, "App open ad", "App open ad loaded with response : ", "app open ad failed to load an ad with error : ", null },
        { AdFormat.Interstitial, "Interstitial ad", "Interstitial ad loaded with response : ", "interstitial ad failed to load an ad with error : ", "Interstitial Ad full screen content closed." },
        { AdFormat.Rewarded, "Rewarded ad", "Rewarded ad loaded with response : ", "Rewarded ad failed to load an ad with error : ", "Rewarded Ad full screen content closed." },
        { AdFormat.RewardedInterstitial, "Rewarded interstitial ad", "Rewarded interstitial ad loaded with response : ", "rewarded interstitial ad failed to load an ad with error : ", "Rewarded interstitial ad full screen content closed." },
    };

    /// <summary>
    /// The line for a request, the same for a first load and for a reload.
    /// </summary>
    private static readonly Dictionary<AdFormat, string> LoadingLine = new()
    {
        [AdFormat.AppOpen] = "Loading the app open ad.",
        [AdFormat.Interstitial] = "Loading the interstitial ad.",
        [AdFormat.Rewarded] = "Loading the rewarded ad. id : 0",
        [AdFormat.RewardedInterstitial] = "Loading the rewarded interstitial ad.",
    };

    [Theory]
    [MemberData(nameof(FullScreenFormats))]
    public void A_full_screen_format_logs_its_load_its_events_and_its_reloads(AdFormat format, string name, string loaded, string failed, string? reloadClosed)
    {
        var (game, client) = Boot();
        using var _ = game;
        var ads = game.Ads();
        // The other three formats already have a request waiting from the first frame; this one
        // has to be asked for before it can be filled.
        if (format == AdFormat.RewardedInterstitial) Expect(game, ads.LoadRewardedInterstitialAd, (I, LoadingLine[format]));
        // Only the rewarded interstitial request carries a keyword; the last request of each other
        // format must have none.
        if (format == AdFormat.RewardedInterstitial) Assert.Equal([ADMob.RewardedInterstitialKeyword], client.LoadsOf(format)[^1].Request.Keywords);
        else Assert.Empty(client.LoadsOf(format)[^1].Request.Keywords);

        ScriptedAd ad = null!;
        // The ad is kept from inside the step, since the events below are raised on this same
        // object.
        Expect(game, () => ad = client.Fill(format, Response), (I, loaded + ResponseText));
        // The amount is larger than a 32-bit integer can hold and must be written in full, without
        // digit separators.
        Expect(game, () => ad.Paid(1_234_567_890_123, "EUR"), (I, $"{name} paid 1234567890123 EUR."));
        Expect(game, ad.Impression, (I, $"{name} recorded an impression."));
        Expect(game, ad.Clicked, (I, $"{name} was clicked."));
        Expect(game, ad.Opened, (I, $"{name} full screen content opened."));

        var closed = new List<(LogLevel, string)> { (I, $"{name} full screen content closed.") };
        // A format that reloads writes three lines on closing: the event line, the reload
        // handler's own line, and the line of the new request.
        if (reloadClosed is not null) closed.AddRange([(I, reloadClosed), (I, LoadingLine[format])]);
        Expect(game, ad.Closed, closed.ToArray());

        var failedOpen = new List<(LogLevel, string)> { (E, $"{name} failed to open full screen content with error : {ErrorText}") };
        // The same error line is expected twice, followed by the new request; an app open ad
        // writes it once and requests nothing.
        if (reloadClosed is not null) failedOpen.AddRange([(E, $"{name} failed to open full screen content with error : {ErrorText}"), (I, LoadingLine[format])]);
        Expect(game, () => ad.FailedToOpen(Error), failedOpen.ToArray());

        // A load that fails: its line with the error's text, at error level, and nothing stored, no retry.
        var loads = client.LoadsOf(format).Count;
        // The count above was taken after the reloads, so a rise from here on could only be a
        // retry.
        Expect(game, () => client.Fail(format, Error), (E, failed + ErrorText));
        // Without an error object the line ends at its fixed text.
        Expect(game, () => client.Fail(format, null), (E, failed));
        Assert.Equal(loads, client.LoadsOf(format).Count);
    }

    [Fact]
    public void A_loaded_ad_without_response_info_ends_its_line_at_the_fixed_text()
    {
        var (game, client) = Boot();
        using var _ = game;
        // A missing response is no failure: the line keeps its info level and simply has nothing
        // after the colon.
        Expect(game, () => client.Fill(AdFormat.Interstitial, response: null), (I, "Interstitial ad loaded with response : "));
    }

    [Fact]
    public void The_banner_logs_its_view_its_load_and_its_events()
    {
        var (game, client) = Boot();
        using var _ = game;
        var banner = client.Banners[0];
        // The banner's events are raised on the view created in the first frame, so no load has to
        // be filled first.
        Expect(game, () => banner.Loaded(Response), (I, "Banner view loaded an ad with response : " + ResponseText));
        Expect(game, () => banner.LoadFailed(Error), (E, "Banner view failed to load an ad with error : " + ErrorText));
        Expect(game, () => banner.Paid(12, "USD"), (I, "Banner view paid 12 USD."));
        Expect(game, banner.Impression, (I, "Banner view recorded an impression."));
        Expect(game, banner.Clicked, (I, "Banner view was clicked."));
        Expect(game, banner.Opened, (I, "Banner view full screen content opened."));
        Expect(game, banner.Closed, (I, "Banner view full screen content closed."));

        var ads = game.Ads();
        // Creating a view while one exists destroys the old one, and the creating line comes
        // first.
        Expect(game, ads.CreateBannerView, (I, "Creating banner view"), (I, "Destroying banner view."));
        Assert.Equal(1, banner.Destroyed);
        // This removes the second view. The next call finds none and must log nothing.
        Expect(game, ads.DestroyBannerView, (I, "Destroying banner view."));
        Expect(game, ads.DestroyBannerView);
    }

    [Fact]
    public void Showing_logs_what_it_shows_and_says_when_nothing_is_ready()
    {
        var (game, client) = Boot();
        using var _ = game;
        var ads = game.Ads();
        // The loads of the first frame are requested but not yet filled, which counts as not ready
        // and is logged as an error.
        Expect(game, ads.ShowAppOpenAd, (E, "App open ad is not ready yet."));
        Expect(game, ads.ShowInterstitialAd, (E, "Interstitial ad is not ready yet."));
        // Nothing is logged for a rewarded interstitial with nothing to show.
        Expect(game, ads.ShowRewardedInterstitialAd);

        client.Fill(AdFormat.AppOpen);
        var interstitial = client.Fill(AdFormat.Interstitial);
        // The fill is reported from another thread, so a frame has to pass before the game holds
        // the ad and can show it.
        game.Host.RunFrame();
        Expect(game, ads.ShowAppOpenAd, (I, "Showing app open ad."));
        Expect(game, ads.ShowInterstitialAd, (I, "Showing interstitial ad."));
        Assert.Equal(1, interstitial.Shows);

        // Not requested at the start, so it needs a load before the fill.
        ads.LoadRewardedInterstitialAd();
        var rewardedInterstitial = client.Fill(AdFormat.RewardedInterstitial);
        game.Host.RunFrame();
        ads.ShowRewardedInterstitialAd();
        // The amount keeps its decimals, with a point as the separator.
        Expect(game, () => rewardedInterstitial.Reward("coins", 2.5), (I, "Rewarded interstitial ad rewarded the user. Type: coins, amount: 2.5."));
    }

    [Fact]
    public void The_rewarded_index_is_only_logged_and_test_mode_loads_the_test_units_under_entry_0()
    {
        // Set before the first frame, so that the very first requests already use the test units.
        var (game, client) = Boot(ads => ads.isTestID = true);
        using var _ = game;
        var ads = game.Ads();
        Assert.Equal(
            [
                (AdFormat.AppOpen, "ca-app-pub-3940256099942544/9257395921"),
                (AdFormat.Interstitial, "ca-app-pub-3940256099942544/1033173712"),
                (AdFormat.Rewarded, "ca-app-pub-3940256099942544/5224354917"),
            ],
            client.Loads.Select(l => (l.Format, l.Unit)));
        Assert.Equal("ca-app-pub-3940256099942544/6300978111", client.Banners[0].Unit);

        // Index 5 appears in the log line, yet the request goes out for the same unit as before.
        Expect(game, () => ads.LoadRewardedAd(5), (I, "Loading the rewarded ad. id : 5"));
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", client.LoadsOf(AdFormat.Rewarded)[^1].Unit);
        var ad = client.Fill(AdFormat.Rewarded);
        game.Host.RunFrame();
        Assert.Same(ad, Assert.Single(ads.rewardedAds).Value);
        // The ad is stored under entry 0 of the configured list although the test unit was loaded,
        // so the key and the unit differ in test mode.
        Assert.Equal(ads.rewardADUnitIDs[0], ads.rewardedAds.Keys.Single());
        Assert.NotEqual("ca-app-pub-3940256099942544/5224354917", ads.rewardADUnitIDs[0]);
    }

    [Fact]
    public void The_production_units_are_the_build_settings_and_each_has_the_form_of_a_unit_id()
    {
        var (game, client) = Boot();
        using var _ = game;
        // Test mode is off here, so the requests must carry the configured units, in the order of
        // loading.
        Assert.Equal(
            [
                (AdFormat.AppOpen, Threefold.Game.Services.BuildSettings.AdUnitAppOpen),
                (AdFormat.Interstitial, Threefold.Game.Services.BuildSettings.AdUnitInterstitial),
                (AdFormat.Rewarded, Threefold.Game.Services.BuildSettings.AdUnitRewarded),
            ],
            client.Loads.Select(l => (l.Format, l.Unit)));
        Assert.Equal(Threefold.Game.Services.BuildSettings.AdUnitBanner, client.Banners[0].Unit);
        // The unit is passed as the message, so a failure names the value that does not fit the
        // form.
        Assert.All(client.Loads, l => Assert.True(AdUnitId.IsWellFormed(l.Unit), l.Unit));
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.StartsWith("Ad unit setting", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each rejected id breaks one rule. In order: 15 digits before the slash, 9 after it, a dash
    /// for the slash, a letter in the sixteenth place, and 11 digits at the end. Empty and null
    /// give false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-3940256099942544/9257395921", true)]
    [InlineData("ca-app-pub-394025609994254/9257395921", false)]
    [InlineData("ca-app-pub-3940256099942544/925739592", false)]
    [InlineData("ca-app-pub-3940256099942544-9257395921", false)]
    [InlineData("ca-app-pub-394025609994254x/9257395921", false)]
    [InlineData("ca-app-pub-3940256099942544/92573959210", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_unit_id_is_ca_app_pub_sixteen_digits_a_slash_and_ten_digits(string? id, bool wellFormed) =>
        Assert.Equal(wellFormed, AdUnitId.IsWellFormed(id));
}
