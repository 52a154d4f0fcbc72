using System.Globalization;
using System.Runtime.InteropServices;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Game.Play;

namespace Threefold.Desktop.Launch;

/// <summary>
/// Ends a game run that meets an error nothing else contains (one escaping the frame loop, a worker thread or a task
/// nobody waited for): a report beside the store, one log line naming it (on the terminal too, as every log line is),
/// the store closed. The first error wins; a second one while the first is reported waits for it and adds nothing.
/// </summary>
internal sealed class CrashReporter
{
    private static CrashReporter? s_current;

    private readonly Lock _gate = new();
    private readonly string _dataFolder;
    private readonly LaunchReport _launch;
    private readonly ILog _log;
    private readonly Func<IReadOnlyList<string>> _recentLog;
    private bool _reported;

    /// <param name="recentLog">The last log records, oldest first.</param>
    public CrashReporter(string dataFolder, LaunchReport launch, ILog log, Func<IReadOnlyList<string>> recentLog)
    {
        _dataFolder = dataFolder;
        _launch = launch;
        _log = log;
        _recentLog = recentLog;
    }

    /// <summary>The window's GL renderer and version, once it is open.</summary>
    public string? Graphics { get; set; }

    /// <summary>Says which level is being played; may be asked from any thread, and a failure reads as unknown.</summary>
    public Func<string>? Level { get; set; }

    /// <summary>Closes the store, under its own lock, so that nothing is written half way while the process ends.</summary>
    public Action? CloseStore { get; set; }

    /// <summary>The report written, once one is.</summary>
    public string? ReportPath { get; private set; }

    /// <summary>The run whose errors the process-wide handlers report (a test host runs several, and has no such handlers).</summary>
    public static CrashReporter? Current => Volatile.Read(ref s_current);

    /// <summary>Makes this the process's reporter until the handle is disposed.</summary>
    public IDisposable Activate()
    {
        Volatile.Write(ref s_current, this);
        return new Activation(this);
    }

    private sealed class Activation(CrashReporter reporter) : IDisposable
    {
        public void Dispose() => Interlocked.CompareExchange(ref s_current, null, reporter);
    }

    /// <summary>
    /// Reports <paramref name="failure"/>, met <paramref name="where"/> ("in a frame"), and returns the exit code the run
    /// ends with.
    /// </summary>
    public int Report(Exception failure, string where)
    {
        lock (_gate)
        {
            if (_reported) return CrashReports.ExitCode;
            _reported = true;
            var recent = _recentLog();
            var now = DateTime.Now;
            var facts = new CrashFacts(now, LaunchReport.Version,
                $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription})",
                Graphics, _dataFolder, DescribeLevel(), _launch.Seed is { } s ? s.ToString(CultureInfo.InvariantCulture) : "random", where);
            var path = CrashReports.Write(_dataFolder, now, CrashReports.Compose(facts, failure, recent), out var problem);
            ReportPath = path;
            var error = $"{failure.GetType().Name}: {OutsideText.ForLog(failure.Message)}";
            _log.Error(path is not null
                ? $"The game stopped on an unexpected error {where} ({error}); a report is in {OutsideText.ForLog(path)}"
                : $"The game stopped on an unexpected error {where} ({error}); no report could be written ({problem})");
            try
            {
                CloseStore?.Invoke();
            }
            catch (Exception e)
            {
                // Every write was committed when it was made; a store that will not close is still whole.
                _log.Warning($"The store did not close cleanly: {OutsideText.Reason(e)}");
            }
        }
        return CrashReports.ExitCode;
    }

    /// <summary>For a report, asked from whichever thread failed: the level the running game shows.</summary>
    public static string LevelOf(EngineHost engine)
    {
        if (engine.Instances.Get<GameManager>() is not { } gm) return "none (no level had started)";
        return (gm.IsSpecialStage ? "special stage " : "level ") + gm.levelNo.ToString(CultureInfo.InvariantCulture);
    }

    private string DescribeLevel()
    {
        try
        {
            return Level?.Invoke() ?? "none (no level had started)";
        }
        catch (Exception e)
        {
            return $"unknown ({e.GetType().Name})";
        }
    }

    /// <summary>
    /// For the program alone (never a test host): an error escaping a worker thread, or a task nobody waited for, ends
    /// the run through the current reporter, with its exit code.
    /// </summary>
    public static void InstallProcessHandlers()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (Current is not { } reporter || e.ExceptionObject is not Exception failure) return;
            var name = Thread.CurrentThread.Name;
            var where = name is null ? "on a worker thread" : $"on the thread \"{OutsideText.ForLog(name)}\"";
            Environment.Exit(reporter.Report(failure, where));
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            if (Current is not { } reporter) return;
            e.SetObserved();
            Environment.Exit(reporter.Report(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception, "in a task nobody waited for"));
        };
    }
}
