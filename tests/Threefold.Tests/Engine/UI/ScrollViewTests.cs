using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Engine.UI;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.UI;

/// <summary>
/// The scroll view: the wheel and a drag move what it holds, within its bounds; a drag clicks nothing; what lies
/// outside its rectangle is neither drawn nor pressed.
/// </summary>
public class ScrollViewTests
{
    private const int Rows = 10;
    private const float RowHeight = 200f;

    private sealed record Fixture(EngineRig Rig, UiScrollView View, List<UiButton> Buttons, List<int> Clicks);

    /// <summary>A 600 × 600 view in the middle of a 1080 × 1920 screen holding ten 200-unit rows, one button each.</summary>
    private static Fixture Build()
    {
        var rig = EngineRig.Empty();
        rig.Engine.SetScreenSize(1080, 1920);
        var canvas = rig.Engine.Canvas();
        var view = canvas.Add<UiScrollView>("View");
        view.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        var content = view.Add<UiElement>("Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, Rows * RowHeight);
        view.Content = content;
        var clicks = new List<int>();
        var buttons = new List<UiButton>();
        for (var i = 0; i < Rows; i++)
        {
            var b = content.Add<UiButton>("Row" + i);
            b.Place(new Vector2(0.5f, 1f), new Vector2(0, -i * RowHeight), new Vector2(560, RowHeight - 20), new Vector2(0.5f, 1f));
            var row = i;
            b.AddPersistentListener(() => clicks.Add(row));
            buttons.Add(b);
        }
        rig.Host.RunFrame();
        return new Fixture(rig, view, buttons, clicks);
    }

    [Theory]
    // notches turned one after another, the offset after them: down is negative, the ends hold
    [InlineData(new[] { -1f }, 180f)]
    [InlineData(new[] { -2f, 1f }, 180f)]
    [InlineData(new[] { 3f }, 0f)]
    [InlineData(new[] { -100f }, Rows * RowHeight - 600f)]
    public void The_wheel_scrolls_within_the_content(float[] notches, float offset)
    {
        var f = Build();
        foreach (var n in notches) f.Rig.Host.Wheel(f.View.Centre(), n);
        Assert.Equal(offset, f.View.Offset, 3);
        Assert.Equal(offset, f.View.Content!.AnchoredPosition.Y, 3);
        Assert.Empty(f.Clicks);
    }

    [Fact]
    public void The_wheel_outside_the_view_moves_nothing()
    {
        var f = Build();
        f.Rig.Host.Wheel(new Vector2(20, 20), -3f);
        Assert.Equal(0f, f.View.Offset);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_moves_the_content_with_the_pointer_and_clicks_nothing()
    {
        var f = Build();
        var start = f.Buttons[1].Centre();
        // The screen is at scale 1: 300 pixels up scroll 300 units down.
        f.Rig.Host.Drag(start, start - new Vector2(0, 300));
        Assert.Equal(300f, f.View.Offset, 1);
        Assert.Empty(f.Clicks);
        Assert.False(f.Rig.Engine.Pointer.HoldsPress);

        // A press that barely moves is still a click.
        var row = f.Buttons[3].Centre();
        f.Rig.Host.Drag(row, row + new Vector2(0, PointerRouter.DragThreshold / 2));
        Assert.Equal([3], f.Clicks);
        Assert.Equal(300f, f.View.Offset, 1);
    }

    [Fact]
    public void What_is_scrolled_out_of_the_view_is_neither_drawn_nor_pressed()
    {
        var f = Build();
        var list = new RenderList();
        f.Rig.Engine.FillRenderList(list);
        var viewRect = f.View.ScreenRect;

        // Row 4 lies below the view's bottom edge: a press there finds nothing of the view's.
        var below = f.Buttons[4].ScreenRect.Center;
        Assert.False(viewRect.Contains(below));
        f.Rig.Host.Click(below);
        Assert.Empty(f.Clicks);

        // Drawn inside a clip of the view's rectangle, which is lifted after the view: rows 0 to 2 only.
        var clip = list.Ui.FindIndex(c => c.Kind == UiCommandKind.Clip && c.Width > 0);
        Assert.True(clip >= 0);
        Assert.Equal(viewRect.Y, list.Ui[clip].Y, 2);
        Assert.Equal(viewRect.Height, list.Ui[clip].Height, 2);
        Assert.Equal(-1f, list.Ui[^1].Width);
        var drawnRects = list.Ui.Skip(clip).Count(c => c.Kind == UiCommandKind.Rect);
        Assert.Equal(3, drawnRects);
    }
}
