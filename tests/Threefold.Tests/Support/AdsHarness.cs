using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Game.Ads;
using Threefold.Game.Shell.Panels;

namespace Threefold.Tests.Support;

/// <summary>What the ad and service tests add to the harness: the stand-ins, and waiting for their threads.</summary>
public static class AdsHarness
{
    /// <summary>
    /// Every format answers with <paramref name="fill"/> (the app-open ad only when asked: it would otherwise race the
    /// level's first frame); loads answer at once on the network's thread; house ads close after 1 s and pay after 2 s.
    /// </summary>
    public static AdNetworkSettings Quick(AdFill fill = AdFill.Fill, AdFill appOpen = AdFill.Pending) => AdNetworkSettings.All(fill) with
    {
        AppOpen = appOpen,
        LoadSeconds = 0,
        AppOpenLoadSeconds = 0,
        SlowLoadSeconds = 3,
        AppOpenCloseSeconds = 1,
        InterstitialCloseSeconds = 1,
        RewardedCloseSeconds = 0.5,
        RewardedSeconds = 2,
    };

    public static ADMob Ads(this GameHarness game) => ADMob.Instance!;

    public static LocalAdNetwork Network(this GameHarness game) => (LocalAdNetwork)game.Engine.Services.Get<IAdsClient>();

    public static HouseAdScreen AdScreen(this GameHarness game) => game.Ui.Ads.Screen;

    /// <summary>
    /// Lets the services' threads catch up with the present and the main thread take in what they queued: repeated
    /// until a frame leaves nothing new behind.
    /// </summary>
    public static void CatchUp(this GameHarness game, int maxRounds = 10)
    {
        for (var round = 0; round < maxRounds; round++)
        {
            var threads = Threads(game);
            foreach (var t in threads) Assert.True(t.WaitIdle(TimeSpan.FromSeconds(5)), "a service thread did not catch up");
            var queued = game.Engine.MainThread.Pending;
            game.Host.RunFrame();
            if (queued == 0 && game.Engine.MainThread.Pending == 0 && AllIdle(threads)) return;
        }
    }

    /// <summary>Runs frames, letting the services catch up after each, until the condition holds.</summary>
    public static bool RunUntilCaughtUp(this GameHarness game, Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            foreach (var t in Threads(game)) t.WaitIdle(TimeSpan.FromSeconds(5));
            game.Host.RunFrame();
        }
        return condition();
    }

    private static bool AllIdle(List<ServiceThread> threads)
    {
        foreach (var t in threads)
            if (!t.WaitIdle(TimeSpan.Zero)) return false;
        return true;
    }

    private static List<ServiceThread> Threads(GameHarness game)
    {
        var services = game.Engine.Services;
        var list = new List<ServiceThread>(4);
        if (services.TryGet<IAdsClient>() is LocalAdNetwork ads) list.Add(ads.Thread);
        if (services.TryGet<IConsentService>() is LocalConsentService consent) list.Add(consent.Thread);
        if (services.TryGet<IReviewService>() is DesktopReviewService review) list.Add(review.Thread);
        if (services.TryGet<IMessaging>() is InboxMessaging messaging) list.Add(messaging.Thread);
        return list;
    }

    /// <summary>Shows how far a house ad has run; presses its close button through the pointer once it shows.</summary>
    public static void CloseAd(this GameHarness game)
    {
        Assert.True(game.RunUntilCaughtUp(() => game.AdScreen().CanClose, 600), "the ad's close button never showed");
        game.ClickButton(game.Ui.Ads.Card.Close);
        game.CatchUp();
    }
}
