using System.Numerics;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.UI;

/// <summary>
/// Sizes a child of a layout group asks for, in canvas units; -1 leaves a value unset. A group uses the
/// preferred size, never less than the minimum; with neither set it keeps the child's own size.
/// </summary>
public sealed class LayoutElement : Component
{
    public const float Unset = -1f;

    public float MinWidth = Unset;
    public float MinHeight = Unset;
    public float PreferredWidth = Unset;
    public float PreferredHeight = Unset;

    /// <summary>The size a group gives the child along one axis, starting from the child's own size.</summary>
    internal static float Resolve(float own, float preferred, float min)
    {
        var size = IsSet(preferred) ? preferred : own;
        if (IsSet(min) && size < min) size = min;
        return size;
    }

    private static bool IsSet(float v) => v >= 0f && float.IsFinite(v);
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct RectPadding
{
    public float Left, Right, Top, Bottom;

    public RectPadding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }
}

/// <summary>
/// Places the shown children of the object's element. It runs during layout, after the element's own rectangle
/// is known and before its children are laid out, so a change shows in the same frame. Children are anchored to
/// the container's top left and keep their pivots (a cell still grows in about its own centre).
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectPadding Padding;

    internal abstract void Arrange(Vector2 containerSize);

    /// <summary>Puts a child's rectangle at (x, y) from the container's top left (y downwards), with the given size.</summary>
    protected static void Place(UiElement child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + size.X * child.Pivot.X, -(y + size.Y * (1f - child.Pivot.Y)));
    }

    /// <summary>The child's element if the group places it: shown, with an enabled element.</summary>
    protected static UiElement? Placed(Transform child)
    {
        if (!child.GameObject.ActiveSelf) return null;
        var el = child.GameObject.GetComponent<UiElement>();
        return el is { Enabled: true } ? el : null;
    }

    protected static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}

/// <summary>Stacks the shown children from the top, one under the other, each centred across the width.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing;

    internal override void Arrange(Vector2 containerSize)
    {
        var left = Finite(Padding.Left);
        var inner = containerSize.X - left - Finite(Padding.Right);
        var spacing = Finite(Spacing);
        var y = Finite(Padding.Top);
        var first = true;
        for (var c = 0; c < Transform.ChildCount; c++)
        {
            var t = Transform.GetChild(c);
            if (Placed(t) is not { } child) continue;
            var size = child.SizeDelta;
            if (t.GameObject.GetComponent<LayoutElement>() is { } le)
            {
                size = new Vector2(
                    LayoutElement.Resolve(size.X, le.PreferredWidth, le.MinWidth),
                    LayoutElement.Resolve(size.Y, le.PreferredHeight, le.MinHeight));
            }
            if (!first) y += spacing;
            first = false;
            Place(child, left + (inner - size.X) / 2f, y, size);
            y += size.Y;
        }
    }
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the inner width (at least one).</summary>
    Flexible,
    /// <summary>Exactly <see cref="GridLayoutGroup.ConstraintCount"/> columns.</summary>
    FixedColumnCount,
}

/// <summary>Puts the shown children in equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint;
    public int ConstraintCount = 2;

    /// <summary>Columns the grid uses for a container of this width.</summary>
    public int Columns(float containerWidth)
    {
        if (Constraint == GridConstraint.FixedColumnCount) return Math.Max(1, ConstraintCount);
        var inner = containerWidth - Finite(Padding.Left) - Finite(Padding.Right);
        var step = Finite(CellSize.X) + Finite(Spacing.X);
        if (step <= 0f) return 1;
        // A little slack, so a width that fits n cells exactly is not lost to rounding.
        var fit = (int)MathF.Floor((inner + Finite(Spacing.X) + 0.001f) / step);
        return Math.Max(1, fit);
    }

    internal override void Arrange(Vector2 containerSize)
    {
        var columns = Columns(containerSize.X);
        var cell = new Vector2(Finite(CellSize.X), Finite(CellSize.Y));
        var spacing = new Vector2(Finite(Spacing.X), Finite(Spacing.Y));
        var left = Finite(Padding.Left);
        var top = Finite(Padding.Top);
        var i = 0;
        for (var c = 0; c < Transform.ChildCount; c++)
        {
            var t = Transform.GetChild(c);
            if (Placed(t) is not { } child) continue;
            var column = i % columns;
            var row = i / columns;
            Place(child, left + column * (cell.X + spacing.X), top + row * (cell.Y + spacing.Y), cell);
            i++;
        }
    }
}

/// <summary>
/// A component that wants to know when its object's interface rectangle changes size. Layout calls it right after
/// the new size is known (the first layout counts as a change) and before the object's children are placed.
/// </summary>
public interface IRectSizeListener
{
    void OnRectSizeChanged();
}
