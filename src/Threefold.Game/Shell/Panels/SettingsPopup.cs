using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Audio;
using Threefold.Game.Content;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

/// <summary>The reset question opens on the answer that changes nothing.</summary>
public sealed record ResetConfirmParts(GameObject Root, UiImage Card, UiButton Confirm, UiButton Cancel) : IFocusPanel
{
    public IReadOnlyList<UiButton> Main => [Cancel, Confirm];
}

/// <summary>The language chooser: the choice that follows the system first, then each shipped language by its own name.</summary>
public sealed record LanguageChooserParts(GameObject Root, UiImage Card, UiButton System, IReadOnlyList<UiButton> Languages, UiButton Close) : IFocusPanel
{
    public IReadOnlyList<UiButton> Main => [System, Close];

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
    UiScrollView List,
    UiButton Sound,
    UiText SoundState,
    UiButton Banner,
    UiText BannerState,
    IReadOnlyList<ChoiceParts> TextSizes,
    UiText TextSizeNote,
    UiButton Motion,
    UiText MotionState,
    UiButton Reset,
    UiText Keys,
    UiButton Skins,
    UiButton Statistics,
    UiButton Language,
    UiButton Close,
    ResetConfirmParts Confirm,
    LanguageChooserParts Languages,
    SettingsPopup Settings,
    UiButton HowToPlay,
    UiButton Hint,
    UiText HintState) : IFocusPanel
{
    /// <summary>The first row.</summary>
    public IReadOnlyList<UiButton> Main => [Sound, Close];
}

/// <summary>
/// The settings: sound and the banner on or off, the interface's size, reduced motion, the language, the skins, the
/// statistics, how to play shown again, the idle hint on or off, resetting the progress behind a question, and the
/// keys, as rows of a list that scrolls where the card cannot show them all.
/// </summary>
public sealed class SettingsPopup : Component
{
    public UiButton? sound;
    public UiImage? soundIcon;
    public UiText? soundState;
    public UiButton? banner;
    public UiText? bannerState;
    public UiButton? motion;
    public UiText? motionState;
    public List<ChoiceParts> textSizes = new();
    public UiText? textSizeNote;
    public UiScrollView? list;
    public GameObject? confirm;
    public GameObject? skinShop;
    public UiButton? hint;
    public UiText? hintState;
    public HowToPlay? howToPlay;
    public StatisticsCard? statistics;

    private float _shownZoom = -1f;
    /// <summary>The size the window holds when it is less than the size chosen; 0 when the size chosen fits.</summary>
    private int _heldPercent;
    private Func<string>? _holdsNote;

    private string HoldsNote() => _heldPercent > 0 ? SettingsPanel.HoldsText(_heldPercent) : "";
    public LanguageChooserParts? languages;

    protected override void OnEnable()
    {
        ShowSound();
        ShowBanner();
        ShowHint();
        ShowMotion();
        ShowTextSize();
        SkinPictures.PaintAhead();
    }

    protected override void Update()
    {
        // A new size re-fits the card: keep the list within its new length, and say what the window holds.
        list?.ScrollTo(list.Offset);
        if (Layout.HudLayout.Instance is { } layout && layout.Zoom != _shownZoom) ShowTextSize();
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
        // The switch comes before the label, as ShowSound takes the state from AudioManager.
        GameManager.Instance?.SoundToggle();
        ShowSound();
    }

    /// <summary>The banner along the bottom edge, on or off; the ads that pay for something stay either way.</summary>
    public void ToggleBanner()
    {
        AudioManager.Instance?.Play("Click");
        // Asks for the opposite of the current wish; without an ADMob instance nothing changes and
        // the label reads "On".
        if (ADMob.Instance is { } ads) ads.SetBannerWanted(!ads.IsBannerWanted);
        ShowBanner();
    }

    /// <summary>The idle hint, on or off, kept in the settings store.</summary>
    public void ToggleHint()
    {
        AudioManager.Instance?.Play("Click");
        var prefs = Host.Services.Get<Engine.Storage.PrefsStore>();
        IdleHint.SetOn(prefs, !IdleHint.IsOn(prefs));
        ShowHint();
    }

    /// <summary>Closes the settings and shows how to play over the level being played, the clock standing still meanwhile.</summary>
    public void ShowHowToPlay()
    {
        AudioManager.Instance?.Play("Click");
        Close();
        howToPlay?.Begin();
    }

    /// <summary>Reduced motion on or off: kept in the settings store, in force at once.</summary>
    public void ToggleMotion()
    {
        AudioManager.Instance?.Play("Click");
        if (ViewSettings.Current is { } view) view.ReducedMotion = !view.ReducedMotion;
        ShowMotion();
    }

    /// <summary>The interface's size, one of <see cref="ViewSettings.TextSizes"/>: kept, and the interface follows it in the next frame.</summary>
    public void ChooseTextSize(int index)
    {
        AudioManager.Instance?.Play("Click");
        if (ViewSettings.Current is { } view && index >= 0 && index < ViewSettings.TextSizes.Count) view.TextSize = ViewSettings.TextSizes[index];
        ShowTextSize();
    }

    /// <summary>Opens the skin shop over the settings.</summary>
    public void OpenSkins()
    {
        AudioManager.Instance?.Play("Click");
        // The settings are not closed, so they are still there when the shop is hidden.
        skinShop?.SetActive(true);
    }

    /// <summary>Opens the statistics over the settings.</summary>
    public void OpenStatistics() => statistics?.Open();

    public void AskReset() => confirm?.SetActive(true);

    public void CancelReset() => confirm?.SetActive(false);

    public void ConfirmReset()
    {
        // Closes the question first; with no GameManager instance that is all that happens.
        confirm?.SetActive(false);
        GameManager.Instance?.ResetGame();
    }

    private void ShowSound()
    {
        var on = AudioManager.Instance is not { isMute: true };
        if (sound is not null && soundState is not null) UiKit.ShowSwitch(sound, soundState, on);
        if (soundIcon is not null) soundIcon.Sprite = on ? UiIcons.SoundOn : UiIcons.SoundOff;
    }

    private void ShowHint()
    {
        if (hint is not null && hintState is not null) UiKit.ShowSwitch(hint, hintState, IdleHint.IsOn(Host.Services.Get<Engine.Storage.PrefsStore>()));
    }

    private void ShowBanner()
    {
        if (banner is not null && bannerState is not null) UiKit.ShowSwitch(banner, bannerState, ADMob.Instance is not { IsBannerWanted: false });
    }

    private void ShowMotion()
    {
        if (motion is not null && motionState is not null) UiKit.ShowSwitch(motion, motionState, ViewSettings.MotionReduced);
    }

    private void ShowTextSize()
    {
        var chosen = ViewSettings.Current?.TextSize ?? ViewSettings.DefaultTextSize;
        for (var i = 0; i < textSizes.Count && i < ViewSettings.TextSizes.Count; i++) SettingsRows.ShowChoice(textSizes[i], ViewSettings.TextSizes[i] == chosen);
        var zoom = Layout.HudLayout.Instance?.Zoom ?? 1f;
        _shownZoom = zoom;
        if (textSizeNote is null) return;
        // The window may hold less than the size chosen: say how much it shows.
        var shown = (int)MathF.Round(zoom * 100f);
        _heldPercent = shown < chosen ? shown : 0;
        textSizeNote.Show(_holdsNote ??= HoldsNote);
    }
}

public static class SettingsPanel
{
    /// <summary>The keys the game answers to, one line each.</summary>
    public static string KeysText =>
        Texts.Get("Settings.KeyMove") + "\n"
        + Texts.Get("Settings.KeyTake") + "\n"
        + Texts.Format("Settings.KeyPowerUps", PowerUps.Count > 1 ? "1 – " + NumberText.Name(PowerUps.Count) : "1") + "\n"
        + Texts.Get("Settings.KeyEscape") + "\n"
        + Texts.Get("Settings.KeyFullScreen") + "\n"
        + Texts.Get("Settings.KeyPad");

    /// <summary>What the size row says when the window holds less than the size chosen.</summary>
    public static string HoldsText(int percent) => Texts.Format("Settings.TextSizeHolds", SizeText(percent));

    /// <summary>A text size as the language writes a share: "125 %", "125\u00a0%", "125%".</summary>
    public static string SizeText(int percent) => Texts.Format("Settings.Percent", NumberText.Name(percent));

    /// <summary>The card's full height: its title band, every row, and the margin under them.</summary>
    private const float TitleBand = 180f;

    /// <summary>The row's label for the language in force: "System", or the chosen language by its own name.</summary>
    private static string ChoiceName(EngineHost host) =>
        host.Services.TryGet<PlayerLanguage>()?.Choice is { } chosen ? chosen.NativeName : Texts.Get("Language.System");

    public static SettingsPopupParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var card = UiKit.CardPanel(canvas, UiNames.SettingsPanel, new Vector2(820, 1380), out var root);
        var settings = root.AddComponent<SettingsPopup>();
        UiKit.Text(card.GameObject, "Title", Texts.Of("Settings.Title"), 84f).Place(topCentre, new Vector2(0, -50), new Vector2(520, 110), topCentre);

        var rows = SettingsRows.Over(card.GameObject, TitleBand);
        var sound = rows.Switch(UiNames.SoundToggleButton, Texts.Of("Settings.Sound"), settings.ToggleSound, out var soundState, out var soundIcon, UiIcons.SoundOn);
        var banner = rows.Switch(UiNames.BannerToggleButton, Texts.Of("Settings.Banner"), settings.ToggleBanner, out var bannerState);
        var sizes = new Func<string>[ViewSettings.TextSizes.Count];
        for (var i = 0; i < sizes.Length; i++)
        {
            var percent = ViewSettings.TextSizes[i];
            sizes[i] = () => SizeText(percent);
        }
        var textSizes = rows.Choices(Texts.Of("Settings.TextSize"), sizes, i => UiNames.TextSizeButton(ViewSettings.TextSizes[i]), settings.ChooseTextSize, out var textSizeNote);
        var motion = rows.Switch(UiNames.ReducedMotionButton, Texts.Of("Settings.Motion"), settings.ToggleMotion, out var motionState);
        var host = canvas.Host;
        var language = rows.Action(UiNames.LanguageButton, Texts.Of("Settings.Language"), () => ChoiceName(host), settings.OpenLanguages, width: 330f, fontSize: 42f);
        var skins = rows.Action(UiNames.SkinsButton, Texts.Of("Settings.Skin"), Texts.Of("Settings.Skins"), settings.OpenSkins);
        var statistics = rows.Action(UiNames.StatisticsButton, Texts.Of("Settings.Statistics"), Texts.Of("Settings.Show"), settings.OpenStatistics);
        var howTo = rows.Action(UiNames.HowToPlayButton, Texts.Of("Settings.HowToPlay"), Texts.Of("Settings.Show"), settings.ShowHowToPlay);
        var hint = rows.Switch(UiNames.HintToggleButton, Texts.Of("Settings.Hint"), settings.ToggleHint, out var hintState);
        // A step that cannot be undone is not the card's main action.
        var reset = rows.Quiet(UiNames.ResetButton, Texts.Of("Settings.Reset"), settings.AskReset);
        var keys = rows.Note("Keys", Texts.Of("Settings.Keys"), () => KeysText, 330f);

        // As tall as its rows, or as the window has room for, with the rest a scroll away.
        var height = TitleBand + rows.Height + 40f;
        card.SizeDelta = new Vector2(card.SizeDelta.X, height);
        var flexible = card.GameObject.AddComponent<Layout.FlexibleHeight>();
        flexible.most = height;
        flexible.least = TitleBand + 2f * SettingsRows.RowHeight + SettingsRows.Gap + 40f;

        var close = UiKit.CloseButton(card.GameObject, UiNames.CloseButton, settings.Close);

        var confirm = BuildConfirm(canvas, settings);
        var languages = BuildLanguages(canvas, settings);
        settings.languages = languages;
        settings.sound = sound;
        settings.soundIcon = soundIcon;
        settings.soundState = soundState;
        settings.banner = banner;
        settings.bannerState = bannerState;
        settings.motion = motion;
        settings.motionState = motionState;
        settings.textSizes.AddRange(textSizes);
        settings.textSizeNote = textSizeNote;
        settings.list = rows.Scroll;
        settings.confirm = confirm.Root;
        settings.hint = hint;
        settings.hintState = hintState;
        return new SettingsPopupParts(root, card, rows.Scroll, sound, soundState, banner, bannerState, textSizes, textSizeNote, motion, motionState,
            reset, keys, skins, statistics, language, close, confirm, languages, settings, howTo, hint, hintState);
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
