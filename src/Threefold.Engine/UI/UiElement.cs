using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.UI;

/// <summary>
/// A rectangle of the interface, placed in its parent's rectangle by anchors, pivot, position and size,
/// in canvas units with y pointing up (origin at the parent's bottom left). The object's local scale
/// scales the rectangle and its children about the pivot, which is how panels grow in.
/// </summary>
public class UiElement : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The rectangle in window pixels as laid out in the last frame (left, top, width, height).</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Opacity from this element's canvas groups, as laid out in the last frame.</summary>
    internal float EffectiveAlpha = 1f;
    internal bool EffectiveBlocks = true;

    /// <summary>Children are drawn and take the pointer only inside this element's rectangle.</summary>
    public bool ClipChildren;

    /// <summary>The window rectangle an ancestor clips this element to, as laid out in the last frame; null: none.</summary>
    public RectF? Clip { get; internal set; }

    /// <summary>Size of the laid-out rectangle in canvas units.</summary>
    public Vector2 RectSize { get; internal set; }

    /// <summary>The element has been laid out at least once, so <see cref="RectSize"/> means something.</summary>
    public bool HasLayout { get; internal set; }

    /// <summary>Stretches the element over its whole parent, inset by the given margins (canvas units).</summary>
    public UiElement Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Places a fixed-size element at an anchor point of its parent.</summary>
    public UiElement Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Hit tests come here when the element is the topmost target under the pointer.</summary>
    internal virtual bool IsRaycastTarget => false;

    /// <summary>Takes presses and releases itself; a hit on a child without a handler comes here.</summary>
    internal virtual bool HandlesPointer => false;

    internal virtual void HandlePointerDown() { }

    internal virtual void HandlePointerUp(bool over) { }

    /// <summary>The press ended without a release (the window lost focus): let go without acting.</summary>
    internal virtual void HandlePointerCancel() { }

    /// <summary>Appends this element's own draw commands (children are visited by the system).</summary>
    internal virtual void Emit(List<UiCommand> into, in RectF rect, float scale, float alpha) { }
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>Edges included; a rectangle with no area (an element scaled to 0) contains nothing.</summary>
    public bool Contains(Vector2 p) =>
        Width > 0 && Height > 0 && p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>Whether the two overlap with some area.</summary>
    public bool Overlaps(in RectF o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;

    /// <summary>The overlap of the two; an empty rectangle where they do not meet.</summary>
    public RectF Intersect(in RectF o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(X + Width, o.X + o.Width);
        var y1 = MathF.Min(Y + Height, o.Y + o.Height);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>Fades an element and its children together and decides whether they take pointer input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool BlocksRaycasts = true;
}
