using System.Diagnostics;
using Threefold.Analysis;
using Threefold.Analysis.Fuzz;

namespace Threefold.Bench;

/// <summary>The tools: how fast the analyser plays levels on every core and on one, the whole shipped file, and the fuzzer's pace.</summary>
public static class ToolsBench
{
    public static void Run(Action<string, double> line)
    {
        var levels = LevelFile.Load(LevelFile.ShippedPath, out var errors) ?? throw new InvalidOperationException(string.Join("; ", errors));
        var cores = Environment.ProcessorCount;

        // A short run first, so JIT compilation does not count against either figure.
        LevelAnalyser.Run(new AnalyseOptions { Levels = levels, Seeds = 1, Only = [1, 20, 40], Workers = cores });

        // The same plays (every record, six seeds) on all cores and on one: the speed-up is their ratio in one run.
        var all = LevelAnalyser.Run(new AnalyseOptions { Levels = levels, Seeds = 6, Workers = cores });
        var one = LevelAnalyser.Run(new AnalyseOptions { Levels = levels, Seeds = 6, Workers = 1 });
        line("analyse_levels_per_s", all.LevelsPerSecond);
        line("analyse_levels_per_s_one_core", one.LevelsPerSecond);
        line("analyse_speedup", all.LevelsPerSecond / Math.Max(1e-9, one.LevelsPerSecond));
        line("analyse_cores", cores);

        var shipped = Stopwatch.StartNew();
        var full = LevelAnalyser.Run(new AnalyseOptions { Levels = levels, Seeds = 20, Workers = cores });
        line("analyse_shipped_s", shipped.Elapsed.TotalSeconds);
        line("analyse_shipped_plays", full.Plays);
        line("analyse_shipped_flagged", full.Flags.Count);

        var fuzz = Fuzzer.Run(new FuzzOptions { Levels = levels, Actions = 5000, Seed = 77 });
        if (fuzz.Fault is { } fault) throw new InvalidOperationException($"the fuzzer found a fault: {fault}");
        line("fuzz_actions_per_s", fuzz.ActionsPerSecond);
        line("fuzz_frames_per_action", fuzz.Frames / (double)Math.Max(1, fuzz.Actions));

        var runs = new FuzzRun[cores];
        var wall = Stopwatch.StartNew();
        Parallel.For(0, cores, w => runs[w] = Fuzzer.Run(new FuzzOptions { Levels = levels, Actions = 2000, Seed = 500 + w }));
        var actions = 0;
        foreach (var r in runs) actions += r.Actions;
        line("fuzz_actions_per_s_all_cores", actions / wall.Elapsed.TotalSeconds);
    }
}
