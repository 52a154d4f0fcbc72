using Threefold.Engine.Rendering;
using Threefold.Game.Ads;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Shell;
using Threefold.Game.Text;

namespace Threefold.Game.Play;

/// <summary>
/// One power-up: its item index, its name (the key of its texts), what the interface says it does, what three of it
/// cost, the level it unlocks at, how many a new player has, its picture, what using it does and which rewarded-ad
/// request buys it.
/// </summary>
public sealed record PowerUp(
    int Index,
    string Name,
    Func<string> Explain,
    int Price,
    int UnlockLevel,
    int StartingCount,
    UiIconId Icon,
    Action<GameManager> Use,
    Action<ADMob> RequestAd)
{
    public Sprite Picture => UiIcons.Get(Icon);

    /// <summary>Its name as the player reads it, in the player's language.</summary>
    public string Title => Texts.Get("PowerUp." + Name);

    /// <summary>What it does, in the player's language.</summary>
    public string Explanation => Explain();
}

/// <summary>
/// The power-ups, by item index. The bar, the shop rows, the purchase popup, the tutorial cards, the number keys,
/// the prices and unlock levels of the scene and the first run's counts all come from this table.
/// </summary>
public static class PowerUps
{
    public const int Magnet = 0;
    public const int Undo = 1;
    public const int Shuffle = 2;
    public const int Freeze = 3;

    public static readonly IReadOnlyList<PowerUp> All =
    [
        new(Magnet, "Magnet", Texts.Of("PowerUp.Magnet.Explain"), 150, 3, 3, UiIconId.Magnet,
            static gm =>
            {
                if (ItemsSpawner.Instance is { } spawner) gm.StartCoroutine(spawner.AutoMatch());
            },
            static ads => ads.IsItemMagnet = true),
        new(Undo, "Undo", Texts.Of("PowerUp.Undo.Explain"), 30, 2, 3, UiIconId.Undo,
            static gm =>
            {
                if (PlatformManager.Instance is not { } platform || !platform.CheckItem()) return;
                platform.UndoByItem();
                gm.SpendItem(Undo);
            },
            static ads => ads.IsItemUndo = true),
        new(Shuffle, "Shuffle", Texts.Of("PowerUp.Shuffle.Explain"), 50, 6, 3, UiIconId.Shuffle,
            static gm =>
            {
                if (ItemsSpawner.Instance is { } spawner) gm.StartCoroutine(spawner.ShuffleItems());
            },
            static ads => ads.IsItemShuffle = true),
        new(Freeze, "Freeze", static () => Texts.Count("PowerUp.Freeze.Explain", (int)GameRules.FreezeSeconds), 100, 8, 3, UiIconId.Freeze,
            static gm => gm.ActiveFreezeTime(),
            static ads => ads.IsItemFreeze = true),
    ];

    public static int Count => All.Count;

    /// <summary>The power-up of that item index, or null for an index the table has not.</summary>
    public static PowerUp? At(int index) => index >= 0 && index < All.Count ? All[index] : null;
}
