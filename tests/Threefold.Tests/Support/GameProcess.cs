using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.Play;
using HookState = Threefold.Desktop.Launch.TestHook.HookState;

namespace Threefold.Tests.Support;

/// <summary>How a run of the program ended: its exit code and what it wrote to its two streams.</summary>
public readonly record struct ProgramRun(int Code, string Output, string Errors);

/// <summary>
/// The built desktop program on a data folder of its own, the one way a test starts it: the settings files the test
/// asks for are written first, the runtime runs as every test wants it, every wait is bounded and a run that outlasts
/// its wait is killed, and the folder goes, with everything the program wrote, on dispose.
/// </summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>A local ad network that fills nothing: no full-screen ad comes up over what the test looks at.</summary>
    public const string NoAds = """{ "mode": "nofill" }""";

    /// <summary>Where a window run writes what it shows, for <see cref="WaitFor"/> and <see cref="ReadHook"/>.</summary>
    public const string HookFile = "hook.json";

    private readonly TempFolder _folder = new();
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();
    private Process? _process;

    /// <param name="consent">the answer already given to the consent question, as a returning player has; null leaves it to be asked, as on a first start</param>
    /// <param name="ads">what the local ad network's settings file holds; null writes none, so every format fills</param>
    /// <param name="taught">the first level's teaching already seen, as a returning player has; false leaves it to come, as on a first start</param>
    public GameProcess(bool? consent = true, string? ads = null, bool taught = true)
    {
        if (consent is { } accepted) System.IO.File.WriteAllText(File(LocalConsentService.FileName), accepted ? """{ "Accepted": true }""" : """{ "Accepted": false }""");
        if (ads is not null) System.IO.File.WriteAllText(File(AdNetworkSettings.FileName), ads);
        if (taught)
        {
            using var db = GameDatabase.Open(File(DataPaths.DatabaseFileName), new MemoryLog());
            db.Saves.SetBool(HowToPlay.DoneKey, true);
        }
    }

    public string DataDir => _folder.Path;

    /// <summary>The locale the program starts in (<c>LANG</c>, the other locale variables unset): English unless a test asks.</summary>
    public string Locale { get; init; } = "C.UTF-8";

    public string File(string name) => _folder.File(name);

    public string Hook => File(HookFile);

    /// <summary>Where "Save" puts pictures: inside the data folder, never the user's own Pictures folder.</summary>
    public string Pictures => File("Pictures");

    public bool HasExited => _process is null || _process.HasExited;

    /// <summary>
    /// Starts the program on this data folder with <paramref name="args"/>, without waiting; its output is kept for
    /// <see cref="WaitForExit"/>. A folder takes one program at a time, and the next once the last has ended.
    /// </summary>
    public void Start(params string[] args) => Start(withDataDir: true, args);

    /// <summary>Starts the program with <paramref name="args"/> alone, for flags that stand by themselves (<c>--version</c>).</summary>
    public void StartBare(params string[] args) => Start(withDataDir: false, args);

    private void Start(bool withDataDir, string[] args)
    {
        Assert.True(HasExited, "the program started last on this data folder still runs");
        if (_process is not null)
        {
            _process.WaitForExit();
            _process.Dispose();
            lock (_output) _output.Clear();
            lock (_errors) _errors.Clear();
        }
        var dll = Path.Combine(AppContext.BaseDirectory, "Threefold.dll");
        Assert.True(System.IO.File.Exists(dll), $"game not built at {dll}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        if (withDataDir)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(DataDir);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Stopped by a kill, the runtime would leave its debugger pipes and diagnostics socket in the temporary folder.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        psi.Environment[PicturesFolder.OverrideVariable] = Pictures;
        // The program speaks the locale the test names, whatever the machine's.
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANGUAGE" }) psi.Environment.Remove(variable);
        psi.Environment["LANG"] = Locale;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => Keep(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(_errors, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts the program in a window that reports to <see cref="Hook"/>, on seed 5, with <paramref name="args"/> after those.</summary>
    public void StartWindow(params string[] args) => Start(["--test-hook", Hook, "--seed", "5", .. args]);

    /// <summary>Waits for the program to end; one that outlasts <paramref name="timeout"/> is killed and the test fails.</summary>
    public ProgramRun WaitForExit(TimeSpan timeout)
    {
        var p = _process ?? throw new InvalidOperationException("nothing was started");
        try
        {
            Assert.True(p.WaitForExit(timeout), $"the program did not finish within {timeout.TotalSeconds:0} s");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        // The parameterless wait also waits for the last output lines to be read.
        p.WaitForExit();
        return new ProgramRun(p.ExitCode, Text(_output), Text(_errors));
    }

    /// <summary>Runs the program on this data folder to its end, within <paramref name="timeout"/> (a minute if not given).</summary>
    public ProgramRun Run(TimeSpan timeout, params string[] args)
    {
        Start(args);
        return WaitForExit(timeout);
    }

    public ProgramRun Run(params string[] args) => Run(TimeSpan.FromSeconds(60), args);

    /// <summary>Waits until the window's hook shows a state that meets <paramref name="condition"/>; on a timeout the screen is kept beside the hook.</summary>
    public HookState WaitFor(Func<HookState, bool> condition, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        HookState? last = null;
        while (sw.Elapsed < timeout)
        {
            Assert.False(HasExited, $"the game exited with code {(_process is { HasExited: true } p ? p.ExitCode : 0)}: {Text(_errors)}");
            if (System.IO.File.Exists(Hook))
            {
                try
                {
                    last = JsonSerializer.Deserialize<HookState>(System.IO.File.ReadAllText(Hook));
                    if (last is not null && condition(last)) return last;
                }
                catch (IOException) { }
                catch (JsonException) { }
            }
            Thread.Sleep(100);
        }
        // What the screen showed then, beside the hook: a state the hook cannot name is often plain to see.
        var shot = File("timeout.png");
        try
        {
            using var import = Process.Start(new ProcessStartInfo("import", $"-window root {shot}") { UseShellExecute = false })!;
            import.WaitForExit(10_000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            shot = "(no screenshot: ImageMagick's import is missing)";
        }
        throw new TimeoutException($"the window never reached the expected state; last: {JsonSerializer.Serialize(last)}; the screen: {shot}");
    }

    /// <summary>The last state the window's hook wrote.</summary>
    public HookState ReadHook() => JsonSerializer.Deserialize<HookState>(System.IO.File.ReadAllText(Hook))!;

    /// <summary>The program's log as it stands, read beside a program that may still be writing it.</summary>
    public string ReadLog()
    {
        using var stream = new FileStream(File("threefold.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public List<string> LogLines()
    {
        var lines = new List<string>();
        using var reader = new StringReader(ReadLog());
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// Asks the program to stop as the system does at a log-out (SIGTERM), and waits for its end: a window run ends as
    /// through its close button.
    /// </summary>
    public ProgramRun Terminate(TimeSpan timeout)
    {
        var p = _process ?? throw new InvalidOperationException("nothing was started");
        if (p.HasExited) Assert.Fail($"the program had already ended with code {p.ExitCode}: {Text(_errors)}");
        WindowDriver.Run("kill", $"-TERM {p.Id}");
        return WaitForExit(timeout);
    }

    /// <summary>Kills the program if it still runs and waits for it to be gone, so that its files can be read or removed.</summary>
    public void Stop()
    {
        if (_process is not { } p) return;
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit(10_000);
    }

    public void Dispose()
    {
        try
        {
            Stop();
            _process?.Dispose();
        }
        finally
        {
            _folder.Dispose();
        }
    }

    private static void Keep(StringBuilder into, string? line)
    {
        if (line is null) return;
        lock (into) into.Append(line).Append('\n');
    }

    private static string Text(StringBuilder of)
    {
        lock (of) return of.ToString();
    }
}
