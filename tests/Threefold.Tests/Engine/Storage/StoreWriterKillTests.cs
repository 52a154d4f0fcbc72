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

    /// <summary>
    /// Every group the writer wrote in one batch (a settings key, a save, a statistic and a best) is on disk whole or
    /// not at all, wherever the kill lands, and every group it reported is there.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(40)]
    public void A_batch_survives_a_kill_whole_or_not_at_all(int linesBeforeKill)
    {
        string dbPath = _folder.File("threefold.db");
        int last = -1;
        int seen = 0;
        RunUntilThenKill(["batch", dbPath], line =>
        {
            if (!line.StartsWith("committed ", StringComparison.Ordinal)) return false;
            Volatile.Write(ref last, int.Parse(line.AsSpan("committed ".Length), provider: System.Globalization.CultureInfo.InvariantCulture));
            return Interlocked.Increment(ref seen) >= linesBeforeKill;
        });

        var log = new MemoryLog();
        using var db = GameDatabase.Open(dbPath, log);
        Assert.Empty(log.Lines);
        for (int i = 0; i <= last + 5000; i++)
        {
            bool[] parts = [db.Prefs.HasKey($"k{i}"), db.Saves.HasKey($"l{i}"), db.Stats.HasKey($"s{i}"), db.Bests.HasKey($"r{i}")];
            Assert.True(Array.TrueForAll(parts, p => p == parts[0]), $"group {i} is on disk in part: {string.Join(",", parts)}");
            Assert.True(parts[0] || i > last, $"group {i} was reported but is gone");
            if (parts[0]) Assert.Equal(i + 0.5, db.Bests.GetReal($"r{i}", -1, -1, 1e9));
        }
    }

    /// <summary>
    /// Levels played (every third lost) and the process killed some time after a level ended: the statistics and the
    /// bests agree with the design's keys as they were written together, whatever was under way.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 230)]
    [InlineData(4, 610)]
    public void The_statistics_and_bests_agree_with_the_design_keys_after_a_kill(int levelsBeforeKill, int millisecondsAfter)
    {
        string dbPath = _folder.File("threefold.db");
        int won = 0, lost = 0, seen = 0;
        RunUntilThenKill(["levels", dbPath], line =>
        {
            if (!line.StartsWith("level ", StringComparison.Ordinal)) return false;
            if (line.EndsWith(" won", StringComparison.Ordinal)) Interlocked.Increment(ref won);
            else Interlocked.Increment(ref lost);
            return Interlocked.Increment(ref seen) >= levelsBeforeKill;
        }, TimeSpan.FromMilliseconds(millisecondsAfter));

        var log = new MemoryLog();
        using var db = GameDatabase.Open(dbPath, log);
        Assert.Empty(log.Lines);
        int Count(string key) => db.Stats.GetInt(key, 0, 0, int.MaxValue);
        var wins = Count(Threefold.Game.Progress.Statistics.WonKey);
        var losses = Count(Threefold.Game.Progress.Statistics.LostKey);
        // What was reported is there; more levels may have ended since, before the kill.
        Assert.True(wins >= Volatile.Read(ref won) && losses >= Volatile.Read(ref lost), $"{wins} won and {losses} lost stored, {won} and {lost} reported");

        // The level reached is the one those wins lead to, past the special stages' offers, which the player skips.
        var level = 1;
        for (var w = 0; w < wins; w++)
        {
            var offered = Threefold.Game.Play.SpecialStages.IsOfferedAfter(level, 100);
            level += offered ? 2 : 1;
        }
        Assert.Equal(level, db.Saves.GetInt("originLv", 1));
        // Every coin is a win's, counted as earned in the batch of the balance.
        Assert.Equal(wins * Threefold.Game.Play.GameRules.WinCoins, db.Prefs.GetInt("MoneyAmount", 0));
        Assert.Equal(wins * Threefold.Game.Play.GameRules.WinCoins, Count(Threefold.Game.Progress.Statistics.EarnedKey));
        Assert.Equal(0, Count(Threefold.Game.Progress.Statistics.SpentKey));
        // Each win kept its level's bests, and each level's end is on the chart.
        var timeBests = db.Rows().FindAll(r => r.Table == StoreRow.BestsTable && r.Key.EndsWith(".timeLeft", StringComparison.Ordinal));
        Assert.Equal(wins, timeBests.Count);
        Assert.Equal(Math.Min(Threefold.Game.Progress.Statistics.RecentLevels, wins + losses),
            db.Stats.GetIntList(Threefold.Game.Progress.Statistics.RecentLevelsKey)?.Count ?? 0);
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

    /// <summary>
    /// Starts the writer with <paramref name="args"/> and kills it (SIGKILL) once <paramref name="enough"/> accepts a line
    /// of its output, or <paramref name="after"/> later.
    /// </summary>
    private static void RunUntilThenKill(IReadOnlyList<string> args, Func<string, bool> enough, TimeSpan after = default)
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
            // A real process goes on meanwhile: the kill lands wherever it has got to.
            if (after > TimeSpan.Zero) Thread.Sleep(after);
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
