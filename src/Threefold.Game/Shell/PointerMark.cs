using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;

namespace Threefold.Game.Shell;

/// <summary>Which side of the spot the arrow stands on (it points at the spot from there).</summary>
public enum MarkSide
{
    Above,
    Below,
    Left,
    Right,
}

public sealed record PointerMarkParts(GameObject Root, UiImage Ring, UiImage Arrow, UiImage Dim, UiImage CaptionPill, UiText Caption, PointerMark Mark);

/// <summary>
/// Shows a new player where to look: a ring round a spot of the window, an arrow pointing at it that bobs a little, and,
/// as asked, the rest of the window lightly dimmed and a caption beyond the arrow. Its owner places it in window pixels
/// each frame (an item moves, the window changes shape); none of it takes a press, so what lies under it, the dimmed
/// board included, plays as ever.
/// </summary>
public sealed class PointerMark : Component
{
    /// <summary>Canvas units: the arrow's side, the gap between it and the ring, how far it bobs.</summary>
    public const float ArrowSize = 130f;
    public const float Gap = 12f;
    public const float Bob = 16f;
    public const float CaptionHeight = 104f;
    public const float CaptionWidth = 760f;
    /// <summary>Canvas units the ring keeps clear of what it surrounds.</summary>
    public const float Padding = 14f;

    public UiElement? area;
    public UiImage? ring;
    public UiImage? arrow;
    /// <summary>
    /// The dimming: one outline band, as wide as the window is across, round a hole the shape of the ring (a rounded
    /// box's outline lies inside it, so the band's inner edge is the ring's shape exactly).
    /// </summary>
    public UiImage? dim;
    public UiImage? captionPill;
    public UiText? caption;
    /// <summary>Whether the window outside the ring is dimmed.</summary>
    public bool dims = true;

    private Canvas? _canvas;

    /// <summary>The spot is shown this frame (a ring placed since it was last hidden).</summary>
    public bool IsShown => ring is { GameObject.ActiveSelf: true };

    /// <summary>A round spot: <paramref name="centre"/> and <paramref name="radius"/> in window pixels.</summary>
    public void PointAt(Vector2 centre, float radius, MarkSide side)
    {
        var scale = Scale;
        if (scale <= 0f) return;
        var c = ToCanvas(centre, scale);
        var r = radius / scale + Padding;
        Show(new Hole(c.X - r, c.Y - r, 2f * r, 2f * r), round: true, side);
    }

    /// <summary>A rectangle of the window, in window pixels (y down), surrounded with a rounded ring.</summary>
    public void Surround(RectF rect, MarkSide side)
    {
        var scale = Scale;
        if (scale <= 0f) return;
        var a = ToCanvas(new Vector2(rect.X, rect.Y + rect.Height), scale);
        Show(new Hole(a.X - Padding, a.Y - Padding, rect.Width / scale + 2f * Padding, rect.Height / scale + 2f * Padding), round: false, side);
    }

    public void Hide()
    {
        ring?.GameObject.SetActive(false);
        arrow?.GameObject.SetActive(false);
        captionPill?.GameObject.SetActive(false);
        dim?.GameObject.SetActive(false);
    }

    private float Scale => CanvasOf()?.ScaleFactor(Host.ScreenWidth, Host.ScreenHeight) ?? 0f;

    private Canvas? CanvasOf()
    {
        for (var t = Transform.Parent; t is not null && _canvas is null; t = t.Parent) _canvas = t.GameObject.GetComponent<Canvas>();
        return _canvas;
    }

    /// <summary>Window pixels (y down) to the canvas's units (y up from its bottom left).</summary>
    private Vector2 ToCanvas(Vector2 p, float scale) => new(p.X / scale, (Host.ScreenHeight - p.Y) / scale);

    /// <summary>A rectangle in canvas units, from its bottom left.</summary>
    private readonly record struct Hole(float X, float Y, float Width, float Height)
    {
        public float Right => X + Width;
        public float Top => Y + Height;
        public Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);
    }

    private void Show(Hole hole, bool round, MarkSide side)
    {
        if (ring is null || arrow is null) return;
        var width = Host.ScreenWidth / Scale;
        var height = Host.ScreenHeight / Scale;
        ring.GameObject.SetActive(true);
        ring.CornerRadius = round ? MathF.Min(hole.Width, hole.Height) / 2f : UiKit.Radius;
        Place(ring, hole.X, hole.Y, hole.Width, hole.Height);
        ShowDim(hole, ring.CornerRadius, width + height);

        var captioned = caption is not null && captionPill is not null && !string.IsNullOrEmpty(caption.Text);
        // The arrow bobs out by up to Bob: the side must hold it at its farthest.
        side = Fitting(side, hole, width, height, ArrowSize + Gap + Bob + (captioned ? CaptionHeight + Gap : 0f));
        var bob = Bob * (0.5f + 0.5f * MathF.Sin((float)Host.Time.UnscaledTime * 5f));
        var centre = hole.Centre;
        var reach = ArrowSize / 2f + Gap + bob;
        var (at, degrees) = side switch
        {
            MarkSide.Above => (new Vector2(centre.X, hole.Top + reach), 0f),
            MarkSide.Below => (new Vector2(centre.X, hole.Y - reach), 180f),
            MarkSide.Right => (new Vector2(hole.Right + reach, centre.Y), 90f),
            _ => (new Vector2(hole.X - reach, centre.Y), -90f),
        };
        arrow.GameObject.SetActive(true);
        Place(arrow, at.X - ArrowSize / 2f, at.Y - ArrowSize / 2f, ArrowSize, ArrowSize);
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathF.PI / 180f);

        if (captionPill is null) return;
        captionPill.GameObject.SetActive(captioned);
        if (!captioned) return;
        // Beyond the arrow, kept inside the window.
        var beyond = ArrowSize / 2f + Gap + CaptionHeight / 2f;
        var middle = side switch
        {
            MarkSide.Above => at + new Vector2(0f, beyond),
            MarkSide.Below => at - new Vector2(0f, beyond),
            MarkSide.Right => at + new Vector2(ArrowSize / 2f + Gap + CaptionWidth / 2f, 0f),
            _ => at - new Vector2(ArrowSize / 2f + Gap + CaptionWidth / 2f, 0f),
        };
        var w = MathF.Min(CaptionWidth, width - 2f * Gap);
        var x = Math.Clamp(middle.X - w / 2f, Gap, MathF.Max(Gap, width - Gap - w));
        var y = Math.Clamp(middle.Y - CaptionHeight / 2f, Gap, MathF.Max(Gap, height - Gap - CaptionHeight));
        Place(captionPill, x, y, w, CaptionHeight);
    }

    /// <summary>The side asked for when the arrow (and caption) fit there, else the roomiest one.</summary>
    private static MarkSide Fitting(MarkSide side, Hole hole, float width, float height, float need)
    {
        var above = height - hole.Top;
        var below = hole.Y;
        var right = width - hole.Right;
        var left = hole.X;
        var room = side switch { MarkSide.Above => above, MarkSide.Below => below, MarkSide.Right => right, _ => left };
        if (room >= need) return side;
        var best = MarkSide.Above;
        var most = above;
        if (below > most) (best, most) = (MarkSide.Below, below);
        if (right > most) (best, most) = (MarkSide.Right, right);
        if (left > most) best = MarkSide.Left;
        return best;
    }

    private void ShowDim(Hole hole, float radius, float reach)
    {
        if (dim is null) return;
        dim.GameObject.SetActive(dims);
        if (!dims) return;
        dim.OutlineWidth = reach;
        dim.CornerRadius = radius + reach;
        Place(dim, hole.X - reach, hole.Y - reach, hole.Width + 2f * reach, hole.Height + 2f * reach);
    }

    private static void Place(UiElement e, float x, float y, float w, float h) =>
        e.Place(Vector2.Zero, new Vector2(x, y), new Vector2(MathF.Max(0f, w), MathF.Max(0f, h)), Vector2.Zero);

    /// <summary>Builds a hidden mark stretched over <paramref name="parent"/>, which must fill its canvas.</summary>
    public static PointerMarkParts Build(GameObject parent, string name, bool dims)
    {
        var root = UiKit.Element(parent, name);
        root.Stretch();
        var dim = UiKit.Panel(root.GameObject, "Dim", Color.Clear, 0f, 0f);
        dim.OutlineColor = ShadeColor;
        dim.RaycastTarget = false;
        var ring = UiKit.Panel(root.GameObject, "Ring", Color.Clear, 0f, 0f);
        ring.OutlineWidth = 10f;
        ring.OutlineColor = UiKit.Accent;
        ring.RaycastTarget = false;
        var arrow = UiKit.Icon(root.GameObject, "Arrow", UiIcons.Pointer);
        var pill = UiKit.Panel(root.GameObject, "Caption", UiKit.Card, 40f, 12f);
        pill.RaycastTarget = false;
        var caption = UiKit.Text(pill.GameObject, "Text", "", 42f, wrap: true);
        caption.Stretch(24, 6, 24, 6);
        var mark = root.GameObject.AddComponent<PointerMark>();
        mark.area = root;
        mark.ring = ring;
        mark.arrow = arrow;
        mark.dim = dim;
        mark.captionPill = pill;
        mark.caption = caption;
        mark.dims = dims;
        mark.Hide();
        return new PointerMarkParts(root.GameObject, ring, arrow, dim, pill, caption, mark);
    }

    /// <summary>Light enough that the board stays the real board, playable and plain to see.</summary>
    public static readonly Color ShadeColor = new(0.12f, 0.10f, 0.18f, 0.30f);
}
