/*
 * Runs the level analyser in two ways: through the launcher, as a command line whose exit code,
 * error text and written files are checked, and directly through LevelAnalyser.Run, whose result
 * objects are checked. The launcher tests expect code 1 for a finished analysis with a flagged
 * level, 2 for arguments it refuses and 3 for level data it cannot use. Small level sets written
 * in the tests make the outcome predictable, while the last test plays the shipped levels. Files
 * go into temporary folders that each test disposes of.
 */
using System.Globalization;
using SkiaSharp;
using Threefold.Analysis;
using Threefold.Analysis.Replays;
using Threefold.Desktop.Launch;
using Threefold.Engine.Hosting;
using Threefold.Tests.Support;

namespace Threefold.Tests.Analysis;

/// <summary>The level analyser on a fixture whose outcome is known, and on the shipped levels.</summary>
public class AnalyserTests
{
    // Level 1 is three items in a minute; level 2 asks for 36 target taps in 6 s, which no one makes.
    private const string Fixture = """
        { "levelTime": 60, "runRandom": true, "levels": [
            { "levelTarget": [3] },
            { "levelTarget": [12, 12, 12], "levelTime": 6 }
        ] }
        """;

    [Fact]
    public void The_command_writes_the_table_the_chart_and_the_losses_and_exits_1_for_the_level_that_cannot_be_won()
    {
        using var folder = new TempFolder();
        var levels = folder.File("fixture.json");
        File.WriteAllText(levels, Fixture);
        // Neither folder of this nested path exists yet, so the command has to create both.
        var output = Path.Combine(folder.Path, "report", "today");
        var error = new StringWriter();

        var code = Launcher.Start(["analyse", "--levels", levels, "--seeds", "3", "--out", output, "--data-dir", folder.File("data")], error);

        Assert.Equal(1, code);
        var csv = File.ReadAllLines(Path.Combine(output, "levels.csv"));
        Assert.Equal(AnalysisReport.CsvHeader, csv[0]);
        // The header and one row for each of the two levels.
        Assert.Equal(3, csv.Length);
        var easy = csv[1].Split(',');
        var hard = csv[2].Split(',');
        // Level number, record index, number of target kinds and number of target items. Levels
        // count from 1 and records from 0, so level 1 plays record 0.
        Assert.Equal(["1", "0", "1", "3"], easy[..4]);
        Assert.Equal("3", easy[7]);
        // The last column is the flag: 0 here, 1 for the hard level below.
        Assert.Equal("0", easy[^1]);
        // Three kinds of twelve items each make the 36.
        Assert.Equal(["2", "1", "3", "36"], hard[..4]);
        Assert.Equal("6", hard[5]);
        Assert.Equal("0", hard[7]);
        Assert.Equal("3", hard[14]);
        Assert.Equal("1", hard[^1]);

        var md = File.ReadAllText(Path.Combine(output, "levels.md"));
        Assert.Contains("- level 2: won 0 of 3 (0 %), below the bar of 95 %", md);
        Assert.DoesNotContain("- level 1:", md);

        var replays = Directory.GetFiles(Path.Combine(output, "replays"));
        // Level 2 is lost with each of its 3 seeds and level 1 with none, so three losses are
        // kept.
        Assert.Equal(3, replays.Length);
        Assert.All(replays, r => Assert.Contains(Path.GetFileName(r), md));
        var replay = Replay.Load(replays[0], out var problem);
        Assert.Null(problem);
        // The playback is handed the same levels again, because the board has to be rebuilt from
        // them for the end to match.
        Assert.True(ReplayPlayer.Play(replay!, new PlaybackOptions { Levels = LevelFile.FromJson("fixture.json", Fixture) }).Matched);

        using var chart = SKBitmap.Decode(Path.Combine(output, "curve.png"));
        Assert.Equal((CurveChart.Width, CurveChart.Height), (chart.Width, chart.Height));
        var colours = new HashSet<SKColor>();
        // Looks at every seventh pixel in both directions, which is enough to tell a drawn chart
        // from an empty one at about a forty-ninth of the reads.
        for (var y = 0; y < chart.Height; y += 7)
            for (var x = 0; x < chart.Width; x += 7)
                colours.Add(chart.GetPixel(x, y));
        Assert.True(colours.Count > 20, $"the chart has only {colours.Count} colours: blank");
    }

    [Fact]
    public void A_level_clearly_harder_than_the_next_breaks_the_curve_but_the_step_back_to_the_first_record_does_not()
    {
        // Records 1 and 3 ask for 27 target items in 16 s, against 3 items in 60 s for records 0
        // and 2, so difficulty rises and falls twice.
        var levels = LevelFile.FromJson("curve.json", """
            { "levelTime": 60, "runRandom": true, "levels": [
                { "levelTarget": [3] }, { "levelTarget": [9, 9, 9], "levelTime": 16 }, { "levelTarget": [3] }, { "levelTarget": [9, 9, 9], "levelTime": 16 }
            ] }
            """);

        // Level 5 plays the first record again, as every level past the last record plays one of them.
        var analysis = LevelAnalyser.Run(new AnalyseOptions { Levels = levels, Seeds = 2, WinBar = 0, CurveMargin = 0.2, Through = 5 });

        Assert.Equal([1, 2, 3, 4, 5], analysis.Levels.Select(l => l.Level));
        Assert.Equal([0, 1, 2, 3, 0], analysis.Levels.Select(l => l.Record));
        // The drop from level 4 to 5 is as far beyond the margin as a flagged one, yet level 5 is
        // back on record 0. This proves that the missing flag comes from the wrap and not from a
        // small difference.
        Assert.True(analysis.Levels[3].Difficulty > analysis.Levels[4].Difficulty + 0.2);
        Assert.True(analysis.Levels[1].Difficulty > analysis.Levels[2].Difficulty + 0.2, string.Join("; ", analysis.Levels.Select(l => l.Difficulty)));
        // Of the two steep drops, 2 to 3 and 4 to 5, only the first is reported.
        var flag = Assert.Single(analysis.Flags);
        Assert.Equal(2, flag.Level);
        Assert.Contains("harder than level 3", flag.Reason);
    }

    /// <summary>
    /// The first value is the start of the expected message and the rest are the arguments as
    /// typed. The cases cover numbers out of range, text that is no number, an empty name, and
    /// flags that need or exclude one another.
    /// </summary>
    [Theory]
    [InlineData("--seeds takes a number of 1 or more, not 0", "analyse", "--seeds", "0")]
    [InlineData("--seeds takes a number of seeds, not 'x'", "analyse", "--seeds", "x")]
    [InlineData("--bar takes a share from 0 to 1, not '95'", "analyse", "--bar", "95")]
    [InlineData("--out takes a folder, not an empty name", "analyse", "--out", "")]
    [InlineData("--actions takes a number of 1 or more, not -1", "fuzz", "--actions", "-1")]
    [InlineData("--watch only runs with --replay FILE", "--watch")]
    [InlineData("--record and --replay do not go together", "--record", "a.jsonl", "--replay", "b.jsonl")]
    [InlineData("--replay plays a recorded run; it does not go with --autoplay", "--replay", "b.jsonl", "--autoplay", "2", "--headless")]
    public void A_bad_tool_flag_gets_one_line_and_code_2(string expected, params string[] args)
    {
        var error = new StringWriter();

        Assert.Equal(2, Launcher.Start(args, error));

        // Dropping empty entries keeps the closing line break from counting as a second line, and
        // TrimEnd takes off a carriage return where the platform writes one.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("threefold: " + expected, line.TrimEnd());
    }

    /// <summary>A level file that is missing or broken: one line and code 3; the log beside names each fault.</summary>
    [Theory]
    [InlineData("analyse", null, "the level data is broken; nothing to analyse.")]
    [InlineData("analyse", """{ "levels": [ { "levelTarget": [4] } ] }""", "the level data is broken; nothing to analyse.")]
    [InlineData("fuzz", null, "the level data is broken; nothing to fuzz.")]
    public void A_missing_or_broken_level_file_gets_one_line_and_code_3(string command, string? content, string expected)
    {
        using var folder = new TempFolder();
        var levels = folder.File("levels.json");
        // With null content the file is never written, which makes the missing-file case; the path
        // is still passed to the command.
        if (content is not null) File.WriteAllText(levels, content);
        var error = new StringWriter();

        Assert.Equal(3, Launcher.Start([command, "--levels", levels, "--data-dir", folder.File("data")], error));

        Assert.Equal("threefold: " + expected, Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd());
        // The error output holds only the short verdict; the cause has to be looked up in the log
        // inside the data folder.
        var log = File.ReadAllText(Path.Combine(folder.File("data"), DataPaths.LogFileName));
        Assert.Contains(content is null ? "levels.json: file not found at " + levels : "levels.json: levelTime is missing", log);
    }

    [Fact]
    public void An_out_folder_that_is_a_file_is_refused_and_the_file_kept()
    {
        using var folder = new TempFolder();
        var file = folder.File("taken");
        File.WriteAllText(file, "keep me");
        var error = new StringWriter();

        // The output path names an existing file, so the command must refuse it before writing
        // anything there.
        Assert.Equal(2, Launcher.Start(["analyse", "--out", file, "--data-dir", folder.Path], error));

        Assert.Contains("is not a folder", error.ToString());
        Assert.Equal("keep me", File.ReadAllText(file));
    }

    /// <summary>
    /// The shipped levels, every record won at the bar without power-ups in 20 seeds (as the levels were tuned) and
    /// none harder than the next by more than the margin: a change that makes a level unfair fails here.
    /// </summary>
    [Fact]
    public void The_shipped_levels_are_won_at_the_bar_and_their_curve_holds()
    {
        // Load gives null when the levels cannot be used, and the test then stops with the
        // collected errors as its message.
        var levels = LevelFile.Load(LevelFile.ShippedPath, out var errors) ?? throw new InvalidOperationException(string.Join("\n", errors));

        // The win bar and curve margin are left at their defaults, so the flags checked at the end
        // follow the analyser's own limits.
        var analysis = LevelAnalyser.Run(new AnalyseOptions { Levels = levels, Seeds = 20 });

        // Built before the checks so that a failure on one level prints the figures of all of
        // them. The invariant culture keeps the decimal point the same on every machine.
        var lines = string.Join("\n", analysis.Levels.Select(l => string.Create(CultureInfo.InvariantCulture,
            $"level {l.Level}: won {l.Wins}/{l.Plays}, clock used {l.TimeUsedShare:0.00}, lost tray {l.TrayFullLosses} clock {l.ClockLosses} stuck {l.Stuck}")));
        Assert.Equal(levels.Data.Levels.Count, analysis.Levels.Count);
        // With 20 seeds a rate of 0.95 is 19 wins, so a level may be lost once but not twice.
        Assert.All(analysis.Levels, l => Assert.True(l.WinRate >= 0.95, lines));
        Assert.All(analysis.Levels, l => Assert.Equal(0, l.Stuck));
        Assert.True(analysis.Flags.Count == 0, string.Join("\n", AnalysisReport.FlagLines(analysis)) + "\n" + lines);
    }
}
