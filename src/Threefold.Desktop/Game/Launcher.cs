using System.CommandLine;
using System.Globalization;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Shell;

namespace Threefold.Desktop.Game;

/// <summary>The desktop program: reads the command line, opens the stores and the window, and runs the game.</summary>
public static class Launcher
{
    public static int Start(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "folder for the saves and the log (default: the user's data folder)" };
        var levels = new Option<string?>("--levels") { Description = "level file to play instead of the shipped one" };
        var size = new Option<string>("--size") { Description = "window size in pixels, WIDTHxHEIGHT", DefaultValueFactory = _ => "540x960" };
        var seed = new Option<int?>("--seed") { Description = "seed for the game's random draws (repeatable boards)" };
        var testHook = new Option<string?>("--test-hook") { Description = "write what the window shows to this JSON file (for tests)" };
        var frames = new Option<int>("--frames") { Description = "quit after this many frames (0: run until the window closes)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "save the last frame to this PNG file" };
        var root = new RootCommand("Threefold: a 3D triple-match puzzle") { dataDir, levels, size, seed, testHook, frames, screenshot };
        root.SetAction(parse =>
        {
            if (!TryParseSize(parse.GetValue(size) ?? "540x960", out var w, out var h))
            {
                Console.Error.WriteLine($"threefold: --size takes WIDTHxHEIGHT with both between 200 and 8000, not '{parse.GetValue(size)}'");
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
            });
        });
        return root.Parse(args).Invoke();
    }

    public sealed record LaunchOptions
    {
        public string? DataDir { get; init; }
        public string? LevelsPath { get; init; }
        public int Width { get; init; } = 540;
        public int Height { get; init; } = 960;
        public int? Seed { get; init; }
        public string? TestHookPath { get; init; }
        public int MaxFrames { get; init; }
        public string? ScreenshotPath { get; init; }
    }

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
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
            Console.Error.WriteLine($"threefold: cannot use the data folder: {ex.Message}");
            return 2;
        }
        using var log = new SerilogLog(Path.Combine(folder, DataPaths.LogFileName));
        var levelPath = options.LevelsPath ?? Path.Combine(AppContext.BaseDirectory, LevelData.FileName);
        var levels = LevelData.Load(levelPath);
        if (!levels.Ok)
        {
            foreach (var e in levels.Errors) log.Error(e);
            Console.Error.WriteLine("threefold: the level data is broken; the game does not start on it.");
            return 3;
        }
        using var db = GameDatabase.Open(Path.Combine(folder, DataPaths.DatabaseFileName), log);
        DesktopHost host;
        try
        {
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
            engine.SetScreenSize(options.Width, options.Height);
            GameSetup.Install(engine, new GameSetupOptions { Database = db, Levels = levels.Data!, Seed = options.Seed });
            GameSetup.Start(engine);
            log.Info($"Threefold started: data in {folder}");
            var hook = options.TestHookPath is { } p ? new TestHook(p) : null;
            host.Run(engine, new RunOptions
            {
                MaxFrames = options.MaxFrames,
                AfterDraw = f =>
                {
                    hook?.AfterFrame(engine);
                    if (options.ScreenshotPath is { } shot && options.MaxFrames > 0 && f.Index == options.MaxFrames - 1)
                        host.Window.SaveScreenshot(shot);
                },
            });
        }
        return 0;
    }
}
