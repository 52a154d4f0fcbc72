using System.Diagnostics;
using System.Globalization;

namespace Threefold.Bench;

/// <summary>
/// The game's own resident memory, as the system counts it for its process: a window run where the autoplayer plays
/// levels at a person's pace and then opens the gallery, and a long headless run. The game prints the figures itself
/// (<c>--memory-report</c>): after each level, and its peak at the end.
/// </summary>
public static class MemoryBench
{
    /// <summary>Peak and per-level resident megabytes of one run; the levels asked for that the run reached.</summary>
    public sealed record Report(double PeakMb, IReadOnlyDictionary<int, double> LevelMb);

    /// <summary>The window run: <paramref name="levels"/> levels from an empty data folder (the first start), then the gallery.</summary>
    public static Report Window(string game, int levels, bool gallery = true) =>
        Run(game, ["--autoplay", levels.ToString(CultureInfo.InvariantCulture), "--memory-report", .. (gallery ? new[] { "--autoplay-gallery" } : [])],
            TimeSpan.FromSeconds(60 + levels * 60));

    /// <summary>The headless run: <paramref name="levels"/> levels on the fake clock, as fast as physics allows.</summary>
    public static Report Headless(string game, int levels) =>
        Run(game, ["--autoplay", levels.ToString(CultureInfo.InvariantCulture), "--headless", "--seed", "21", "--memory-report"], TimeSpan.FromSeconds(60 + levels * 20));

    private static Report Run(string game, string[] args, TimeSpan limit)
    {
        var data = Directory.CreateTempSubdirectory("threefold-memory-").FullName;
        try
        {
            var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(data);
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {game}");
            var errors = p.StandardError.ReadToEndAsync();
            var levels = new Dictionary<int, double>();
            double peak = double.NaN;
            var killed = false;
            using var watchdog = new Timer(_ =>
            {
                killed = true;
                try { p.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
            }, null, limit, Timeout.InfiniteTimeSpan);
            while (p.StandardOutput.ReadLine() is { } line)
            {
                // "memory level 3 rss 212 MB peak 230 MB", "memory end rss 220 MB peak 241 MB"
                var words = line.Split(' ');
                if (words is ["memory", "level", var n, "rss", var rss, "MB", "peak", _, "MB"])
                    levels[int.Parse(n, CultureInfo.InvariantCulture)] = double.Parse(rss, CultureInfo.InvariantCulture);
                else if (words is ["memory", "end", "rss", _, "MB", "peak", var top, "MB"])
                    peak = double.Parse(top, CultureInfo.InvariantCulture);
            }
            p.WaitForExit();
            if (killed) throw new InvalidOperationException($"the run outlasted {limit.TotalSeconds:0} s");
            if (p.ExitCode != 0 || double.IsNaN(peak)) throw new InvalidOperationException($"the run ended with {p.ExitCode} and no peak: {errors.Result}");
            return new Report(peak, levels);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
