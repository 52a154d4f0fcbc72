using System.Collections.Concurrent;
using System.Diagnostics;
using Threefold.Engine.Logging;
using Threefold.Game.Play;

namespace Threefold.Analysis;

public sealed record AnalyseOptions
{
    public required LevelFile Levels { get; init; }
    /// <summary>Seeded plays per level: seeds 1 to this.</summary>
    public int Seeds { get; init; } = 20;
    /// <summary>The last level number to play; past the last record the levels play the records again. Null: one level per record.</summary>
    public int? Through { get; init; }
    /// <summary>Only these level numbers (a sample); null plays every level up to <see cref="Through"/>.</summary>
    public IReadOnlyList<int>? Only { get; init; }
    /// <summary>Plays the levels of the day from this date on instead of the level file's levels, <see cref="Days"/> of them.</summary>
    public DateOnly? DailyFrom { get; init; }
    public int Days { get; init; } = 30;
    public PlayPace Pace { get; init; } = new();
    /// <summary>A level won less often than this is flagged.</summary>
    public double WinBar { get; init; } = 0.95;
    /// <summary>A level whose difficulty is more than this above the next level's breaks the curve.</summary>
    public double CurveMargin { get; init; } = 0.2;
    public int Workers { get; init; } = Environment.ProcessorCount;
    /// <summary>Called from the workers after each play with the plays done and the plays in all.</summary>
    public Action<int, int>? Progress { get; init; }
}

/// <summary>One level's plays, summed up.</summary>
public sealed record LevelReport(
    int Level,
    int Record,
    int Targets,
    int TargetItems,
    double MedianItems,
    double Clock,
    int Plays,
    int Wins,
    double MedianTimeLeft,
    double P10TimeLeft,
    double MedianTimeUsed,
    double MedianTaps,
    int TrayFullLosses,
    int ClockLosses,
    int Stuck,
    IReadOnlyList<PlayOutcome> Losses,
    DateOnly? Day = null)
{
    public double WinRate => Plays == 0 ? 0 : (double)Wins / Plays;

    /// <summary>The share of the clock the median play needed; a loss counts as the whole clock.</summary>
    public double TimeUsedShare => Clock <= 0 ? 1 : Math.Clamp(MedianTimeUsed / Clock, 0, 1);

    /// <summary>How hard the level plays: the share of plays lost plus the share of the clock the median play used.</summary>
    public double Difficulty => (1 - WinRate) + TimeUsedShare;
}

public sealed record LevelFlag(int Level, string Reason, DateOnly? Day = null);

public sealed record LevelAnalysis(AnalyseOptions Options, IReadOnlyList<LevelReport> Levels, IReadOnlyList<LevelFlag> Flags, int Plays, TimeSpan Wall)
{
    /// <summary>Whether the rows are levels of the day, one per date.</summary>
    public bool IsDaily => Options.DailyFrom is not null;

    public double LevelsPerSecond => Levels.Count == 0 ? 0 : Plays / Math.Max(1e-9, Wall.TotalSeconds);
}

/// <summary>
/// Plays every level of a level file with several seeds, the plays spread over the machine's cores (each in a headless
/// host of its own), and sums up how each level went: how often it is won, how much of its clock it takes, and why
/// it is lost. Levels below the win bar, or clearly harder than the level after them, are flagged. With a first date
/// it plays the levels of the day instead, one per date, and flags only those below the bar: the days make no curve.
/// </summary>
public static class LevelAnalyser
{
    public static LevelAnalysis Run(AnalyseOptions options)
    {
        var records = options.Levels.Data.Levels.Count;
        var levels = new List<int>();
        var days = new List<DateOnly?>();
        if (options.DailyFrom is { } from)
        {
            for (var d = 0; d < options.Days; d++)
            {
                var date = from.AddDays(d);
                days.Add(date);
                levels.Add(DailyLevel.For(date, records, 1).Level);
            }
        }
        else
        {
            if (options.Only is { } only) levels.AddRange(only);
            else for (var l = 1; l <= (options.Through ?? records); l++) levels.Add(l);
            foreach (var _ in levels) days.Add(null);
        }
        var jobs = new List<(int Level, int Seed, DateOnly? Day)>();
        for (var i = 0; i < levels.Count; i++)
            for (var seed = 1; seed <= options.Seeds; seed++) jobs.Add((levels[i], seed, days[i]));

        var outcomes = new PlayOutcome[jobs.Count];
        var done = 0;
        // The longest plays (the most target items) go first and each worker takes one play at a time, so no
        // worker is left with a run of long ones at the end.
        var order = new int[jobs.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => TargetItems(options.Levels, jobs[b].Level).CompareTo(TargetItems(options.Levels, jobs[a].Level)) is var c and not 0 ? c : a.CompareTo(b));
        var wall = Stopwatch.StartNew();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Workers) }, i =>
        {
            var (level, seed, day) = jobs[i];
            // Every play is recorded; only the losses keep theirs.
            var outcome = LevelPlay.Play(options.Levels, level, seed, options.Pace, record: true, NullLog.Instance, day);
            outcomes[i] = outcome.Won ? outcome with { Replay = null } : outcome;
            options.Progress?.Invoke(Interlocked.Increment(ref done), jobs.Count);
        });
        wall.Stop();

        var reports = new List<LevelReport>();
        var k = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            var plays = new List<PlayOutcome>();
            for (var s = 0; s < options.Seeds; s++) plays.Add(outcomes[k++]);
            reports.Add(Summarise(options.Levels, levels[i], plays) with { Day = days[i] });
        }
        return new LevelAnalysis(options, reports, Flag(reports, records, options), jobs.Count, wall.Elapsed);
    }

    private static int TargetItems(LevelFile file, int level)
    {
        var records = file.Data.Levels.Count;
        var sum = 0;
        foreach (var t in file.Data.Levels[((level - 1) % records + records) % records].levelTarget) sum += t;
        return sum;
    }

    private static LevelReport Summarise(LevelFile file, int level, List<PlayOutcome> plays)
    {
        var records = file.Data.Levels.Count;
        var record = ((level - 1) % records + records) % records;
        var targets = file.Data.Levels[record].levelTarget;
        var items = 0;
        foreach (var t in targets) items += t;
        var timeLeft = new List<double>();
        var timeUsed = new List<double>();
        var taps = new List<double>();
        var boards = new List<double>();
        var losses = new List<PlayOutcome>();
        int wins = 0, tray = 0, clock = 0, stuck = 0;
        foreach (var p in plays)
        {
            timeLeft.Add(p.Won ? p.TimeLeft : 0);
            timeUsed.Add(p.Won ? p.TimeUsed : p.Clock);
            taps.Add(p.Taps);
            boards.Add(p.Items);
            switch (p.Cause)
            {
                case LossCause.None: wins++; break;
                case LossCause.TrayFull: tray++; break;
                case LossCause.Clock: clock++; break;
                case LossCause.Stuck: stuck++; break;
            }
            if (!p.Won) losses.Add(p);
        }
        return new LevelReport(level, record, targets.Count, items, Percentile(boards, 0.5), file.Data.LevelTimeOf(level), plays.Count, wins,
            Percentile(timeLeft, 0.5), Percentile(timeLeft, 0.1), Percentile(timeUsed, 0.5), Percentile(taps, 0.5), tray, clock, stuck, losses);
    }

    private static List<LevelFlag> Flag(List<LevelReport> reports, int records, AnalyseOptions options)
    {
        var flags = new List<LevelFlag>();
        for (var i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            if (r.WinRate < options.WinBar)
                flags.Add(new LevelFlag(r.Level, $"won {r.Wins} of {r.Plays} ({Percent(r.WinRate)}), below the bar of {Percent(options.WinBar)}", r.Day));
            if (r.Day is not null || i + 1 >= reports.Count) continue;
            var next = reports[i + 1];
            // After the last record the levels start again at the first: that step down is the recipe's, not the file's.
            if (next.Level != r.Level + 1 || next.Record == 0) continue;
            var step = r.Difficulty - next.Difficulty;
            if (step > options.CurveMargin)
                flags.Add(new LevelFlag(r.Level, $"harder than level {next.Level} by {step:0.00} (difficulty {r.Difficulty:0.00} against {next.Difficulty:0.00}), more than the margin of {options.CurveMargin:0.00}"));
        }
        return flags;
    }

    internal static string Percent(double share) => $"{share * 100:0.#} %";

    /// <summary>The value below which the share <paramref name="q"/> of the values lie (nearest rank, so a real value of the list).</summary>
    internal static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = new List<double>(values);
        sorted.Sort();
        var rank = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }
}
