/*
 * Runs the launcher inside the test process and reads what it writes. Bad arguments must give code
 * 2 and a single line on the error writer. A good headless run must give code 0 and begin its log
 * with the line LaunchReport builds. The end of the last test calls LaunchReport directly for the
 * parts a seeded headless run does not show: a random seed and the GL renderer.
 */
using System.Runtime.InteropServices;
using Threefold.Desktop.Launch;
using Threefold.Tests.Support;

namespace Threefold.Tests.Desktop.Launch;

/// <summary>The command line: every bad value is answered in words, and each launch opens its log with one line about the run.</summary>
public class LauncherTests
{
    /// <summary>
    /// Each row starts with the expected text, and the rest becomes args. 99999999999 is all digits
    /// but does not fit in 32 bits, and it gets the same answer as "abc". A flag given last has no
    /// value to quote, so its message ends without the "not ..." part.
    /// </summary>
    [Theory]
    [InlineData("--seed takes a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--seed takes a whole number, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--seed takes a whole number", "--seed")]
    [InlineData("--frames takes a number of frames, not 'x'", "--frames", "x")]
    [InlineData("--frames takes a number of frames of 0 or more, not -2", "--frames", "-2")]
    [InlineData("--autoplay takes a number of levels, not 'many'", "--autoplay", "many", "--headless")]
    [InlineData("--levels takes a level file", "--levels")]
    [InlineData("--levels takes a level file, not an empty name", "--levels", "")]
    [InlineData("--data-dir takes a folder (a relative path is fine), not an empty name", "--data-dir", "")]
    [InlineData("--size takes WIDTHxHEIGHT with both between 200 and 8000, not '10'", "--size", "10")]
    [InlineData("--ads takes fill, nofill, fail-load, fail-show or slow, not 'lots'", "--ads", "lots")]
    [InlineData("--ads takes fill, nofill, fail-load, fail-show or slow", "--ads")]
    [InlineData("--offline has no meaning with --headless: the autoplayer's run is never offline", "--autoplay", "1", "--headless", "--offline")]
    [InlineData("--autoplay-revive only runs with --autoplay", "--autoplay-revive")]
    [InlineData("--crash-test takes frame, worker or task, not '1'", "--crash-test", "1")]
    public void A_bad_value_gets_one_plain_line_naming_the_flag_and_code_2(string expected, params string[] args)
    {
        var error = new StringWriter();

        Assert.Equal(2, Launcher.Start(args, error));

        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, so more words may follow on the same line.
        Assert.StartsWith("threefold: " + expected, line.TrimEnd());
        // A .NET exception's type name in the output would mean that the error was passed on raw
        // and not put into words.
        Assert.DoesNotContain("System.", line);
    }

    [Fact]
    public void A_headless_launch_opens_its_log_with_the_version_the_system_the_data_folder_the_levels_and_the_seed()
    {
        using var folder = new TempFolder();
        var error = new StringWriter();

        Assert.Equal(0, Launcher.Start(["--data-dir", folder.Path, "--autoplay", "1", "--headless", "--seed", "3"], error));

        var first = File.ReadLines(folder.File("threefold.log")).First();
        // No --levels was given, so the run uses the levels.json in the program's own folder.
        var levels = Path.Combine(AppContext.BaseDirectory, "levels.json");
        // The expected line is built from the same folder, level file and seed as the run.
        // EndsWith leaves room for what the log puts before the level tag.
        Assert.EndsWith($"[INF] {new LaunchReport(folder.Path, levels, 3).Line()}", first);
        Assert.Contains($"Threefold {LaunchReport.Version} on {RuntimeInformation.OSDescription}", first);
        Assert.Contains($"; data {folder.Path}; levels {levels}; seed 3", first);
        Assert.DoesNotContain("GL", first);
        Assert.False(string.IsNullOrWhiteSpace(LaunchReport.Version));

        // Without a seed the line says "random". Without a renderer it has no GL part; with one,
        // that part stands just before the data folder.
        Assert.EndsWith("; seed random", new LaunchReport("d", "l", null).Line());
        Assert.Contains("; GL llvmpipe, 4.5; data d;", new LaunchReport("d", "l", null).Line("llvmpipe, 4.5"));
    }
}
