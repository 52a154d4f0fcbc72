using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Audio;
using Threefold.Game.Content;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record ResetConfirmParts(GameObject Root, UiImage Card, UiButton Confirm, UiButton Cancel);

/// <summary>The language chooser: the choice that follows the system first, then each shipped language by its own name.</summary>
public sealed record LanguageChooserParts(GameObject Root, UiImage Card, UiButton System, IReadOnlyList<UiButton> Languages, UiButton Close)
{
    /// <summary>The button of <paramref name="language"/> (null: the system's choice).</summary>
    public UiButton For(Language? language)
    {
        if (language is null) return System;
        for (var i = 0; i < Text.Languages.All.Count; i++)
            if (Text.Languages.All[i] == language) return Languages[i];
        return System;
    }
}

public sealed record SettingsPopupParts(
    GameObject Root,
    UiImage Card,
    UiButton Sound,
    UiText SoundState,
    UiButton Banner,
    UiText BannerState,
    UiButton Reset,
    UiText Keys,
    UiButton Skins,
    UiButton Language,
    UiButton Close,
    ResetConfirmParts Confirm,
    LanguageChooserParts Languages,
    SettingsPopup Settings);

/// <summary>
/// The settings: sound on or off, the banner on or off, the skins, the language, resetting the progress behind a
/// question, and the keys.
/// </summary>
public sealed class SettingsPopup : Component
{
    public UiButton? sound;
    public UiImage? soundIcon;
    public UiText? soundState;
    public UiButton? banner;
    public UiText? bannerState;
    public GameObject? confirm;
    public GameObject? skinShop;
    public LanguageChooserParts? languages;

    protected override void OnEnable()
    {
        ShowSound();
        ShowBanner();
        SkinPictures.PaintAhead();
    }

    public void Open() => GameObject.SetActive(true);

    public void Close()
    {
        confirm?.SetActive(false);
        languages?.Root.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>Opens the language chooser over the settings, the language in force marked.</summary>
    public void OpenLanguages()
    {
        AudioManager.Instance?.Play("Click");
        ShowLanguageChoice();
        languages?.Root.SetActive(true);
    }

    public void CloseLanguages() => languages?.Root.SetActive(false);

    /// <summary>
    /// Speaks <paramref name="language"/> from now on (null: the system's), kept for later starts; every text on
    /// screen changes at once, and the chooser closes on the settings in the new language.
    /// </summary>
    public void ChooseLanguage(Language? language)
    {
        AudioManager.Instance?.Play("Click");
        Host.Services.TryGet<PlayerLanguage>()?.Choose(language);
        ShowLanguageChoice();
        languages?.Root.SetActive(false);
    }

    /// <summary>The chosen one green, as a skin in use; the others the colour of a button.</summary>
    private void ShowLanguageChoice()
    {
        if (languages is null) return;
        var chosen = languages.For(Host.Services.TryGet<PlayerLanguage>()?.Choice);
        languages.System.Color = ReferenceEquals(chosen, languages.System) ? UiKit.Good : UiKit.Secondary;
        foreach (var button in languages.Languages) button.Color = ReferenceEquals(chosen, button) ? UiKit.Good : UiKit.Secondary;
    }

    /// <summary>The same switch as the sound button of the top bar.</summary>
    public void ToggleSound()
    {
        GameManager.Instance?.SoundToggle();
        ShowSound();
    }

    /// <summary>The banner along the bottom edge, on or off; the ads that pay for something stay either way.</summary>
    public void ToggleBanner()
    {
        AudioManager.Instance?.Play("Click");
        if (ADMob.Instance is { } ads) ads.SetBannerWanted(!ads.IsBannerWanted);
        ShowBanner();
    }

    /// <summary>Opens the skin shop over the settings.</summary>
    public void OpenSkins()
    {
        AudioManager.Instance?.Play("Click");
        skinShop?.SetActive(true);
    }

    public void AskReset() => confirm?.SetActive(true);

    public void CancelReset() => confirm?.SetActive(false);

    public void ConfirmReset()
    {
        confirm?.SetActive(false);
        GameManager.Instance?.ResetGame();
    }

    private void ShowSound()
    {
        var on = AudioManager.Instance is not { isMute: true };
        if (sound is not null && soundState is not null) UiKit.ShowSwitch(sound, soundState, on);
        if (soundIcon is not null) soundIcon.Sprite = on ? UiIcons.SoundOn : UiIcons.SoundOff;
    }

    private void ShowBanner()
    {
        if (banner is not null && bannerState is not null) UiKit.ShowSwitch(banner, bannerState, ADMob.Instance is not { IsBannerWanted: false });
    }
}

public static class SettingsPanel
{
    /// <summary>The keys the game answers to, one line each.</summary>
    public static string KeysText =>
        Texts.Format("Settings.KeyPowerUps", PowerUps.Count > 1 ? "1 – " + NumberText.Name(PowerUps.Count) : "1") + "\n"
        + Texts.Get("Settings.KeyEscape") + "\n"
        + Texts.Get("Settings.KeyFullScreen");

    /// <summary>The row's label for the language in force: "System", or the chosen language by its own name.</summary>
    private static string ChoiceName(EngineHost host) =>
        host.Services.TryGet<PlayerLanguage>()?.Choice is { } chosen ? chosen.NativeName : Texts.Get("Language.System");

    public static SettingsPopupParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var midLeft = new Vector2(0f, 0.5f);
        var midRight = new Vector2(1f, 0.5f);
        var card = UiKit.CardPanel(canvas, UiNames.SettingsPanel, new Vector2(820, 1380), out var root);
        var settings = root.AddComponent<SettingsPopup>();
        UiKit.Text(card.GameObject, "Title", Texts.Of("Settings.Title"), 84f).Place(topCentre, new Vector2(0, -50), new Vector2(520, 110), topCentre);

        var soundRow = UiKit.Panel(card.GameObject, "SoundRow", UiKit.CardTint, 36f, 0f);
        soundRow.Place(topCentre, new Vector2(0, -190), new Vector2(740, 150), topCentre);
        var soundIcon = UiKit.Icon(soundRow.GameObject, "Icon", UiIcons.SoundOn);
        soundIcon.Place(midLeft, new Vector2(20, 0), new Vector2(110, 110), midLeft);
        UiKit.Text(soundRow.GameObject, "Label", Texts.Of("Settings.Sound"), 52f, align: TextAlign.Left).Place(midLeft, new Vector2(150, 0), new Vector2(300, 80), midLeft);
        var sound = UiKit.Button(soundRow.GameObject, UiNames.SoundToggleButton, Texts.Of("Switch.On"), settings.ToggleSound, out var soundState, primary: false, fontSize: 48f);
        sound.Place(midRight, new Vector2(-20, 0), new Vector2(200, 110), midRight);

        var bannerRow = UiKit.Panel(card.GameObject, "BannerRow", UiKit.CardTint, 36f, 0f);
        bannerRow.Place(topCentre, new Vector2(0, -360), new Vector2(740, 150), topCentre);
        UiKit.Text(bannerRow.GameObject, "Label", Texts.Of("Settings.Banner"), 52f, align: TextAlign.Left).Place(midLeft, new Vector2(40, 0), new Vector2(420, 80), midLeft);
        var banner = UiKit.Button(bannerRow.GameObject, UiNames.BannerToggleButton, Texts.Of("Switch.On"), settings.ToggleBanner, out var bannerState, primary: false, fontSize: 48f);
        banner.Place(midRight, new Vector2(-20, 0), new Vector2(200, 110), midRight);

        var skinsRow = UiKit.Panel(card.GameObject, "SkinsRow", UiKit.CardTint, 36f, 0f);
        skinsRow.Place(topCentre, new Vector2(0, -530), new Vector2(740, 150), topCentre);
        UiKit.Text(skinsRow.GameObject, "Label", Texts.Of("Settings.Skin"), 52f, align: TextAlign.Left).Place(midLeft, new Vector2(40, 0), new Vector2(420, 80), midLeft);
        var skins = UiKit.Button(skinsRow.GameObject, UiNames.SkinsButton, Texts.Of("Settings.Skins"), settings.OpenSkins, fontSize: 48f);
        skins.Place(midRight, new Vector2(-20, 0), new Vector2(200, 110), midRight);

        var languageRow = UiKit.Panel(card.GameObject, "LanguageRow", UiKit.CardTint, 36f, 0f);
        languageRow.Place(topCentre, new Vector2(0, -700), new Vector2(740, 150), topCentre);
        UiKit.Text(languageRow.GameObject, "Label", Texts.Of("Settings.Language"), 52f, align: TextAlign.Left).Place(midLeft, new Vector2(40, 0), new Vector2(320, 80), midLeft);
        var host = canvas.Host;
        var language = UiKit.Button(languageRow.GameObject, UiNames.LanguageButton, () => ChoiceName(host), settings.OpenLanguages, fontSize: 42f);
        language.Place(midRight, new Vector2(-20, 0), new Vector2(330, 110), midRight);

        // A step that cannot be undone is not the card's main action.
        var reset = UiKit.QuietButton(card.GameObject, UiNames.ResetButton, Texts.Of("Settings.Reset"), settings.AskReset);
        reset.Place(topCentre, new Vector2(0, -880), new Vector2(560, 124), topCentre);

        UiKit.Text(card.GameObject, "KeysTitle", Texts.Of("Settings.Keys"), 50f).Place(topCentre, new Vector2(0, -1040), new Vector2(600, 70), topCentre);
        var keys = UiKit.Text(card.GameObject, "Keys", () => KeysText, 40f, UiKit.InkSoft, bold: false, wrap: true);
        keys.Place(topCentre, new Vector2(0, -1110), new Vector2(700, 170), topCentre);

        var close = UiKit.CloseButton(card.GameObject, UiNames.CloseButton, settings.Close);

        var confirm = BuildConfirm(canvas, settings);
        var languages = BuildLanguages(canvas, settings);
        settings.languages = languages;
        settings.sound = sound;
        settings.soundIcon = soundIcon;
        settings.soundState = soundState;
        settings.banner = banner;
        settings.bannerState = bannerState;
        settings.confirm = confirm.Root;
        return new SettingsPopupParts(root, card, sound, soundState, banner, bannerState, reset, keys, skins, language, close, confirm, languages, settings);
    }

    /// <summary>The language chooser, on its own scrim above the settings: the system's choice, then each language in itself.</summary>
    private static LanguageChooserParts BuildLanguages(GameObject canvas, SettingsPopup settings)
    {
        const float pitch = 136f;
        var topCentre = new Vector2(0.5f, 1f);
        var count = Languages.All.Count + 1;
        var card = UiKit.CardPanel(canvas, UiNames.LanguagePanel, new Vector2(820, 230 + count * pitch), out var root);
        UiKit.Text(card.GameObject, "Title", Texts.Of("Language.Title"), 84f).Place(topCentre, new Vector2(0, -50), new Vector2(520, 110), topCentre);
        var host = canvas.Host;
        var system = UiKit.Button(card.GameObject, UiNames.LanguageChoice("system"),
            () => Texts.Format("Language.SystemChoice", host.Services.TryGet<PlayerLanguage>()?.SystemChoice.NativeName ?? Languages.English.NativeName),
            () => settings.ChooseLanguage(null), primary: false, fontSize: 46f);
        system.Place(topCentre, new Vector2(0, -190), new Vector2(640, 112), topCentre);
        var buttons = new List<UiButton>(Languages.All.Count);
        for (var i = 0; i < Languages.All.Count; i++)
        {
            var language = Languages.All[i];
            // Each language by its own name, whatever the language in force: the one a reader looks for.
            var button = UiKit.Button(card.GameObject, UiNames.LanguageChoice(language.Code), language.NativeName, () => settings.ChooseLanguage(language),
                primary: false, fontSize: 46f);
            button.Place(topCentre, new Vector2(0, -190 - (i + 1) * pitch), new Vector2(640, 112), topCentre);
            buttons.Add(button);
        }
        var close = UiKit.CloseButton(card.GameObject, UiNames.CloseButton, settings.CloseLanguages);
        return new LanguageChooserParts(root, card, system, buttons, close);
    }

    /// <summary>The question before the reset, on its own scrim above the settings.</summary>
    private static ResetConfirmParts BuildConfirm(GameObject canvas, SettingsPopup settings)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var card = UiKit.CardPanel(canvas, UiNames.ResetConfirmPanel, new Vector2(820, 600), out var root);
        UiKit.Text(card.GameObject, "Title", Texts.Of("Reset.Title"), 72f).Place(topCentre, new Vector2(0, -70), new Vector2(760, 100), topCentre);
        UiKit.Text(card.GameObject, "Body", Texts.Of("Reset.Body"), 42f, UiKit.InkSoft, bold: false, wrap: true)
            .Place(topCentre, new Vector2(0, -190), new Vector2(720, 120), topCentre);
        // Plainly the destructive choice, in its own colour rather than the main one.
        var confirm = UiKit.Button(card.GameObject, UiNames.ConfirmResetButton, Texts.Of("Reset.Confirm"), settings.ConfirmReset);
        confirm.Color = UiKit.Danger;
        confirm.Place(bottomCentre, new Vector2(-170, 70), new Vector2(300, 136), bottomCentre);
        var cancel = UiKit.Button(card.GameObject, UiNames.CancelButton, Texts.Of("Reset.Cancel"), settings.CancelReset, primary: false);
        cancel.Place(bottomCentre, new Vector2(170, 70), new Vector2(300, 136), bottomCentre);
        return new ResetConfirmParts(root, card, confirm, cancel);
    }
}
