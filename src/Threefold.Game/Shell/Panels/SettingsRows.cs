using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

/// <summary>One choice of a row of choices: its button and the word on it.</summary>
public sealed record ChoiceParts(UiButton Button, UiText Label);

/// <summary>
/// The settings card's scrolling list, and one helper per kind of row: a switch, a button, a row of choices, a quiet
/// button, a note. Each call adds one row under the last and makes the list as long as its rows, so a new setting is
/// one line in the builder.
/// </summary>
public sealed class SettingsRows
{
    public const float Width = 740f;
    public const float RowHeight = 150f;
    public const float Gap = 20f;

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 MidLeft = new(0f, 0.5f);
    private static readonly Vector2 MidRight = new(1f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);

    private SettingsRows(UiScrollView scroll, UiElement content)
    {
        Scroll = scroll;
        Content = content;
    }

    public UiScrollView Scroll { get; }
    public UiElement Content { get; }

    /// <summary>The list over <paramref name="card"/>, below its title band, clipped to the card and scrolled by the wheel or a drag.</summary>
    public static SettingsRows Over(GameObject card, float titleBand)
    {
        var host = card.Host;
        var scrollObject = host.CreateObject(UiNames.SettingsList, card.Transform);
        var scroll = scrollObject.AddComponent<UiScrollView>();
        scroll.Color = Color.Clear;
        scroll.RaycastTarget = true;
        scroll.Stretch(30f, 30f, 30f, titleBand);
        var content = UiKit.Element(scrollObject, "Rows");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = Gap;
        scroll.Content = content;
        return new SettingsRows(scroll, content);
    }

    /// <summary>The height of every row and the gaps between them.</summary>
    public float Height => Content.SizeDelta.Y;

    /// <summary>A tinted row of <paramref name="height"/> under the last.</summary>
    public UiImage Row(string name, float height = RowHeight)
    {
        var row = UiKit.Panel(Content.GameObject, name, UiKit.CardTint, 36f, 0f);
        row.Place(TopLeft, Vector2.Zero, new Vector2(Width, height), TopLeft);
        row.RaycastTarget = false;
        var rows = Content.Transform.ChildCount;
        Content.SizeDelta = new Vector2(0f, Content.SizeDelta.Y + height + (rows > 1 ? Gap : 0f));
        return row;
    }

    /// <summary>A row with <paramref name="label"/> at the left and an On/Off switch at the right, its word in <paramref name="state"/>.</summary>
    public UiButton Switch(string name, Func<string> label, Action onClick, out UiText state, Sprite? icon = null) =>
        Switch(name, label, onClick, out state, out _, icon);

    public UiButton Switch(string name, Func<string> label, Action onClick, out UiText state, out UiImage? iconImage, Sprite? icon)
    {
        var row = Row(name + "Row");
        iconImage = null;
        var labelLeft = 40f;
        if (icon is not null)
        {
            iconImage = UiKit.Icon(row.GameObject, "Icon", icon);
            iconImage.Place(MidLeft, new Vector2(20f, 0f), new Vector2(110f, 110f), MidLeft);
            labelLeft = 150f;
        }
        Label(row, label, labelLeft);
        var button = UiKit.Button(row.GameObject, name, Texts.Of("Switch.On"), onClick, out state, primary: false, fontSize: 48f);
        button.Place(MidRight, new Vector2(-20f, 0f), new Vector2(200f, 110f), MidRight);
        return button;
    }

    /// <summary>A row with <paramref name="label"/> at the left and a button saying <paramref name="text"/> at the right.</summary>
    public UiButton Action(string name, Func<string> label, Func<string> text, Action onClick, float width = 200f, float fontSize = 48f)
    {
        var row = Row(name + "Row");
        Label(row, label, 40f, width);
        var button = UiKit.Button(row.GameObject, name, text, onClick, fontSize: fontSize);
        button.Place(MidRight, new Vector2(-20f, 0f), new Vector2(width, 110f), MidRight);
        return button;
    }

    /// <summary>
    /// A taller row: <paramref name="label"/> above one button per choice, the chosen one dressed as a switch that is on
    /// (<see cref="ShowChoice"/>), and a line under them for a word about the choice.
    /// </summary>
    public IReadOnlyList<ChoiceParts> Choices(Func<string> label, IReadOnlyList<Func<string>> choices, Func<int, string> name, Action<int> onChoose, out UiText note)
    {
        var row = Row("ChoicesRow", 270f);
        UiKit.Text(row.GameObject, "Label", label, 52f, align: TextAlign.Left).Place(TopLeft, new Vector2(40f, -20f), new Vector2(Width - 80f, 80f), TopLeft);
        var buttons = new List<ChoiceParts>(choices.Count);
        const float gap = 16f;
        var width = (Width - 40f - gap * (choices.Count - 1)) / choices.Count;
        for (var i = 0; i < choices.Count; i++)
        {
            var index = i;
            var button = UiKit.Button(row.GameObject, name(i), choices[i], () => onChoose(index), out var text, primary: false, fontSize: 44f);
            button.Place(TopLeft, new Vector2(20f + i * (width + gap), -110f), new Vector2(width, 100f), TopLeft);
            buttons.Add(new ChoiceParts(button, text));
        }
        note = UiKit.Text(row.GameObject, "Note", "", 36f, UiKit.InkSoft, bold: false);
        note.Place(BottomLeft, new Vector2(40f, 12f), new Vector2(Width - 80f, 46f), BottomLeft);
        return buttons;
    }

    /// <summary>Dresses a choice as chosen (green, white word) or not (grey, soft word), as the switches are on or off.</summary>
    public static void ShowChoice(ChoiceParts choice, bool chosen)
    {
        choice.Button.Color = chosen ? UiKit.Good : UiKit.SwitchOff;
        choice.Label.Color = chosen ? UiKit.OnAccent : UiKit.InkSoft;
    }

    /// <summary>A step that cannot be undone, alone in a row and kept out of the way (<see cref="UiKit.QuietButton"/>).</summary>
    public UiButton Quiet(string name, Func<string> text, Action onClick)
    {
        var row = UiKit.Element(Content.GameObject, name + "Row");
        row.Place(TopLeft, Vector2.Zero, new Vector2(Width, 124f), TopLeft);
        Content.SizeDelta = new Vector2(0f, Content.SizeDelta.Y + 124f + (Content.Transform.ChildCount > 1 ? Gap : 0f));
        var button = UiKit.QuietButton(row.GameObject, name, text, onClick);
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 124f));
        return button;
    }

    /// <summary>A heading and a few lines of soft text under it.</summary>
    public UiText Note(string name, Func<string> title, Func<string> text, float textHeight)
    {
        var height = 80f + textHeight;
        var row = UiKit.Element(Content.GameObject, name + "Row");
        row.Place(TopLeft, Vector2.Zero, new Vector2(Width, height), TopLeft);
        Content.SizeDelta = new Vector2(0f, Content.SizeDelta.Y + height + (Content.Transform.ChildCount > 1 ? Gap : 0f));
        UiKit.Text(row.GameObject, "Title", title, 50f).Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(600f, 70f), new Vector2(0.5f, 1f));
        var body = UiKit.Text(row.GameObject, name, text, 40f, UiKit.InkSoft, bold: false, wrap: true);
        body.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(Width - 40f, textHeight), new Vector2(0.5f, 1f));
        return body;
    }

    private static void Label(UiImage row, Func<string> label, float left, float control = 200f) =>
        UiKit.Text(row.GameObject, "Label", label, 52f, align: TextAlign.Left).Place(MidLeft, new Vector2(left, 0f), new Vector2(Width - left - control - 40f, 80f), MidLeft);
}
