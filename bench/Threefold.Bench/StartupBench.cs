using System.Diagnostics;
using Raylib_cs;

namespace Threefold.Bench;

/// <summary>
/// Launch to first drawn frame as whole processes: the game with <c>--frames 1</c> against a bare raylib window
/// of the same size that draws one frame, run in turn so that drift hits both alike.
/// </summary>
public static class StartupBench
{
    /// <summary>The bare program: open the window, draw one frame, close.</summary>
    private const int BareWidth = 540;
    private const int BareHeight = 960;

    public static int Bare(int width = BareWidth, int height = BareHeight)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Median launch-to-exit seconds of each, and the median of the pairwise ratios; <paramref name="game"/> is the published program.</summary>
    public static (double Game, double Bare, double Ratio) Run(int runs, string game)
    {
        string dir = AppContext.BaseDirectory;
        string bench = Path.Combine(dir, OperatingSystem.IsWindows() ? "Threefold.Bench.exe" : "Threefold.Bench");
        string data = Directory.CreateTempSubdirectory("threefold-startup-").FullName;
        try
        {
            var gameTimes = new List<double>();
            var bareTimes = new List<double>();
            var ratios = new List<double>();
            for (int i = -1; i < runs; i++)
            {
                // The bare window's size, given: a remembered window (or a small screen) would make it another.
                double g = Time(game, ["--frames", "1", "--data-dir", data, "--seed", "1", "--size", $"{BareWidth}x{BareHeight}"]);
                double b = Time(bench, ["bare"]);
                if (i < 0) continue; // the first pair warms the file cache
                gameTimes.Add(g);
                bareTimes.Add(b);
                ratios.Add(g / b);
            }
            return (Median(gameTimes), Median(bareTimes), Median(ratios));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Launch to the first frame in which the level takes input: on an empty data folder (a first start paints the
    /// level's own pictures behind the loading overlay) and again on the same folder (everything cached). Medians of
    /// each. <paramref name="shots"/>, when given, gets a screenshot of the last timed frame of each kind.
    /// </summary>
    public static (double First, double Warm) Playable(int runs, string game, string? shots = null)
    {
        var first = new List<double>();
        var warm = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string data = Directory.CreateTempSubdirectory("threefold-playable-").FullName;
            try
            {
                string[] args = ["--quit-when-playable", "--data-dir", data];
                first.Add(Time(game, shots is null ? args : [.. args, "--screenshot", Path.Combine(shots, "first-start-playable.png")]));
                warm.Add(Time(game, shots is null ? args : [.. args, "--screenshot", Path.Combine(shots, "warm-start-playable.png")]));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        return (Median(first), Median(warm));
    }

    private static double Time(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {file}");
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        double seconds = sw.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} exited with {p.ExitCode}");
        return seconds;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? double.NaN : values[values.Count / 2];
    }
}
