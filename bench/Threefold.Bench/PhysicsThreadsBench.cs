using Threefold.Engine.Physics;

namespace Threefold.Bench;

/// <summary>
/// Physics on one thread against Jitter2's worker threads, on boards of 150, 300 and 1000 items, with taps going on and
/// on a settled board nobody touches: headless wall time and process CPU time per game second, and their ratios
/// (single-threaded over multi-threaded) measured in one run.
/// </summary>
public static class PhysicsThreadsBench
{
    /// <summary>Threads a physics step runs on by default.</summary>
    public static int DefaultThreads => PhysicsWorld.DefaultMultiThreaded ? Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion : 1;

    public static void Run(Action<string, double> line, double gameSeconds)
    {
        // Throwaway runs first, long enough for the JIT's background recompiling to finish, so it counts against neither side.
        FrameBench.Run(150, 120);
        for (var i = 0; i < 2; i++)
        {
            FrameBench.RunCost(300, 5, false);
            FrameBench.RunCost(300, 5, true);
        }
        line("physics_threads", DefaultThreads);
        line("physics_worker_threads", Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion);
        foreach (var tapping in new[] { true, false })
        foreach (var items in new[] { 150, 300, 1000 })
        {
            // Halves taken in turn (single, multi, single, multi), so drift hits both sides alike.
            var single = new FrameBench.Cost[2];
            var multi = new FrameBench.Cost[2];
            for (var i = 0; i < 2; i++)
            {
                single[i] = FrameBench.RunCost(items, gameSeconds / 2, false, tapping);
                multi[i] = FrameBench.RunCost(items, gameSeconds / 2, true, tapping);
            }
            var name = (tapping ? "tapping_" : "idle_") + items;
            var singleWall = (single[0].WallPerGameSecond + single[1].WallPerGameSecond) / 2;
            var multiWall = (multi[0].WallPerGameSecond + multi[1].WallPerGameSecond) / 2;
            var singleCpu = (single[0].CpuPerGameSecond + single[1].CpuPerGameSecond) / 2;
            var multiCpu = (multi[0].CpuPerGameSecond + multi[1].CpuPerGameSecond) / 2;
            line($"items_{name}", single[0].Items);
            line($"wall_s_per_game_s_single_{name}", singleWall);
            line($"wall_s_per_game_s_multi_{name}", multiWall);
            line($"cpu_s_per_game_s_single_{name}", singleCpu);
            line($"cpu_s_per_game_s_multi_{name}", multiCpu);
            line($"wall_single_over_multi_{name}", singleWall / multiWall);
            line($"cpu_single_over_multi_{name}", singleCpu / multiCpu);
        }
    }
}
