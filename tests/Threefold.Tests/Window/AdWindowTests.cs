using Threefold.Engine.Services.Local;
using Threefold.Tests.Support;
using HookState = Threefold.Desktop.Launch.TestHook.HookState;

namespace Threefold.Tests.Window;

/// <summary>
/// The real program in a real window with its local ad network: a lost level revived by a rewarded house ad watched
/// to its end, and an interstitial between two levels once the (shortened) gate is open. The autoplayer plays, answers
/// the consent question of a first start and closes the house ads as a person would.
/// </summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class AdWindowTests
{
    /// <summary>House ads that close after a second and pay after two, so a run takes seconds.</summary>
    private const string QuickAds = """{ "mode": "fill", "loadSeconds": 0.2, "appOpenCloseSeconds": 1, "interstitialCloseSeconds": 1, "rewardedCloseSeconds": 1, "rewardedSeconds": 2 }""";

    [DisplayFact]
    public void A_lost_level_is_revived_by_a_rewarded_house_ad_watched_to_its_end_and_the_level_goes_on()
    {
        var (stdout, log, state) = Play(null, "--autoplay", "1", "--autoplay-lose", "--autoplay-revive");

        Assert.Contains("level 1 revived by ad: tray 7 -> 0", stdout);
        Assert.Matches(@"level 1 loss ", stdout);
        Assert.True(stdout.IndexOf("revived by ad", StringComparison.Ordinal) < stdout.IndexOf("level 1 loss", StringComparison.Ordinal));
        var shown = log.FindIndex(l => l.EndsWith("Rewarded ad full screen content opened.", StringComparison.Ordinal));
        var paid = log.FindIndex(l => l.EndsWith("Rewarded ad rewarded the user. Type: Reward, amount: 1.", StringComparison.Ordinal));
        var closed = log.FindIndex(l => l.EndsWith("Rewarded ad full screen content closed.", StringComparison.Ordinal));
        Assert.True(shown >= 0 && shown < paid && paid < closed, "the rewarded ad was not shown, paid and closed in that order");
        Assert.Equal(2, log.Count(l => l.EndsWith("[INF] Failed", StringComparison.Ordinal)));
        // The level went on after the revive and was lost again: the tray is full once more.
        Assert.True(state.Lost);
        Assert.Equal(7, state.Platform.Count);
    }

    [DisplayFact]
    public void An_interstitial_comes_between_two_levels_once_the_gate_is_open()
    {
        var (stdout, log, _) = Play("""{ "levelTime": 150, "runRandom": true, "levels": [ { "levelTarget": [3] } ] }""", "--autoplay", "2", "--ads-gate-start", "19");

        Assert.Matches(@"level 1 win ", stdout);
        Assert.Matches(@"level 2 win ", stdout);
        var win = log.FindIndex(l => l.EndsWith("[INF] Win", StringComparison.Ordinal));
        var showing = log.FindIndex(l => l.EndsWith("Showing interstitial ad.", StringComparison.Ordinal));
        var closed = log.FindIndex(l => l.EndsWith("Interstitial ad full screen content closed.", StringComparison.Ordinal));
        var secondWin = log.FindLastIndex(l => l.EndsWith("[INF] Win", StringComparison.Ordinal));
        Assert.True(win >= 0 && win < showing && showing < closed && closed < secondWin, "no interstitial between the two wins");
        Assert.Single(log, l => l.EndsWith("Showing interstitial ad.", StringComparison.Ordinal));
    }

    private static (string Stdout, List<string> Log, HookState State) Play(string? levels, params string[] args)
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        // A first start: the autoplayer answers the consent question.
        using var game = new GameProcess(consent: null, ads: QuickAds);
        if (levels is not null)
        {
            var file = game.File("levels.json");
            File.WriteAllText(file, levels);
            args = ["--levels", file, .. args];
        }
        game.StartWindow(args);
        var (code, stdout, stderr) = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var log = game.LogLines();
        Assert.True(File.Exists(game.File(LocalConsentService.FileName)), "the consent question was not answered");
        return (stdout, log, game.ReadHook());
    }
}
