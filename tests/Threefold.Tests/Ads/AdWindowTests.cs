using System.Diagnostics;
using System.Text.Json;
using Threefold.Engine.Services.Local;
using Threefold.Tests.Desktop;
using Threefold.Tests.Support;
using DisplayFactAttribute = Threefold.Tests.Support.DisplayFactAttribute;
using HookState = Threefold.Desktop.Launch.TestHook.HookState;

namespace Threefold.Tests.Ads;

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

        // The tray count falls from 7 to 0, so the revive empties a full tray before play goes on.
        Assert.Contains("level 1 revived by ad: tray 7 -> 0", stdout);
        Assert.Matches(@"level 1 loss ", stdout);
        // IndexOf finds the first match of each, so this also shows that no loss was reported for
        // level 1 before the revive.
        Assert.True(stdout.IndexOf("revived by ad", StringComparison.Ordinal) < stdout.IndexOf("level 1 loss", StringComparison.Ordinal));
        var shown = log.FindIndex(l => l.EndsWith("Rewarded ad full screen content opened.", StringComparison.Ordinal));
        var paid = log.FindIndex(l => l.EndsWith("Rewarded ad rewarded the user. Type: Reward, amount: 1.", StringComparison.Ordinal));
        var closed = log.FindIndex(l => l.EndsWith("Rewarded ad full screen content closed.", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. Requiring shown >= 0 and then strictly rising
        // positions therefore proves that all three lines exist as well as their order.
        Assert.True(shown >= 0 && shown < paid && paid < closed, "the rewarded ad was not shown, paid and closed in that order");
        // One "Failed" belongs to the loss that was revived and the other to the final loss.
        Assert.Equal(2, log.Count(l => l.EndsWith("[INF] Failed", StringComparison.Ordinal)));
        // The level went on after the revive and was lost again: the tray is full once more.
        Assert.True(state.Lost);
        Assert.Equal(7, state.Platform.Count);
    }

    [DisplayFact]
    public void An_interstitial_comes_between_two_levels_once_the_gate_is_open()
    {
        // A target of 3 keeps both levels short, and starting the gate at 19 lets the interstitial
        // come due within the run.
        var (stdout, log, _) = Play("""{ "levelTime": 150, "runRandom": true, "levels": [ { "levelTarget": [3] } ] }""", "--autoplay", "2", "--ads-gate-start", "19");

        Assert.Matches(@"level 1 win ", stdout);
        Assert.Matches(@"level 2 win ", stdout);
        var win = log.FindIndex(l => l.EndsWith("[INF] Win", StringComparison.Ordinal));
        var showing = log.FindIndex(l => l.EndsWith("Showing interstitial ad.", StringComparison.Ordinal));
        var closed = log.FindIndex(l => l.EndsWith("Interstitial ad full screen content closed.", StringComparison.Ordinal));
        var secondWin = log.FindLastIndex(l => l.EndsWith("[INF] Win", StringComparison.Ordinal));
        // The first and last "Win" frame the ad. With a single win both searches would return the
        // same index and the chain could not hold.
        Assert.True(win >= 0 && win < showing && showing < closed && closed < secondWin, "no interstitial between the two wins");
        Assert.Single(log, l => l.EndsWith("Showing interstitial ad.", StringComparison.Ordinal));
    }

    private static (string Stdout, List<string> Log, HookState State) Play(string? levels, params string[] args)
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        using var folder = new TempFolder();
        var dir = folder.Path;
        File.WriteAllText(Path.Combine(dir, AdNetworkSettings.FileName), QuickAds);
        var hook = Path.Combine(dir, "hook.json");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Threefold.dll"), "--data-dir", dir, "--test-hook", hook, "--seed", "5" })
            psi.ArgumentList.Add(a);
        if (levels is not null)
        {
            var file = Path.Combine(dir, "levels.json");
            File.WriteAllText(file, levels);
            psi.ArgumentList.Add("--levels");
            psi.ArgumentList.Add(file);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Stopped by a kill, the runtime would leave its debugger pipes and diagnostics socket in the temporary folder.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            Assert.True(game.WaitForExit(90_000), "the run did not finish within 90 s");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {stderr.Result}");
        var log = File.ReadAllLines(Path.Combine(dir, "threefold.log")).ToList();
        Assert.True(File.Exists(Path.Combine(dir, LocalConsentService.FileName)), "the consent question was not answered");
        var state = JsonSerializer.Deserialize<HookState>(File.ReadAllText(hook))!;
        return (stdout.Result, log, state);
    }
}
