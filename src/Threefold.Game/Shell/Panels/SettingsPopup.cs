using System.Globalization;
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Audio;
using Threefold.Game.Content;
using Threefold.Game.Play;

namespace Threefold.Game.Shell.Panels;

public sealed record ResetConfirmParts(GameObject Root, UiImage Card, UiButton Confirm, UiButton Cancel);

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
    UiButton Statistics,
    UiButton Close,
    ResetConfirmParts Confirm,
    SettingsPopup Settings);

/// <summary>The settings: sound on or off, the banner on or off, resetting the progress behind a question, and the keys.</summary>
public sealed class SettingsPopup : Component
{
    public UiButton? sound;
    public UiImage? soundIcon;
    public UiText? soundState;
    public UiButton? banner;
    public UiText? bannerState;
    public GameObject? confirm;
    public GameObject? skinShop;
    public StatisticsCard? statistics;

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
        GameObject.SetActive(false);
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

    /// <summary>Opens the statistics over the settings.</summary>
    public void OpenStatistics() => statistics?.Open();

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
        (PowerUps.Count > 1 ? "1 – " + PowerUps.Count.ToString(CultureInfo.InvariantCulture) : "1") + ": use a power-up\n"
        + "Esc: close the topmost popup or ad\n"
        + "F11: full screen";

    public static SettingsPopupParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var midLeft = new Vector2(0f, 0.5f);
        var midRight = new Vector2(1f, 0.5f);
        var card = UiKit.CardPanel(canvas, UiNames.SettingsPanel, new Vector2(820, 1380), out var root);
        var settings = root.AddComponent<SettingsPopup>();
        UiKit.Text(card.GameObject, "Title", "Settings", 84f).Place(topCentre, new Vector2(0, -50), new Vector2(520, 110), topCentre);

        var soundRow = UiKit.Panel(card.GameObject, "SoundRow", UiKit.CardTint, 36f, 0f);
        soundRow.Place(topCentre, new Vector2(0, -190), new Vector2(740, 150), topCentre);
        var soundIcon = UiKit.Icon(soundRow.GameObject, "Icon", UiIcons.SoundOn);
        soundIcon.Place(midLeft, new Vector2(20, 0), new Vector2(110, 110), midLeft);
        UiKit.Text(soundRow.GameObject, "Label", "Sound", 52f, align: TextAlign.Left).Place(midLeft, new Vector2(150, 0), new Vector2(300, 80), midLeft);
        var sound = UiKit.Button(soundRow.GameObject, UiNames.SoundToggleButton, "On", settings.ToggleSound, out var soundState, primary: false, fontSize: 48f);
        sound.Place(midRight, new Vector2(-20, 0), new Vector2(200, 110), midRight);

        var bannerRow = UiKit.Panel(card.GameObject, "BannerRow", UiKit.CardTint, 36f, 0f);
        bannerRow.Place(topCentre, new Vector2(0, -360), new Vector2(740, 150), topCentre);
        UiKit.Text(bannerRow.GameObject, "Label", "Banner ad", 52f, align: TextAlign.Left).Place(midLeft, new Vector2(40, 0), new Vector2(420, 80), midLeft);
        var banner = UiKit.Button(bannerRow.GameObject, UiNames.BannerToggleButton, "On", settings.ToggleBanner, out var bannerState, primary: false, fontSize: 48f);
        banner.Place(midRight, new Vector2(-20, 0), new Vector2(200, 110), midRight);

        var skinsRow = UiKit.Panel(card.GameObject, "SkinsRow", UiKit.CardTint, 36f, 0f);
        skinsRow.Place(topCentre, new Vector2(0, -530), new Vector2(740, 150), topCentre);
        UiKit.Text(skinsRow.GameObject, "Label", "Board skin", 52f, align: TextAlign.Left).Place(midLeft, new Vector2(40, 0), new Vector2(420, 80), midLeft);
        var skins = UiKit.Button(skinsRow.GameObject, UiNames.SkinsButton, "Skins", settings.OpenSkins, fontSize: 48f);
        skins.Place(midRight, new Vector2(-20, 0), new Vector2(200, 110), midRight);

        var statsRow = UiKit.Panel(card.GameObject, "StatisticsRow", UiKit.CardTint, 36f, 0f);
        statsRow.Place(topCentre, new Vector2(0, -700), new Vector2(740, 150), topCentre);
        UiKit.Text(statsRow.GameObject, "Label", "Statistics", 52f, align: TextAlign.Left).Place(midLeft, new Vector2(40, 0), new Vector2(420, 80), midLeft);
        var statistics = UiKit.Button(statsRow.GameObject, UiNames.StatisticsButton, "Show", settings.OpenStatistics, fontSize: 48f);
        statistics.Place(midRight, new Vector2(-20, 0), new Vector2(200, 110), midRight);

        // A step that cannot be undone is not the card's main action.
        var reset = UiKit.QuietButton(card.GameObject, UiNames.ResetButton, "Reset progress", settings.AskReset);
        reset.Place(topCentre, new Vector2(0, -880), new Vector2(560, 124), topCentre);

        UiKit.Text(card.GameObject, "KeysTitle", "Keys", 50f).Place(topCentre, new Vector2(0, -1040), new Vector2(600, 70), topCentre);
        var keys = UiKit.Text(card.GameObject, "Keys", KeysText, 40f, UiKit.InkSoft, bold: false, wrap: true);
        keys.Place(topCentre, new Vector2(0, -1110), new Vector2(700, 170), topCentre);

        var close = UiKit.CloseButton(card.GameObject, UiNames.CloseButton, settings.Close);

        var confirm = BuildConfirm(canvas, settings);
        settings.sound = sound;
        settings.soundIcon = soundIcon;
        settings.soundState = soundState;
        settings.banner = banner;
        settings.bannerState = bannerState;
        settings.confirm = confirm.Root;
        return new SettingsPopupParts(root, card, sound, soundState, banner, bannerState, reset, keys, skins, statistics, close, confirm, settings);
    }

    /// <summary>The question before the reset, on its own scrim above the settings.</summary>
    private static ResetConfirmParts BuildConfirm(GameObject canvas, SettingsPopup settings)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var card = UiKit.CardPanel(canvas, UiNames.ResetConfirmPanel, new Vector2(820, 600), out var root);
        UiKit.Text(card.GameObject, "Title", "Reset progress?", 72f).Place(topCentre, new Vector2(0, -70), new Vector2(760, 100), topCentre);
        UiKit.Text(card.GameObject, "Body", "Your coins, skins and settings start again from nothing.", 42f, UiKit.InkSoft, bold: false, wrap: true)
            .Place(topCentre, new Vector2(0, -190), new Vector2(720, 120), topCentre);
        // Plainly the destructive choice, in its own colour rather than the main one.
        var confirm = UiKit.Button(card.GameObject, UiNames.ConfirmResetButton, "Reset", settings.ConfirmReset);
        confirm.Color = UiKit.Danger;
        confirm.Place(bottomCentre, new Vector2(-170, 70), new Vector2(300, 136), bottomCentre);
        var cancel = UiKit.Button(card.GameObject, UiNames.CancelButton, "Cancel", settings.CancelReset, primary: false);
        cancel.Place(bottomCentre, new Vector2(170, 70), new Vector2(300, 136), bottomCentre);
        return new ResetConfirmParts(root, card, confirm, cancel);
    }
}
