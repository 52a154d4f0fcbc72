using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell.Layout;

/// <summary>
/// Sizes the cells of a grid so that a fixed number of columns fills its inner width, each cell keeping the
/// shape aspectWidth : aspectHeight. Place it on the grid's object: it sizes the cells again whenever that
/// rectangle changes size.
/// </summary>
public sealed class AdjustCellWidth : Component, IRectSizeListener
{
    public GridLayoutGroup? gridLayoutGroup;
    public float aspectWidth = 512f;
    public float aspectHeight = 768f;
    public int columnCount = 3;

    protected override void Start() => AdjustCellSize();

    void IRectSizeListener.OnRectSizeChanged() => AdjustCellSize();

    public void AdjustCellSize()
    {
        if (gridLayoutGroup is not { IsAlive: true } grid) return;
        if (grid.GetComponent<UiElement>() is not { HasLayout: true } rect) return;
        // A scene with no columns or a flat shape keeps the grid as it is rather than making cells of no size.
        if (columnCount < 1 || !(aspectWidth > 0f) || !float.IsFinite(aspectWidth) || !float.IsFinite(aspectHeight)) return;
        var free = rect.RectSize.X - grid.Padding.Left - grid.Padding.Right - grid.Spacing.X * (columnCount - 1);
        var cellWidth = float.IsFinite(free) && free > 0f ? free / columnCount : 0f;
        var cellHeight = MathF.Max(0f, aspectHeight * cellWidth / aspectWidth);
        grid.CellSize = new Vector2(cellWidth, cellHeight);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columnCount;
    }
}
