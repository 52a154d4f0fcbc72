using System.Collections;
using System.Globalization;
using System.Numerics;
using Threefold.Engine.Input;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Board;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Audio;

namespace Threefold.Game.Shell;

/// <summary>Shows "Level N" for the level being played.</summary>
public sealed class LevelLabel : Component
{
    protected override void Start()
    {
        if (GameObject.GetComponent<UiText>() is { } text && GameManager.Instance is { } gm)
            text.Text = "Level " + gm.levelNo.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Hands the sound button's picture to the sound manager, which outlives the scene, and shows the current state.</summary>
public sealed class SoundButtonBinder : Component
{
    protected override void Awake()
    {
        if (AudioManager.Instance is not { } audio) return;
        var image = GameObject.Transform.ChildCount > 0 ? GameObject.Transform.GetChild(0).GameObject.GetComponent<UiImage>() : null;
        if (image is null) return;
        audio.audioBtnImage = image;
        image.Sprite = audio.isMute ? audio.audioOff : audio.audioOn;
    }
}

/// <summary>
/// The keyboard: Esc closes the topmost open popup, keys 1 to 4 press the power-up buttons. A key acts only
/// where a click would: on a button that is shown and not covered by a panel.
/// </summary>
public sealed class InterfaceKeys : Component
{
    /// <summary>Popups Esc may close, topmost first.</summary>
    public List<GameObject> closable = new();

    private static readonly GameKey[] s_itemKeys = [GameKey.Digit1, GameKey.Digit2, GameKey.Digit3, GameKey.Digit4];

    protected override void Update()
    {
        var keys = Host.Keys;
        if (keys.WasPressed(GameKey.Escape)) CloseTopmost();
        for (var i = 0; i < s_itemKeys.Length; i++)
            if (keys.WasPressed(s_itemKeys[i])) PressItem(i);
    }

    public bool CloseTopmost()
    {
        foreach (var popup in closable)
        {
            if (!popup.ActiveInHierarchy) continue;
            popup.SetActive(false);
            return true;
        }
        return false;
    }

    private void PressItem(int index)
    {
        var ingame = GameManager.Instance?.ingameItem;
        if (ingame?.items is not { } items || index >= items.Transform.ChildCount) return;
        var slot = items.Transform.GetChild(index);
        if (slot.ChildCount == 0 || slot.GetChild(0).GameObject.GetComponent<UiButton>() is not { } button) return;
        if (!button.GameObject.ActiveInHierarchy || !button.Interactable) return;
        if (!Host.Ui.TakesPress(button, button.ScreenRect.Center)) return;
        button.Click();
    }
}

/// <summary>The start card's row of what to collect: each target's picture and starting count, centred.</summary>
public sealed class TargetPreview : Component
{
    /// <summary>The entries, each a picture whose first child's label shows the count.</summary>
    public List<UiImage> entries = new();
    public float spacing = 150f;

    protected override void Start() => StartCoroutine(Fill());

    private IEnumerator Fill()
    {
        // The platform takes the level's targets in its first frame.
        yield return null;
        var kinds = PlatformManager.Instance?.targetNoList ?? new List<int>();
        var counts = PlatformManager.Instance?.targetList ?? new List<int>();
        var shown = Math.Min(kinds.Count, entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            entry.GameObject.SetActive(i < shown);
            if (i >= shown) continue;
            entry.Sprite = ImageManager.Instance?.ItemIcon(kinds[i]);
            entry.AnchoredPosition = new Vector2((i - (shown - 1) / 2f) * spacing, entry.AnchoredPosition.Y);
            if (entry.Transform.ChildCount > 0 && entry.Transform.GetChild(0).GameObject.GetComponentInChildren<UiText>() is { } label)
                label.Text = (i < counts.Count ? counts[i] : 0).ToString(CultureInfo.InvariantCulture);
        }
    }
}
