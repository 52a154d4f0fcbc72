/*
 * Turns a finished LevelAnalysis into text: a CSV table, a Markdown report, one-line flag
 * summaries and replay file names. Nothing here plays levels, writes files or keeps state; methods
 * read the analysis and return strings. Csv and Markdown walk the same level rows, ask IsFlagged
 * about each one, and gain a leading day column when the analysis is daily. Numbers and dates are
 * formatted through Inv and DayText, so the text does not change with the machine's culture.
 */
using System.Globalization;
using System.Text;

namespace Threefold.Analysis;

/// <summary>
/// The analyser's table as CSV (one row per level) and as Markdown with the flagged levels at the end; for the levels of
/// the day, one row per date, the date first.
/// </summary>
public static class AnalysisReport
{
    /// <summary>
    /// The order must match the values Csv appends, 18 in all; a column added here needs its value
    /// at the same place in the row.
    /// </summary>
    public const string CsvHeader =
        "level,record,targets,target_items,board_items,clock_s,plays,wins,win_rate,median_time_left_s,p10_time_left_s,"
        + "median_time_used_share,median_taps,losses_tray_full,losses_clock,stuck,difficulty,flagged";

    public static string Csv(LevelAnalysis analysis)
    {
        var sb = new StringBuilder();
        // The header goes by IsDaily but each row by its own Day, so the columns line up only
        // while the two agree.
        if (analysis.IsDaily) sb.Append("day,");
        sb.Append(CsvHeader).Append('\n');
        foreach (var r in analysis.Levels)
        {
            if (r.Day is { } day) sb.Append(DayText(day)).Append(',');
            sb.Append(Inv($"{r.Level},{r.Record},{r.Targets},{r.TargetItems},{r.MedianItems:0},{r.Clock:0.#},{r.Plays},{r.Wins},{r.WinRate:0.###},"))
              .Append(Inv($"{r.MedianTimeLeft:0.0},{r.P10TimeLeft:0.0},{r.TimeUsedShare:0.###},{r.MedianTaps:0},{r.TrayFullLosses},{r.ClockLosses},{r.Stuck},"))
              .Append(Inv($"{r.Difficulty:0.###},{(IsFlagged(analysis, r) ? 1 : 0)}\n"));
        }
        return sb.ToString();
    }

    public static string Markdown(LevelAnalysis analysis, IReadOnlyDictionary<PlayOutcome, string>? replays = null)
    {
        var o = analysis.Options;
        var sb = new StringBuilder();
        sb.Append(analysis.IsDaily ? "# Levels of the day: " : "# Level analysis: ").Append(o.Levels.Name).Append("\n\n");
        // The last date is inclusive, hence Days - 1: 7 days from 2027-01-03 end on 2027-01-09.
        // Zero days gives the first date twice rather than a range running backwards.
        if (o.DailyFrom is { } from)
            sb.Append(Inv($"The levels of the day from {DayText(from)} to {DayText(from.AddDays(Math.Max(0, o.Days - 1)))}: each date's record, picture and board made from the date alone, as every player gets it. "));
        sb.Append(Inv($"{analysis.Levels.Count} levels, {o.Seeds} seeded plays each ({analysis.Plays} plays), by the autoplayer at one tap per {o.Pace.TapInterval:0.##} s of game time or slower, "))
          .Append(o.Pace.UsePowerUps ? "using power-ups as a person would. " : "without power-ups. ")
          .Append(analysis.IsDaily
              ? Inv($"Win bar {LevelAnalyser.Percent(o.WinBar)}.\n\n")
              : Inv($"Win bar {LevelAnalyser.Percent(o.WinBar)}; a level more than {o.CurveMargin:0.00} harder than the next breaks the curve (difficulty: the share of plays lost plus the share of the clock the median play used).\n\n"));
        // No closing bar, because the text appended next begins with one; the rule line and the
        // rows rely on the same thing.
        if (analysis.IsDaily) sb.Append("| day ");
        sb.Append("| level | record | targets | target items | items on the board | clock | won | median time left | 10th pct time left | median taps | lost: tray full | lost: clock | stuck |\n");
        if (analysis.IsDaily) sb.Append("|---");
        sb.Append("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var r in analysis.Levels)
        {
            // The flag mark sits in the first cell of the row: beside the date for a level of the
            // day, otherwise beside the level number.
            if (r.Day is { } day) sb.Append("| ").Append(DayText(day)).Append(IsFlagged(analysis, r) ? " ⚑ " : " ");
            sb.Append(Inv($"| {r.Level}{(r.Day is null && IsFlagged(analysis, r) ? " ⚑" : "")} | {r.Record} | {r.Targets} | {r.TargetItems} | {r.MedianItems:0} | {r.Clock:0.#} s | {LevelAnalyser.Percent(r.WinRate)} | "))
              .Append(Inv($"{r.MedianTimeLeft:0.0} s | {r.P10TimeLeft:0.0} s | {r.MedianTaps:0} | {r.TrayFullLosses} | {r.ClockLosses} | {r.Stuck} |\n"));
        }
        sb.Append('\n');
        if (analysis.Flags.Count == 0)
        {
            sb.Append(analysis.IsDaily
                ? "## Flagged levels\n\nNone: every level of the day is won at the bar.\n"
                : "## Flagged levels\n\nNone: every level is won at the bar and the curve has no step down beyond the margin.\n");
        }
        else
        {
            sb.Append("## Flagged levels\n\n");
            foreach (var f in analysis.Flags) sb.Append("- ").Append(FlagName(f)).Append(": ").Append(f.Reason).Append('\n');
        }
        // Only losses found as keys in the map are listed, so a loss that was not saved is passed
        // over silently.
        if (replays is { Count: > 0 })
        {
            sb.Append("\n## Losses kept as replays\n\nWatch one with `--replay FILE --watch`.\n\n");
            foreach (var r in analysis.Levels)
                foreach (var loss in r.Losses)
                    if (replays.TryGetValue(loss, out var file))
                        sb.Append(Inv($"- {(loss.Day is { } day ? "day " + DayText(day) + ", " : "")}level {loss.Level}, seed {loss.Seed}: {CauseText(loss.Cause)}, `{file}`\n"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Any cause other than the three losses reads as "won".
    /// </summary>
    public static string CauseText(LossCause cause) => cause switch
    {
        LossCause.TrayFull => "tray full",
        LossCause.Clock => "out of time",
        LossCause.Stuck => "did not end",
        _ => "won",
    };

    /// <summary>The flagged levels, one line each, for the terminal.</summary>
    public static IEnumerable<string> FlagLines(LevelAnalysis analysis)
    {
        // Runs lazily: the flags are read as the caller enumerates.
        foreach (var f in analysis.Flags) yield return FlagName(f) + ": " + f.Reason;
    }

    /// <summary>
    /// Zero padding makes names sort in number order: level 7 with seed 3 gives
    /// level-007-seed-03.jsonl. The widths are minimums, so level 1000 keeps its four digits.
    /// </summary>
    public static string ReplayName(PlayOutcome loss) => loss.Day is { } day
        ? Inv($"day-{DayText(day)}-seed-{loss.Seed:00}.jsonl")
        : Inv($"level-{loss.Level:000}-seed-{loss.Seed:00}.jsonl");

    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"level 12", or for a level of the day "day 2027-01-03 (level 12)".</summary>
    public static string FlagName(LevelFlag f) => f.Day is { } day ? Inv($"day {DayText(day)} (level {f.Level})") : Inv($"level {f.Level}");

    /// <summary>
    /// Level and day must both match, since two dates may share a level number; outside daily runs
    /// both days are null and compare equal.
    /// </summary>
    private static bool IsFlagged(LevelAnalysis analysis, LevelReport report)
    {
        foreach (var f in analysis.Flags)
            if (f.Level == report.Level && f.Day == report.Day) return true;
        return false;
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is chosen; a half stays "0.5"
    /// where the local culture would write "0,5" and split a CSV cell.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
