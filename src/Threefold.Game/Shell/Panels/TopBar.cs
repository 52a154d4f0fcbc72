using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Audio;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record ClockParts(GameObject Root, UiSlider Slider, UiText TimeText, UiButton Timeless, UiImage Fill, UiImage Icon, UiImage Track,
    UiText Relaxed, UiButton Leave, ClockFace Face);

/// <summary>
/// The clock bar's face for the mode played: the clock, or in a relaxed replay the word "Relaxed" in the track's place
/// beside the time taken; a relaxed replay and the level of the day have a button to leave instead of "No clock".
/// </summary>
public sealed class ClockFace : Component
{
    public GameObject? track;
    public GameObject? relaxed;
    public GameObject? leave;
    public GameObject? timeless;

    public void Show(PlayKind kind)
    {
        var isRelaxed = kind == PlayKind.Relaxed;
        track?.SetActive(!isRelaxed);
        relaxed?.SetActive(isRelaxed);
        leave?.SetActive(kind != PlayKind.Normal);
        if (kind != PlayKind.Normal) timeless?.SetActive(false);
    }
}

public sealed record TopBarParts(
    UiImage Root,
    UiButton Sound,
    GameObject ReloadPanel,
    UiButton Restart,
    UiButton Settings,
    UiText LevelText,
    ClockParts Clock,
    LevelTargetPanel Targets);

/// <summary>Hands the sound button's picture to the sound manager, which outlives the scene, and shows the current state.</summary>
public sealed class SoundButtonBinder : Component
{
    /// <summary>
    /// Must be set by the time Awake runs, since Awake gives up on null; Build assigns it right
    /// after adding the component.
    /// </summary>
    public UiImage? image;

    protected override void Awake()
    {
        if (AudioManager.Instance is not { } audio || image is null) return;
        // Drawn by the level's preparation, not by the first scene, whose frame shows before the pictures exist.
        audio.audioOn ??= UiIcons.SoundOn;
        // The manager keeps its pictures from one scene to the next, so ??= fetches them only if
        // they are still missing.
        audio.audioOff ??= UiIcons.SoundOff;
        // Replaced for each new bar, because the manager would otherwise hold on to the picture of
        // an earlier scene's button.
        audio.audioBtnImage = image;
        // Build gives the button the "on" picture whatever the state; this line corrects it when
        // the sound is muted.
        image.Sprite = audio.isMute ? audio.audioOff : audio.audioOn;
    }
}

/// <summary>The top bar: sound, settings and restart at the left, the level in the middle, the clock, and the targets along its lower edge.</summary>
public static class TopBar
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 MidLeft = new(0f, 0.5f);

    /// <summary>The level's name, read again whenever the interface relabels.</summary>
    private static readonly Func<string> LevelLabel = () =>
        GameManager.Instance is { } gm ? gm.LevelLabel : SpecialStages.Label(1, false);

    public static TopBarParts Build(GameObject hud, GameManager gm, Action openSettings)
    {
        var top = UiKit.Panel(hud, UiNames.TopBar, UiKit.Card.WithAlpha(0.94f), 44f, 16f);
        top.Place(TopCentre, new Vector2(0, -18), new Vector2(1040, 372), TopCentre);

        var sound = UiKit.IconButton(top.GameObject, UiNames.SoundButton, UiIcons.SoundOn, gm.SoundToggle, UiKit.Secondary, out var soundIcon);
        sound.Place(TopLeft, new Vector2(22, -20), new Vector2(104, 104), TopLeft);
        sound.GameObject.AddComponent<SoundButtonBinder>().image = soundIcon;

        var reload = UiKit.Element(top.GameObject, UiNames.ReloadPanel);
        reload.Place(TopLeft, new Vector2(262, -20), new Vector2(104, 104), TopLeft);
        var restart = UiKit.IconButton(reload.GameObject, UiNames.RestartButton, UiIcons.Retry, gm.Reload, UiKit.Secondary);
        restart.Stretch();
        reload.GameObject.SetActive(false);

        var settings = UiKit.IconButton(top.GameObject, UiNames.SettingsButton, UiIcons.Gear, openSettings, UiKit.Secondary);
        settings.Place(TopLeft, new Vector2(142, -20), new Vector2(104, 104), TopLeft);

        var levelText = UiKit.Text(top.GameObject, UiNames.LevelText, LevelLabel, 60f);
        levelText.Place(TopCentre, new Vector2(0, -26), new Vector2(300, 92), TopCentre);

        var clock = BuildClock(top.GameObject, gm);
        var targets = BuildTargets(top.GameObject);
        return new TopBarParts(top, sound, reload.GameObject, restart, settings, levelText, clock, targets);
    }

    /// <summary>
    /// The gallery's button, left of the coin balance; the level's name moves a little left to make room. Landscape
    /// puts it in the column's top right corner (<see cref="Layout.HudLayout"/>).
    /// </summary>
    public static UiButton AddGalleryButton(TopBarParts top, Action open)
    {
        var gallery = UiKit.IconButton(top.Root.GameObject, UiNames.GalleryButton, UiIcons.IllustrationPlaceholder, open, UiKit.Secondary);
        gallery.Place(new Vector2(1f, 1f), new Vector2(-GalleryRight, -24), new Vector2(96, 96), new Vector2(1f, 1f));
        // Replaces the placement from Build. The text ran from 370 to 670 across the 1040-wide bar
        // and now runs from 368 to 600: the right end gives way to the gallery button, while the
        // left end stays clear of the restart button, which ends at 366.
        top.LevelText.Place(TopCentre, new Vector2(-36, -26), new Vector2(232, 92), TopCentre);
        return gallery;
    }

    /// <summary>From the bar's right edge to the gallery button's: clear of the coin balance.</summary>
    public const float GalleryRight = 22f + CoinBar.BadgeWidth + 14f;

    /// <summary>The clock: shown when the level starts unless the level is time-free.</summary>
    private static ClockParts BuildClock(GameObject top, GameManager gm)
    {
        var clock = UiKit.Element(top, UiNames.GamePanel);
        clock.Place(TopCentre, new Vector2(0, -138), new Vector2(980, 62), TopCentre);
        var icon = UiKit.Icon(clock.GameObject, "ClockIcon", UiIcons.Clock);
        icon.Place(MidLeft, Vector2.Zero, new Vector2(70, 70), MidLeft);
        var track = UiKit.Panel(clock.GameObject, "Track", new Engine.Rendering.Color(0.90f, 0.86f, 0.82f), 22f, 0f);
        track.Place(MidLeft, new Vector2(86, 0), new Vector2(600, 40), MidLeft);
        track.RaycastTarget = false;
        var fill = UiKit.Panel(track.GameObject, "Fill", UiKit.Good, 22f, 0f);
        fill.Stretch(3, 3, 3, 3);
        fill.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<UiSlider>();
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.Fill = fill;
        slider.Value = 10f;
        var timeText = UiKit.Text(clock.GameObject, UiNames.TimeText, "3:00", 46f);
        timeText.Place(MidLeft, new Vector2(700, 0), new Vector2(120, 60), MidLeft);
        var timeless = UiKit.Button(clock.GameObject, UiNames.TimelessButton, Texts.Of("Clock.NoClock"), gm.RequestTimelessReward, primary: false, fontSize: 30f);
        timeless.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(150, 60), new Vector2(1f, 0.5f));
        timeless.GameObject.SetActive(false);
        // A relaxed replay's face: the word where the track was; and the way out of a mode where "No clock" would be.
        var relaxed = UiKit.Text(clock.GameObject, UiNames.RelaxedLabel, Texts.Of("Mode.Relaxed"), 46f, UiKit.Good, align: Engine.Rendering.TextAlign.Left);
        relaxed.Place(MidLeft, new Vector2(96, 0), new Vector2(590, 60), MidLeft);
        relaxed.GameObject.SetActive(false);
        var leave = UiKit.Button(clock.GameObject, UiNames.LeaveButton, Texts.Of("Mode.Leave"), gm.LeaveMode, primary: false, fontSize: 32f);
        leave.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(150, 60), new Vector2(1f, 0.5f));
        leave.GameObject.SetActive(false);
        var face = clock.GameObject.AddComponent<ClockFace>();
        face.track = track.GameObject;
        face.relaxed = relaxed.GameObject;
        face.leave = leave.GameObject;
        face.timeless = timeless.GameObject;
        clock.GameObject.SetActive(false);
        return new ClockParts(clock.GameObject, slider, timeText, timeless, fill, icon, track, relaxed, leave, face);
    }

    private static LevelTargetPanel BuildTargets(GameObject top)
    {
        var row = UiKit.Element(top, UiNames.LevelTargetPanel);
        row.Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(980, 150), new Vector2(0.5f, 0f));
        var panel = row.GameObject.AddComponent<LevelTargetPanel>();
        for (var i = 0; i < TargetEntry.Slots; i++)
        {
            var entry = TargetEntry.Build(row.GameObject, UiNames.Target(i), 124f, new Vector2(12, -6));
            entry.Picture.CornerRadius = 28f;
            entry.Picture.Shadow = 6f;
            // The row is centred on 2.5, the middle of the indices 0 to 5: six entries stand at
            // -400, -240, -80, 80, 240 and 400. Another number of slots needs another middle. The
            // entries themselves stay hidden, as TargetEntry.Build left them.
            entry.Picture.AnchoredPosition = new Vector2((i - 2.5f) * 160f, 6f);
            panel.entries.Add(entry);
        }
        row.GameObject.SetActive(false);
        return panel;
    }
}
