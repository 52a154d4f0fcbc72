using System.Diagnostics;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Xunit;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Storage;

/// <summary>Kills a child process in the middle of its writes and checks that every reported commit is on disk.</summary>
public sealed class StoreWriterKillTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0, 50)]  // writing forever: killed mid-write
    [InlineData(60, 60)] // finished its count and sleeping
    public void Every_reported_commit_survives_a_kill(int count, int linesBeforeKill)
    {
        string dbPath = _folder.File("threefold.db");
        int lastCommitted = RunAndKill(dbPath, count, linesBeforeKill);
        Assert.True(lastCommitted >= linesBeforeKill - 1, $"last committed {lastCommitted}");

        var log = new MemoryLog();
        using var db = GameDatabase.Open(dbPath, log);
        Assert.Empty(log.Lines);
        for (int i = 0; i <= lastCommitted; i++)
        {
            Assert.Equal(i, db.Prefs.GetInt($"k{i}", -1));
            Assert.Equal($"v{i}", db.Prefs.GetString($"s{i}"));
            Assert.Equal([i, i + 1], db.Saves.GetIntList($"l{i}"));
            Assert.True(db.Saves.HasKey($"b{i}"));
            Assert.Equal(i % 2 == 0, db.Saves.GetBool($"b{i}", i % 2 != 0));
        }
    }

    [Fact]
    public void A_level_won_survives_a_kill_on_the_win_panel_with_the_way_on_and_the_reward_stored()
    {
        string dbPath = _folder.File("threefold.db");
        string? shown = null;
        RunUntilThenKill(["win", dbPath], line =>
        {
            if (!line.StartsWith("win panel", StringComparison.Ordinal)) return false;
            shown = line;
            return true;
        });
        Assert.Equal("win panel level 1", shown);

        var log = new MemoryLog();
        using var db = GameDatabase.Open(dbPath, log);
        Assert.Empty(log.Lines);
        // Exactly what the win card's "Next level" stores, and the whole reward of ten coins.
        Assert.Equal(2, db.Prefs.GetInt("Level", -1));
        Assert.Equal(2, db.Saves.GetInt("originLv", -1));
        Assert.Equal("True", db.Prefs.GetString("CanIncrListIndex", "absent"));
        Assert.Equal("True", db.Prefs.GetString("CanShuffle", "absent"));
        Assert.False(db.Saves.GetBool("isTimeless", true));
        Assert.Equal(10, db.Prefs.GetInt("MoneyAmount", -1));
    }

    /// <summary>Starts the writer, waits for <paramref name="lines"/> "committed" lines, kills it; returns the last index it printed.</summary>
    private static int RunAndKill(string dbPath, int count, int lines)
    {
        int last = -1;
        int seen = 0;
        RunUntilThenKill([dbPath, count.ToString(System.Globalization.CultureInfo.InvariantCulture)], line =>
        {
            if (!line.StartsWith("committed ", StringComparison.Ordinal)) return false;
            Volatile.Write(ref last, int.Parse(line.AsSpan("committed ".Length), provider: System.Globalization.CultureInfo.InvariantCulture));
            return Interlocked.Increment(ref seen) >= lines;
        });
        // The last printed line was read before the kill: anything read after it only raises the index.
        return Volatile.Read(ref last);
    }

    /// <summary>Starts the writer with <paramref name="args"/> and kills it (SIGKILL) once <paramref name="enough"/> accepts a line of its output.</summary>
    private static void RunUntilThenKill(IReadOnlyList<string> args, Func<string, bool> enough)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Killed, the runtime could not remove its debugger pipes and diagnostics socket from the temporary folder.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.ArgumentList.Add(StoreWriterDll());
        foreach (var a in args) start.ArgumentList.Add(a);

        var ready = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && !ready.IsSet && enough(e.Data)) ready.Set();
        };
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Wait(Patience), $"the writer never printed what was waited for; stderr: {errors}");
            Assert.False(process.HasExited, $"the writer exited early; stderr: {errors}");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>
    /// The writer is built by the test project's ProjectReference but not copied here, so find it in its own
    /// output: from tests/Threefold.Tests/bin/&lt;Configuration&gt;/&lt;tfm&gt;/ to tests/Threefold.StoreWriter/bin/&lt;Configuration&gt;/&lt;tfm&gt;/.
    /// </summary>
    private static string StoreWriterDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        string tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        string dll = Path.Combine(tests, "Threefold.StoreWriter", "bin", configuration, framework, "Threefold.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"Threefold.StoreWriter.dll not found at {dll}; build the solution first.");
        return dll;
    }
}
