/*
 * Sets up an AutoPlayRunner on the level file beside the test binaries and watches the platform
 * while it plays. The constructor subscribes to LevelStarted, and each started level's platform
 * then passes its items to PlatformRules.Check after an insertion. Broken rules are added to
 * Faults instead of thrown, so a test runs Runner first and reads Faults, Insertions and Errors
 * afterwards.
 */
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.AutoPlay;

namespace Threefold.Tests.Support;

/// <summary>A headless autoplay run on the shipped levels, with its log and a check of every platform insertion.</summary>
internal sealed class AutoPlayRig : IDisposable
{
    public AutoPlayRig(AutoPlayMode mode = AutoPlayMode.Win, GameDatabase? db = null, int seed = 5, bool usePowerUps = true, AutoPlayHands hands = AutoPlayHands.Pointer)
    {
        Log = new MemoryLog();
        _ownsDatabase = db is null;
        Database = db ?? GameDatabase.OpenInMemory(Log);
        var levels = LevelData.Load(Path.Combine(AppContext.BaseDirectory, LevelData.FileName));
        Assert.True(levels.Ok, string.Join("\n", levels.Errors));
        Runner = new AutoPlayRunner(new AutoPlayRunOptions { Database = Database, Levels = levels.Data!, Log = Log, Seed = seed, Mode = mode, UsePowerUps = usePowerUps, Hands = hands });
        Runner.Player.LevelStarted += platform =>
        {
            if (platform is not null) platform.Inserted += p => { Insertions++; PlatformRules.Check(p.items, Faults); };
        };
    }

    /// <summary>
    /// True only for a database made here; one passed in is left open for its caller to dispose.
    /// </summary>
    private readonly bool _ownsDatabase;

    public MemoryLog Log { get; }
    public GameDatabase Database { get; }
    public AutoPlayRunner Runner { get; }
    public List<string> Faults { get; } = new();
    public int Insertions { get; private set; }

    public List<string> Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public void Dispose()
    {
        if (_ownsDatabase) Database.Dispose();
    }
}

/// <summary>The rules a platform keeps after every completed insertion.</summary>
internal static class PlatformRules
{
    public static void Check(IReadOnlyList<Item> items, List<string> faults)
    {
        if (items.Count > BoardLayout.SlotCount) faults.Add($"{items.Count} items on {BoardLayout.SlotCount} slots");
        var seen = new HashSet<int>();
        // Walks run by run: the inner loop moves i past at least one item, so the outer loop needs
        // no step. Kinds 4, 4, 7, 4 give runs at 0, 2 and 3, and the last fails because 4 was
        // already seen.
        for (var i = 0; i < items.Count;)
        {
            if (items[i].previousIndex != i) faults.Add($"the item at position {i} stands in slot {items[i].previousIndex}");
            var kind = items[i].id;
            var start = i;
            while (i < items.Count && items[i].id == kind)
            {
                if (i != start && items[i].previousIndex != i) faults.Add($"the item at position {i} stands in slot {items[i].previousIndex}");
                i++;
            }
            if (!seen.Add(kind)) faults.Add($"kind {kind} stands in two places: {Describe(items)}");
            // A run of three is already a fault, so matches must be cleared before Inserted fires.
            if (i - start >= 3) faults.Add($"{i - start} of kind {kind} left side by side: {Describe(items)}");
        }
    }

    private static string Describe(IReadOnlyList<Item> items) => string.Join(",", items.Select(i => i.id));
}
