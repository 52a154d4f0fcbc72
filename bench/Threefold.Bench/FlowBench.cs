using System.Diagnostics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Shell;
using Threefold.Game.Shell.Panels;
using Threefold.Game.AutoPlay;

namespace Threefold.Bench;

/// <summary>The level flow headless: loading "Game" and the autoplayer's pace.</summary>
public static class FlowBench
{
    public static void Run(Action<string, double> line)
    {
        var levels = LevelData.Load(Path.Combine(AppContext.BaseDirectory, LevelData.FileName));
        if (!levels.Ok) throw new InvalidOperationException(string.Join("; ", levels.Errors));

        line("scene_load_ms", SceneLoadMedianMs(levels.Data!, 15));
        line("skin_picture_ms", SkinPictureMedianMs(5));

        // A short run first, so JIT compilation does not count against the pace.
        Play(levels.Data!, 3, HeadlessGameOptions.FastestStableFrame, null);
        foreach (var fps in new[] { 60, 30, 15, 10 })
            line($"autoplay_levels_per_s_at_{fps}fps", Play(levels.Data!, 15, 1f / fps, null).LevelsPerSecond);

        // The memory a long run keeps is the game process's own, in "memory 50" (this process holds the benches before).
        var run = Play(levels.Data!, 50, HeadlessGameOptions.FastestStableFrame, null);
        line("autoplay_levels_per_s", run.LevelsPerSecond);
        line("autoplay_won_of_50", run.Won);
    }

    /// <summary>Painting one skin's picture for the skin shop: what its first opening costs, per skin.</summary>
    private static double SkinPictureMedianMs(int rounds)
    {
        // An untimed pass over the skins keeps first-call costs such as JIT compilation out of the
        // samples.
        foreach (var skin in Threefold.Game.Economy.Skins.All) Threefold.Game.Shell.SkinPictures.Paint(skin);
        var times = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            foreach (var skin in Threefold.Game.Economy.Skins.All)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                Threefold.Game.Shell.SkinPictures.Paint(skin);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        // Samples of all skins and rounds are pooled, so this is one median over the whole set;
        // with an even count it takes the upper of the two middle values.
        times.Sort();
        return times[times.Count / 2];
    }

    private sealed record Pace(double LevelsPerSecond, int Won);

    private static Pace Play(LevelData levels, int count, float frame, Action<int>? afterLevel)
    {
        using var db = GameDatabase.OpenInMemory();
        var runner = new AutoPlayRunner(new AutoPlayRunOptions { Database = db, Levels = levels, Log = NullLog.Instance, Seed = 21, FrameSeconds = frame });
        var played = 0;
        var run = runner.Play(count, _ => afterLevel?.Invoke(++played));
        // A stuck run would give a pace based on an unfinished job, so it ends the benchmark with
        // the runner's own message.
        if (run.Stuck is not null) throw new InvalidOperationException(run.Stuck);
        return new Pace(run.Levels.Count / run.Wall.TotalSeconds, run.Won);
    }

    /// <summary>Median wall time from asking for "Game" to the first frame that takes a tap (its start button is up).</summary>
    private static double SceneLoadMedianMs(LevelData levels, int loads)
    {
        using var db = GameDatabase.OpenInMemory();
        var host = HeadlessGame.Boot(new HeadlessGameOptions { Database = db, Levels = levels, Seed = 3, FrameSeconds = 1f / 60f }).Host;
        var engine = host.Engine;
        var eyes = new AutoPlayEyes(engine);
        WaitInteractive(host, eyes);
        var times = new double[loads + 2];
        var sw = new Stopwatch();
        for (var i = 0; i < times.Length; i++)
        {
            sw.Restart();
            engine.Scenes.LoadScene(GameScenes.Game);
            host.RunFrame();
            eyes.Reset();
            WaitInteractive(host, eyes);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // The first two loads still compile code.
        return FrameBench.Median(times, 2);
    }

    private static void WaitInteractive(HeadlessHost host, AutoPlayEyes eyes)
    {
        // Needs both a spawner with parts to hand out and a visible start button, since either
        // alone does not mean the level can be played. Reaching the limit of 600 throws, so a
        // broken load cannot pass as a slow one.
        if (!host.RunUntil(() => ItemsSpawner.Instance is { dividedPartsNoIndex: > 0 } && eyes.TrySeeButton(GameUi.Instance?.StartPanel.Play, out _, steady: false), 600))
            throw new InvalidOperationException("the level never became interactive");
    }
}
