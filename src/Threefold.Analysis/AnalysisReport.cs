/*
 * Turns a finished LevelAnalysis into text: a CSV table, a Markdown report, and short lines for
 * the flagged levels. It returns strings and writes no files. Csv and Markdown each walk the
 * levels in the order the analysis holds them and ask IsFlagged whether to mark a row, while the
 * reasons come straight from the analysis's flags. Numbers are formatted through Inv, so the
 * machine's culture does not change them.
 */
using System.Globalization;
using System.Text;

namespace Threefold.Analysis;

/// <summary>The analyser's table as CSV (one row per level) and as Markdown with the flagged levels at the end.</summary>
public static class AnalysisReport
{
    /// <summary>
    /// Its 18 names must stay in the order in which Csv appends its values, since nothing else ties
    /// a value to its column.
    /// </summary>
    public const string CsvHeader =
        "level,record,targets,target_items,board_items,clock_s,plays,wins,win_rate,median_time_left_s,p10_time_left_s,"
        + "median_time_used_share,median_taps,losses_tray_full,losses_clock,stuck,difficulty,flagged";

    public static string Csv(LevelAnalysis analysis)
    {
        var sb = new StringBuilder();
        sb.Append(CsvHeader).Append('\n');
        foreach (var r in analysis.Levels)
        {
            // Rates and shares are fractions here, rounded to three decimals with trailing zeros
            // dropped: 0.66667 gives 0.667 and 1 gives 1.
            sb.Append(Inv($"{r.Level},{r.Record},{r.Targets},{r.TargetItems},{r.MedianItems:0},{r.Clock:0.#},{r.Plays},{r.Wins},{r.WinRate:0.###},"))
              .Append(Inv($"{r.MedianTimeLeft:0.0},{r.P10TimeLeft:0.0},{r.TimeUsedShare:0.###},{r.MedianTaps:0},{r.TrayFullLosses},{r.ClockLosses},{r.Stuck},"))
              .Append(Inv($"{r.Difficulty:0.###},{(IsFlagged(analysis, r.Level) ? 1 : 0)}\n"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The replays argument maps a lost play to the file name to print. Null or an empty map leaves
    /// out the replay section.
    /// </summary>
    public static string Markdown(LevelAnalysis analysis, IReadOnlyDictionary<PlayOutcome, string>? replays = null)
    {
        var o = analysis.Options;
        var sb = new StringBuilder();
        sb.Append("# Level analysis: ").Append(o.Levels.Name).Append("\n\n");
        sb.Append(Inv($"{analysis.Levels.Count} levels, {o.Seeds} seeded plays each ({analysis.Plays} plays), by the autoplayer at one tap per {o.Pace.TapInterval:0.##} s of game time or slower, "))
          .Append(o.Pace.UsePowerUps ? "using power-ups as a person would. " : "without power-ups. ")
          .Append(Inv($"Win bar {LevelAnalyser.Percent(o.WinBar)}; a level more than {o.CurveMargin:0.00} harder than the next breaks the curve (difficulty: the share of plays lost plus the share of the clock the median play used).\n\n"));
        sb.Append("| level | record | targets | target items | items on the board | clock | won | median time left | 10th pct time left | median taps | lost: tray full | lost: clock | stuck |\n");
        // The header, this alignment row and the level rows must keep the same 13 columns.
        sb.Append("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var r in analysis.Levels)
        {
            sb.Append(Inv($"| {r.Level}{(IsFlagged(analysis, r.Level) ? " ⚑" : "")} | {r.Record} | {r.Targets} | {r.TargetItems} | {r.MedianItems:0} | {r.Clock:0.#} s | {LevelAnalyser.Percent(r.WinRate)} | "))
              .Append(Inv($"{r.MedianTimeLeft:0.0} s | {r.P10TimeLeft:0.0} s | {r.MedianTaps:0} | {r.TrayFullLosses} | {r.ClockLosses} | {r.Stuck} |\n"));
        }
        sb.Append('\n');
        if (analysis.Flags.Count == 0)
        {
            sb.Append("## Flagged levels\n\nNone: every level is won at the bar and the curve has no step down beyond the margin.\n");
        }
        else
        {
            sb.Append("## Flagged levels\n\n");
            foreach (var f in analysis.Flags) sb.Append(Inv($"- level {f.Level}: {f.Reason}\n"));
        }
        if (replays is { Count: > 0 })
        {
            sb.Append("\n## Losses kept as replays\n\nWatch one with `--replay FILE --watch`.\n\n");
            // Losses are listed level by level, and one with no entry in the map is skipped.
            foreach (var r in analysis.Levels)
                foreach (var loss in r.Losses)
                    if (replays.TryGetValue(loss, out var file))
                        sb.Append(Inv($"- level {loss.Level}, seed {loss.Seed}: {CauseText(loss.Cause)}, `{file}`\n"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Any value other than the three named causes reads as "won".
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
        foreach (var f in analysis.Flags) yield return Inv($"level {f.Level}: {f.Reason}");
    }

    /// <summary>
    /// Zero padding keeps names in numeric order when sorted as text: level 7, seed 3 gives
    /// level-007-seed-03.jsonl. Longer numbers are written in full, not cut.
    /// </summary>
    public static string ReplayName(PlayOutcome loss) => Inv($"level-{loss.Level:000}-seed-{loss.Seed:00}.jsonl");

    /// <summary>
    /// A level with several flags still gets one mark, though each of its reasons is listed
    /// separately.
    /// </summary>
    private static bool IsFlagged(LevelAnalysis analysis, int level)
    {
        foreach (var f in analysis.Flags)
            if (f.Level == level) return true;
        return false;
    }

    /// <summary>
    /// The FormattableString parameter keeps the interpolated string unformatted until the
    /// invariant culture is applied. Under a decimal-comma culture 0.5 would become 0,5 and split a
    /// CSV column in two.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
