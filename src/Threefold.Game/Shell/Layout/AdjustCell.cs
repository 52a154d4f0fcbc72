using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell.Layout;

/// <summary>
/// Gives every row of a vertical list the list's inner width (less a margin on each side) and one fixed height.
/// Place it on the list's object: it sizes the rows again whenever that rectangle changes size.
/// </summary>
public sealed class AdjustCell : Component, IRectSizeListener
{
    public VerticalLayoutGroup? verticalLayoutGroup;
    public float fixedCellHeight = 200f;
    public float horizontalPadding = 10f;

    protected override void Start() => AdjustCellSize();

    void IRectSizeListener.OnRectSizeChanged() => AdjustCellSize();

    /// <summary>Sizes the rows from the list's current rectangle; rows added later are sized on the next call.</summary>
    public void AdjustCellSize()
    {
        if (verticalLayoutGroup is not { IsAlive: true } group) return;
        // Not laid out yet: the first layout reports the size and this runs again then.
        if (group.GetComponent<UiElement>() is not { HasLayout: true } rect) return;
        var width = rect.RectSize.X - group.Padding.Left - group.Padding.Right - 2f * horizontalPadding;
        width = NonNegative(width);
        var height = NonNegative(fixedCellHeight);
        var rows = group.Transform;
        for (var i = 0; i < rows.ChildCount; i++)
        {
            var row = rows.GetChild(i).GameObject;
            var element = row.GetComponent<LayoutElement>() ?? row.AddComponent<LayoutElement>();
            element.MinHeight = height;
            element.PreferredHeight = height;
            element.MinWidth = width;
            element.PreferredWidth = width;
        }
    }

    private static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
