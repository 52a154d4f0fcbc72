using Threefold.Analysis;
using Threefold.Analysis.Replays;
using Threefold.Desktop.Launch;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Analysis;

/// <summary><c>analyse --daily FROM --days N</c>: the levels of the day, one row per date, flagged below the bar.</summary>
public class DailyAnalyserTests
{
    // Record 0 is three items in a minute; record 1 asks for 36 target taps in 6 s, which no one makes.
    private const string Fixture = """
        { "levelTime": 60, "runRandom": true, "levels": [
            { "levelTarget": [3] },
            { "levelTarget": [12, 12, 12], "levelTime": 6 }
        ] }
        """;

    private static readonly DateOnly From = new(2027, 1, 1);

    [Fact]
    public void The_days_are_played_reported_by_date_and_one_below_the_bar_exits_1()
    {
        const int days = 6;
        var hard = new List<DateOnly>();
        for (var d = 0; d < days; d++)
            if (DailyLevel.For(From.AddDays(d), 2, 1).Record == 1) hard.Add(From.AddDays(d));
        Assert.True(hard.Count is > 0 and < days, "the dates must draw both records for this test to say anything");

        using var folder = new TempFolder();
        var levels = folder.File("fixture.json");
        File.WriteAllText(levels, Fixture);
        var output = Path.Combine(folder.Path, "report");
        var error = new StringWriter();
        var code = Launcher.Start(["analyse", "--daily", "2027-01-01", "--days", days.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--levels", levels, "--seeds", "2", "--out", output, "--data-dir", folder.File("data")], error);

        Assert.Equal(1, code);
        var csv = File.ReadAllLines(Path.Combine(output, "levels.csv"));
        Assert.Equal("day," + AnalysisReport.CsvHeader, csv[0]);
        Assert.Equal(days + 1, csv.Length);
        for (var d = 0; d < days; d++)
        {
            var row = csv[d + 1].Split(',');
            var date = From.AddDays(d);
            Assert.Equal(AnalysisReport.DayText(date), row[0]);
            Assert.Equal(hard.Contains(date) ? "2" : "1", row[1]);
            Assert.Equal(hard.Contains(date) ? "1" : "0", row[^1]);
        }
        var md = File.ReadAllText(Path.Combine(output, "levels.md"));
        Assert.StartsWith("# Levels of the day: fixture.json", md);
        foreach (var date in hard) Assert.Contains($"- day {AnalysisReport.DayText(date)} (level 2): won 0 of 2 (0 %), below the bar of 95 %", md);

        // A loss kept as a replay plays back as it was recorded: the same date's level, the same board.
        var replays = Directory.GetFiles(Path.Combine(output, "replays"));
        Assert.Equal(2 * hard.Count, replays.Length);
        Assert.All(replays, r => Assert.StartsWith("day-", Path.GetFileName(r)));
        var replay = Replay.Load(replays[0], out var problem);
        Assert.Null(problem);
        Assert.True(replay!.StartsDaily);
        var back = ReplayPlayer.Play(replay, new PlaybackOptions { Levels = LevelFile.FromJson("fixture.json", Fixture) });
        Assert.True(back.Matched, back.Summary());
    }

    /// <summary>
    /// Thirty levels of the day on the shipped levels, each won at the bar without power-ups in 20 seeds: a change to
    /// how a date draws its board that makes a day unfair fails here (this window held three such days once).
    /// </summary>
    [Fact]
    public void Thirty_days_of_the_shipped_levels_are_each_won_at_the_bar()
    {
        var levels = LevelFile.Load(LevelFile.ShippedPath, out var errors) ?? throw new InvalidOperationException(string.Join("\n", errors));

        var analysis = LevelAnalyser.Run(new AnalyseOptions { Levels = levels, Seeds = 20, DailyFrom = From, Days = 30 });

        var lines = string.Join("\n", analysis.Levels.Select(l => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"day {AnalysisReport.DayText(l.Day!.Value)} level {l.Level}: won {l.Wins}/{l.Plays}, lost tray {l.TrayFullLosses} clock {l.ClockLosses} stuck {l.Stuck}")));
        Assert.Equal(30, analysis.Levels.Count);
        Assert.All(analysis.Levels, l => Assert.True(l.WinRate >= 0.95, lines));
        Assert.All(analysis.Levels, l => Assert.Equal(0, l.Stuck));
        Assert.True(analysis.Flags.Count == 0, string.Join("\n", AnalysisReport.FlagLines(analysis)) + "\n" + lines);
    }

    [Theory]
    [InlineData("--days", "3")]
    [InlineData("--daily", "2027-13-01")]
    [InlineData("--daily", "tomorrow")]
    [InlineData("--daily", "2027-01-01", "--through", "3")]
    [InlineData("--daily", "2027-01-01", "--days", "0")]
    public void A_day_or_a_count_of_days_that_cannot_be_used_is_refused_with_code_2(params string[] args)
    {
        using var folder = new TempFolder();
        var error = new StringWriter();
        Assert.Equal(2, Launcher.Start(["analyse", .. args, "--data-dir", folder.Path], error));
        Assert.Single(error.ToString().Trim().Split('\n'));
    }
}
