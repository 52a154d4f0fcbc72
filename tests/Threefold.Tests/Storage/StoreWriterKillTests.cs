using System.Diagnostics;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Xunit;

namespace Threefold.Tests.Storage;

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

    /// <summary>Starts the writer, waits for <paramref name="lines"/> "committed" lines, kills it; returns the last index it printed.</summary>
    private static int RunAndKill(string dbPath, int count, int lines)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(StoreWriterDll());
        start.ArgumentList.Add(dbPath);
        start.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));

        int last = -1;
        int seen = 0;
        var enough = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null || !e.Data.StartsWith("committed ", StringComparison.Ordinal)) return;
            Volatile.Write(ref last, int.Parse(e.Data.AsSpan("committed ".Length), provider: System.Globalization.CultureInfo.InvariantCulture));
            if (Interlocked.Increment(ref seen) >= lines) enough.Set();
        };
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            bool ready = enough.Wait(Patience);
            Assert.True(ready, $"the writer printed {Volatile.Read(ref seen)} lines; stderr: {errors}");
            Assert.False(process.HasExited, $"the writer exited early; stderr: {errors}");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        // The last printed line was read before the kill: anything read after it only raises the index.
        return Volatile.Read(ref last);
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
