using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Text;

namespace Threefold.Game.Shell;

/// <summary>The interface's one style: palette, sizes and the builders every panel is made with.</summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.22f, 0.20f, 0.30f);
    public static readonly Color InkSoft = new(0.45f, 0.43f, 0.52f);
    public static readonly Color Card = new(1f, 0.985f, 0.965f);
    public static readonly Color CardTint = new(0.99f, 0.95f, 0.90f);
    public static readonly Color Accent = new(1f, 0.55f, 0.26f);
    public static readonly Color AccentDark = new(0.86f, 0.40f, 0.14f);
    public static readonly Color Secondary = new(0.40f, 0.62f, 0.95f);
    public static readonly Color Good = new(0.36f, 0.78f, 0.45f);
    /// <summary>The colour of a step that cannot be undone.</summary>
    public static readonly Color Danger = new(0.86f, 0.30f, 0.28f);
    /// <summary>The face of a switch that is off.</summary>
    public static readonly Color SwitchOff = new(0.85f, 0.83f, 0.86f);
    public static readonly Color ScrimColor = new(0.12f, 0.10f, 0.18f, 0.45f);
    public static readonly Color OnAccent = Color.White;

    public const float Radius = 36f;
    public const float ButtonRadius = 30f;

    public static GameObject Canvas(EngineHost host, string name, int sortOrder = 0)
    {
        var go = host.CreateObject(name);
        var c = go.AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(1080, 1920);
        c.SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty element (a container) placed by anchors.</summary>
    /// <summary>
    /// A list of rows one above the other, <paramref name="gap"/> apart: each row as wide as the list and
    /// <paramref name="rowHeight"/> high, whatever the card's width.
    /// </summary>
    public static UiElement RowList(GameObject parent, float rowHeight, float gap)
    {
        var list = Element(parent, "Rows");
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = gap;
        var sizer = list.GameObject.AddComponent<Layout.AdjustCell>();
        sizer.verticalLayoutGroup = layout;
        sizer.fixedCellHeight = rowHeight;
        sizer.horizontalPadding = 10f;
        return list;
    }

    public static UiElement Element(GameObject parent, string name)
    {
        var go = parent.Host.CreateObject(name, parent.Transform);
        return go.AddComponent<UiElement>();
    }

    public static UiImage Panel(GameObject parent, string name, Color color, float radius = Radius, float shadow = 18f)
    {
        var go = parent.Host.CreateObject(name, parent.Transform);
        var img = go.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        img.Shadow = shadow;
        return img;
    }

    /// <summary>A full-screen dimmer that takes every click, so nothing behind a panel can be tapped.</summary>
    public static UiImage Scrim(GameObject parent, string name)
    {
        var img = Panel(parent, name, ScrimColor, 0f, 0f);
        img.Stretch();
        return img;
    }

    public static UiText Text(GameObject parent, string name, string text, float size, Color? color = null, bool bold = true, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var go = parent.Host.CreateObject(name, parent.Transform);
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Ink;
        t.Bold = bold;
        t.Align = align;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>A label whose words come from <paramref name="text"/> (a text table), now and whenever the interface relabels.</summary>
    public static UiText Text(GameObject parent, string name, Func<string> text, float size, Color? color = null, bool bold = true, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var t = Text(parent, name, "", size, color, bold, align, wrap);
        t.Show(text);
        return t;
    }

    public static UiButton Button(GameObject parent, string name, Func<string> label, Action? onClick, bool primary = true, float fontSize = 52f) =>
        Button(parent, name, label, onClick, out _, primary, fontSize);

    /// <summary>A button with a fixed label (none, or a number).</summary>
    public static UiButton Button(GameObject parent, string name, string label, Action? onClick, bool primary = true, float fontSize = 52f) =>
        Button(parent, name, label, onClick, out _, primary, fontSize);

    /// <summary>A button with a label from a text table over its whole face, returned in <paramref name="text"/>.</summary>
    public static UiButton Button(GameObject parent, string name, Func<string> label, Action? onClick, out UiText text, bool primary = true, float fontSize = 52f)
    {
        var button = Button(parent, name, "", onClick, out text, primary, fontSize);
        text.Show(label);
        return button;
    }

    /// <summary>A button with a fixed label (a number, or none) over its whole face, returned in <paramref name="text"/>.</summary>
    public static UiButton Button(GameObject parent, string name, string label, Action? onClick, out UiText text, bool primary = true, float fontSize = 52f)
    {
        var go = parent.Host.CreateObject(name, parent.Transform);
        var b = go.AddComponent<UiButton>();
        b.Color = primary ? Accent : Secondary;
        b.CornerRadius = ButtonRadius;
        b.Shadow = 10f;
        if (onClick is not null) b.AddPersistentListener(onClick);
        text = Text(go, "Label", label, fontSize, OnAccent);
        text.Stretch(16, 8, 16, 8);
        return b;
    }

    /// <summary>
    /// Dresses an on/off switch for its state: on, green (the colour of a state in force, as a skin's "In use") with
    /// "On" in white; off, grey with "Off" in soft ink. The accent stays the colour of buttons that do something.
    /// </summary>
    public static void ShowSwitch(UiButton button, UiText label, bool on)
    {
        button.Color = on ? Good : SwitchOff;
        label.Show(on ? OnWord : OffWord);
        label.Color = on ? OnAccent : InkSoft;
    }

    private static readonly Func<string> OnWord = Texts.Of("Switch.On");
    private static readonly Func<string> OffWord = Texts.Of("Switch.Off");

    /// <summary>
    /// A button for a step that cannot be undone, kept out of the way: the card's own colour, outlined, its word in the
    /// danger colour.
    /// </summary>
    public static UiButton QuietButton(GameObject parent, string name, Func<string> label, Action? onClick, float fontSize = 46f)
    {
        var b = Button(parent, name, label, onClick, out var text, primary: false, fontSize);
        b.Color = Card;
        b.Shadow = 4f;
        b.OutlineWidth = 5f;
        b.OutlineColor = Danger;
        text.Color = Danger;
        return b;
    }

    /// <summary>
    /// The part of a full-screen panel its cards and buttons go in: over the whole <paramref name="scrim"/>, less the
    /// banner's strip while the banner shows, scaled down where the window has less room than its cards need (or than
    /// <paramref name="design"/>, when given) and clear of the coin balance.
    /// </summary>
    public static GameObject ClearArea(GameObject scrim, Vector2 design = default)
    {
        var area = Element(scrim, "Area");
        area.Stretch();
        var clear = area.GameObject.AddComponent<Layout.BannerClearArea>();
        var fit = Element(area.GameObject, "Fit");
        fit.Stretch();
        clear.fit = fit;
        clear.design = design;
        return fit.GameObject;
    }

    /// <summary>A hidden card of <paramref name="size"/> on a full-screen scrim, centred above the banner; the scrim is the panel's root.</summary>
    public static UiImage CardPanel(GameObject parent, string name, Vector2 size, out GameObject root)
    {
        var scrim = Scrim(parent, name);
        var card = Panel(ClearArea(scrim.GameObject), "Card", Card, 56f, 30f);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Grows(scrim, card);
        scrim.GameObject.SetActive(false);
        root = scrim.GameObject;
        return card;
    }

    /// <summary>Makes the panel on <paramref name="scrim"/> appear as every panel does: the scrim fades, the card grows.</summary>
    public static PanelGrowth Grows(UiImage scrim, UiElement? card)
    {
        var growth = scrim.GameObject.AddComponent<PanelGrowth>();
        growth.scrim = scrim;
        growth.card = card;
        return growth;
    }

    /// <summary>A picture that never takes a click.</summary>
    public static UiImage Icon(GameObject parent, string name, Sprite? sprite)
    {
        var img = Panel(parent, name, Color.White, 0f, 0f);
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// The one close button of every card: the round cross in the card's top right corner, with no tile behind it.
    /// </summary>
    public static UiButton CloseButton(GameObject card, string name, Action onClick)
    {
        var close = IconButton(card, name, Content.UiIcons.Close, onClick, Color.Clear, out var icon);
        close.Shadow = 0f;
        icon?.Stretch();
        close.Place(new Vector2(1f, 1f), new Vector2(-22, -22), new Vector2(CloseSize, CloseSize), new Vector2(1f, 1f));
        return close;
    }

    public const float CloseSize = 104f;

    /// <summary>A round-cornered button that shows a picture.</summary>
    public static UiButton IconButton(GameObject parent, string name, Sprite? sprite, Action? onClick, Color color) =>
        IconButton(parent, name, sprite, onClick, color, out _);

    /// <summary>A round-cornered button that shows a picture, returned in <paramref name="icon"/> (null without a sprite).</summary>
    public static UiButton IconButton(GameObject parent, string name, Sprite? sprite, Action? onClick, Color color, out UiImage? icon)
    {
        var go = parent.Host.CreateObject(name, parent.Transform);
        var b = go.AddComponent<UiButton>();
        b.Color = color;
        b.CornerRadius = ButtonRadius;
        b.Shadow = 8f;
        if (onClick is not null) b.AddPersistentListener(onClick);
        icon = null;
        if (sprite is not null)
        {
            icon = Icon(go, "Icon", sprite);
            icon.Stretch(12, 12, 12, 12);
        }
        return b;
    }
}
