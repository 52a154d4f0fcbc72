using System.Collections;
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Timing;
using Threefold.Engine.Tweens;
using Threefold.Game.Play;

namespace Threefold.Game.Board;

/// <summary>
/// The row of seven slots: inserts each item behind its kind, merges the first triple, counts it against
/// the targets, closes the gap and reports a full platform (loss) or finished targets (win).
/// </summary>
public sealed class PlatformManager : Component
{
    public static PlatformManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<PlatformManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public List<Item> items = new(BoardLayout.SlotCount);
    public List<Item> tempItems = new();
    public List<int> targetList = new();
    public List<int> targetNoList = new();
    /// <summary>One point per slot, slot 0 on the left; each point's parent is the slot's visible tile.</summary>
    public List<Transform?> platformPoints = new();
    public bool itemAdded;
    public bool isAnyDestroyed;
    public GameManager? gameManager;
    public GameObject? blockMouseInput;
    public Color platformChangeColor = new(1f, 0.99f, 0.88f);

    /// <summary>Called after every completed insertion, for invariant checks in tests and the soak.</summary>
    public event Action<PlatformManager>? Inserted;

    /// <summary>An insertion left all seven slots taken: the level is lost unless it was just won.</summary>
    public event Action? Filled;

    /// <summary>No target count is above 0 after an insertion: the level is won.</summary>
    public event Action? TargetsDone;

    /// <summary>Three of a kind merged on the tray (before the insertion that made them is reported): the kind, and how many of its items counted down a target (0 to 3).</summary>
    public event Action<int, int>? Merged;

    protected override void Awake() => Instance = this;

    protected override void OnCloned(Component original)
    {
        items = new List<Item>(BoardLayout.SlotCount);
        tempItems = new List<Item>();
        targetList = new List<int>();
        targetNoList = new List<int>();
        platformPoints = new List<Transform?>();
        // A copy reports to whoever subscribes to it, not to the original's listeners.
        Inserted = null;
        Filled = null;
        TargetsDone = null;
        Merged = null;
    }

    /// <summary>
    /// A platform that already holds seven items takes no more: the item stays on the board untouched.
    /// (The magnet can send a third item into a platform its second one filled.)
    /// </summary>
    public bool CanInsert => items.Count < BoardLayout.SlotCount || TrayFullCheckSkipped;

    private bool TrayFullCheckSkipped => Host.Services.TryGet<PlantedFaults>() is { SkipTrayFullCheck: true };

    /// <summary>
    /// Whether <paramref name="item"/> may be inserted now: the platform has room and the item lies on the board.
    /// An item already on its way to a slot, merging or destroyed is never inserted (again).
    /// </summary>
    public bool CanInsertItem(Item item) =>
        CanInsert && !IsLost && item.IsAlive && !item.GameObject.IsDestroyed && item.IsOnBoard && !item.IsMerging && !items.Contains(item);

    /// <summary>
    /// A lost level takes no more items: a tray filled after the clock ran out (or the clock running out after the tray
    /// filled) would leave a loss that the revive on offer cannot answer.
    /// </summary>
    private bool IsLost => gameManager is { isRetry: true };

    public bool SlotPointExists(int index) =>
        index >= 0 && index < platformPoints.Count && platformPoints[index] is { GameObject.IsDestroyed: false };

    /// <summary>
    /// Where an item comes to rest in slot <paramref name="index"/>: the slot point as it stands with its tile at
    /// rest. A landing presses the tile (and the point on it) down for a moment; a flight aimed then must not end low.
    /// </summary>
    public Vector3 SlotRestPosition(int index)
    {
        var point = platformPoints[index]!;
        var position = point.Position;
        var pressed = point.Parent is { } tile ? BoardLayout.TileRestZ - tile.Position.Z : 0f;
        return pressed == 0f ? position : position with { Z = position.Z + pressed };
    }

    public void AddItem(Item _item) => StartCoroutine(AddItemCoroutine(_item));

    public IEnumerator AddItemCoroutine(Item _item)
    {
        if (!CanInsertItem(_item)) yield break;
        var x = _item.id;

        // After a pair: the new item completes the triple directly behind it.
        if (items.Count >= 2)
        {
            for (var i = 0; i + 1 < items.Count; i++)
            {
                if (items[i].id != x || items[i + 1].id != x) continue;
                for (var k = i + 2; k < items.Count; k++) tempItems.Add(items[k]);
                items.RemoveRange(i + 2, items.Count - (i + 2));
                for (var k = 0; k < tempItems.Count; k++) tempItems[k].MoveToTarget(i + 3 + k);
                items.Add(_item);
                _item.MoveToTarget(i + 2);
                items.AddRange(tempItems);
                itemAdded = true;
                break;
            }
        }
        tempItems = new List<Item>();

        // After a single: everything behind the item of this kind moves one slot right.
        if (!items.Contains(_item))
        {
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i].id != x) continue;
                for (var k = i + 1; k < items.Count; k++) tempItems.Add(items[k]);
                items.RemoveRange(i + 1, items.Count - (i + 1));
                for (var k = 0; k < tempItems.Count; k++) tempItems[k].MoveToTarget(i + 2 + k);
            }
        }

        if (!items.Contains(_item))
        {
            _item.MoveToTarget(items.Count);
            items.Add(_item);
        }
        items.AddRange(tempItems);
        tempItems = new List<Item>();
        itemAdded = false;

        Match();
        MovePlatformItems();
        CheckPlatformFilled();
        CheckItemAvailable();
        Inserted?.Invoke(this);
        yield return new WaitForSecondsRealtime(0.1f);
        _item.SetOutline(false);
        yield return null;
    }

    private void Match()
    {
        for (var i = 0; i + 2 < items.Count; i++)
        {
            var kind = items[i].id;
            if (items[i + 1].id != kind || items[i + 2].id != kind) continue;
            items[i].JumpAndMoveRight();
            items[i + 1].Jump();
            items[i + 2].JumpAndMoveLeft();
            var collected = 0;
            for (var j = 0; j < targetNoList.Count && j < targetList.Count; j++)
            {
                if (targetNoList[j] != kind) continue;
                collected += Math.Clamp(targetList[j], 0, 3);
                targetList[j] -= 3;
                var panel = TargetPanel;
                panel?.CountingCollectedTarget(j);
                if (targetList[j] <= 0)
                {
                    targetList[j] = 0;
                    if (panel is not null) StartCoroutine(panel.BanishingCollectedTarget(j));
                }
            }
            items.RemoveRange(i, 3);
            isAnyDestroyed = true;
            Merged?.Invoke(kind, collected);
            break;
        }
    }

    private LevelTargetPanel? TargetPanel => gameManager?.levelTargetPanel?.GetComponent<LevelTargetPanel>();

    /// <summary>The three items of a triple of <paramref name="kind"/> burst: the target panel shows the count now.</summary>
    public void MergeBurst(int kind) => TargetPanel?.MergeBurst(kind);

    /// <summary>Every target count is down to 0 (a level without targets counts as done).</summary>
    public bool AllTargetsDone
    {
        get
        {
            foreach (var t in targetList)
                if (t > 0) return false;
            return true;
        }
    }

    public void MovePlatformItems()
    {
        if (!isAnyDestroyed) return;
        isAnyDestroyed = false;
        for (var i = 0; i < items.Count; i++) items[i].MoveToTarget(i);
    }

    /// <summary>The loss check. The win check runs first, so an insertion that fills the platform and finishes the targets wins.</summary>
    public void CheckPlatformFilled()
    {
        if (items.Count != BoardLayout.SlotCount || TrayFullCheckSkipped) return;
        CheckItemAvailable();
        blockMouseInput?.SetActive(true);
        Filled?.Invoke();
    }

    public void CheckItemAvailable()
    {
        foreach (var t in targetList)
            if (t > 0) return;
        TargetsDone?.Invoke();
    }

    /// <summary>Flashes the slot's tile and presses it down a little.</summary>
    public void PlayWobbleAnimation(int index)
    {
        if (!SlotPointExists(index)) return;
        var tile = platformPoints[index]!.Parent;
        if (tile is null) return;
        TrayTiles.Instance?.Flash(index);
        tile.MoveZTo(BoardLayout.TilePressedZ, 0.1f).OnComplete(() => tile.MoveZTo(BoardLayout.TileRestZ, 0.1f));
    }

    public void CleanPlatformForRevive()
    {
        var spawner = ItemsSpawner.Instance;
        while (items.Count > 0)
        {
            var item = items[0];
            if (spawner is not null)
            {
                item.MoveToTarget(spawner.GetRandomSpawnPoint());
                spawner.SetItemParent(item);
            }
            items.RemoveAt(0);
        }
        gameManager?.SetRetry(false);
    }

    public bool CheckItem() => items.Count > 0;

    public void UndoByItem()
    {
        if (items.Count == 0) return;
        var item = items[^1];
        var spawner = ItemsSpawner.Instance;
        if (spawner is not null)
        {
            item.MoveToTarget(spawner.GetRandomSpawnPoint());
            spawner.SetItemParent(item);
        }
        items.RemoveAt(items.Count - 1);
    }

    public void SetTargetList()
    {
        var level = gameManager?.levelNo ?? 1;
        var lm = LevelManager.Instance;
        if (lm is null) return;
        targetList.AddRange(lm.GetList(level - 1));
    }

    /// <summary>The kind of a random unfinished target, or −1 when every target is done.</summary>
    public int GetRandomTargetNo()
    {
        var count = Math.Min(targetNoList.Count, targetList.Count);
        var open = 0;
        for (var j = 0; j < count; j++)
            if (targetList[j] != 0) open++;
        if (open == 0) return NoTarget;
        var rng = Host.Services.Get<Services.GameRandom>();
        while (true)
        {
            var j = rng.Range(0, targetNoList.Count);
            if (j < targetList.Count && targetList[j] != 0) return targetNoList[j];
        }
    }

    public const int NoTarget = -1;

    public int GetRandomTargetCount(int _no)
    {
        for (var j = 0; j < targetNoList.Count && j < targetList.Count; j++)
            if (targetNoList[j] == _no) return targetList[j];
        return targetList.Count > 0 ? targetList[0] : 0;
    }

    public int GetSpecificItemCount(int _itemNo)
    {
        var n = 0;
        foreach (var item in items)
            if (item.id == _itemNo) n++;
        return n;
    }
}
