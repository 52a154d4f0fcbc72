/*
 * Tests the autoplay flags along two paths: bad combinations go to Launcher.Start within the test
 * process, while a valid run starts Threefold.dll as a child process and has its printed lines
 * checked. Each test gives the program a temporary data folder. The headless test uses one folder
 * for two runs, which is how the second run finds the progress of the first.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Threefold.Desktop.Launch;
using Threefold.Tests.Support;

namespace Threefold.Tests.AutoPlay;

/// <summary>The autoplay flags of the program: bad combinations stop at once, a headless run prints its levels.</summary>
public class AutoPlayLauncherTests
{
    /// <summary>
    /// Covers a flag without the one it depends on, and a count that is zero, negative, missing or
    /// no number. In the fourth case --headless stands where the count belongs.
    /// </summary>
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
        // An empty folder shows that the program stopped before it saved anything.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_headless_run_prints_one_line_per_level_and_a_summary_and_keeps_the_progress()
    {
        using var folder = new TempFolder();
        var (code, output) = RunProgram("--data-dir", folder.Path, "--autoplay", "3", "--headless", "--seed", "4");

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Three level lines and the summary.
        Assert.Equal(4, lines.Length);
        for (var i = 0; i < 3; i++)
            Assert.Matches(new Regex($@"^level {i + 1} win \d+\.\ds taps \d+ powerups \d+$"), lines[i]);
        Assert.Matches(new Regex(@"^autoplay: 3 levels, 3 won, 0 lost, \d+\.\d game s, \d+\.\d s wall$"), lines[3]);

        // The next run goes on after this one's last level: a win is kept as soon as it is decided.
        (code, output) = RunProgram("--data-dir", folder.Path, "--autoplay", "1", "--headless", "--seed", "4");
        Assert.Equal(0, code);
        Assert.StartsWith("level 4 ", output.Trim());
    }

    /// <summary>
    /// Runs the built program with the given arguments and returns its exit code and standard
    /// output; a run of more than 60 seconds fails the test.
    /// </summary>
    internal static (int Code, string Output) RunProgram(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Threefold.dll");
        // DOTNET_HOST_PATH, where set, names the dotnet that is running the tests; otherwise the
        // one on the path is used.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Stopped by a kill, the runtime would leave its debugger pipes and diagnostics socket in the temporary folder.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var p = Process.Start(psi)!;
        // Both streams are read before the wait begins. A child that fills an unread pipe blocks
        // on writing, and the wait would then run into its limit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        try
        {
            Assert.True(p.WaitForExit(60_000), "the headless run did not finish");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        _ = stderr.Result;
        return (p.ExitCode, stdout.Result);
    }
}
