using Threefold.Engine.Scenes;
using Threefold.Engine.Storage;

namespace Threefold.Game.Progress;

/// <summary>
/// Owns the stored in-game item counts, the special-stage lists and three counters of its own. Every change
/// is written through to the save store at once. One live instance survives scene loads.
/// </summary>
public sealed class DataManager : Component
{
    public static DataManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<DataManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public const string CurrentLevelKey = "currentLevel";
    public const string CoinKey = "coin";
    public const string FreeCoinNumKey = "freeCoinNum";
    public const string IngameItemListKey = "ingameItemList";
    public const string SpecialUnlockedListKey = "specialUnlockedList";
    public const string SpecialClearListKey = "specialClearList";

    public int currentLevel;
    public int coin;
    public int freeCoinNum;
    /// <summary>Owned count of each in-game item: 0 magnet, 1 undo, 2 shuffle, 3 freeze. The scene's list is the first run's.</summary>
    public List<int> ingameItemList = new();
    /// <summary>Coin price shown on each shop button; scene data, never stored.</summary>
    public List<int> ingameItemPrice = new();
    public List<bool> specialUnlockedList = new();
    public List<bool> specialClearList = new();
    /// <summary>The number of stage illustrations; every fifth one belongs to a special stage.</summary>
    public int stageIllustrationCount = 100;

    private SaveStore Saves => Host.Services.Get<SaveStore>();

    protected override void Awake()
    {
        Host.Time.TargetFrameRate = 60;
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Host.Destroy(GameObject, immediate: true);
            return;
        }
        Instance = this;
        Host.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (Saves.GetBoolList(SpecialUnlockedListKey, StoredBounds.MaxSpecialStages) is { } unlocked) specialUnlockedList = unlocked;
        if (Saves.GetBoolList(SpecialClearListKey, StoredBounds.MaxSpecialStages) is { } cleared) specialClearList = cleared;
        // The scene's list says how many items there are and stands in for any entry that is unusable.
        if (Saves.GetIntList(IngameItemListKey, ingameItemList, 0, StoredBounds.MaxItemCount) is { } items) ingameItemList = items;

        var specials = stageIllustrationCount / 5;
        if (specialUnlockedList.Count < specials)
        {
            while (specialUnlockedList.Count < specials) specialUnlockedList.Add(false);
            while (specialClearList.Count < specials) specialClearList.Add(false);
            Saves.SetBoolList(SpecialUnlockedListKey, specialUnlockedList);
            Saves.SetBoolList(SpecialClearListKey, specialClearList);
        }

        currentLevel = GetCurrentLevel();
        coin = GetCoin();
        freeCoinNum = GetFreeCoinNum();
    }

    public int GetCurrentLevel() => currentLevel = Saves.GetInt(CurrentLevelKey, 1, 1, StoredBounds.MaxLevel);

    public void AddCurrentLevel() => Saves.SetInt(CurrentLevelKey, currentLevel = StoredBounds.NextLevel(currentLevel));

    public int GetSpecialLevel() => 0;

    public int GetCoin() => coin = Saves.GetInt(CoinKey, 100, 0, StoredBounds.MaxCoins);

    public void SetCoin(int i) => Saves.SetInt(CoinKey, coin = i);

    public void SpendCoin(int i) => Saves.SetInt(CoinKey, coin = StoredBounds.AddCoins(coin, -i));

    public int GetFreeCoinNum() => freeCoinNum = Saves.GetInt(FreeCoinNumKey, 10, 0, StoredBounds.MaxCoins);

    public void SetFreeCoinNum(int i) => Saves.SetInt(FreeCoinNumKey, freeCoinNum = i);

    public void UnlockSpecial() => UnlockSpecial((currentLevel - 1) / 5);

    public void UnlockSpecial(int index)
    {
        specialUnlockedList[index] = true;
        Saves.SetBoolList(SpecialUnlockedListKey, specialUnlockedList);
    }

    public bool CheckSpecialUnlocked(int index) => specialUnlockedList[index];

    /// <summary>Marks the special stage of level <paramref name="index"/> (a level number) cleared.</summary>
    public void SetSpecialClear(int index)
    {
        specialClearList[(index - 1) / 5] = true;
        Saves.SetBoolList(SpecialClearListKey, specialClearList);
    }

    public bool CheckSpecialCleared(int index) => specialClearList[index];

    public bool CheckIngameItemAvailable(int index) => ingameItemList[index] > 0;

    public void BuyIngameItem(int _index)
    {
        ingameItemList[_index] = StoredBounds.AddItems(ingameItemList[_index], Play.GameRules.PackSize);
        Saves.SetIntList(IngameItemListKey, ingameItemList);
    }

    public void ConsumeIngameItem(int _index)
    {
        ingameItemList[_index] = StoredBounds.AddItems(ingameItemList[_index], -1);
        Saves.SetIntList(IngameItemListKey, ingameItemList);
    }

    public int GetIngameItemCount(int _index) => ingameItemList[_index];
}
