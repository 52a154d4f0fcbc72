/*
 * Turns a level analysis into PNG bytes in one pass. It first copies the results into parallel
 * arrays of percentages that share one index, then adds the win bar, three curves and a vertical
 * line per flag to a fresh plot, and renders it. Nothing carries over between calls except the
 * font registration, which is static and guarded by a lock.
 */
using ScottPlot;

namespace Threefold.Analysis;

/// <summary>The difficulty curve as a picture: per level, the bot's win rate and the share of the clock it used.</summary>
public static class CurveChart
{
    public const int Width = 1200;
    public const int Height = 600;

    private const string ChartFont = "Threefold Chart";
    /// <summary>
    /// Guards FontsAdded and the registration itself, so charts drawn on several threads add a
    /// given path once.
    /// </summary>
    private static readonly object FontGate = new();
    private static readonly HashSet<string> FontsAdded = new();

    /// <param name="fontFile">A TrueType or OpenType file for the words; without one (or when it cannot be read) only the lines are drawn.</param>
    public static byte[] Png(LevelAnalysis analysis, string? fontFile = null)
    {
        var n = analysis.Levels.Count;
        var levels = new double[n];
        var won = new double[n];
        var used = new double[n];
        var low = new double[n];
        for (var i = 0; i < n; i++)
        {
            var r = analysis.Levels[i];
            // The levels of the day stand in date order, one per day.
            levels[i] = r.Day is null ? r.Level : i + 1;
            won[i] = r.WinRate * 100;
            used[i] = r.TimeUsedShare * 100;
            // Time left becomes share used: a clock of 200 with 30 left gives 85. A level without
            // a clock counts as 100, which also avoids dividing by zero.
            low[i] = r.Clock <= 0 ? 100 : Math.Clamp((r.Clock - r.P10TimeLeft) / r.Clock * 100, 0, 100);
        }

        var plot = new Plot();
        if (fontFile is not null && File.Exists(fontFile))
        {
            lock (FontGate)
            {
                if (!FontsAdded.Contains(fontFile))
                {
                    Fonts.AddFontFile(ChartFont, fontFile);
                    // Remembered only after the add returns, so a file that throws is tried again
                    // on the next call.
                    FontsAdded.Add(fontFile);
                }
            }
            plot.Font.Set(ChartFont);
        }
        plot.Title($"{analysis.Options.Levels.Name}: {analysis.Options.Seeds} plays per level");
        plot.XLabel(analysis.IsDaily ? "day" : "level");
        plot.YLabel("%");
        var bar = plot.Add.HorizontalLine(analysis.Options.WinBar * 100);
        bar.LinePattern = LinePattern.Dashed;
        bar.Color = Colors.Gray;
        bar.LegendText = "win bar";
        var winLine = plot.Add.Scatter(levels, won);
        winLine.LegendText = "won";
        winLine.Color = new Color(46, 139, 87);
        winLine.LineWidth = 2;
        winLine.MarkerSize = 6;
        var usedLine = plot.Add.Scatter(levels, used);
        usedLine.LegendText = "clock used (median play)";
        usedLine.Color = new Color(65, 105, 225);
        usedLine.LineWidth = 2;
        usedLine.MarkerSize = 6;
        var slowLine = plot.Add.Scatter(levels, low);
        slowLine.LegendText = "clock used (slowest tenth)";
        slowLine.Color = new Color(65, 105, 225).WithAlpha(0.45);
        slowLine.LinePattern = LinePattern.Dotted;
        slowLine.MarkerSize = 0;
        foreach (var f in analysis.Flags)
        {
            var marker = plot.Add.VerticalLine(f.Level);
            marker.Color = new Color(220, 20, 60).WithAlpha(0.5);
            marker.LineWidth = 2;
        }
        plot.Axes.SetLimitsY(0, 105);
        // Half a step of margin keeps the end markers off the frame: levels 1 to 40 span 0.5 to
        // 40.5. This relies on the levels being in ascending order; with none, the axis falls back
        // to 0 to 1.
        plot.Axes.SetLimitsX(levels.Length == 0 ? 0 : levels[0] - 0.5, levels.Length == 0 ? 1 : levels[^1] + 0.5);
        plot.ShowLegend(Alignment.MiddleLeft);
        return plot.GetImageBytes(Width, Height, ImageFormat.Png);
    }
}
