using System.Collections;
using System.Globalization;
using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Storage;
using Threefold.Engine.Timing;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Content;
using Threefold.Game.Services;
using Threefold.Engine.Logging;

namespace Threefold.Game.Board;

/// <summary>
/// Builds the board in the first frame of a level from the parts list and the kind catalogue, in random
/// mode (a shuffled order, saved and restored on restarts) or window mode (consecutive kinds). A relaxed replay and
/// the level of the day are built from a plan instead (the board a level was played on, or one drawn from a seed)
/// and store nothing: the saved order and the kind window stay as the level reached left them.
/// </summary>
public sealed class ItemsSpawner : Component
{
    public static ItemsSpawner? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<ItemsSpawner>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>
    /// Prefix of the saved board-order keys. Skins own plain decimal keys, so the order keys carry a prefix
    /// and can never make a skin read as owned.
    /// </summary>
    public const string OrderKeyPrefix = "BoardOrder";

    /// <summary>How many positions the restore walks at most; it never walks past the catalogue.</summary>
    public const int RestorePositions = 200;

    /// <summary>The parts list ends with this many extra kinds, each of 9 to <see cref="LargestExtraCount"/> items.</summary>
    public const int ExtraParts = 4;
    public const int LargestExtraCount = 24;
    /// <summary>In random mode only this many parts are created: the targets first, then extras.</summary>
    public const int RandomModeParts = 4;

    public List<GameObject> itemPrefabs = new();
    public List<Vector3> itemSpawnPoints = new();
    public List<int> dividedPartsNoList = new();
    public int dividedPartsNoIndex;
    public int itemsListIndex = -4;
    public bool runRandom;
    public GameObject? itemContainer;
    public bool isAuto;
    public bool isShuffling;

    /// <summary>
    /// Each item of the level takes the next creation point, the parts one after another; once the points are
    /// used up the next items start this much higher, so no two start inside each other and none above the lid.
    /// </summary>
    public float partLift = 0.9f;

    /// <summary>Items created so far in this level: the next one takes the point after them.</summary>
    private int _spawned;

    /// <summary>The items lying on the board, in container order; a live view that items leave as they fly to the platform.</summary>
    public IReadOnlyList<Transform> BoardItems => itemContainer?.Transform.Children ?? Array.Empty<Transform>();

    private PrefsStore Prefs => Host.Services.Get<PrefsStore>();
    private GameRandom Random => Host.Services.Get<GameRandom>();

    protected override void Awake() => Instance = this;

    protected override void OnCloned(Component original)
    {
        var o = (ItemsSpawner)original;
        itemPrefabs = new List<GameObject>(o.itemPrefabs);
        itemSpawnPoints = new List<Vector3>(o.itemSpawnPoints);
        dividedPartsNoList = new List<int>();
        _played = new List<(string, int)>();
    }

    protected override void Start() => BuildBoard();

    public void BuildBoard()
    {
        var platform = PlatformManager.Instance;
        var gm = GameManager.Instance;
        _played.Clear();
        if (gm is { Mode.IsNormal: false })
        {
            BuildPlannedBoard(platform, gm);
            return;
        }
        itemsListIndex = Prefs.GetInt("itemsListIndex", -4, StoredBounds.MinItemsListIndex, StoredBounds.MaxItemsListIndex);
        dividedPartsNoList = DivideNumber((gm?.levelNo ?? 1) - 1);
        platform?.SetTargetList();
        if (Prefs.GetString("CanIncrListIndex", "True") == "True")
        {
            itemsListIndex = itemsListIndex >= 196 ? 0 : itemsListIndex + 4;
            Prefs.SetInt("itemsListIndex", itemsListIndex);
        }
        if (runRandom)
        {
            if (Prefs.GetString("CanShuffle", "False") == "False")
            {
                LoadGame();
            }
            else
            {
                Prefs.SetString("CanShuffle", "False");
                ShuffleList(itemPrefabs);
                SaveGame();
            }
            SpawnKinds(0, RandomModeParts);
        }
        else
        {
            SpawnKinds(itemsListIndex, dividedPartsNoList.Count);
        }
        if (platform is not null) DropTargetsWithoutKind(platform, gm?.levelNo ?? 1);
    }

    /// <summary>
    /// A mode's board: the plan it was given when every kind of it is in the catalogue and it has a part for every
    /// target (the level's own counts for those), else one drawn from the mode's seed. Nothing is stored.
    /// </summary>
    private void BuildPlannedBoard(PlatformManager? platform, GameManager gm)
    {
        platform?.SetTargetList();
        var targets = LevelManager.Instance?.GetList(gm.levelNo - 1) ?? new List<int>();
        var plan = gm.Mode.Board is { } kept && Fits(kept, targets.Count) ? kept : null;
        if (plan is null)
        {
            var ids = new List<int>(itemPrefabs.Count);
            var names = new List<string>(itemPrefabs.Count);
            foreach (var template in itemPrefabs)
            {
                ids.Add(template.GetComponent<Item>()?.id ?? -1);
                names.Add(template.Name);
            }
            plan = BoardPlan.Seeded(gm.BoardRandom(), ids, names, targets, runRandom, roundKindsOnly: gm.IsDaily);
        }
        dividedPartsNoList = new List<int>(plan.Counts.Count);
        for (var i = 0; i < plan.Counts.Count; i++) dividedPartsNoList.Add(i < targets.Count ? targets[i] : plan.Counts[i]);
        foreach (var kind in plan.Kinds) SpawnItem(GetIndexByName(kind));
        if (platform is not null) DropTargetsWithoutKind(platform, gm.levelNo);
    }

    private bool Fits(BoardPlan plan, int targets)
    {
        if (plan.Kinds.Count < targets) return false;
        foreach (var kind in plan.Kinds)
            if (GetIndexByName(kind) < 0) return false;
        return true;
    }

    /// <summary>The parts made so far in this level, by kind name and count: the board as it is played.</summary>
    private List<(string Kind, int Count)> _played = new();

    /// <summary>This level's board as a plan, for a relaxed replay of it; null before it is built.</summary>
    public BoardPlan? PlayedBoard()
    {
        if (_played.Count == 0) return null;
        var kinds = new List<string>(_played.Count);
        var counts = new List<int>(_played.Count);
        foreach (var (kind, count) in _played)
        {
            kinds.Add(kind);
            counts.Add(count);
        }
        return new BoardPlan(kinds, counts);
    }

    /// <summary>
    /// A target whose kind was never created can never be collected, and the level never won. Checked level data
    /// rules it out (random mode names at most four targets, window mode six or fewer kinds out of the catalogue);
    /// a board built against it anyway says so and drops those targets, so the level can still be won.
    /// </summary>
    private void DropTargetsWithoutKind(PlatformManager platform, int levelNo)
    {
        var targets = platform.targetList.Count;
        var missing = targets - platform.targetNoList.Count;
        if (missing <= 0) return;
        var records = Math.Max(1, LevelManager.Instance?.levelLists.Count ?? 1);
        var record = ((levelNo - 1) % records + records) % records;
        var mode = runRandom ? $"random mode creates {RandomModeParts} kinds" : $"{dividedPartsNoIndex} kinds were created";
        Host.Log.Error($"Level {levelNo} (record {record}): {missing} of its {targets} targets have no kind on the board "
            + $"({mode}); they are dropped so that the level can be won.");
        platform.targetList.RemoveRange(platform.targetNoList.Count, missing);
    }

    /// <summary>Creates <paramref name="parts"/> parts from the order's positions from <paramref name="start"/> on, stepping past clashing kinds.</summary>
    private void SpawnKinds(int start, int parts)
    {
        var ids = new List<int>(itemPrefabs.Count);
        foreach (var template in itemPrefabs) ids.Add(template.GetComponent<Item>()?.id ?? -1);
        var positions = new List<int>(parts);
        BoardKinds.Pick(ids, start, parts, positions);
        foreach (var position in positions) SpawnItem(position);
    }

    /// <summary>The parts list: the level's target counts, then four extra counts of 9 to 24.</summary>
    public List<int> DivideNumber(int level)
    {
        var list = LevelManager.Instance?.GetList(level) ?? new List<int>();
        for (var i = 0; i < ExtraParts; i++)
        {
            var r = Random.Range(10, LargestExtraCount + 1);
            list.Add(r - r % 3);
        }
        return list;
    }

    public void SpawnItem(int index)
    {
        if (itemPrefabs.Count == 0 || itemSpawnPoints.Count == 0) return;
        var m = itemPrefabs.Count;
        var template = itemPrefabs[((index % m) + m) % m];
        if (dividedPartsNoIndex >= dividedPartsNoList.Count) return;
        var count = dividedPartsNoList[dividedPartsNoIndex];
        var face = template.GetComponent<ItemRest>()?.face ?? RestFace.Any;
        for (var j = 0; j < count; j++, _spawned++)
        {
            var layer = _spawned / itemSpawnPoints.Count;
            var points = StartPoints;
            var point = points[_spawned % points.Count] + new Vector3(0f, partLift * layer, 0f);
            // Each item starts lying the way it shows its face, turned a little: the heap differs from level to level.
            var rotation = ItemRest.RestRotation(face, Random.Range(-50f, 50f), Random.Range(0f, 360f));
            var copy = Host.Instantiate(template, point, rotation);
            copy.Transform.LocalScale = Vector3.One;
            if (itemContainer is not null) copy.Transform.SetParent(itemContainer.Transform, worldPositionStays: true);
        }
        dividedPartsNoIndex++;
        _played.Add((template.Name, count));
        var platform = PlatformManager.Instance;
        if (platform is not null && platform.targetNoList.Count < platform.targetList.Count)
            platform.targetNoList.Add(template.GetComponent<Item>()?.id ?? -1);
    }

    /// <summary>How far an item may start from its creation point, across the board and upwards.</summary>
    public float spawnJitter = 0.12f;
    public float spawnRise = 0.2f;

    /// <summary>No two items start closer than this, centre to centre.</summary>
    public const float StartGap = 0.31f;

    private List<Vector3>? _startPoints;

    /// <summary>This board's creation points: the scene's, each moved a little and raised a little, never closer than <see cref="StartGap"/>.</summary>
    private List<Vector3> StartPoints => _startPoints ??= JitterPoints();

    private List<Vector3> JitterPoints()
    {
        var points = new List<Vector3>(itemSpawnPoints.Count);
        foreach (var origin in itemSpawnPoints)
        {
            var chosen = origin;
            for (var attempt = 0; attempt < 4; attempt++)
            {
                var scale = 1f - attempt * 0.3f;
                var candidate = origin + new Vector3(Random.Range(-spawnJitter, spawnJitter) * scale, Random.Range(0f, spawnRise),
                    Random.Range(-spawnJitter, spawnJitter) * scale);
                if (!Crowded(points, candidate)) { chosen = candidate; break; }
                // No room nearby: the point as the scene gave it, lifted clear if a moved neighbour came too close.
                if (attempt == 3) while (Crowded(points, chosen)) chosen.Y += 0.1f;
            }
            points.Add(chosen);
        }
        return points;
    }

    /// <summary>Too near a point taken already, in this layer or the one above or below.</summary>
    private bool Crowded(List<Vector3> points, Vector3 p)
    {
        var lift = new Vector3(0f, partLift, 0f);
        for (var i = 0; i < points.Count; i++)
        {
            var q = points[i];
            if (Vector3.DistanceSquared(q, p) < StartGap * StartGap || Vector3.DistanceSquared(q + lift, p) < StartGap * StartGap
                || Vector3.DistanceSquared(q - lift, p) < StartGap * StartGap) return true;
        }
        return false;
    }

    public void SaveGame()
    {
        for (var i = 0; i < itemPrefabs.Count; i++)
            Prefs.SetString(OrderKey(i), itemPrefabs[i].Name);
    }

    public void LoadGame()
    {
        var limit = Math.Min(RestorePositions, itemPrefabs.Count);
        for (var i = 0; i < limit; i++)
        {
            var name = Prefs.GetString(OrderKey(i), itemPrefabs[i].Name);
            var a = GetIndexByName(name);
            if (a < 0)
            {
                Host.Log.Error($"Saved board order names no kind at position {i}: {OutsideText.ForLog(name)}");
                continue;
            }
            if (a != i) Swap(itemPrefabs, a, i);
        }
    }

    public static string OrderKey(int position) => OrderKeyPrefix + position.ToString(CultureInfo.InvariantCulture);

    // A generator of its own: seeded from the run's seed when one is given, else from the clock.
    public void ShuffleList<T>(List<T> list) => Shuffle(list, Random.Fork());

    /// <summary>
    /// The shuffle without the toss: every item lying on the board takes another's place, lifted a little so that it
    /// settles there, and the heap is mixed without anything flying.
    /// </summary>
    private void TradePlaces()
    {
        var items = new List<Item>();
        foreach (var child in BoardItems)
            if (child.GameObject.GetComponent<Item>() is { RestsOnBoard: true } item) items.Add(item);
        var places = new List<Vector3>(items.Count);
        foreach (var item in items) places.Add(item.Transform.Position);
        Shuffle(places, Random.Fork());
        for (var i = 0; i < items.Count; i++) items[i].Reseat(places[i] + new Vector3(0f, TradeLift, 0f));
    }

    /// <summary>How far above the place it takes an item is set down in a shuffle without the toss.</summary>
    private const float TradeLift = 0.12f;

    /// <summary>Fisher–Yates with <paramref name="rng"/>: the board order's shuffle.</summary>
    public static void Shuffle<T>(List<T> list, GameRandom rng)
    {
        for (var n = list.Count; n > 1; n--)
        {
            var k = rng.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    public void Swap<T>(List<T> list, int index1, int index2)
    {
        if (index1 < 0 || index2 < 0 || index1 >= list.Count || index2 >= list.Count)
        {
            Host.Log.Error("Invalid indices provided for swapping.");
            return;
        }
        (list[index1], list[index2]) = (list[index2], list[index1]);
    }

    public int GetIndexByName(string name)
    {
        for (var i = 0; i < itemPrefabs.Count; i++)
            if (itemPrefabs[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Wakes the board's items within <paramref name="radius"/> of <paramref name="point"/>: a sleeping heap does not
    /// notice an item taken out of it, and those that leaned on it would hang in the air, askew.
    /// </summary>
    public void WakeAround(Vector3 point, float radius)
    {
        ItemRest.HeapChanged(Host);
        var items = BoardItems;
        var r2 = radius * radius;
        for (var i = 0; i < items.Count; i++)
        {
            var t = items[i];
            if (Vector3.DistanceSquared(t.Position, point) > r2) continue;
            t.GameObject.GetComponent<PhysicsBody>()?.Wake();
        }
    }

    public Vector3 GetRandomSpawnPoint() => itemSpawnPoints[Random.Range(0, itemSpawnPoints.Count)];

    public void SetItemParent(Item _item)
    {
        if (itemContainer is not null) _item.Transform.SetParent(itemContainer.Transform, worldPositionStays: true);
    }

    public void PresetForUndoTuto()
    {
        var platform = PlatformManager.Instance;
        if (platform is null || itemContainer is null) return;
        var kind = platform.GetRandomTargetNo();
        if (kind == PlatformManager.NoTarget) return;
        var children = BoardItems;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<Item>() is { } item && item.id == kind)
            {
                item.AutoMatch();
                return;
            }
        }
    }

    /// <summary>The magnet: flies the items missing for one triple of a random unfinished target kind.</summary>
    public IEnumerator AutoMatch()
    {
        if (isAuto) yield break;
        var platform = PlatformManager.Instance;
        var kind = platform?.GetRandomTargetNo() ?? PlatformManager.NoTarget;
        if (platform is null || kind == PlatformManager.NoTarget) yield break;
        var need = platform.GetRandomTargetCount(kind);
        isAuto = true;
        var wanted = Math.Min(need, 3);
        var have = platform.GetSpecificItemCount(kind);
        if (wanted == 0)
        {
            yield return null;
        }
        else if (itemContainer is not null)
        {
            var children = BoardItems;
            var c = 0;
            while (c < children.Count && have < wanted)
            {
                if (children[c].GameObject.GetComponent<Item>() is { } item && item.id == kind)
                {
                    var before = children.Count;
                    item.AutoMatch();
                    have++;
                    // A refused insertion leaves the item where it was: look past it.
                    if (children.Count == before) c++;
                }
                else
                {
                    c++;
                }
            }
        }
        yield return new WaitForSecondsRealtime(1.5f);
        GameManager.Instance?.SpendItem(0);
        isAuto = false;
    }

    /// <summary>The shuffle: throws every board item up and sideways; with less motion, the items trade places instead.</summary>
    public IEnumerator ShuffleItems()
    {
        if (isShuffling) yield break;
        isShuffling = true;
        if (itemContainer is not null && Shell.Motion.Reduced)
        {
            TradePlaces();
        }
        else if (itemContainer is not null)
        {
            var children = BoardItems;
            for (var i = 0; i < children.Count; i++)
            {
                var x = Random.Range(-5f, 5f);
                var y = Random.Range(3f, 4f);
                var z = Random.Range(-5f, 5f);
                var thrown = children[i].GameObject;
                // An item flying back from the platform is thrown too, the moment it lands.
                if (thrown.GetComponent<Item>() is { } item) item.Throw(new Vector3(x, y, z));
                else thrown.GetComponent<PhysicsBody>()?.AddImpulse(new Vector3(x, y, z));
            }
        }
        yield return new WaitForSecondsRealtime(3f);
        GameManager.Instance?.SpendItem(2);
        isShuffling = false;
    }
}
