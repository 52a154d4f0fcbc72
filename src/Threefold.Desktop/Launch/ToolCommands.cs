/*
 * Builds the two command-line tools, one that measures how fair the levels are and one that plays
 * random actions in search of faults, and draws the progress bar they share. Each command's action
 * checks its options first, then its run method opens the log, loads the levels, hands the work to
 * the analysis library and prints the results. Results go to standard output; the bar, the log and
 * the complaints go to the error stream, so the output can be piped. Both actions return 0 when
 * nothing was found, 1 for flagged levels or faults, 2 for options or folders that cannot be used
 * and 3 for broken level data.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Threefold.Analysis;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;

namespace Threefold.Desktop.Launch;

/// <summary>The program's tools beside the game: <c>analyse</c> (how fair the levels are) and <c>fuzz</c> (whether anything breaks).</summary>
internal static class ToolCommands
{
    /// <summary>
    /// Builds the command without running anything: the options are captured by the action, which
    /// reads their values from the parse result when the command is invoked.
    /// </summary>
    public static Command Analyse(TextWriter error)
    {
        var levels = new Option<string?>("--levels") { Description = "level file to analyse (default: the shipped one)" };
        var seeds = Launcher.WholeNumber("--seeds", "a number of seeds", "seeded plays per level (default 20)");
        var output = new Option<string?>("--out") { Description = "folder for levels.csv, levels.md, curve.png and the replays of losses (made if missing)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "folder for the log (default: the user's data folder)" };
        var through = Launcher.WholeNumber("--through", "a level number", "play levels 1 to this (default: one level per record; later levels play the records again)");
        var powerUps = Launcher.Switch("--powerups", "let the autoplayer use power-ups as a person would");
        var workers = Launcher.WholeNumber("--workers", "a number of workers", "plays at once (default: one per core)");
        var bar = Share("--bar", "the win rate below which a level is flagged (default 0.95)");
        var margin = Share("--margin", "how much harder than the next level a level may be (default 0.2)");
        var daily = Day("--daily", "play the levels of the day from this date (yyyy-MM-dd) on instead of the level file's levels");
        var days = Launcher.WholeNumber("--days", "a number of days", "with --daily: how many days (default 30)");
        var command = new Command("analyse", "play every level many times with the autoplayer and report how fair each one is")
        {
            levels, seeds, output, dataDir, through, powerUps, workers, bar, margin, daily, days,
        };
        command.SetAction(parse =>
        {
            // The checks are chained with ??, so the first problem found is the one reported and
            // the later ones are not evaluated. GetResult tells whether an option was given at
            // all, which GetValue cannot: an option left out and one given without a usable value
            // can both read as null. The output folder is only inspected here; it is made when
            // there is something to write.
            var problem = Launcher.CheckPaths(parse.GetResult(dataDir) is not null, parse.GetValue(dataDir), parse.GetResult(levels) is not null, parse.GetValue(levels))
                ?? AtLeastOne("--seeds", parse.GetValue(seeds))
                ?? AtLeastOne("--through", parse.GetValue(through))
                ?? AtLeastOne("--workers", parse.GetValue(workers))
                ?? AtLeastOne("--days", parse.GetValue(days))
                ?? (parse.GetResult(days) is not null && parse.GetResult(daily) is null ? "--days goes with --daily FROM" : null)
                ?? (parse.GetResult(daily) is not null && parse.GetResult(through) is not null ? "--daily plays days, not levels: leave --through out" : null)
                ?? (parse.GetValue(days) is > MaxDays ? $"--days takes at most {MaxDays} days" : null)
                ?? (parse.GetResult(output) is not null ? OutputFolder.Problem("--out", parse.GetValue(output)) : null);
            if (problem is not null)
            {
                error.WriteLine("threefold: " + problem);
                return 2;
            }
            // Options left out become their defaults here. The same numbers stand in the option
            // descriptions above, so a changed default must be changed in both places. --through
            // and --daily stay null when absent, since their absence selects what is played.
            return RunAnalyse(parse.GetValue(levels), parse.GetValue(dataDir), parse.GetValue(output), new AnalyseSettings(
                parse.GetValue(seeds) ?? 20, parse.GetValue(through), parse.GetValue(powerUps), parse.GetValue(workers) ?? Environment.ProcessorCount,
                parse.GetValue(bar) ?? 0.95, parse.GetValue(margin) ?? 0.2, parse.GetValue(daily), parse.GetValue(days) ?? 30), error);
        });
        return command;
    }

    /// <summary>
    /// Same pattern as Analyse: the action validates, then hands plain values to RunFuzz. A missing
    /// --ads stays null and means a run without ads.
    /// </summary>
    public static Command Fuzz(TextWriter error)
    {
        var actions = Launcher.WholeNumber("--actions", "a number of actions", "random actions to play (default 20000)");
        var seed = Launcher.WholeNumber("--seed", "a whole number", "seed of the first run (default 1); each further worker takes the next");
        var output = new Option<string?>("--out") { Description = "folder for the replay of a fault (made if missing; default: the data folder)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "folder for the log (default: the user's data folder)" };
        var levels = new Option<string?>("--levels") { Description = "level file to play (default: the shipped one)" };
        var workers = Launcher.WholeNumber("--workers", "a number of workers", "runs at once, the actions shared out among them (default: one per core)");
        var ads = Launcher.AdsOption("with house ads on the game's clock answering every format this way (runs with ads do not repeat frame for frame); default: no ads");
        var command = new Command("fuzz", "play random actions through the player's input path and check the game's rules after each one")
        {
            actions, seed, output, dataDir, levels, workers, ads,
        };
        command.SetAction(parse =>
        {
            // Both minimums matter further on: RunFuzz clamps the workers to between 1 and the
            // number of actions, and Math.Clamp throws when its upper bound is below its lower
            // one.
            var problem = Launcher.CheckPaths(parse.GetResult(dataDir) is not null, parse.GetValue(dataDir), parse.GetResult(levels) is not null, parse.GetValue(levels))
                ?? AtLeastOne("--actions", parse.GetValue(actions))
                ?? AtLeastOne("--workers", parse.GetValue(workers))
                ?? (parse.GetResult(output) is not null ? OutputFolder.Problem("--out", parse.GetValue(output)) : null);
            if (problem is not null)
            {
                error.WriteLine("threefold: " + problem);
                return 2;
            }
            return RunFuzz(parse.GetValue(actions) ?? 20_000, parse.GetValue(seed) ?? 1, parse.GetValue(workers) ?? Environment.ProcessorCount,
                parse.GetValue(output), parse.GetValue(dataDir), parse.GetValue(levels), parse.GetValue(ads), error);
        });
        return command;
    }

    /// <summary>
    /// Shares the actions out among parallel runs with consecutive seeds, waits for them all, then
    /// prints faults and totals from one thread, in order of seed. The result is 1 as soon as one
    /// run had a fault, even if its replay could not be saved.
    /// </summary>
    private static int RunFuzz(int actions, int seed, int workers, string? output, string? dataDir, string? levelsPath, Engine.Services.Local.AdFill? ads, TextWriter error)
    {
        if (!OpenLog(dataDir, error, out var log, out var folder)) return 2;
        using (log)
        {
            var path = Path.GetFullPath(levelsPath ?? LevelFile.ShippedPath);
            log.Info(new LaunchReport(folder, path, seed).Line() + "; fuzz");
            var file = LevelFile.Load(path, out var errors);
            if (file is null)
            {
                foreach (var e in errors) log.Error(e);
                error.WriteLine("threefold: the level data is broken; nothing to fuzz.");
                return 3;
            }
            // No more workers than actions, so that each run has at least one action to play: 3
            // actions with 8 workers become 3 runs.
            workers = Math.Clamp(workers, 1, actions);
            // One slot per worker in both arrays. A worker writes only its own slot, so the
            // results need no lock, and they are read after Parallel.For has returned.
            var runs = new Analysis.Fuzz.FuzzRun[workers];
            var done = new int[workers];
            using var bar = new ProgressBar(error, "fuzz");
            var wall = Stopwatch.StartNew();
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                // The remainder goes one each to the first workers, so the shares add up to
                // exactly the requested number: 10 actions on 3 workers give 4, 3 and 3.
                var share = actions / workers + (w < actions % workers ? 1 : 0);
                runs[w] = Analysis.Fuzz.Fuzzer.Run(new Analysis.Fuzz.FuzzOptions
                {
                    Levels = file,
                    Actions = share,
                    Seed = seed + w,
                    Ads = ads is { } fill ? Engine.Services.Local.AdNetworkSettings.All(fill) : null,
                    Progress = n =>
                    {
                        // The callback's number replaces the worker's slot, so it is taken as a
                        // running count and not as a step. The sum is a snapshot while other
                        // workers go on counting, which is enough for a bar; the final totals come
                        // from the runs themselves.
                        Volatile.Write(ref done[w], n);
                        var sum = 0;
                        for (var i = 0; i < done.Length; i++) sum += Volatile.Read(ref done[i]);
                        bar.Report(sum, actions);
                    },
                });
            });
            wall.Stop();
            // Ends the bar's line before the results are printed, so that they do not continue on
            // it. The using declaration still covers an exception during the runs, and disposing
            // twice is harmless because the second call finds nothing drawn.
            bar.Dispose();
            var total = 0L;
            var frames = 0L;
            var faults = 0;
            int won = 0, lost = 0, left = 0;
            // Without --out the replays go to the data folder that OpenLog resolved. The folder is
            // made only when a fault has a replay to save.
            var target = output is null ? folder : Path.GetFullPath(output);
            for (var w = 0; w < workers; w++)
            {
                var run = runs[w];
                total += run.Actions;
                frames += run.Frames;
                won += run.Levels.Won;
                lost += run.Levels.Lost;
                left += run.Levels.Left;
                if (run.Fault is not { } fault) continue;
                // Counted before the replay is dealt with, so a fault without a replay, or one
                // whose file cannot be written, still decides the exit code.
                faults++;
                Console.WriteLine($"fuzz seed {seed + w}: after {run.Actions} actions: {fault.Kind}: {fault.What}");
                Console.WriteLine($"  shrunk to {run.Shrunk.Count} actions:");
                foreach (var a in run.Shrunk) Console.WriteLine("    " + a);
                log.Error($"fuzz seed {seed + w}: {fault.Kind}: {fault.What}");
                if (run.Replay is not { } replay) continue;
                if (OutputFolder.Create(target) is { } cannot)
                {
                    error.WriteLine("threefold: " + cannot);
                    continue;
                }
                // The seed in the name keeps the workers' files apart. Fuzzing again with the same
                // seed into the same folder replaces the earlier replay.
                var name = string.Create(CultureInfo.InvariantCulture, $"fuzz-seed-{seed + w}.jsonl");
                if (OutputFile.Replace(Path.Combine(target, name), temp => replay.Save(temp)) is { } failed) error.WriteLine("threefold: " + failed);
                else Console.WriteLine($"  replay: {Path.Combine(target, name)} (watch it with --replay FILE --watch)");
            }
            // The lower bound on the elapsed time keeps the rate from dividing by zero.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fuzz: {total} actions, {frames} frames, levels {won} won {lost} lost {left} left, {faults} faults, {workers} workers, {wall.Elapsed.TotalSeconds:0.0} s wall, {total / Math.Max(1e-9, wall.Elapsed.TotalSeconds):0} actions/s"));
            log.Info($"fuzz: {total} actions, {faults} faults");
            return faults == 0 ? 0 : 1;
        }
    }

    /// <summary>
    /// The options after defaults and checks. Through and DailyFrom are never both set, because the
    /// action refuses that combination; Days holds its default even when DailyFrom is null.
    /// </summary>
    private sealed record AnalyseSettings(int Seeds, int? Through, bool PowerUps, int Workers, double Bar, double Margin, DateOnly? DailyFrom, int Days);

    /// <summary>Ten years of days: far more than anyone analyses, and a bound on the work one command line asks for.</summary>
    private const int MaxDays = 3660;

    /// <summary>
    /// Runs the analyser, writes the report folder if one was asked for, then prints a line per
    /// level, the summary and the flags. A report that cannot be written ends the command with 2
    /// before any of those lines appear.
    /// </summary>
    private static int RunAnalyse(string? levelsPath, string? dataDir, string? output, AnalyseSettings settings, TextWriter error)
    {
        if (!OpenLog(dataDir, error, out var log, out var folder)) return 2;
        using (log)
        {
            var path = Path.GetFullPath(levelsPath ?? LevelFile.ShippedPath);
            log.Info(new LaunchReport(folder, path, null).Line() + "; analyse");
            var file = LevelFile.Load(path, out var errors);
            if (file is null)
            {
                foreach (var e in errors) log.Error(e);
                // Each fault is a line of the log, which goes to the same stream.
                error.WriteLine("threefold: the level data is broken; nothing to analyse.");
                return 3;
            }
            using var bar = new ProgressBar(error, "analyse");
            var analysis = LevelAnalyser.Run(new AnalyseOptions
            {
                Levels = file,
                Seeds = settings.Seeds,
                Through = settings.Through,
                DailyFrom = settings.DailyFrom,
                Days = settings.Days,
                Pace = new PlayPace { UsePowerUps = settings.PowerUps },
                WinBar = settings.Bar,
                CurveMargin = settings.Margin,
                Workers = settings.Workers,
                Progress = bar.Report,
            });
            bar.Dispose();
            // Filled by WriteReport with the path of each saved replay, keyed by the loss it
            // belongs to, for the Markdown report to use.
            var replays = new Dictionary<PlayOutcome, string>();
            if (output is not null && WriteReport(analysis, Path.GetFullPath(output), replays, error) is { } failed)
            {
                error.WriteLine("threefold: " + failed);
                return 2;
            }
            foreach (var r in analysis.Levels)
                Console.WriteLine((r.Day is { } day ? "day " + AnalysisReport.DayText(day) + " " : "") + string.Create(CultureInfo.InvariantCulture,
                    $"level {r.Level} won {r.Wins}/{r.Plays} clock {r.Clock:0}s used {r.TimeUsedShare * 100:0}% left p10 {r.P10TimeLeft:0.0}s taps {r.MedianTaps:0} lost tray {r.TrayFullLosses} clock {r.ClockLosses} stuck {r.Stuck}"));
            Console.WriteLine(settings.DailyFrom is { } from
                ? string.Create(CultureInfo.InvariantCulture,
                    $"analyse: {analysis.Levels.Count} levels of the day from {AnalysisReport.DayText(from)}, {analysis.Plays} plays, {analysis.Flags.Count} flagged, {analysis.Wall.TotalSeconds:0.0} s wall")
                : string.Create(CultureInfo.InvariantCulture,
                    $"analyse: {analysis.Levels.Count} levels, {analysis.Plays} plays, {analysis.Flags.Count} flagged, {analysis.Wall.TotalSeconds:0.0} s wall"));
            foreach (var line in AnalysisReport.FlagLines(analysis)) Console.WriteLine("flagged " + line);
            log.Info($"analyse: {analysis.Levels.Count} levels, {analysis.Plays} plays, {analysis.Flags.Count} flagged");
            return analysis.Flags.Count == 0 ? 0 : 1;
        }
    }

    /// <summary>Writes the report folder; the reason when a file could not be written.</summary>
    private static string? WriteReport(LevelAnalysis analysis, string folder, Dictionary<PlayOutcome, string> replays, TextWriter error)
    {
        // The replays are saved first because the Markdown report needs their paths. The first
        // failure ends the method, and files written up to then stay in the folder.
        if (OutputFolder.Create(folder) is { } cannot) return cannot;
        var replayFolder = Path.Combine(folder, "replays");
        foreach (var r in analysis.Levels)
        {
            foreach (var loss in r.Losses)
            {
                if (loss.Replay is not { } replay) continue;
                // The map is still empty only before the first replay is saved, so the subfolder
                // is made once, and not at all when no loss carries a replay.
                if (replays.Count == 0 && OutputFolder.Create(replayFolder) is { } noReplays) return noReplays;
                var name = AnalysisReport.ReplayName(loss);
                if (OutputFile.Replace(Path.Combine(replayFolder, name), temp => replay.Save(temp)) is { } failed) return failed;
                // Relative to the report folder, so the paths in the report still hold when the
                // whole folder is moved.
                replays[loss] = Path.Combine("replays", name);
            }
        }
        return OutputFolder.WriteText(folder, "levels.csv", AnalysisReport.Csv(analysis))
            ?? OutputFolder.WriteText(folder, "levels.md", AnalysisReport.Markdown(analysis, replays))
            ?? OutputFolder.WriteBytes(folder, "curve.png", CurveChart.Png(analysis, Rendering.FontDiscovery.Discover().RegularPath));
    }

    /// <summary>The log in the log folder (the data folder when one is given); its lines go to stderr, leaving stdout to the tool's own output.</summary>
    internal static bool OpenLog(string? dataDir, TextWriter error, out SerilogLog log, out string folder)
    {
        // An out parameter must be set on every path. When the method returns false the log is
        // null and must not be used; when it returns true the caller owns the log and disposes it.
        log = null!;
        GameFolders folders;
        try
        {
            folders = DataPaths.ResolveFolders(dataDir);
            folder = folders.Data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"threefold: cannot use the data folder: {ex.Message}");
            folder = "";
            return false;
        }
        // The game's own start says what it moved; a tool's log opens with its launch line.
        FolderMoves.MoveLog(folders, new List<string>());
        log = new SerilogLog(folders.LogFile, consoleOnStandardError: true);
        return true;
    }

    /// <summary>
    /// An option left out is null, which does not match the pattern and so passes; 0 and negative
    /// numbers are refused.
    /// </summary>
    internal static string? AtLeastOne(string flag, int? value) => value is < 1 ? $"{flag} takes a number of 1 or more, not {value}" : null;

    /// <summary>
    /// Accepts one exact form whatever the system's culture: 2024-02-03 is a date, 2024-2-3 is an
    /// error. The error is added to the parse result, so a bad date is not mistaken for an absent
    /// one.
    /// </summary>
    private static Option<DateOnly?> Day(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return null;
            var text = result.Tokens[0].Value;
            if (DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return date;
            result.AddError($"{name} takes a date as yyyy-MM-dd, not '{Engine.Logging.OutsideText.ForLog(text)}'");
            return null;
        },
    };

    private static Option<double?> Share(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return null;
            var text = result.Tokens[0].Value;
            // Both ends are allowed. A percentage such as 95 is out of range, "0,95" does not
            // parse because the decimal sign is a point in each culture, and NaN fails the range
            // test.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value is >= 0 and <= 1) return value;
            result.AddError($"{name} takes a share from 0 to 1, not '{text}'");
            return null;
        },
    };
}

/// <summary>A one-line bar on the terminal, redrawn at most ten times a second; nothing when the output is not a terminal.</summary>
internal sealed class ProgressBar : IDisposable
{
    private readonly TextWriter _out;
    private readonly string _what;
    /// <summary>
    /// Looks at the error stream, whichever writer the constructor is given, so the bar belongs on
    /// a writer for that stream.
    /// </summary>
    private readonly bool _shown = !Console.IsErrorRedirected;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Fuzz workers report from several threads; the lock keeps the drawing state and the written
    /// line whole.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Far enough in the past for the first report to be drawn at once: at 0 ms the distance is
    /// already 1000, above the 100 ms limit.
    /// </summary>
    private long _lastDrawn = -1000;
    private bool _drawn;

    public ProgressBar(TextWriter output, string what)
    {
        _out = output;
        _what = what;
    }

    /// <summary>
    /// May be called from any thread. The done count must not exceed the total, or the count of
    /// dots turns negative and the string constructor throws.
    /// </summary>
    public void Report(int done, int total)
    {
        if (!_shown) return;
        lock (_gate)
        {
            var now = _clock.ElapsedMilliseconds;
            // Skips a redraw that comes too soon, but lets the last report through so that the bar
            // ends full.
            if (done < total && now - _lastDrawn < 100) return;
            _lastDrawn = now;
            const int width = 30;
            // The product is taken as a long because 100,000,000 times 30 no longer fits an int.
            // Division rounds down: 5000 of 20000 gives 7 filled and 23 dots. A total of 0 shows a
            // full bar instead of dividing by zero.
            var filled = total == 0 ? width : (int)((long)done * width / total);
            _out.Write(string.Create(CultureInfo.InvariantCulture,
                $"\r{_what} [{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} {now / 1000.0:0}s "));
            _drawn = true;
        }
    }

    /// <summary>
    /// Moves past the bar's line, which is redrawn with a carriage return and so never ended by
    /// Report. Nothing is written when no bar was drawn, and clearing the mark makes a repeated
    /// call do nothing.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (!_drawn) return;
            _out.WriteLine();
            _drawn = false;
        }
    }
}
