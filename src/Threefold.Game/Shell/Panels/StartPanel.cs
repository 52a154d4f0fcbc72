using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Board;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record StartPanelParts(GameObject Root, UiImage Card, UiText Title, UiButton Play, StartCard Content);

/// <summary>
/// The start card: "Level N", what to collect (each target's picture and count, centred as a row) and Play.
/// <see cref="Show"/> fills it; the interface calls it in the level's first frame, once the board (and with it
/// the targets) is built, so the first frame drawn already shows the real card.
/// </summary>
public sealed class StartCard : Component
{
    public UiText? title;
    public List<TargetEntryParts> entries = new();
    public float spacing = 150f;

    // The level is known at creation: even the frame drawn before the first frame step shows its number.
    protected override void Awake() => ShowTitle();

    public void Show()
    {
        ShowTitle();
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
        if (title is not null && GameManager.Instance is not null) title.Show(LevelLabel);
    }

    /// <summary>The level's name, read again whenever the interface relabels.</summary>
    private static readonly Func<string> LevelLabel = () =>
        GameManager.Instance is { } gm ? SpecialStages.Label(gm.levelNo, gm.IsSpecialStage) : "";
}

public static class StartPanel
{
    public static StartPanelParts Build(GameObject canvas, GameManager gm)
    {
        var card = UiKit.CardPanel(canvas, UiNames.StartPanel, new Vector2(820, 760), out var root);
        var title = UiKit.Text(card.GameObject, "Title", "Level 1", 96f);
        title.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(740, 120), new Vector2(0.5f, 1f));
        UiKit.Text(card.GameObject, "Body", Texts.Of("Start.Body"), 44f, UiKit.InkSoft, bold: false, wrap: true)
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(720, 70), new Vector2(0.5f, 1f));
        var row = UiKit.Element(card.GameObject, "Targets");
        row.Place(new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(760, 140), new Vector2(0.5f, 1f));
        var content = root.AddComponent<StartCard>();
        content.title = title;
        for (var i = 0; i < TargetEntry.Slots; i++)
            content.entries.Add(TargetEntry.Build(row.GameObject, UiNames.Target(i), 116f, new Vector2(8, -4)));
        var play = UiKit.Button(card.GameObject, UiNames.StartButton, Texts.Of("Start.Play"), gm.StartGame, fontSize: 60f);
        play.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(520, 150), new Vector2(0.5f, 0f));
        root.SetActive(true);
        return new StartPanelParts(root, card, title, play, content);
    }
}
