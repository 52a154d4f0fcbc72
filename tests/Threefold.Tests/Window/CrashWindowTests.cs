using Threefold.Desktop.Launch;
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;

namespace Threefold.Tests.Window;

/// <summary>An error nothing contains, in a real window: the run ends with a report, and the next start says so once.</summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class CrashWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    [DisplayFact(Tool = "xdotool")]
    public void A_crash_in_the_window_is_reported_and_the_next_start_says_where_once()
    {
        using var game = new GameProcess(ads: GameProcess.NoAds);
        game.StartWindow("--crash-test");
        var (code, output, errors) = game.WaitForExit(Wait);

        Assert.Equal(CrashReports.ExitCode, code);
        var report = Assert.Single(Directory.GetFiles(game.DataDir, "crash-*.txt"));
        // One line on the terminal, no stack: that is in the report.
        var said = Assert.Single(output.Split('\n'), l => l.Contains("unexpected error", StringComparison.Ordinal));
        Assert.EndsWith("a report is in " + report, said.TrimEnd());
        Assert.DoesNotContain("   at ", output + errors);
        var text = File.ReadAllText(report);
        Assert.Contains("GL renderer: ", text);
        Assert.DoesNotContain("GL renderer: none", text);
        Assert.Contains("Level: level 1", text);
        Assert.Contains("Seed: 5", text);
        Assert.Contains($"Data folder: {game.DataDir}", text);
        Assert.Contains(typeof(CrashTestException).FullName + ": crash test: a frame threw", text);
        Assert.Contains("   at ", text);

        // The next start: the card over the level's start card, naming the report; its button closes it for good.
        File.Delete(game.Hook);
        game.StartWindow();
        var shown = game.WaitFor(s => s.Buttons.Any(b => b.Name == UiNames.CrashCardOk), Wait);
        Assert.DoesNotContain(shown.Buttons, b => b.Name == UiNames.StartButton);
        var ok = shown.Buttons.First(b => b.Name == UiNames.CrashCardOk);
        WindowDriver.Press(WindowDriver.FindWindow(TimeSpan.FromSeconds(20)), ok.X, ok.Y);
        game.WaitFor(s => s.Buttons.Any(b => b.Name == UiNames.StartButton), Wait);
        Assert.Equal(Path.GetFileName(report), File.ReadAllText(game.File(CrashReports.SeenFile)).Trim());
        Assert.Equal(0, game.Terminate(Wait).Code);

        File.Delete(game.Hook);
        game.StartWindow();
        var later = game.WaitFor(s => s.Buttons.Any(b => b.Name == UiNames.StartButton) && s.Frame > 30, Wait);
        Assert.DoesNotContain(later.Buttons, b => b.Name == UiNames.CrashCardOk);
        Assert.Equal(0, game.Terminate(Wait).Code);
    }
}
