using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Game.AutoPlay;
using Threefold.Analysis;
using Threefold.Analysis.Replays;

namespace Threefold.Desktop.Launch;

/// <summary>The desktop program: reads the command line, opens the stores and the window, and runs the game.</summary>
public static class Launcher
{
    public static int Start(string[] args)
    {
        // The system's language is read once, for the game's texts, which are written in it explicitly; the rest of
        // the program (its log, its files, the command line) speaks the invariant culture, whatever the system's.
        var language = SystemLocale.Detect();
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        return Start(args, Console.Error, language);
    }

    /// <param name="error">Where a bad command line is answered, one line.</param>
    /// <param name="language">The languages the system asks for; null names none.</param>
    internal static int Start(string[] args, TextWriter error, SystemLanguage? language = null)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "folder for the saves and the log (default: the user's data folder)" };
        var levels = new Option<string?>("--levels") { Description = "level file to play instead of the shipped one" };
        var size = new Option<string>("--size") { Description = "window size in pixels, WIDTHxHEIGHT", DefaultValueFactory = _ => "540x960" };
        var seed = WholeNumber("--seed", "a whole number", "seed for the game's random draws (repeatable boards)");
        var testHook = new Option<string?>("--test-hook") { Description = "write what the window shows to this JSON file (for tests)" };
        var frames = WholeNumber("--frames", "a number of frames", "quit after this many frames (0: run until the window closes)");
        var screenshot = new Option<string?>("--screenshot") { Description = "save the last frame to this PNG file" };
        var autoplay = WholeNumber("--autoplay", "a number of levels", "let the game play itself: N levels, then quit (no N: keep playing)");
        autoplay.Arity = ArgumentArity.ZeroOrOne;
        var headless = Switch("--headless", "with --autoplay N: no window, on a fake clock as fast as it goes; one line per level");
        // For tests of the loss panel: the autoplayer fills the platform with kinds that cannot merge.
        var autoplayLose = Switch("--autoplay-lose", null);
        autoplayLose.Hidden = true;
        var ads = AdsOption("how the local ad network answers every format: " + string.Join(", ", AdNetworkSettings.FillNames) + " (default: fill, or " + AdNetworkSettings.FileName + " in the data folder)");
        var offline = Switch("--offline", "behave as if the computer had no network: the connection card covers the level, which waits behind it");
        // For tests: the autoplayer revives its first loss for a rewarded ad; the interstitial gates start part-way.
        var autoplayRevive = Switch("--autoplay-revive", null);
        autoplayRevive.Hidden = true;
        var gateStart = new Option<float?>("--ads-gate-start")
        {
            Hidden = true,
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0) return null;
                var text = result.Tokens[0].Value;
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= GameRules.AdGateSeconds) return v;
                result.AddError($"--ads-gate-start takes seconds from 0 to {GameRules.AdGateSeconds.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
                return null;
            },
        };
        // For start-up figures: quit after the first frame in which the level takes input (the loading overlay gone).
        var quitWhenPlayable = Switch("--quit-when-playable", null);
        quitWhenPlayable.Hidden = true;
        // For memory figures: the autoplayer opens the gallery after its last level; each level's line is followed by the
        // process's resident memory, and the run ends with its peak.
        var autoplayGallery = Switch("--autoplay-gallery", null);
        autoplayGallery.Hidden = true;
        var memoryReport = Switch("--memory-report", null);
        memoryReport.Hidden = true;
        var record = new Option<string?>("--record") { Description = "write every input of this run to a replay file (JSON lines)" };
        var replay = new Option<string?>("--replay") { Description = "play a replay file back headless and say whether it ends as recorded" };
        var watch = Switch("--watch", "with --replay: play it back in the window");
        // For packaging: write the icon's theme sizes, .ico and .icns into a folder, then quit.
        var writeIcons = new Option<string?>("--write-icons") { Hidden = true };
        // For tests of the crash path: an error nothing contains, in the frame loop (or on a worker, or in a task).
        var crashTest = new Option<CrashTestKind?>("--crash-test")
        {
            Hidden = true,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0) return CrashTestKind.Frame;
                var text = result.Tokens[0].Value;
                CrashTestKind? kind = text switch { "frame" => CrashTestKind.Frame, "worker" => CrashTestKind.Worker, "task" => CrashTestKind.Task, _ => null };
                if (kind is null) result.AddError($"--crash-test takes frame, worker or task, not '{text}'");
                return kind;
            },
        };
        var root = new RootCommand("Threefold: a 3D triple-match puzzle")
        {
            dataDir, levels, size, seed, testHook, frames, screenshot, autoplay, headless, autoplayLose, ads, offline, autoplayRevive, gateStart,
            record, replay, watch, quitWhenPlayable, writeIcons, autoplayGallery, memoryReport, crashTest,
            ToolCommands.Analyse(error), ToolCommands.Fuzz(error),
        };
        PlainVersion(root);
        root.SetAction(parse =>
        {
            if (parse.GetResult(writeIcons) is not null) return IconFiles.Run(parse.GetValue(writeIcons) ?? "", error);
            if (!TryParseSize(parse.GetValue(size) ?? "540x960", out var w, out var h))
            {
                error.WriteLine($"threefold: --size takes WIDTHxHEIGHT with both between 200 and 8000, not '{parse.GetValue(size)}'");
                return 2;
            }
            var autoplayGiven = parse.GetResult(autoplay) is not null;
            var autoplayLevels = parse.GetValue(autoplay);
            var problem = CheckAutoplay(autoplayGiven, autoplayLevels, parse.GetValue(headless), parse.GetValue(autoplayLose))
                ?? (parse.GetValue(autoplayRevive) && !autoplayGiven ? "--autoplay-revive only runs with --autoplay" : null)
                ?? (parse.GetValue(autoplayGallery) && (parse.GetValue(autoplay) is null || parse.GetValue(headless)) ? "--autoplay-gallery only runs with --autoplay N in the window" : null)
                ?? (parse.GetValue(offline) && parse.GetValue(headless) ? "--offline has no meaning with --headless: the autoplayer's run is never offline" : null)
                ?? CheckPaths(parse.GetResult(dataDir) is not null, parse.GetValue(dataDir), parse.GetResult(levels) is not null, parse.GetValue(levels))
                ?? (parse.GetValue(frames) is var n and < 0 ? $"--frames takes a number of frames of 0 or more, not {n}" : null)
                ?? CheckOutput("--test-hook", parse.GetResult(testHook) is not null, parse.GetValue(testHook))
                ?? CheckOutput("--screenshot", parse.GetResult(screenshot) is not null, parse.GetValue(screenshot))
                ?? CheckReplay(parse.GetResult(record) is not null, parse.GetValue(record), parse.GetResult(replay) is not null, parse.GetValue(replay),
                    parse.GetValue(watch), autoplayGiven);
            if (problem is not null)
            {
                error.WriteLine("threefold: " + problem);
                return 2;
            }
            if (parse.GetValue(replay) is { } replayPath)
                return ReplayCommand.Run(replayPath, parse.GetValue(levels), parse.GetValue(dataDir), parse.GetValue(watch), parse.GetValue(frames) ?? 0, error);
            return Run(new LaunchOptions
            {
                DataDir = parse.GetValue(dataDir),
                LevelsPath = parse.GetValue(levels),
                Width = w,
                Height = h,
                SizeGiven = parse.GetResult(size) is { Implicit: false },
                Seed = parse.GetValue(seed),
                TestHookPath = parse.GetValue(testHook),
                MaxFrames = parse.GetValue(frames) ?? 0,
                ScreenshotPath = parse.GetValue(screenshot),
                Autoplay = autoplayGiven,
                AutoplayLevels = autoplayLevels ?? 0,
                AutoplayMode = parse.GetValue(autoplayLose) ? AutoPlayMode.Lose : AutoPlayMode.Win,
                Headless = parse.GetValue(headless),
                RecordPath = parse.GetValue(record),
                Ads = parse.GetValue(ads),
                Offline = parse.GetValue(offline),
                AutoplayRevive = parse.GetValue(autoplayRevive),
                GateStartSeconds = parse.GetValue(gateStart),
                QuitWhenPlayable = parse.GetValue(quitWhenPlayable),
                AutoplayGallery = parse.GetValue(autoplayGallery),
                MemoryReport = parse.GetValue(memoryReport),
                CrashTest = parse.GetValue(crashTest),
                Language = language ?? SystemLanguage.None,
            });
        });
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line for the first fault, not the whole help text.
            error.WriteLine($"threefold: {FirstProblem(parsed.Errors)} (see --help)");
            return 2;
        }
        return parsed.Invoke();
    }

    /// <summary><c>--version</c> prints the release alone (the log line keeps the source revision beside it).</summary>
    private static void PlainVersion(RootCommand root)
    {
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion();
    }

    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            Console.Out.WriteLine(LaunchReport.Release);
            return 0;
        }
    }

    /// <summary>What each flag takes, for a flag given without its value.</summary>
    private static readonly Dictionary<string, string> Takes = new()
    {
        ["--data-dir"] = "a folder",
        ["--levels"] = "a level file",
        ["--size"] = "WIDTHxHEIGHT",
        ["--seed"] = "a whole number",
        ["--test-hook"] = "a file name",
        ["--frames"] = "a number of frames",
        ["--screenshot"] = "a file name",
        ["--autoplay"] = "a number of levels",
        ["--record"] = "a file name",
        ["--replay"] = "a replay file",
        ["--seeds"] = "a number of seeds",
        ["--out"] = "a folder",
        ["--through"] = "a level number",
        ["--workers"] = "a number of workers",
        ["--actions"] = "a number of actions",
        ["--bar"] = "a share from 0 to 1",
        ["--margin"] = "a share from 0 to 1",
        ["--ads"] = AdsTakes,
        ["--ads-gate-start"] = "seconds",
        ["--write-icons"] = "a folder",
        ["--crash-test"] = "frame, worker or task",
    };

    /// <summary>The <c>--ads MODE</c> option, for the game and the tools alike.</summary>
    internal static Option<AdFill?> AdsOption(string description) => new("--ads")
    {
        Description = description,
        // The help names the modes as they are typed, in the description; not the enum's own names.
        HelpName = "mode",
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return null;
            var text = result.Tokens[0].Value;
            if (AdNetworkSettings.ParseFill(text) is { } fill) return fill;
            result.AddError($"--ads takes {AdsTakes}, not '{text}'");
            return null;
        },
    };

    private static string AdsTakes => string.Join(", ", AdNetworkSettings.FillNames.Take(AdNetworkSettings.FillNames.Count - 1)) + " or " + AdNetworkSettings.FillNames[^1];

    /// <summary>A flag's own fault first (a value that does not fit, or none), in words that name the flag and what it takes.</summary>
    private static string FirstProblem(IReadOnlyList<ParseError> errors)
    {
        foreach (var e in errors)
        {
            var option = e.SymbolResult switch
            {
                OptionResult o => o.Option,
                ArgumentResult { Parent: OptionResult o } => o.Option,
                _ => null,
            };
            if (option is null) continue;
            if (e.Message.StartsWith(option.Name, StringComparison.Ordinal)) return e.Message;
            return Takes.TryGetValue(option.Name, out var what) ? $"{option.Name} takes {what}" : e.Message;
        }
        return errors[0].Message;
    }

    /// <summary>An option taking a whole number, whose bad value is answered in words rather than in .NET's type names.</summary>
    internal static Option<int?> WholeNumber(string name, string takes, string description) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return null;
            var text = result.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
            result.AddError($"{name} takes {takes}, not '{text}'");
            return null;
        },
    };

    internal static Option<bool> Switch(string name, string? description) => new(name)
    {
        Description = description,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return true;
            var text = result.Tokens[0].Value;
            if (bool.TryParse(text, out var value)) return value;
            result.AddError($"{name} is a switch: give it alone (or =true, =false), not '{text}'");
            return false;
        },
    };

    /// <summary>What is wrong with the data folder or level file as given, in one line, or null.</summary>
    internal static string? CheckPaths(bool dataDirGiven, string? dataDir, bool levelsGiven, string? levelsPath)
    {
        if (dataDirGiven && string.IsNullOrWhiteSpace(dataDir)) return "--data-dir takes a folder (a relative path is fine), not an empty name";
        if (levelsGiven && string.IsNullOrWhiteSpace(levelsPath)) return "--levels takes a level file, not an empty name";
        return null;
    }

    private static string? CheckOutput(string flag, bool given, string? path) => given ? OutputFile.Problem(flag, path ?? "") : null;

    public sealed record LaunchOptions
    {
        public string? DataDir { get; init; }
        public string? LevelsPath { get; init; }
        /// <summary>The window's size: pixels when <see cref="SizeGiven"/>, else the monitor's points for a window with nothing remembered.</summary>
        public int Width { get; init; } = 540;
        public int Height { get; init; } = 960;
        /// <summary><c>--size</c> was given: the window takes exactly that, and is neither restored nor remembered.</summary>
        public bool SizeGiven { get; init; }
        public int? Seed { get; init; }
        public string? TestHookPath { get; init; }
        public int MaxFrames { get; init; }
        public bool QuitWhenPlayable { get; init; }
        public bool AutoplayGallery { get; init; }
        /// <summary>Print the process's memory after each autoplayed level and at the end.</summary>
        public bool MemoryReport { get; init; }
        public string? ScreenshotPath { get; init; }
        public bool Autoplay { get; init; }
        /// <summary>Levels the autoplayer plays before the program quits; 0 keeps playing.</summary>
        public int AutoplayLevels { get; init; }
        public AutoPlayMode AutoplayMode { get; init; }
        public bool Headless { get; init; }
        /// <summary>Where to write this run's replay; null records nothing.</summary>
        public string? RecordPath { get; init; }
        /// <summary>How the local ad network answers every format; null: as its settings file says (or fill).</summary>
        public AdFill? Ads { get; init; }
        public bool Offline { get; init; }
        public bool AutoplayRevive { get; init; }
        public float? GateStartSeconds { get; init; }
        /// <summary>For tests: raise an error nothing contains once the level takes input.</summary>
        public CrashTestKind? CrashTest { get; init; }
        /// <summary>The languages the system asks for, which the game's texts follow unless the settings choose one.</summary>
        public SystemLanguage Language { get; init; } = SystemLanguage.None;
    }

    /// <summary>What is wrong with the replay flags, in one line, or null.</summary>
    internal static string? CheckReplay(bool recordGiven, string? record, bool replayGiven, string? replay, bool watch, bool autoplay)
    {
        if (recordGiven && replayGiven) return "--record and --replay do not go together: a replay is played, not recorded again";
        if (watch && !replayGiven) return "--watch only runs with --replay FILE";
        if (replayGiven && autoplay) return "--replay plays a recorded run; it does not go with --autoplay";
        if (replayGiven && string.IsNullOrWhiteSpace(replay)) return "--replay takes a replay file, not an empty name";
        return recordGiven ? OutputFile.Problem("--record", record ?? "") : null;
    }

    /// <summary>What is wrong with the autoplay flags, in one line, or null.</summary>
    internal static string? CheckAutoplay(bool given, int? levels, bool headless, bool lose)
    {
        if (given && levels is < 1) return $"--autoplay takes a number of levels of 1 or more, not {levels}";
        if (headless && !given) return "--headless only runs with --autoplay N (the game plays itself without a window)";
        if (headless && levels is null) return "--headless needs a number of levels: --autoplay N --headless";
        if (lose && !given) return "--autoplay-lose only runs with --autoplay";
        return null;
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
        // A recording repeats only with a seed: draw one when none is given, and say it in the log.
        if (options.RecordPath is not null && options.Seed is null) options = options with { Seed = Random.Shared.Next() };
        GameFolders folders;
        try
        {
            folders = DataPaths.ResolveFolders(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"threefold: cannot use the data folder: {ex.Message}");
            return 2;
        }
        var moves = new List<string>();
        FolderMoves.MoveLog(folders, moves);
        using var log = new SerilogLog(folders.LogFile, consoleOnStandardError: options.Headless, keepRecent: CrashReports.LogRecords);
        // Whatever is said before the launch line (the moves, the store's opening) follows it in the log.
        var held = new HeldLog(log);
        foreach (var note in moves) held.Info(note);
        var levelPath = Path.GetFullPath(options.LevelsPath ?? Path.Combine(AppContext.BaseDirectory, LevelData.FileName));
        var launch = new LaunchReport(folders.Data, levelPath, options.Seed);
        var crash = new CrashReporter(folders.Data, launch, log, log.Recent);
        using var reporting = crash.Activate();
        try
        {
            var levels = LevelData.Load(levelPath);
            if (!levels.Ok)
            {
                log.Info(launch.Line());
                held.Release();
                foreach (var e in levels.Errors) log.Error(e);
                Console.Error.WriteLine("threefold: the level data is broken; the game does not start on it.");
                return 3;
            }
            if (options.Headless)
            {
                log.Info(launch.Line());
                held.Release();
                using var store = GameDatabase.Open(folders.Database, log);
                crash.CloseStore = store.Dispose;
                return RunHeadless(options, store, levels.Data!, log, levelPath, folders, crash);
            }
            return RunWindow(options, folders, log, held, launch, levelPath, levels.Data!, crash);
        }
        catch (Exception e)
        {
            return crash.Report(e, "while the game started or closed");
        }
    }

    /// <summary>A run in the window, to its close; an error escaping its frames ends it with a crash report.</summary>
    private static int RunWindow(LaunchOptions options, GameFolders folders, SerilogLog log, HeldLog held, LaunchReport launch, string levelPath, LevelData levels,
        CrashReporter crash)
    {
        using var session = WindowSession.Open(options, folders, log, held, launch, levelPath, levels, crash);
        if (session is null) return 4;
        var engine = session.Engine;
        using var signals = new QuitSignals();
        var duties = Duties(options, session, signals, log);
        try
        {
            GameSetup.Start(engine);
            session.Host.Run(engine, new RunOptions
            {
                MaxFrames = options.MaxFrames,
                // A screenshot is of its frame's own drawing, whichever frame turns out to be the last.
                PresentEveryFrame = options.ScreenshotPath is not null,
                BeforeFrame = _ =>
                {
                    foreach (var duty in duties) duty.BeforeFrame();
                },
                AfterDraw = f =>
                {
                    foreach (var duty in duties) duty.AfterDraw(f);
                },
            });
        }
        catch (Exception e)
        {
            return crash.Report(e, "in a frame");
        }
        // A recorded run ends with the stores as it played them; the window is remembered after that.
        if (session.Recorder is { } recorder) SaveRecording(recorder, options.RecordPath!, log);
        session.Memory?.Finish();
        if (options.MemoryReport) Console.WriteLine(ProcessMemory.Line("end"));
        return 0;
    }

    /// <summary>What the command line asks of each frame of a window run, in the order they act.</summary>
    private static List<IFrameDuty> Duties(LaunchOptions options, WindowSession session, QuitSignals signals, ILog log)
    {
        var engine = session.Engine;
        var duties = new List<IFrameDuty> { new QuitOnSignalDuty(signals, engine) };
        if (session.Memory is { } memory) duties.Add(memory);
        if (options.TestHookPath is { } hook) duties.Add(new TestHookDuty(new TestHook(hook, log.Error), engine));
        var player = options.Autoplay
            ? new AutoPlayer(engine, AutoPlaySettings.Watching with
            {
                LevelLimit = options.AutoplayLevels, Mode = options.AutoplayMode, ReviveByAd = options.AutoplayRevive, OpenGalleryAtEnd = options.AutoplayGallery,
            })
            : null;
        if (options.ScreenshotPath is { } shot)
            duties.Add(new ScreenshotDuty(shot, options.MaxFrames,
                () => player is { Done: true } || (options.QuitWhenPlayable && AutoPlayRunner.IsPlayable(engine)), session.Host.Window.SaveScreenshot));
        if (player is not null)
        {
            player.LevelFinished += r => Console.WriteLine(r.ToString());
            if (options.MemoryReport) player.LevelFinished += r => Console.WriteLine(ProcessMemory.Line("level " + r.Level.ToString(CultureInfo.InvariantCulture)));
            player.Revived += r => Console.WriteLine(r.ToString());
            duties.Add(new AutoplayDuty(player, engine));
        }
        if (options.QuitWhenPlayable) duties.Add(new QuitWhenPlayableDuty(engine, log));
        if (options.CrashTest is { } kind) duties.Add(new CrashTestDuty(engine, kind));
        return duties;
    }

    private static void SaveRecording(ReplayRecorder recorder, string path, ILog log)
    {
        var replay = recorder.Finish();
        if (OutputFile.Replace(path, temp => replay.Save(temp)) is { } failed) log.Error($"The replay could not be written: {OutsideText.ForLog(failed)}");
        else log.Info($"Replay of {replay.Frames} frames written to {OutsideText.ForLog(Path.GetFullPath(path))}");
    }

    /// <summary>The autoplayer without a window: one line per level, then a summary.</summary>
    private static int RunHeadless(LaunchOptions options, GameDatabase db, LevelData levels, ILog log, string levelPath, GameFolders folders, CrashReporter crash)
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
            // Without --ads a headless run has no ads at all, so it goes as fast as the game does.
            Ads = options.Ads is { } fill ? DesktopServices.AdSettings(folders, log).WithAll(fill) : null,
            ReviveByAd = options.AutoplayRevive,
            SystemLanguage = options.Language,
        });
        var recorder = options.RecordPath is null ? null
            : new ReplayRecorder(db, options.Seed!.Value, LevelFile.Of(levelPath, levels), runner.Options.FrameSeconds, $"--autoplay {options.AutoplayLevels} --headless");
        recorder?.Attach(runner.Engine);
        runner.Player.Revived += r => Console.WriteLine(r.ToString());
        var engine = runner.Engine;
        crash.Level = () => CrashReporter.LevelOf(engine);
        // Between the frames of the level's start, as a window run's error would come.
        if (options.CrashTest is { } kind) runner.Player.LevelStarted += _ => CrashTestDuty.Raise(kind);
        AutoPlayRun run;
        try
        {
            run = runner.Play(options.AutoplayLevels, r =>
            {
                Console.WriteLine(r.ToString());
                if (options.MemoryReport) Console.WriteLine(ProcessMemory.Line("level " + r.Level.ToString(CultureInfo.InvariantCulture)));
            });
        }
        catch (Exception e)
        {
            return crash.Report(e, "in a frame");
        }
        // The last result card, as a player would see it, ends the recording.
        if (recorder is not null)
        {
            runner.RunUntilResultShown();
            SaveRecording(recorder, options.RecordPath!, log);
        }
        Console.WriteLine(run.Summary());
        if (options.MemoryReport) Console.WriteLine(ProcessMemory.Line("end"));
        if (run.Stuck is null) return 0;
        Console.Error.WriteLine("threefold: " + run.Stuck);
        return 5;
    }
}
