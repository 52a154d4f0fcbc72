using Threefold.Engine.Input;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;

namespace Threefold.Game.Shell;

/// <summary>
/// The keyboard: Esc closes the topmost open popup, keys 1 to N press the power-up buttons in table order. A key
/// acts only where a click would: on a button that is shown and not covered by a panel. While a house ad is up,
/// Esc belongs to the ad (it closes it once its close button shows) and nothing beneath hears a key; while the consent
/// question or the connection card is up, no key acts at all.
/// </summary>
public sealed class InterfaceKeys : Component
{
    /// <summary>Popups Esc may close, topmost first.</summary>
    public List<GameObject> closable = new();
    public IngameItem? powerUps;
    public Panels.HouseAdScreen? houseAds;
    /// <summary>Cards over every panel (the consent question, the connection card): while one is shown no key acts.</summary>
    public List<GameObject> modal = new();

    /// <summary>Key i presses power-up i, for as many digit keys as the host reports.</summary>
    private static readonly GameKey[] s_itemKeys = ItemKeys();

    private static GameKey[] ItemKeys()
    {
        var keys = new List<GameKey>(PowerUps.Count);
        for (var i = 0; i < PowerUps.Count && Enum.IsDefined(GameKey.Digit1 + i); i++) keys.Add(GameKey.Digit1 + i);
        return keys.ToArray();
    }

    protected override void Update()
    {
        var keys = Host.Keys;
        if (houseAds is { Showing: not null })
        {
            if (keys.WasPressed(GameKey.Escape)) houseAds.HandleEscape();
            return;
        }
        for (var i = 0; i < modal.Count; i++)
            if (modal[i].ActiveInHierarchy) return;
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
        if (powerUps is null || index >= powerUps.buttons.Count) return;
        var button = powerUps.buttons[index].Unlocked;
        if (!button.GameObject.ActiveInHierarchy || !button.Interactable) return;
        if (!Host.Ui.TakesPress(button, button.ScreenRect.Center)) return;
        button.Click();
    }
}
