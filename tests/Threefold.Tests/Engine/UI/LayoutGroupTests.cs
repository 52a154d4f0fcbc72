/*
 * Checks where layout groups put their children and when size listeners are told of a change. The
 * group tests build a box with its group and children, run `Ui.Layout()`, and compare the
 * rectangles with positions worked out by hand. Layout is a step of its own, so what is set on a
 * group or a child shows in the rectangles after the next call. The listener tests share
 * `Stretched`, which builds a panel with a `SizeProbe` on it; the sizes the probe has noted tell
 * when the layout reported a change.
 */
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.UI;

public class VerticalLayoutGroupTests
{
    [Fact]
    public void Shown_children_stack_from_the_top_centred_in_the_padded_width()
    {
        UiElement a = null!, b = null!, c = null!, hidden = null!, pivoted = null!;
        var rig = Container.With(new Vector2(300, 1000), box =>
        {
            var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
            // Puts the centre line of the column at x 10 + 270 / 2 = 145 and the top of the first
            // row at y 30.
            group.Padding = new RectPadding(left: 10, right: 20, top: 30, bottom: 0);
            group.Spacing = 5;
            a = box.Child("A", new Vector2(1, 1));
            var le = a.GameObject.AddComponent<LayoutElement>();
            // The preferred size replaces the child's own 1 × 1, so A comes out 100 × 50.
            le.PreferredWidth = 100;
            le.PreferredHeight = 50;
            b = box.Child("B", new Vector2(200, 40));
            hidden = box.Child("Hidden", new Vector2(200, 400));
            // A hidden child takes neither a row nor a spacing; if its 400 units counted, C and
            // Pivoted would land far lower than expected below.
            hidden.GameObject.SetActive(false);
            // Preferred below the minimum: the minimum wins; an unset preferred height keeps the own height.
            c = box.Child("C", new Vector2(60, 20));
            var min = c.GameObject.AddComponent<LayoutElement>();
            min.PreferredWidth = 40;
            min.MinWidth = 90;
            // With its pivot in a corner, this child shows that the group places the rectangle
            // itself, not the pivot point, and leaves the pivot as it was.
            pivoted = box.Child("Pivoted", new Vector2(50, 10), pivot: Vector2.Zero);
        });

        rig.Engine.Ui.Layout();

        // Inner width 270 from x 10: each child centred in it.
        Assert.Equal((95f, 30f, 100f, 50f), a.Rect());
        // The rows add up with the spacing: 30 + 50 + 5 = 85 for B, 85 + 40 + 5 = 130 for C, 130 +
        // 20 + 5 = 155 for Pivoted.
        Assert.Equal((45f, 85f, 200f, 40f), b.Rect());
        Assert.Equal((100f, 130f, 90f, 20f), c.Rect());
        Assert.Equal((120f, 155f, 50f, 10f), pivoted.Rect());
        Assert.Equal(Vector2.Zero, pivoted.Pivot);
    }

    [Fact]
    public void A_size_change_of_a_child_moves_the_rows_below_it_in_the_next_layout()
    {
        UiElement first = null!, second = null!;
        var rig = Container.With(new Vector2(300, 1000), box =>
        {
            box.GameObject.AddComponent<VerticalLayoutGroup>();
            first = box.Child("First", new Vector2(300, 100));
            second = box.Child("Second", new Vector2(300, 100));
        });
        rig.Engine.Ui.Layout();
        Assert.Equal(100f, second.ScreenRect.Y);

        // The width stays unset and keeps the child's own 300. With no spacing or padding, the
        // second row starts right where the first one ends, at 250.
        first.GameObject.AddComponent<LayoutElement>().PreferredHeight = 250;
        rig.Engine.Ui.Layout();

        Assert.Equal(250f, first.ScreenRect.Height);
        Assert.Equal(250f, second.ScreenRect.Y);
    }

    [Fact]
    public void A_disabled_group_leaves_its_children_where_they_are()
    {
        UiElement child = null!;
        var rig = Container.With(new Vector2(300, 1000), box =>
        {
            // Disabled before the first layout, because an enabled group would already have moved
            // the child by the time of the check.
            box.GameObject.AddComponent<VerticalLayoutGroup>().Enabled = false;
            child = box.Child("Child", new Vector2(100, 100));
        });

        rig.Engine.Ui.Layout();

        // Position and anchor are both checked, since a change to either would move the child.
        Assert.Equal(new Vector2(77, 33), child.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), child.AnchorMin);
    }
}

public class GridLayoutGroupTests
{
    // Box 400 wide, padding left 10 right 0 top 20, spacing (10, 5), cells 100 × 60 unless the case says otherwise.
    public static TheoryData<string, GridConstraint, int, float, int> Grids() => new()
    {
        { "flexible: 3 cells of 110 fit 390 + 10", GridConstraint.Flexible, 0, 100f, 3 },
        { "flexible: four cells that fit exactly are all kept", GridConstraint.Flexible, 0, 90f, 4 },
        { "flexible: a cell wider than the box still gets one column", GridConstraint.Flexible, 0, 500f, 1 },
        { "fixed: two columns", GridConstraint.FixedColumnCount, 2, 100f, 2 },
        { "fixed: more columns than fit", GridConstraint.FixedColumnCount, 5, 100f, 5 },
        { "fixed: a count of 0 means one column", GridConstraint.FixedColumnCount, 0, 100f, 1 },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Shown_children_fill_rows_from_the_top_left(string @case, GridConstraint constraint, int count, float cellWidth, int columns)
    {
        // Holds the shown cells only, so an index here is a slot in the grid: Cell3 has index 2
        // because Cell2 is hidden.
        var cells = new List<UiElement>();
        var rig = Container.With(new Vector2(400, 1000), box =>
        {
            var grid = box.GameObject.AddComponent<GridLayoutGroup>();
            grid.Padding = new RectPadding(left: 10, right: 0, top: 20, bottom: 0);
            grid.Spacing = new Vector2(10, 5);
            grid.CellSize = new Vector2(cellWidth, 60);
            grid.Constraint = constraint;
            grid.ConstraintCount = count;
            for (var i = 0; i < 7; i++)
            {
                // One cell gets a corner pivot, to show that the pivot does not shift a cell out
                // of its slot.
                var cell = box.Child($"Cell{i}", new Vector2(30, 30), pivot: i == 1 ? Vector2.One : null);
                if (i == 2) cell.GameObject.SetActive(false);
                else cells.Add(cell);
            }
        });

        rig.Engine.Ui.Layout();

        for (var i = 0; i < cells.Count; i++)
        {
            // Column and row come from the remainder and the whole-number division. With 3 columns
            // of 100, index 4 is column 1, row 1: x 10 + 110 = 120, y 20 + 65 = 85, where 65 is
            // the cell height plus the spacing.
            var x = 10f + i % columns * (cellWidth + 10f);
            var y = 20f + i / columns * 65f;
            Assert.True((x, y, cellWidth, 60f) == cells[i].Rect(), $"{@case}: {cells[i].GameObject.Name} at {cells[i].Rect()}, expected {(x, y)}");
        }
    }
}

/// <summary>Notes every size its element reports.</summary>
public sealed class SizeProbe : Component, IRectSizeListener
{
    public readonly List<Vector2> Sizes = new();
    public bool Throw;

    public void OnRectSizeChanged()
    {
        // Noted before the throw, so that a faulting probe still shows it was called.
        Sizes.Add(GetComponent<UiElement>()!.RectSize);
        if (Throw) throw new InvalidOperationException("listener fault");
    }
}

public class RectSizeChangeTests
{
    /// <summary>
    /// Builds a panel 20 units in from the left and right of a canvas, with a child below it, and
    /// sets the screen size without laying out, so a test can still change the probe before the
    /// first layout it runs.
    /// </summary>
    private static (EngineRig Rig, SizeProbe Probe, UiElement Panel) Stretched(bool throws = false)
    {
        SizeProbe probe = null!;
        UiElement panel = null!;
        var rig = EngineRig.WithScene(e =>
        {
            // Follows the height: a wider window makes a wider canvas.
            var canvas = e.Canvas(match: 1f, reference: new Vector2(540, 960));
            panel = canvas.Add<UiElement>("Panel").Stretch(left: 20, right: 20);
            probe = panel.GameObject.AddComponent<SizeProbe>();
            probe.Throw = throws;
            panel.Child("Child", new Vector2(10, 10));
        });
        rig.Engine.SetScreenSize(540, 960);
        return (rig, probe, panel);
    }

    [Fact]
    public void Listeners_hear_the_first_layout_and_each_later_size_change_once()
    {
        var (rig, probe, panel) = Stretched();

        rig.Engine.Ui.Layout();
        rig.Engine.Ui.Layout();
        // The height stays 960, so the scale stays 1 and the canvas grows from 540 to 1080 units;
        // the panel goes from 500 to 1040.
        rig.Engine.SetScreenSize(1080, 960);
        rig.Engine.Ui.Layout();
        rig.Engine.Ui.Layout();
        panel.GameObject.SetActive(false);
        rig.Engine.Ui.Layout();
        panel.GameObject.SetActive(true);
        rig.Engine.Ui.Layout();

        // Hidden and shown again at the same size is no change.
        Assert.Equal([new Vector2(500, 960), new Vector2(1040, 960)], probe.Sizes);
    }

    [Fact]
    public void A_disabled_listener_is_not_called()
    {
        var (rig, probe, _) = Stretched();
        probe.Enabled = false;

        rig.Engine.Ui.Layout();

        Assert.Empty(probe.Sizes);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_layout_goes_on()
    {
        var (rig, probe, panel) = Stretched(throws: true);

        rig.Engine.Ui.Layout();

        Assert.Single(probe.Sizes);
        Assert.Contains(rig.Log.Entries, e => e.Message.Contains("listener fault"));
        // The child is laid out after its parent's listener has thrown, so finding it here shows
        // that the pass was not cut short.
        Assert.Contains(panel.Transform.GetChild(0).GameObject.GetComponent<UiElement>()!, rig.Engine.Ui.LaidOut);
    }
}
