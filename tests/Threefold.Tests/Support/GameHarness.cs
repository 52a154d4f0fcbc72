using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.Shell;

namespace Threefold.Tests.Support;

/// <summary>Boots the whole game in a headless host on a fake clock, with stores in memory.</summary>
public sealed class GameHarness : IDisposable
{
    private GameHarness(HeadlessHost host, GameDatabase db, MemoryLog log, FixedReachability net)
    {
        Host = host;
        Database = db;
        Log = log;
        Network = net;
    }

    public HeadlessHost Host { get; }
    public EngineHost Engine => Host.Engine;
    public GameDatabase Database { get; }
    public MemoryLog Log { get; }
    public FixedReachability Network { get; }
    public PlatformManager Platform => PlatformManager.Instance!;
    public ItemsSpawner Spawner => ItemsSpawner.Instance!;
    public GameManager Game => GameManager.Instance!;

    public const string DefaultLevels = """{ "levelTime": 150, "runRandom": true, "levels": [ { "levelTarget": [3, 6] }, { "levelTarget": [6] }, { "levelTarget": [9, 3, 3] } ] }""";

    public static GameHarness Boot(string? levelsJson = null, bool? runRandom = null, GameDatabase? db = null, int seed = 7, bool settle = true)
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(log);
        var parsed = LevelData.Parse(levelsJson ?? DefaultLevels, "test-levels.json", runRandom);
        if (!parsed.Ok) throw new InvalidOperationException(string.Join("\n", parsed.Errors));
        db ??= GameDatabase.OpenInMemory(log);
        var net = new FixedReachability(true);
        GameSetup.Install(host.Engine, new GameSetupOptions { Database = db, Levels = parsed.Data!, Reachability = net, Seed = seed });
        GameSetup.Start(host.Engine);
        var harness = new GameHarness(host, db, log, net);
        harness.WaitForLevel(settle);
        return harness;
    }

    /// <summary>Runs until the "Game" scene has built its board; with <paramref name="settle"/>, until the items have landed.</summary>
    public void WaitForLevel(bool settle = true)
    {
        Assert.True(Host.RunUntil(() => ItemsSpawner.Instance is { dividedPartsNoIndex: > 0 } && GameManager.Instance is not null, 120), "the board was never built");
        Host.RunFrames(2);
        if (settle) Host.RunSeconds(2.5f);
    }

    /// <summary>Items lying on the board, in container order.</summary>
    public List<Item> BoardItems()
    {
        var list = new List<Item>();
        var c = Spawner.itemContainer!.Transform;
        for (var i = 0; i < c.ChildCount; i++)
            if (c.GetChild(i).GameObject.GetComponent<Item>() is { } item) list.Add(item);
        return list;
    }

    public List<Item> BoardItemsOfKind(int id) => BoardItems().FindAll(i => i.id == id);

    /// <summary>An item of the kind that the pointer can actually hit where it is seen.</summary>
    public Item? ClickableItem(int id)
    {
        foreach (var item in BoardItemsOfKind(id))
        {
            var hit = Engine.PickObject(Host.ScreenPointOf(item.Transform.Position));
            if (ReferenceEquals(hit, item.GameObject)) return item;
        }
        return null;
    }

    /// <summary>Taps an item through the real pointer path; true if the item left the board.</summary>
    public bool Tap(Item item, int framesHeld = 1)
    {
        Host.Click(Host.ScreenPointOf(item.Transform.Position), framesHeld);
        return !item.IsOnBoard;
    }

    public void Dispose() => Database.Dispose();
}
