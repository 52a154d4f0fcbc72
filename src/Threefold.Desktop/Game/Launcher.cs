/*
 * Turns command-line arguments into one run of the game and a process exit code. Start parses and
 * checks the arguments, packs them into a LaunchOptions and hands that to Run, which resolves the
 * data folder, opens the log, loads the levels and opens the database, in that order. From there a
 * headless run plays through AutoPlayRunner without creating a window, while a normal one builds a
 * DesktopHost and an EngineHost and lets the host's frame loop drive the game. Exit codes tell
 * callers what happened: 0 for a finished run, 2 for bad arguments or an unusable data folder, 3
 * for broken level data, 4 for no display, 5 for a headless run that got stuck.
 */
using System.CommandLine;
using System.Globalization;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Game.AutoPlay;

namespace Threefold.Desktop.Game;

/// <summary>The desktop program: reads the command line, opens the stores and the window, and runs the game.</summary>
public static class Launcher
{
    /// <summary>
    /// The action set on the root command runs only from Invoke at the end, so parse errors are
    /// reported before any folder, log or window is touched. The action's own return value becomes
    /// the exit code.
    /// </summary>
    public static int Start(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "folder for the saves and the log (default: the user's data folder)" };
        var levels = new Option<string?>("--levels") { Description = "level file to play instead of the shipped one" };
        var size = new Option<string>("--size") { Description = "window size in pixels, WIDTHxHEIGHT", DefaultValueFactory = _ => "540x960" };
        var seed = new Option<int?>("--seed") { Description = "seed for the game's random draws (repeatable boards)" };
        var testHook = new Option<string?>("--test-hook") { Description = "write what the window shows to this JSON file (for tests)" };
        var frames = new Option<int>("--frames") { Description = "quit after this many frames (0: run until the window closes)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "save the last frame to this PNG file" };
        // With an arity of zero or one, a bare --autoplay is legal and yields null, just as a
        // missing flag does; the action tells the two apart by asking for the option's result.
        var autoplay = new Option<int?>("--autoplay") { Description = "let the game play itself: N levels, then quit (no N: keep playing)", Arity = ArgumentArity.ZeroOrOne };
        var headless = new Option<bool>("--headless") { Description = "with --autoplay N: no window, on a fake clock as fast as it goes; one line per level" };
        // For tests of the loss panel: the autoplayer fills the platform with kinds that cannot merge.
        var autoplayLose = new Option<bool>("--autoplay-lose") { Hidden = true };
        var root = new RootCommand("Threefold: a 3D triple-match puzzle") { dataDir, levels, size, seed, testHook, frames, screenshot, autoplay, headless, autoplayLose };
        root.SetAction(parse =>
        {
            if (!TryParseSize(parse.GetValue(size) ?? "540x960", out var w, out var h))
            {
                Console.Error.WriteLine($"threefold: --size takes WIDTHxHEIGHT with both between 200 and 8000, not '{parse.GetValue(size)}'");
                return 2;
            }
            // Three cases come out of these two values: no flag gives false and null, a bare flag
            // gives true and null, and "--autoplay 3" gives true and 3. Null later becomes 0 in
            // AutoplayLevels, which means no limit.
            var autoplayGiven = parse.GetResult(autoplay) is not null;
            var autoplayLevels = parse.GetValue(autoplay);
            if (CheckAutoplay(autoplayGiven, autoplayLevels, parse.GetValue(headless), parse.GetValue(autoplayLose)) is { } problem)
            {
                Console.Error.WriteLine("threefold: " + problem);
                return 2;
            }
            return Run(new LaunchOptions
            {
                DataDir = parse.GetValue(dataDir),
                LevelsPath = parse.GetValue(levels),
                Width = w,
                Height = h,
                Seed = parse.GetValue(seed),
                TestHookPath = parse.GetValue(testHook),
                MaxFrames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot),
                Autoplay = autoplayGiven,
                AutoplayLevels = autoplayLevels ?? 0,
                AutoplayMode = parse.GetValue(autoplayLose) ? AutoPlayMode.Lose : AutoPlayMode.Win,
                Headless = parse.GetValue(headless),
            });
        });
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line for the first fault, not the whole help text.
            Console.Error.WriteLine($"threefold: {parsed.Errors[0].Message} (see --help)");
            return 2;
        }
        return parsed.Invoke();
    }

    /// <summary>
    /// The checks on size and autoplay flags happen in Start, and Run does not repeat them, so code
    /// that builds this record itself must keep to the same limits.
    /// </summary>
    public sealed record LaunchOptions
    {
        public string? DataDir { get; init; }
        public string? LevelsPath { get; init; }
        public int Width { get; init; } = 540;
        public int Height { get; init; } = 960;
        public int? Seed { get; init; }
        public string? TestHookPath { get; init; }
        /// <summary>
        /// Zero or less sets no limit. Only the windowed path reads this, as it does the screenshot
        /// and test hook paths.
        /// </summary>
        public int MaxFrames { get; init; }
        public string? ScreenshotPath { get; init; }
        public bool Autoplay { get; init; }
        /// <summary>Levels the autoplayer plays before the program quits; 0 keeps playing.</summary>
        public int AutoplayLevels { get; init; }
        public AutoPlayMode AutoplayMode { get; init; }
        public bool Headless { get; init; }
    }

    /// <summary>What is wrong with the autoplay flags, in one line, or null.</summary>
    internal static string? CheckAutoplay(bool given, int? levels, bool headless, bool lose)
    {
        // A null level count does not match "< 1", so a bare --autoplay passes here while
        // "--autoplay 0" is refused. That keeps 0 free to mean endless play inside LaunchOptions.
        if (given && levels is < 1) return $"--autoplay takes a number of levels of 1 or more, not {levels}";
        if (headless && !given) return "--headless only runs with --autoplay N (the game plays itself without a window)";
        // The check above has already returned when --autoplay is missing, so null here can only
        // mean a bare flag. Without a window to close, a headless run needs a number to end on.
        if (headless && levels is null) return "--headless needs a number of levels: --autoplay N --headless";
        if (lose && !given) return "--autoplay-lose only runs with --autoplay";
        return null;
    }

    /// <summary>
    /// Width and height mean something only when this returns true: "540x100" fails on the height,
    /// yet leaves 540 and 100 in the out parameters.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        // Lower-casing first lets "540X960" through. "540x960x2" splits into three parts and
        // fails, and NumberStyles.None turns down signs and spaces, as in "+540x960".
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 200 and <= 8000 && height is >= 200 and <= 8000;
    }

    public static int Run(LaunchOptions options)
    {
        string folder;
        try
        {
            folder = DataPaths.Resolve(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The log file lives in the folder that could not be resolved, so this message can go
            // only to standard error.
            Console.Error.WriteLine($"threefold: cannot use the data folder: {ex.Message}");
            return 2;
        }
        // Declared before the database so that it is disposed after it, and can still take
        // messages while the database closes. Headless runs print their results to standard
        // output, so the log's console lines are kept apart from them.
        using var log = new SerilogLog(Path.Combine(folder, DataPaths.LogFileName), consoleOnStandardError: options.Headless);
        var levelPath = options.LevelsPath ?? Path.Combine(AppContext.BaseDirectory, LevelData.FileName);
        var levels = LevelData.Load(levelPath);
        if (!levels.Ok)
        {
            foreach (var e in levels.Errors) log.Error(e);
            Console.Error.WriteLine("threefold: the level data is broken; the game does not start on it.");
            return 3;
        }
        using var db = GameDatabase.Open(Path.Combine(folder, DataPaths.DatabaseFileName), log);
        if (options.Headless) return RunHeadless(options, db, levels.Data!, log);
        DesktopHost host;
        try
        {
            // Construction sits in its own try, so that only a failure to open the display becomes
            // exit code 4; the same exception thrown later, from the frame loop, would not be
            // caught here.
            host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = options.Width, Height = options.Height } });
        }
        catch (DisplayUnavailableException ex)
        {
            log.Error(ex.Message);
            return 4;
        }
        using (host)
        {
            var engine = new EngineHost(log, host.AudioBackend);
            engine.Ui.Measurer = host.TextMeasurer;
            // This is the requested size; the host's Run sets the window's actual size again
            // before the first frame.
            engine.SetScreenSize(options.Width, options.Height);
            GameSetup.Install(engine, new GameSetupOptions { Database = db, Levels = levels.Data!, Seed = options.Seed });
            GameSetup.Start(engine);
            log.Info($"Threefold started: data in {folder}");
            var hook = options.TestHookPath is { } p ? new TestHook(p) : null;
            var player = options.Autoplay
                ? new AutoPlayer(engine, AutoPlaySettings.Watching with { LevelLimit = options.AutoplayLevels, Mode = options.AutoplayMode })
                : null;
            if (player is not null) player.LevelFinished += r => Console.WriteLine(r.ToString());
            var shotTaken = false;
            host.Run(engine, new RunOptions
            {
                MaxFrames = options.MaxFrames,
                BeforeFrame = _ => player?.Tick(),
                AfterDraw = f =>
                {
                    hook?.AfterFrame(engine);
                    // Frame indexes start at 0, so with MaxFrames 10 the last frame is index 9. An
                    // autoplayer that is done also marks its frame as last, whichever comes first.
                    var last = player is { Done: true } || (options.MaxFrames > 0 && f.Index == options.MaxFrames - 1);
                    if (last && !shotTaken && options.ScreenshotPath is { } shot)
                    {
                        // Has to happen inside AfterDraw: the frame is drawn but not yet
                        // presented, so the back buffer can still be read. The flag keeps a later
                        // frame from writing the file again.
                        host.Window.SaveScreenshot(shot);
                        shotTaken = true;
                    }
                    // The autoplayer has played its levels and its last result is on screen.
                    if (player is { Done: true }) engine.RequestQuit();
                },
            });
        }
        return 0;
    }

    /// <summary>The autoplayer without a window: one line per level, then a summary.</summary>
    private static int RunHeadless(LaunchOptions options, GameDatabase db, LevelData levels, ILog log)
    {
        var runner = new AutoPlayRunner(new AutoPlayRunOptions
        {
            Database = db,
            Levels = levels,
            Log = log,
            Seed = options.Seed,
            Mode = options.AutoplayMode,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });
        var run = runner.Play(options.AutoplayLevels, r => Console.WriteLine(r.ToString()));
        Console.WriteLine(run.Summary());
        // The summary is printed for a stuck run too; the reason then goes to standard error, and
        // code 5 lets a script notice it.
        if (run.Stuck is null) return 0;
        Console.Error.WriteLine("threefold: " + run.Stuck);
        return 5;
    }
}
