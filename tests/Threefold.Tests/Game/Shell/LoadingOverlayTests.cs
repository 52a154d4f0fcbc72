using Threefold.Engine.Services.Local;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>
/// When the loading overlay lets the level in: a second after its preparation reached 90 %, and not before the
/// app-open ad has loaded, or five seconds on when it never does. All on the overlay's real-time clock.
/// </summary>
public class LoadingOverlayTests
{
    public static TheoryData<string, AdNetworkSettings?, double, double> Cases => new()
    {
        { "no ads to wait for", null, 0.95, 1.2 },
        { "the app-open ad loaded at once", AdsHarness.Quick(appOpen: AdFill.Fill), 0.95, 1.2 },
        { "the app-open ad loads after 3 s", AdsHarness.Quick(appOpen: AdFill.Fill) with { AppOpenLoadSeconds = 3 }, 2.3, 3.1 },
        { "no app-open ad ever", AdsHarness.Quick(appOpen: AdFill.NoFill), LoadingSceneController.MaxWaitSeconds - 0.05, LoadingSceneController.MaxWaitSeconds + 0.3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_level_comes_in_a_second_after_90_percent_and_once_the_app_open_ad_has_loaded_or_5_s_on(
        string _, AdNetworkSettings? ads, double earliest, double latest)
    {
        using var game = GameHarness.Boot(ads: ads, wait: false);
        var engine = game.Engine;
        // Timed from the frame that first shows 90 %, which has already counted its own frame towards the wait.
        double? ninety = null;
        double? inside = null;
        // Each frame after the ad network's thread has answered what is due, so the ad loads on its own schedule.
        game.RunUntilCaughtUp(() =>
        {
            var overlay = LoadingSceneController.Existing;
            if (ninety is null && overlay is { Fill: >= 0.9f }) ninety = engine.Time.UnscaledTime;
            if (ninety is not null && engine.Scenes.Active.Name == GameScenes.Game) inside = engine.Time.UnscaledTime;
            return inside is not null;
        }, 60 * 12);
        Assert.NotNull(ninety);
        Assert.NotNull(inside);
        Assert.InRange(inside!.Value - ninety!.Value, earliest, latest);
        Assert.Equal(1f, LoadingSceneController.Existing!.Fill);
    }
}
