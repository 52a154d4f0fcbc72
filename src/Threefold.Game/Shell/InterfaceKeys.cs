using Threefold.Engine.Input;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;

namespace Threefold.Game.Shell;

/// <summary>
/// The keys' and the pad's inputs that are not the focus's: Back (Esc, the pad's B) closes the topmost open popup, the
/// power-up inputs (1 to 4, the pad's shoulders and triggers) press the power-up buttons in table order, Menu (the
/// pad's Start) opens the settings or closes them again. An input acts only where a click would: on a button that
/// is shown and not covered by a panel. While a house ad is up, Back belongs to the ad (it closes it once its close
/// button shows) and nothing beneath hears an input; while the consent question or the connection card is up, none
/// of these acts (the focus still reaches the consent question's buttons, the only ones a click would reach).
/// </summary>
public sealed class InterfaceKeys : Component
{
    /// <summary>Popups Esc may close, topmost first.</summary>
    public List<GameObject> closable = new();
    public IngameItem? powerUps;
    public Panels.HouseAdScreen? houseAds;
    /// <summary>The top bar's settings button, which Menu presses, and the settings popup it opens.</summary>
    public UiButton? settingsButton;
    public GameObject? settings;
    /// <summary>Cards over every panel (the consent question, the connection card): while one is shown no key acts.</summary>
    public List<GameObject> modal = new();

    /// <summary>Input i presses power-up i, for as many power-up inputs as there are.</summary>
    private static readonly NavInput[] s_itemInputs = ItemInputs();

    private static NavInput[] ItemInputs()
    {
        var inputs = new List<NavInput>(PowerUps.Count);
        for (var i = 0; i < PowerUps.Count && NavigationInputs.PowerUp(i) is { } input; i++) inputs.Add(input);
        return inputs.ToArray();
    }

    protected override void Update()
    {
        var inputs = Host.Navigation;
        if (houseAds is { Showing: not null })
        {
            if (inputs.WasPressed(NavInput.Back)) houseAds.HandleEscape();
            return;
        }
        for (var i = 0; i < modal.Count; i++)
            if (modal[i].ActiveInHierarchy) return;
        if (inputs.WasPressed(NavInput.Back)) CloseTopmost();
        for (var i = 0; i < s_itemInputs.Length; i++)
            if (inputs.WasPressed(s_itemInputs[i])) PressItem(i);
        if (inputs.WasPressed(NavInput.Menu)) ToggleSettings();
    }

    /// <summary>Menu: the settings button where a click would reach it; with the settings on top, closes them.</summary>
    private void ToggleSettings()
    {
        if (settingsButton is not null && Host.Pointer.Press(settingsButton)) return;
        if (settings is not { ActiveInHierarchy: true }) return;
        foreach (var popup in closable)
        {
            if (!popup.ActiveInHierarchy) continue;
            // Only the settings themselves, not a popup over them.
            if (ReferenceEquals(popup, settings)) popup.SetActive(false);
            return;
        }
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
        Host.Pointer.Press(powerUps.buttons[index].Unlocked);
    }
}
