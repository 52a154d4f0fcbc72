using Threefold.Analysis;
using Threefold.Analysis.Replays;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Game.Text;

namespace Threefold.Desktop.Launch;

/// <summary><c>--replay FILE</c>: plays a recorded run back headless (or in the window with <c>--watch</c>) and says whether it ended as recorded.</summary>
internal static class ReplayCommand
{
    /// <returns>0 when the run ended as recorded, 1 when it parted, 2 for a file that is no replay, 3 for broken levels, 4 without a display.</returns>
    /// <param name="maxFrames">With <paramref name="watch"/>: close the window after this many shown frames (0: when the viewer closes it).</param>
    public static int Run(string path, string? levelsPath, string? dataDir, bool watch, int maxFrames, TextWriter error)
    {
        var replay = Replay.Load(path, out var problem);
        if (replay is null)
        {
            error.WriteLine("threefold: " + problem);
            return 2;
        }
        if (!ToolCommands.OpenLog(dataDir, error, out var log, out var folder)) return 2;
        using (log)
        {
            var levelPath = Path.GetFullPath(levelsPath ?? LevelFile.ShippedPath);
            log.Info(new LaunchReport(folder, levelPath, replay.Seed).Line() + $"; replay {OutsideText.ForLog(Path.GetFullPath(path))}");
            var levels = LevelFile.Load(levelPath, out var errors);
            if (levels is null)
            {
                foreach (var e in errors) log.Error(e);
                error.WriteLine("threefold: the level data is broken; the replay does not start on it.");
                return 3;
            }
            var result = watch ? Watch(replay, levels, log, maxFrames) : ReplayPlayer.Play(replay, new PlaybackOptions { Levels = levels, Log = NullLog.Instance });
            if (result is null) return 4;
            foreach (var note in result.Notes) Console.WriteLine("replay: " + note);
            Console.WriteLine(result.Summary());
            return result.Matched ? 0 : 1;
        }
    }

    private static PlaybackResult? Watch(Replay replay, LevelFile levels, ILog log, int maxFrames)
    {
        var size = replay.Events.Find(e => e.Kind == ReplayEventKind.Size);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                Window = new DesktopWindowOptions { Width = Math.Max(200, size.Width), Height = Math.Max(200, size.Height), StartHidden = true },
                Texts = GameTexts.Everything(),
            });
        }
        catch (DisplayUnavailableException ex)
        {
            log.Error(ex.Message);
            return null;
        }
        using (host)
        {
            var player = new ReplayPlayer(replay, new PlaybackOptions
            {
                Levels = levels,
                Log = log,
                NewEngine = () => new EngineHost(log, host.AudioBackend) { Ui = { Measurer = host.TextMeasurer } },
            });
            var runtime = new ReplayRuntime(player, replay.FrameSeconds);
            runtime.Ended += r => Console.WriteLine(r.Summary() + " (close the window to quit)");
            host.Run(runtime, new RunOptions { MaxFrames = maxFrames });
            return runtime.Result ?? player.Result();
        }
    }
}
