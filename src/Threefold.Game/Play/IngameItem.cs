using System.Globalization;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Progress;

namespace Threefold.Game.Play;

/// <summary>
/// The four power-up buttons (0 magnet, 1 undo, 2 shuffle, 3 freeze). Child i of <see cref="items"/> is
/// button i, with its unlocked face (child 0: count text, then the unlock-level marker) and its locked face (child 1).
/// </summary>
public sealed class IngameItem : Component
{
    public const int Magnet = 0;
    public const int Undo = 1;
    public const int Shuffle = 2;
    public const int Freeze = 3;
    public const int Count = 4;

    public static readonly Color AvailableColor = new(1f, 1f, 1f, 1f);
    public static readonly Color EmptyColor = new(1f, 0f, 0f, 1f);

    public GameObject? items;
    /// <summary>The level from which each item can be used, by item index.</summary>
    public List<int> itemUnlockLv = new();

    private static int LevelNo => GameManager.Instance?.levelNo ?? 1;

    public void SetItemBtns()
    {
        var data = DataManager.Instance;
        if (items is null || data is null) return;
        for (var i = 0; i < Count && i < items.Transform.ChildCount && i < itemUnlockLv.Count; i++)
        {
            var button = items.Transform.GetChild(i);
            if (button.ChildCount < 2) continue;
            var unlocked = button.GetChild(0).GameObject;
            var locked = button.GetChild(1).GameObject;
            var countText = unlocked.Transform.ChildCount > 0 ? unlocked.Transform.GetChild(0).GameObject : null;
            var marker = unlocked.Transform.ChildCount > 1 ? unlocked.Transform.GetChild(1).GameObject : null;
            var label = countText?.GetComponent<UiText>() ?? countText?.GetComponentInChildren<UiText>();
            if (label is not null) label.Text = data.GetIngameItemCount(i).ToString(CultureInfo.InvariantCulture);

            if (LevelNo < itemUnlockLv[i])
            {
                unlocked.SetActive(false);
                locked.SetActive(true);
            }
            else
            {
                unlocked.SetActive(true);
                locked.SetActive(false);
                if (LevelNo == itemUnlockLv[i])
                {
                    countText?.SetActive(false);
                    marker?.SetActive(true);
                }
            }
            if (label is not null) label.Color = data.CheckIngameItemAvailable(i) ? AvailableColor : EmptyColor;
        }
    }

    public bool CheckItemTuto() => itemUnlockLv.Contains(LevelNo);

    public int GetTutoItemNo()
    {
        var index = itemUnlockLv.IndexOf(LevelNo);
        return index < 0 ? 0 : index;
    }
}
