using System.Diagnostics;
using System.Numerics;
using Threefold.Desktop.Hosting;
using Threefold.Desktop.Rendering;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Shell;
using Threefold.Game.Shell.Panels;

namespace Threefold.Bench;

/// <summary>The real window, paced as a player sees it: its frame rate under the autoplayer, and how soon a click shows.</summary>
public static class WindowBench
{
    /// <summary>The level the window figures play: about 150 items, the extra kinds fixed by the seed.</summary>
    public const string LevelFile = "level-150.json";
    private const int Seed = 11;

    private static EngineHost Game(DesktopHost host, int seed = Seed)
    {
        var path = Path.Combine(AppContext.BaseDirectory, LevelFile);
        // The bench loads the board past what a shipped level may hold.
        var levels = LevelData.Parse(File.ReadAllText(path), path, runRandom: false, new LevelLimits(int.MaxValue, int.MaxValue));
        if (!levels.Ok) throw new InvalidOperationException(string.Join("; ", levels.Errors));
        // The window's engine, with its sound and text, set up as every headless game is.
        return HeadlessGame.Boot(new HeadlessGameOptions
        {
            Database = GameDatabase.OpenInMemory(), Levels = levels.Data!, Seed = seed,
            Illustrations = Threefold.Game.Gallery.IllustrationSettings.Default with { Background = false },
            NewEngine = () =>
            {
                var engine = new EngineHost(NullLog.Instance, host.AudioBackend);
                engine.Ui.Measurer = host.TextMeasurer;
                return engine;
            },
        }).Engine;
    }

    /// <summary>Shown frames per second while the autoplayer plays the level, after <paramref name="warmupSeconds"/>.</summary>
    public static (double Fps, int Items) AutoplayFps(double seconds = 8, double warmupSeconds = 2)
    {
        using var host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = WindowSize.Width, Height = WindowSize.Height }, Audio = false });
        var engine = Game(host);
        var player = new AutoPlayer(engine, AutoPlaySettings.Watching);
        var clock = Stopwatch.StartNew();
        double countFrom = double.NaN;
        int counted = 0, items = 0;
        host.Run(engine, new RunOptions
        {
            BeforeFrame = _ =>
            {
                player.Tick();
                if (clock.Elapsed.TotalSeconds > warmupSeconds + seconds) engine.RequestQuit();
            },
            AfterDraw = f =>
            {
                // Frames presented: one the window kept unchanged is not a frame drawn.
                if (f.Change == FrameChange.None) return;
                double now = clock.Elapsed.TotalSeconds;
                if (now < warmupSeconds) return;
                if (double.IsNaN(countFrom))
                {
                    countFrom = now;
                    items = ItemsSpawner.Instance?.BoardItems.Count ?? 0;
                    return;
                }
                counted++;
            },
        });
        return (counted / (clock.Elapsed.TotalSeconds - countFrom), items);
    }

    /// <summary>
    /// Clicks items where they are seen, one at a time on a settled board, and counts the frames from the one that
    /// receives the click to the first that draws the item moved (1: the very frame that takes the click). The worst
    /// of <paramref name="taps"/> clicks.
    /// </summary>
    public static int TapToMotionFrames(int taps = 5)
    {
        using var host = new DesktopHost(new DesktopHostOptions { Audio = false });
        var engine = Game(host);
        var worst = 0;
        Threefold.Game.Board.Item? tapped = null;
        Vector3 before = default;
        int since = 0, done = 0, nextClickAt = 150;
        bool started = false;
        host.Run(engine, new RunOptions
        {
            BeforeFrame = ran =>
            {
                if (!started && GameUi.Instance?.StartPanel.Play is { IsActiveAndEnabled: true } play && ran > 30)
                {
                    // Past the start card the board takes clicks.
                    play.Click();
                    started = true;
                }
                if (tapped is not null)
                {
                    since++;
                    return;
                }
                if (!started || ran < nextClickAt) return;
                tapped = ClickableItem(engine, out var screen);
                if (tapped is null) return;
                before = tapped.Transform.Position;
                // Delivered as the window delivers a click: both edges before the frame reads its input.
                engine.QueuePointer(new PointerEvent(PointerAction.Press, screen));
                engine.QueuePointer(new PointerEvent(PointerAction.Release, screen));
                since = 1;
                nextClickAt = ran + 60;
            },
            AfterDraw = _ =>
            {
                if (tapped is null) return;
                if (Vector3.Distance(before, tapped.Transform.Position) < 1e-4f && since < 30) return;
                worst = Math.Max(worst, since);
                tapped = null;
                if (++done >= taps) engine.RequestQuit();
            },
        });
        return worst;
    }

    /// <summary>
    /// The process's CPU time over <paramref name="seconds"/> of wall time, as a share of one core, while the paced
    /// window shows a still state: the start card (nothing pressed, the board behind it settled) or, with
    /// <paramref name="inPlay"/>, the level in play with its board settled and nothing moving but the clock. The
    /// measuring starts once the state is reached and ends with a screenshot of it (the window redrawn once, showing
    /// what it showed all along) when <paramref name="screenshot"/> is given.
    /// </summary>
    public static double StillCpuShare(bool inPlay, double seconds = 10, string? screenshot = null)
    {
        using var host = new DesktopHost(new DesktopHostOptions { Audio = false });
        var engine = Game(host);
        using var self = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        bool pressed = false, measuring = false, ending = false;
        double from = 0;
        TimeSpan cpuFrom = default;
        double share = double.NaN;
        host.Run(engine, new RunOptions
        {
            BeforeFrame = ran =>
            {
                engine.MakeCurrent();
                if (inPlay && !pressed && ran > 30 && GameUi.Instance?.StartPanel.Play is { IsActiveAndEnabled: true } play)
                {
                    play.Click();
                    pressed = true;
                }
                if (clock.Elapsed.TotalSeconds > 120) throw new InvalidOperationException($"the still state never came: {engine.Motion.Check()}");
            },
            AfterDraw = f =>
            {
                if (ending)
                {
                    if (f.Change == FrameChange.None) return;
                    if (screenshot is not null) host.Window.SaveScreenshot(screenshot);
                    engine.RequestQuit();
                    return;
                }
                if (!measuring)
                {
                    if (!InState(engine, inPlay)) return;
                    // The collector settles after its first levels of frames; the JIT's later tiers with it.
                    GC.Collect();
                    self.Refresh();
                    cpuFrom = self.TotalProcessorTime;
                    from = clock.Elapsed.TotalSeconds;
                    measuring = true;
                    return;
                }
                double now = clock.Elapsed.TotalSeconds;
                if (now - from < seconds) return;
                self.Refresh();
                share = (self.TotalProcessorTime - cpuFrom).TotalSeconds / (now - from);
                ending = true;
                host.RedrawNext();
            },
        });
        return share;
    }

    /// <summary>The start card up and nothing moving, or the level in play with nothing moving but its clock.</summary>
    private static bool InState(EngineHost engine, bool inPlay)
    {
        engine.MakeCurrent();
        if (GameUi.Instance is not { } ui || !engine.ReadyToShow || ItemsSpawner.Instance is not { BoardItems.Count: > 0 }) return false;
        var motion = engine.Motion.Check();
        if (!inPlay) return ui.StartPanel.Root.ActiveInHierarchy && motion.IsStill;
        return !ui.StartPanel.Root.ActiveInHierarchy && motion.Cause == MotionCause.Sequence && ReferenceEquals(motion.Source, Threefold.Game.Play.GameManager.Instance);
    }

    private static Threefold.Game.Board.Item? ClickableItem(EngineHost engine, out Vector2 screen)
    {
        screen = default;
        var container = ItemsSpawner.Instance?.itemContainer?.Transform;
        if (container is null || engine.MainCamera is null) return null;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var t = container.GetChild(i);
            var at = engine.MainCamera.WorldToScreenPoint(t.Position, engine.ScreenWidth, engine.ScreenHeight);
            if (ReferenceEquals(engine.PickObject(at), t.GameObject) && t.GameObject.GetComponent<Threefold.Game.Board.Item>() is { } item)
            {
                screen = at;
                return item;
            }
        }
        return null;
    }
}

/// <summary>The window size the display figures are taken at: a phone-shaped window unless the command line asks for another.</summary>
public static class WindowSize
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
}
