using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Progress;
using Threefold.Game.Shell;
using Threefold.Game.Text;

namespace Threefold.Game.Play;

/// <summary>One power-up button: the unlocked face (the button, with the count text and the unlock-level marker) and the locked face.</summary>
public sealed record PowerUpButtonParts(GameObject Slot, UiButton Unlocked, GameObject Locked, GameObject CountText, UiText Count, GameObject Marker);

/// <summary>
/// The power-up buttons, by item index. <see cref="items"/> is their row; <see cref="buttons"/>[i] is its
/// button i with the unlocked face (count text, then the unlock-level marker) and the locked face.
/// </summary>
public sealed class IngameItem : Component
{
    public static readonly Color AvailableColor = new(1f, 1f, 1f, 1f);
    /// <summary>The count's colour when none are left, on the green badge that reads "+".</summary>
    public static readonly Color EmptyColor = new(1f, 1f, 1f, 1f);
    public const string BuyMark = "+";
    /// <summary>What the badge says in a relaxed replay, where no use is spent.</summary>
    public static string FreeMark => Texts.Get("PowerUp.Free");

    public GameObject? items;
    /// <summary>The level from which each item can be used, by item index.</summary>
    public List<int> itemUnlockLv = new();
    private static readonly Func<string> s_free = Texts.Of("PowerUp.Free");
    public List<PowerUpButtonParts> buttons = new();

    /// <summary>The level the items unlock by: the one played, or in a relaxed replay and on the day the one reached.</summary>
    private static int LevelNo => GameManager.Instance?.PowerUpLevel ?? 1;

    private static bool IsNormalPlay => GameManager.Instance is not { Mode.IsNormal: false };

    private static bool IsRelaxed => GameManager.Instance is { IsRelaxed: true };

    // The level and the stored counts are known once the scene is created: the frame drawn before the first
    // frame step already shows the right faces.
    protected override void Awake() => SetItemBtns();

    public void SetItemBtns()
    {
        var data = DataManager.Instance;
        if (data is null) return;
        var level = LevelNo;
        for (var i = 0; i < buttons.Count && i < itemUnlockLv.Count && i < data.ingameItemList.Count; i++)
        {
            var button = buttons[i];
            button.Count.Text = NumberText.Figures(data.GetIngameItemCount(i));
            if (level < itemUnlockLv[i])
            {
                button.Unlocked.GameObject.SetActive(false);
                button.Locked.SetActive(true);
            }
            else
            {
                button.Unlocked.GameObject.SetActive(true);
                button.Locked.SetActive(false);
                // The marker stands for the free use of the unlock level; once spent, the count takes its place.
                var marked = IsNormalPlay && level == itemUnlockLv[i] && !Used(i);
                button.CountText.SetActive(!marked);
                button.Marker.SetActive(marked);
            }
            // None left: the badge turns into a green "+" that says the button buys more. Relaxed, every use is free.
            var free = IsRelaxed;
            var available = free || data.CheckIngameItemAvailable(i);
            if (free) button.Count.Show(s_free);
            else if (!available) button.Count.Text = BuyMark;
            button.Count.Color = available ? AvailableColor : EmptyColor;
            button.Count.FontSize = free ? FreeFont : CountFont;
            if (button.CountText.GetComponent<UiImage>() is { } badge)
            {
                badge.Color = free || !available ? Shell.UiKit.Good : Shell.UiKit.Accent;
                badge.SizeDelta = free ? FreeBadge : CountBadge;
            }
        }
    }

    /// <summary>Items spent in this scene's life, by item index.</summary>
    private bool[] _used = [];

    private bool Used(int index) => index < _used.Length && _used[index];

    /// <summary>Item <paramref name="index"/> was spent (for free or not); the next <see cref="SetItemBtns"/> shows its count.</summary>
    public void NoteUse(int index)
    {
        if (index < 0) return;
        if (index >= _used.Length) Array.Resize(ref _used, Math.Max(index + 1, buttons.Count));
        _used[index] = true;
    }

    /// <summary>The badge's size and the count's font, and the wider badge that says "Free".</summary>
    public static readonly System.Numerics.Vector2 CountBadge = new(76, 64);
    public static readonly System.Numerics.Vector2 FreeBadge = new(112, 64);
    public const float CountFont = 42f;
    public const float FreeFont = 34f;

    /// <summary>Whether this level teaches a power-up: its unlock level, played for the first time in normal play.</summary>
    public bool CheckItemTuto() => IsNormalPlay && itemUnlockLv.Contains(LevelNo);

    public int GetTutoItemNo()
    {
        var index = itemUnlockLv.IndexOf(LevelNo);
        return index < 0 ? 0 : index;
    }
}
