using System.Numerics;
using System.Reflection;
using Threefold.Engine.Audio;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Engine.Tweens;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Game.Shell.Panels;
using Threefold.Engine.UI;

namespace Threefold.Tests.Support;

/// <summary>Boots the whole game in a headless host on a fake clock, with stores in memory.</summary>
public sealed class GameHarness : IDisposable
{
    private GameHarness(HeadlessHost host, GameDatabase db, MemoryLog log, FixedReachability net, RecordingVibration vibration)
    {
        Host = host;
        Database = db;
        Log = log;
        Network = net;
        Vibration = vibration;
    }

    public HeadlessHost Host { get; }
    public EngineHost Engine => Host.Engine;
    public GameDatabase Database { get; }
    public MemoryLog Log { get; }
    public FixedReachability Network { get; }
    public RecordingVibration Vibration { get; }
    public RecordingAudioBackend Audio => (RecordingAudioBackend)Engine.Audio;
    public PrefsStore Prefs => Database.Prefs;
    /// <summary>Game seconds since the host started.</summary>
    public double Now => Engine.Time.Time;
    /// <summary>Broken platform rules seen after any insertion since the boot, one line each.</summary>
    public List<string> InvariantFaults { get; } = new();
    public PlatformManager Platform => PlatformManager.Instance!;
    public ItemsSpawner Spawner => ItemsSpawner.Instance!;
    public GameManager Game => GameManager.Instance!;
    /// <summary>The level's interface, panel by panel, as the builders made it.</summary>
    public GameUi Ui => GameUi.Instance!;

    public const string DefaultLevels = """{ "levelTime": 150, "runRandom": true, "levels": [ { "levelTarget": [3, 6] }, { "levelTarget": [6] }, { "levelTarget": [9, 3, 3] } ] }""";

    /// <param name="start">Whether to press the start panel's button once the board is built.</param>
    /// <param name="beforeFirstFrame">Runs after the first scene is built and before its first frame.</param>
    /// <param name="wait">Whether to run until the level is built; without, no frame has run when it returns.</param>
    /// <param name="ads">The local ad network's behaviour, on the host's clock; null: no ads at all, gates closed.</param>
    /// <param name="services">Changes the outside services before they are installed (an ads client, consent, review, ...).</param>
    /// <param name="howToPlay">Whether a first play of level 1 teaches, as a window's first start does; by default the player knows.</param>
    public static GameHarness Boot(string? levelsJson = null, bool? runRandom = null, GameDatabase? db = null, int seed = 7, bool settle = true,
        bool start = true, Action<EngineHost>? beforeFirstFrame = null, bool wait = true, Threefold.Game.Gallery.IllustrationSettings? illustrations = null,
        AdNetworkSettings? ads = null, Func<GameSetupOptions, EngineHost, GameSetupOptions>? services = null, bool howToPlay = false)
    {
        var log = new MemoryLog();
        var parsed = LevelData.Parse(levelsJson ?? DefaultLevels, "test-levels.json", runRandom);
        if (!parsed.Ok) throw new InvalidOperationException(string.Join("\n", parsed.Errors));
        db ??= GameDatabase.OpenInMemory(log);
        var net = new FixedReachability(true);
        var vibration = new RecordingVibration();
        // Sounds are recorded, so that a test can ask what played.
        var host = HeadlessGame.Boot(new HeadlessGameOptions
        {
            Database = db, Levels = parsed.Data!, Seed = seed, FrameSeconds = 1f / 60f, Log = log, Reachability = net, Vibration = vibration, Ads = ads,
            Illustrations = illustrations ?? Threefold.Game.Gallery.IllustrationSettings.Thumbnails,
            NewEngine = () => new EngineHost(log, new RecordingAudioBackend()),
            Services = services,
            HowToPlay = howToPlay,
        }).Host;
        AwaitStartedServices(host.Engine);
        beforeFirstFrame?.Invoke(host.Engine);
        var harness = new GameHarness(host, db, log, net, vibration);
        if (wait) harness.WaitForLevel(settle, start);
        return harness;
    }

    /// <summary>
    /// Analytics and messaging start on threads of their own as the first scene comes up; their few lines are in the
    /// log before a test begins, so that a test reading the log sees only its own.
    /// </summary>
    private static void AwaitStartedServices(EngineHost engine)
    {
        Assert.True(Threefold.Game.Services.FirebaseManager.Initialization?.Wait(TimeSpan.FromSeconds(10)) ?? true, "analytics never started");
        if (engine.Services.TryGet<IMessaging>() is InboxMessaging messaging) Assert.True(messaging.Thread.WaitIdle(TimeSpan.FromSeconds(10)));
    }

    /// <summary>Runs until the "Game" scene has built its board; with <paramref name="settle"/>, until the items have landed.</summary>
    public void WaitForLevel(bool settle = true, bool start = true)
    {
        Assert.True(Host.RunUntil(() => ItemsSpawner.Instance is { dividedPartsNoIndex: > 0 } && GameManager.Instance is not null, 900), "the board was never built");
        Platform.Inserted += CheckInvariants;
        Host.RunFrames(2);
        // The loading overlay fades out over the first level; until it is gone it takes every click.
        Assert.True(Host.RunUntil(() => LoadingSceneController.Existing is not { IsShown: true }, 120), "the loading overlay never went");
        if (start) StartLevel();
        if (settle) Host.RunSeconds(2.5f);
    }

    /// <summary>Presses the start panel's button and closes whatever opened with the level (tutorial, review).</summary>
    public void StartLevel()
    {
        if (Game.startPanel is { ActiveSelf: true }) ClickButton(Ui.StartPanel.Play);
        CloseStartPopups();
    }

    /// <summary>Closes the power-up tutorial and the review offer if either is open.</summary>
    public void CloseStartPopups()
    {
        foreach (var popup in new[] { Game.itemTutorialPanel, Threefold.Game.Economy.UIManager.Instance?.reviewPanel })
            if (popup is { ActiveSelf: true }) popup.SetActive(false);
        Host.RunFrame();
    }

    /// <summary>Clicks the button where it is on screen, through the pointer path; it must be shown.</summary>
    public void ClickButton(UiButton button)
    {
        if (!IsShown(button)) throw new InvalidOperationException($"{button.GameObject.Name} is not shown");
        // A button in a list that scrolls is pressed where the player has scrolled it into view.
        UiScrollView.Around(button)?.Reveal(button);
        Host.Click(button.ScreenRect.Center);
    }

    /// <summary>Whether the button is shown (laid out, its object and every parent shown).</summary>
    public bool IsShown(UiButton button)
    {
        Engine.Ui.Layout();
        return button.GameObject.ActiveInHierarchy && button.IsActiveAndEnabled;
    }

    /// <summary>Restarts the level through the level controller and waits for the new board.</summary>
    public void Restart(bool settle = false)
    {
        var old = Spawner;
        Game.Reload();
        Assert.True(Host.RunUntil(() => ItemsSpawner.Instance is { } s && !ReferenceEquals(s, old), 120), "the scene was never reloaded");
        WaitForLevel(settle);
    }

    /// <summary>
    /// A new item of the kind on the board, copied from its template as the spawner does, high over the
    /// board's middle. Runs one frame so that the item has started.
    /// </summary>
    public Item NewItem(int kind)
    {
        var template = Spawner.itemPrefabs.Find(t => t.GetComponent<Item>()?.id == kind)
            ?? throw new ArgumentException($"no template of kind {kind}");
        var copy = Engine.Instantiate(template, new Vector3(0f, 1.8f, 1f), Quaternion.Identity);
        copy.Transform.SetParent(Spawner.itemContainer!.Transform, worldPositionStays: true);
        Host.RunFrame();
        return copy.GetComponent<Item>()!;
    }

    /// <summary>The tweens queued since <paramref name="from"/> (an earlier <see cref="TweenMark"/>), oldest first.</summary>
    public List<Tween> TweensSince(int from)
    {
        var all = QueuedTweens();
        return all.GetRange(from, all.Count - from);
    }

    /// <summary>How many tweens are queued now; tweens queued later come after this index until the next frame.</summary>
    public int TweenMark => QueuedTweens().Count;

    /// <summary>
    /// The items sent to a slot while <paramref name="action"/> ran, in the order they were sent (one entry per
    /// move). Every move to a slot queues exactly one rotation tween on the item, so the queue shows the order.
    /// </summary>
    public List<Item> MovesDuring(Action action)
    {
        var mark = TweenMark;
        action();
        var moves = new List<Item>();
        foreach (var t in TweensSince(mark))
            if (t is ValueTween<Quaternion> && t.Target?.GetComponent<Item>() is { } item)
                moves.Add(item);
        return moves;
    }

    // The engine keeps its tween queue to itself; tests read it to see the order of moves within one call.
    private static readonly FieldInfo s_tweenQueue = typeof(TweenRunner).GetField("_tweens", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("the tween runner no longer keeps its queue in _tweens");

    private List<Tween> QueuedTweens() => (List<Tween>)s_tweenQueue.GetValue(Engine.Tweens)!;

    /// <summary>The platform's kinds, left to right.</summary>
    public List<int> PlatformKinds() => Platform.items.ConvertAll(i => i.id);

    public GameObject TargetEntry(int index) => TargetPanel.entries[index].GameObject;

    public LevelTargetPanel TargetPanel => Game.levelTargetPanel!.GetComponent<LevelTargetPanel>()!;

    public int PlayedCount(string clip) => Audio.Played.Count(n => n == clip);

    /// <summary>Fails with every broken platform rule and every logged error (a component that threw logs one).</summary>
    public void AssertHealthy()
    {
        Assert.Empty(InvariantFaults);
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Empty(errors);
    }

    private void CheckInvariants(PlatformManager platform)
    {
        var items = platform.items;
        if (items.Count > BoardLayout.SlotCount) InvariantFaults.Add($"{items.Count} items on seven slots");
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].previousIndex != i) InvariantFaults.Add($"item in slot {i} thinks it is in slot {items[i].previousIndex}");
            if (items[i].IsMerging) InvariantFaults.Add($"merging item still in slot {i}");
        }
        var seen = new HashSet<int>();
        for (var i = 0; i < items.Count;)
        {
            var kind = items[i].id;
            var run = 0;
            while (i < items.Count && items[i].id == kind) { run++; i++; }
            if (!seen.Add(kind)) InvariantFaults.Add($"kind {kind} stands in two places");
            if (run > 2) InvariantFaults.Add($"{run} items of kind {kind} side by side");
        }
    }

    /// <summary>Items lying on the board, in container order.</summary>
    public List<Item> BoardItems()
    {
        var list = new List<Item>();
        foreach (var t in Spawner.BoardItems)
            if (t.GameObject.GetComponent<Item>() is { } item) list.Add(item);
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
