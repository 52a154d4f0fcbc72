using Microsoft.Data.Sqlite;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.AutoPlay;

/// <summary>A seed repeats a run: two headless runs with one seed, each in a fresh data folder, play and store the same.</summary>
public class SeedRepeatTests
{
    [Fact]
    public void Two_runs_with_the_same_seed_print_the_same_lines_and_store_the_same_values()
    {
        var first = PlayFresh(seed: 12, levels: 4);
        var second = PlayFresh(seed: 12, levels: 4);

        Assert.Equal(first.Lines, second.Lines);
        Assert.NotEmpty(first.Stored);
        Assert.Equal(first.Stored, second.Stored);
    }

    private sealed record Outcome(List<string> Lines, List<string> Stored);

    /// <summary>What <c>--autoplay N --headless --seed S --data-dir FRESH</c> prints and leaves behind (the wall time aside).</summary>
    private static Outcome PlayFresh(int seed, int levels)
    {
        using var folder = new TempFolder();
        var path = folder.File(Threefold.Engine.Hosting.DataPaths.DatabaseFileName);
        var data = LevelData.Load(Path.Combine(AppContext.BaseDirectory, LevelData.FileName));
        Assert.True(data.Ok);
        var lines = new List<string>();
        using (var db = GameDatabase.Open(path, NullLog.Instance))
        {
            var runner = new AutoPlayRunner(new AutoPlayRunOptions { Database = db, Levels = data.Data!, Log = NullLog.Instance, Seed = seed });
            var run = runner.Play(levels, r => lines.Add(r.ToString()));
            Assert.Null(run.Stuck);
            lines.Add($"{run.Levels.Count} levels, {run.Won} won, {run.GameSeconds:0.0} game s");
        }
        return new Outcome(lines, Rows(path));
    }

    /// <summary>Every stored row of both tables, as "table key type value", in key order.</summary>
    private static List<string> Rows(string path)
    {
        var rows = new List<string>();
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        foreach (var table in new[] { "prefs", "saves" })
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = $"SELECT key, type, value FROM {table} ORDER BY key";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) rows.Add($"{table} {reader.GetString(0)} {reader.GetString(1)} {reader.GetString(2)}");
        }
        return rows;
    }
}
