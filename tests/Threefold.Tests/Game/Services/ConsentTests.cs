using Threefold.Engine.Input;
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Game.Ads;
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Services;

/// <summary>
/// The consent component's first frame: the consent question in the game's own modal, asked once and remembered, and
/// the app-open ad shown there at most once per launch.
/// </summary>
public class ConsentTests
{
    private static GameHarness Boot(LocalConsentService? consent = null, AdNetworkSettings? ads = null, bool wait = true) =>
        GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(10), settle: false, start: false, wait: wait,
            ads: ads, services: consent is null ? null : (o, _) => o with { Consent = consent });

    [Fact]
    public void An_app_open_ad_loaded_by_the_first_consent_frame_is_shown_there_and_never_again_in_the_launch()
    {
        using var game = Boot(ads: AdsHarness.Quick(appOpen: AdFill.Fill), wait: false);
        var ads = ADMob.Instance!;
        // The first scene asks for the ads; the network answers while the loading overlay is up, before the level's first frame.
        Assert.True(game.RunUntilCaughtUp(() => Threefold.Game.Shell.Panels.GameUi.Instance is { } ui && ui.Ads.Screen.Showing is not null, 900),
            "no ad came up over the level");

        Assert.Equal(AdFormat.AppOpen, game.AdScreen().Showing?.Format);
        Assert.False(ads.isOpenADLoaded);
        Assert.False(ads.isNewStart);
        game.WaitForLevel(settle: false, start: false);
        game.CloseAd();

        game.AwaitNewScene(game.Game.Reload);
        game.CatchUp();
        game.Host.RunSeconds(1f);
        Assert.Null(game.AdScreen().Showing);
        Assert.Single(game.Log.Lines, l => l == "Showing app open ad.");
        Assert.DoesNotContain(game.Log.Lines, l => l == "App open ad is not ready yet.");
    }

    /// <summary>The app-open ad comes up over the start card before the card took the focus: closed with the keys, it leaves the focus on Play (not on its own hidden button), which Enter presses.</summary>
    [Fact]
    public void Closing_the_launch_ad_with_the_keys_leaves_the_focus_on_the_start_cards_play()
    {
        using var game = Boot(ads: AdsHarness.Quick(appOpen: AdFill.Fill), wait: false);
        Assert.True(game.RunUntilCaughtUp(() => GameUi.Instance is { } ui && ui.Ads.Screen.Showing is not null, 900), "no ad came up over the level");
        game.WaitForLevel(settle: false, start: false);
        game.Host.RunFrames(2);
        Assert.NotSame(game.Ui.StartPanel.Play, game.Engine.Ui.Focus.FocusedButton);
        // The ad opens on its close button once that shows; Enter presses it.
        Assert.True(game.RunUntilCaughtUp(() => game.Engine.Ui.Focus.FocusedButton is not null, 900), "the ad's close never took the focus");
        game.Engine.QueueNavigation(Threefold.Engine.Input.NavInput.Activate);
        Assert.True(game.RunUntilCaughtUp(() => game.AdScreen().Showing is null, 300), "Enter did not close the ad");
        game.Host.RunFrames(2);
        Assert.Same(game.Ui.StartPanel.Play, game.Engine.Ui.Focus.FocusedButton);
        game.Engine.QueueNavigation(Threefold.Engine.Input.NavInput.Activate);
        game.Host.RunFrames(2);
        Assert.True(game.Game.HasStarted, "Enter did not start the level");
    }

    /// <summary>Keys already in use when the launch ad comes up: until its close shows, no key lands on the advert or presses it.</summary>
    [Fact]
    public void Keys_pressed_before_the_launch_ad_can_close_never_press_the_advert()
    {
        using var game = Boot(ads: AdsHarness.Quick(appOpen: AdFill.Fill), wait: false);
        Assert.True(game.RunUntilCaughtUp(() => GameUi.Instance is { } ui && ui.Ads.Screen.Showing is not null, 900), "no ad came up over the level");
        game.WaitForLevel(settle: false, start: false);
        var ad = game.Ui.Ads.Screen;
        foreach (var input in new[] { NavInput.Down, NavInput.Activate, NavInput.Right, NavInput.Activate })
        {
            game.Engine.QueueNavigation(input);
            game.Host.RunFrames(2);
            Assert.NotSame(ad.card!.Body, game.Engine.Ui.Focus.FocusedButton);
        }
        game.CatchUp();
        Assert.NotNull(ad.Showing);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("was clicked"));
    }

    [Fact]
    public void An_app_open_ad_that_loads_after_the_first_consent_frame_is_never_shown()
    {
        // Later than the loading overlay waits for it.
        using var game = Boot(ads: AdsHarness.Quick(appOpen: AdFill.Fill) with { AppOpenLoadSeconds = Threefold.Game.Shell.LoadingSceneController.MaxWaitSeconds + 3 });
        var ads = game.Ads();
        Assert.False(ads.isNewStart);
        Assert.True(game.RunUntilCaughtUp(() => ads.isOpenADLoaded, 200), "the app-open ad never loaded");
        game.Host.RunSeconds(1f);
        Assert.Null(game.AdScreen().Showing);

        game.AwaitNewScene(game.Game.Reload);
        game.CatchUp();
        Assert.Null(game.AdScreen().Showing);
        Assert.True(ads.isOpenADLoaded, "the unshown app-open ad was thrown away");
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("Showing app open ad"));
    }

    /// <summary>
    /// A first start asks first: the app-open ad loaded for the launch and the banner wait for the answer, and nothing
    /// under the question takes a press or a key meanwhile (the shop's "+" used to open under it). The app-open ad
    /// then comes; a later start shows it in the first frame as before (above).
    /// </summary>
    [Fact]
    public void On_a_first_start_the_question_comes_before_any_ad_and_nothing_under_it_takes_input()
    {
        using var folder = new TempFolder();
        var consent = new LocalConsentService(folder.File(LocalConsentService.FileName));
        using var game = Boot(consent, ads: AdsHarness.Quick(appOpen: AdFill.Fill), wait: false);
        Assert.True(game.RunUntilCaughtUp(() => GameUi.Instance is { } ui && ui.Consent.Root.IsShown(), 900), "the question was never asked");
        game.WaitForLevel(settle: false, start: false);
        game.CatchUp();
        game.Host.RunSeconds(2f);
        game.CatchUp();
        Assert.Null(game.AdScreen().Showing);
        Assert.False(game.AdScreen().BannerShown, "the banner came before the answer");
        Assert.True(game.Ads().isOpenADLoaded);

        game.Host.Click(game.Ui.CoinBar.Shop.ScreenRect.Center);
        game.Engine.QueueNavigation(NavInput.Back);
        game.Engine.QueueNavigation(NavInput.PowerUp1);
        game.Host.RunFrame();
        Assert.False(game.Ui.Shop.Root.IsShown(), "the shop opened under the question");
        Assert.True(game.Ui.Consent.Root.IsShown());

        game.ClickButton(game.Ui.Consent.Accept);
        game.CatchUp();
        Assert.True(consent.Accepted);
        Assert.Equal(AdFormat.AppOpen, game.AdScreen().Showing?.Format);
        Assert.True(game.AdScreen().BannerShown);
        Assert.Single(game.Log.Lines, l => l == "Showing app open ad.");
    }

    /// <summary>
    /// The consent service answers on its own thread; the form it then asks for is shown on the main thread. (Asked
    /// for from the service's thread, the platform refuses it, and the question was never put.)
    /// </summary>
    [Fact]
    public void The_question_is_asked_on_the_first_start_in_the_modal_and_the_answer_is_remembered()
    {
        using var folder = new TempFolder();
        var path = folder.File(LocalConsentService.FileName);
        var consent = new LocalConsentService(path);
        using (var game = Boot(consent))
        {
            game.CatchUp();
            Assert.True(game.Ui.Consent.Root.IsShown(), "the question was not asked");
            Assert.True(game.Ui.IsBoardCovered);
            Assert.Equal(1, consent.FormsShown);
            game.ClickButton(game.Ui.Consent.Decline);
            game.CatchUp();
            Assert.False(game.Ui.Consent.Root.IsShown());
            Assert.False(consent.Accepted);
            Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);

            game.AwaitNewScene(game.Game.Reload);
            game.CatchUp();
            Assert.False(game.Ui.Consent.Root.IsShown());
        }
        Assert.Contains("\"Accepted\":false", File.ReadAllText(path));

        var again = new LocalConsentService(path);
        using var next = Boot(again);
        next.CatchUp();
        Assert.False(next.Ui.Consent.Root.IsShown());
        Assert.Equal(0, again.FormsShown);
        Assert.Equal(ConsentStatus.Obtained, again.Status);
    }

    /// <summary>A first start whose question cannot be asked holds no ad back for it: the banner comes.</summary>
    [Fact]
    public void A_failed_consent_update_is_logged_and_no_form_is_asked_for()
    {
        var consent = new LocalConsentService(answered: null) { UpdateError = new FormError(1, "The consent service is unreachable.") };
        using var game = Boot(consent, ads: AdsHarness.Quick());
        game.CatchUp();
        Assert.Contains((LogLevel.Error, "Code: 1, Message: The consent service is unreachable."), game.Log.Entries.Select(e => (e.Level, e.Message)));
        Assert.False(game.Ui.Consent.Root.IsShown());
        Assert.Equal(0, consent.FormsShown);
        Assert.False(game.Ads().IsAwaitingConsent);
        Assert.True(game.AdScreen().BannerShown);
    }

    [Fact]
    public void A_consent_file_that_holds_no_answer_is_moved_aside_and_the_question_asked_again()
    {
        using var folder = new TempFolder();
        var path = folder.File(LocalConsentService.FileName);
        File.WriteAllText(path, "{ not json");
        var lines = new List<string>();
        var consent = new LocalConsentService(path, log: lines.Add);
        Assert.Null(consent.Accepted);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, LocalConsentService.FileName + ".broken-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
        Assert.Contains("moved aside", Assert.Single(lines));

        using var game = Boot(consent);
        game.CatchUp();
        game.ClickButton(game.Ui.Consent.Accept);
        game.CatchUp();
        Assert.True(new LocalConsentService(path).Accepted);
    }

    [Fact]
    public void A_player_under_the_age_of_consent_is_asked_nothing()
    {
        using var consent = new LocalConsentService();
        FormError? updated = new(0, "not called");
        consent.RequestConsentInfoUpdate(new ConsentRequestParameters { TagForUnderAgeOfConsent = true }, e => updated = e);
        Assert.True(consent.Thread.WaitIdle());
        Assert.Null(updated);
        Assert.Equal(ConsentStatus.NotRequired, consent.Status);
        FormError? dismissed = new(0, "not called");
        consent.LoadAndShowConsentFormIfRequired(e => dismissed = e);
        Assert.True(consent.Thread.WaitIdle());
        Assert.Null(dismissed);
        Assert.Equal(0, consent.FormsShown);
    }
}
