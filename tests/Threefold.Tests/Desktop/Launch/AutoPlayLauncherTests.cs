using System.Text.RegularExpressions;
using Threefold.Desktop.Launch;
using Threefold.Tests.Support;

namespace Threefold.Tests.Desktop.Launch;

/// <summary>The autoplay flags of the program: bad combinations stop at once, a headless run prints its levels.</summary>
public class AutoPlayLauncherTests
{
    [Theory]
    [InlineData("--headless")]
    [InlineData("--autoplay", "0")]
    [InlineData("--autoplay", "-3")]
    [InlineData("--autoplay", "--headless")]
    [InlineData("--autoplay", "many", "--headless")]
    [InlineData("--autoplay-lose")]
    [InlineData("--headless", "--autoplay-lose")]
    public void A_bad_autoplay_combination_exits_with_code_2_before_anything_opens(params string[] args)
    {
        using var folder = new TempFolder();
        Assert.Equal(2, Launcher.Start([.. args, "--data-dir", folder.Path]));
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_headless_run_prints_one_line_per_level_and_a_summary_and_keeps_the_progress()
    {
        using var game = new GameProcess();
        var (code, output, _) = game.Run("--autoplay", "3", "--headless", "--seed", "4");

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(4, lines.Length);
        for (var i = 0; i < 3; i++)
            Assert.Matches(new Regex($@"^level {i + 1} win \d+\.\ds taps \d+ powerups \d+$"), lines[i]);
        Assert.Matches(new Regex(@"^autoplay: 3 levels, 3 won, 0 lost, \d+\.\d game s, \d+\.\d s wall$"), lines[3]);

        // The next run goes on after this one's last level: a win is kept as soon as it is decided.
        (code, output, _) = game.Run("--autoplay", "1", "--headless", "--seed", "4");
        Assert.Equal(0, code);
        Assert.StartsWith("level 4 ", output.Trim());
    }
}
