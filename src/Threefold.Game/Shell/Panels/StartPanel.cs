using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Board;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record StartPanelParts(GameObject Root, UiImage Card, UiText Title, UiText Body, UiButton Play, UiButton Daily, UiText DailyLabel,
    UiButton Back, StartCard Content) : IFocusPanel
{
    public IReadOnlyList<UiButton> Main => [Play];
}

/// <summary>
/// The start card: "Level N", what to collect (each target's picture and count, centred as a row) and Play, and under
/// it the level of the day (with today's best once there is one); a relaxed replay and the day itself have a way back
/// there instead. <see cref="Show"/> fills it; the interface calls it in the level's first frame, once the board (and
/// with it the targets) is built, so the first frame drawn already shows the real card.
/// </summary>
public sealed class StartCard : Component
{
    public static string RelaxedBody => Texts.Get("Start.Relaxed");
    public static string DailyTitle => Texts.Get("Daily.Title");
    /// <summary>The level of the day shows from this level reached on: the very first start teaches the game alone.</summary>
    public const int DailyFromLevel = 2;

    public UiText? title;
    public UiText? body;
    public UiButton? daily;
    public UiText? dailyLabel;
    public UiButton? back;
    public UiText? backLabel;
    public List<TargetEntryParts> entries = new();
    public float spacing = 150f;

    private Func<string>? _dailyText;

    // The level is known at creation: even the frame drawn before the first frame step shows its number.
    protected override void Awake() => ShowTitle();

    public void Show()
    {
        ShowTitle();
        ShowMode();
        var kinds = PlatformManager.Instance?.targetNoList;
        var counts = PlatformManager.Instance?.targetList;
        var shown = Math.Min(kinds?.Count ?? 0, entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            entry.GameObject.SetActive(i < shown);
            if (i >= shown) continue;
            entry.Picture.Sprite = ImageManager.Instance?.ItemIcon(kinds![i]);
            entry.Picture.AnchoredPosition = new Vector2((i - (shown - 1) / 2f) * spacing, entry.Picture.AnchoredPosition.Y);
            entry.Count.Text = NumberText.Figures(counts is not null && i < counts.Count ? counts[i] : 0);
        }
    }

    private void ShowTitle()
    {
        if (title is not null && GameManager.Instance is not null) title.Show(TitleLabel);
    }

    /// <summary>The level's name (or the day's), read again whenever the interface relabels.</summary>
    private static readonly Func<string> TitleLabel = () =>
        GameManager.Instance is { } gm ? (gm.IsDaily ? DailyTitle : gm.LevelLabel) : "";

    /// <summary>What the card says under the title for the mode played: the targets' line, the replay's, or the day's date.</summary>
    private static readonly Func<string> BodyText = () => GameManager.Instance is { } gm
        ? gm.Mode.Kind switch
        {
            PlayKind.Relaxed => RelaxedBody,
            PlayKind.Daily => Texts.Format("Daily.Body", DayText(gm.Mode.Date)),
            _ => Texts.Get("Start.Body"),
        }
        : Texts.Get("Start.Body");

    private static readonly Func<string> BackText = () =>
        GameManager.Instance is { IsRelaxed: true } ? Texts.Get("Mode.BackToGallery") : Texts.Get("Mode.Back");

    private void ShowMode()
    {
        if (GameManager.Instance is not { } gm) return;
        body?.Show(BodyText);
        var normal = gm.Mode.IsNormal;
        back?.GameObject.SetActive(!normal);
        backLabel?.Show(BackText);
        var offerDaily = normal && gm.ReachedLevel >= DailyFromLevel;
        daily?.GameObject.SetActive(offerDaily);
        if (!offerDaily || dailyLabel is null) return;
        dailyLabel.Show(_dailyText ??= DailyText);
    }

    /// <summary>The day's button: its name, and today's best under it once there is one.</summary>
    private string DailyText()
    {
        var today = Host.Services.TryGet<PlayModes>()?.Today;
        var best = today is { } date ? Host.Services.TryGet<Progress.PersonalBests>()?.OfDay(date) : null;
        return best?.TimeLeft is { } left ? DailyTitle + "\n" + Texts.Format("Daily.BestToday", LeftText(left)) : DailyTitle;
    }

    /// <summary>The date as the language writes it: "3 January 2027", "3. Januar 2027", "3 de enero de 2027".</summary>
    public static string DayText(DateOnly date) => date.ToString(Texts.Get("Daily.Date"), Texts.Current.Culture);

    /// <summary>"1:15 left", in the language of the moment.</summary>
    public static string LeftText(double seconds) =>
        Texts.Format("Clock.Left", LevelClock.FormatClock((int)Math.Floor(seconds / 60.0), (int)Math.Floor(seconds % 60.0)));
}

public static class StartPanel
{
    public static StartPanelParts Build(GameObject canvas, GameManager gm)
    {
        var card = UiKit.CardPanel(canvas, UiNames.StartPanel, new Vector2(820, 900), out var root);
        var title = UiKit.Text(card.GameObject, "Title", "Level 1", 96f);
        title.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(740, 120), new Vector2(0.5f, 1f));
        var body = UiKit.Text(card.GameObject, "Body", Texts.Of("Start.Body"), 44f, UiKit.InkSoft, bold: false, wrap: true);
        // Two lines: the day's sentence (with its date) and longer languages need the second.
        body.Place(new Vector2(0.5f, 1f), new Vector2(0, -184), new Vector2(720, 112), new Vector2(0.5f, 1f));
        var row = UiKit.Element(card.GameObject, "Targets");
        row.Place(new Vector2(0.5f, 1f), new Vector2(0, -306), new Vector2(760, 140), new Vector2(0.5f, 1f));
        var content = root.AddComponent<StartCard>();
        content.title = title;
        content.body = body;
        for (var i = 0; i < TargetEntry.Slots; i++)
            content.entries.Add(TargetEntry.Build(row.GameObject, UiNames.Target(i), 116f, new Vector2(8, -4)));
        var play = UiKit.Button(card.GameObject, UiNames.StartButton, Texts.Of("Start.Play"), gm.StartGame, fontSize: 60f);
        play.Place(new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(520, 150), new Vector2(0.5f, 0f));
        var daily = UiKit.Button(card.GameObject, UiNames.DailyButton, Texts.Of("Daily.Title"), gm.StartDaily, out var dailyLabel, primary: false, fontSize: 40f);
        daily.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(520, 116), new Vector2(0.5f, 0f));
        daily.GameObject.SetActive(false);
        var back = UiKit.Button(card.GameObject, UiNames.BackButton, Texts.Of("Mode.Back"), gm.LeaveMode, out var backLabel, primary: false, fontSize: 44f);
        back.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(520, 116), new Vector2(0.5f, 0f));
        back.GameObject.SetActive(false);
        content.daily = daily;
        content.dailyLabel = dailyLabel;
        content.back = back;
        content.backLabel = backLabel;
        root.SetActive(true);
        return new StartPanelParts(root, card, title, body, play, daily, dailyLabel, back, content);
    }
}
