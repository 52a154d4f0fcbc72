// Writes to a store and reports what it committed, so a test can kill it with -9 and read what survived.
// Usage: Threefold.StoreWriter <dbPath> <count>   (count 0 writes forever; otherwise it writes count groups and waits to be killed)
//        Threefold.StoreWriter batch <dbPath>     (writes forever, each group in one batch across three tables)
//        Threefold.StoreWriter win <dbPath>       (plays one level headless to its win panel, says "win panel", waits to be killed)
//        Threefold.StoreWriter levels <dbPath>    (plays level after level headless, every third one lost, saying each; killed meanwhile)
using System.Globalization;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Play;

if (args.Length == 2 && args[0] == "win") return PlayToTheWinPanel(args[1]);
if (args.Length == 2 && args[0] == "levels") return PlayLevels(args[1]);
if (args.Length == 2 && args[0] == "batch") return WriteBatches(args[1]);
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
{
    Console.Error.WriteLine("usage: Threefold.StoreWriter <dbPath> <count> | Threefold.StoreWriter win <dbPath>");
    return 2;
}

using var database = GameDatabase.Open(args[0], new StandardErrorLog());
for (int i = 0; count == 0 || i < count; i++)
{
    database.Prefs.SetInt($"k{i}", i);
    database.Prefs.SetString($"s{i}", $"v{i}");
    database.Saves.SetIntList($"l{i}", [i, i + 1]);
    database.Saves.SetBool($"b{i}", i % 2 == 0);
    Console.Out.WriteLine($"committed {i}");
    Console.Out.Flush();
}
Thread.Sleep(Timeout.Infinite);
return 0;

static int PlayToTheWinPanel(string dbPath)
{
    const string oneTarget = """{ "levelTime": 600, "runRandom": true, "levels": [ { "levelTarget": [3] } ] }""";
    using var database = GameDatabase.Open(dbPath, new StandardErrorLog());
    var levels = LevelData.Parse(oneTarget, "win-panel");
    if (!levels.Ok)
    {
        Console.Error.WriteLine(string.Join(Environment.NewLine, levels.Errors));
        return 2;
    }
    var runner = new AutoPlayRunner(new AutoPlayRunOptions { Database = database, Levels = levels.Data, Seed = 5, UsePowerUps = false });
    var run = runner.Play(1);
    if (run.Won != 1 || !runner.RunUntilResultShown() || GameManager.Instance?.winPanel?.ActiveInHierarchy != true)
    {
        Console.Error.WriteLine($"the level did not end on the win panel: {run.Summary()} {run.Stuck}");
        return 1;
    }
    Console.Out.WriteLine($"win panel level {GameManager.Instance.levelNo}");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}

static int WriteBatches(string dbPath)
{
    using var database = GameDatabase.Open(dbPath, new StandardErrorLog());
    for (var i = 0; ; i++)
    {
        using (database.Batch())
        {
            database.Prefs.SetInt($"k{i}", i);
            database.Saves.SetIntList($"l{i}", [i, i + 1]);
            database.Stats.SetInt($"s{i}", i);
            database.Bests.SetReal($"r{i}", i + 0.5);
        }
        // Said now and then only: the process spends its time writing, so the kill lands inside a group.
        if (i % 25 != 0) continue;
        Console.Out.WriteLine($"committed {i}");
        Console.Out.Flush();
    }
}

static int PlayLevels(string dbPath)
{
    const string oneTarget = """{ "levelTime": 600, "runRandom": true, "levels": [ { "levelTarget": [3, 3] } ] }""";
    using var database = GameDatabase.Open(dbPath, new StandardErrorLog());
    var levels = LevelData.Parse(oneTarget, "levels");
    if (!levels.Ok) return 2;
    var runner = new AutoPlayRunner(new AutoPlayRunOptions { Database = database, Levels = levels.Data, Seed = 11, UsePowerUps = true });
    for (var n = 1; ; n++)
    {
        // Every third level is lost on purpose, so losses and restarts are counted too.
        runner.Player.Mode = n % 3 == 0 ? Threefold.Game.AutoPlay.AutoPlayMode.Lose : Threefold.Game.AutoPlay.AutoPlayMode.Win;
        var run = runner.Play(1);
        if (run.Stuck is not null)
        {
            Console.Error.WriteLine(run.Stuck);
            return 1;
        }
        Console.Out.WriteLine($"level {n} {(run.Won == 1 ? "won" : "lost")}");
        Console.Out.Flush();
    }
}

/// <summary>Keeps stdout for the lines the test reads.</summary>
internal sealed class StandardErrorLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine($"[INF] {message}");
    public void Error(string message) => Console.Error.WriteLine($"[ERR] {message}");
    public void Warning(string message) => Console.Error.WriteLine($"[WRN] {message}");
}
