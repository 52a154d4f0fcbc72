/*
 * Checks the components that size list rows and grid cells to their container's width. Two helpers
 * build a container of a given size with its layout group, the sizing component and some children;
 * the tests then draw a frame and read back layout elements, grid settings and screen rectangles.
 * Settings must go in before the first drawn frame, because that frame does the sizing. The last
 * class puts a list and a grid under a canvas that rescales with the window, and checks that one
 * frame after a resize carries the new width down to both.
 */
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Shell.Layout;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell.Layout;

public class AdjustCellTests
{
    /// <summary>A list of three rows: one plain, one with its own layout element, one hidden.</summary>
    private static (EngineRig Rig, AdjustCell Adjust, UiElement[] Rows) List(float width, float left, float right, Action<AdjustCell>? set = null)
    {
        // Filled in by the callback, so it has to have run before the return below reads the
        // variable.
        AdjustCell adjust = null!;
        var rows = new UiElement[3];
        var rig = Container.With(new Vector2(width, 1000), box =>
        {
            var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
            group.Padding = new RectPadding(left, right, 0, 0);
            group.Spacing = 10;
            adjust = box.GameObject.AddComponent<AdjustCell>();
            adjust.verticalLayoutGroup = group;
            // Runs after the group is assigned, so a case can take the group away again.
            set?.Invoke(adjust);
            for (var i = 0; i < rows.Length; i++) rows[i] = box.Child($"Row{i}", new Vector2(50, 50));
            // A height no case expects: it shows whether the row's own element was overwritten or
            // left alone.
            rows[1].GameObject.AddComponent<LayoutElement>().PreferredHeight = 999;
            rows[2].GameObject.SetActive(false);
        });
        return (rig, adjust, rows);
    }

    /// <summary>
    /// Row width is the container less both margins and the horizontal padding, 20 unless set: 800
    /// - 20 - 30 - 20 = 730. It stops at zero, as in 30 - 10 - 10 - 20 = -10, and so does a
    /// negative height.
    /// </summary>
    public static TheoryData<string, float, float, float, float?, float?, float, float> Lists() => new()
    {
        { "defaults, no margins", 800, 0, 0, null, null, 780, 200 },
        { "group margins", 800, 20, 30, null, null, 730, 200 },
        { "no padding, lower rows", 800, 0, 0, 0, 120, 800, 120 },
        { "narrower than its margins", 30, 10, 10, null, null, 0, 200 },
        { "a negative height", 800, 0, 0, null, -5, 780, 0 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Rows_take_the_inner_width_less_padding_and_the_fixed_height(
        string @case, float width, float left, float right, float? padding, float? height, float rowWidth, float rowHeight)
    {
        var (rig, _, rows) = List(width, left, right, a =>
        {
            // A null in the table leaves the component's own default in force, so those cases pin
            // the defaults too.
            if (padding is { } p) a.horizontalPadding = p;
            if (height is { } h) a.fixedCellHeight = h;
        });

        rig.DrawnFrame();

        foreach (var row in rows)
        {
            var layoutElements = new List<LayoutElement>();
            row.GameObject.GetComponentsInChildren(layoutElements);
            // Exactly one element per row: the row that came with its own must have it reused, not
            // get a second. The hidden row is held to the same sizes.
            var le = Assert.Single(layoutElements);
            Assert.True((rowWidth, rowWidth, rowHeight, rowHeight) == (le.MinWidth, le.PreferredWidth, le.MinHeight, le.PreferredHeight),
                $"{@case}: {row.GameObject.Name} got {(le.MinWidth, le.PreferredWidth, le.MinHeight, le.PreferredHeight)}");
        }
        // The list places the sized rows in the same frame: centred, one under the other, 10 apart.
        Assert.Equal((left + (width - left - right - rowWidth) / 2f, 0f, rowWidth, rowHeight), rows[0].Rect());
        Assert.Equal(rowHeight + 10f, rows[1].ScreenRect.Y);
        rig.AssertNoErrors();
    }

    [Fact]
    public void Added_to_a_list_already_on_screen_it_sizes_the_rows_at_its_first_frame()
    {
        var (rig, adjust, rows) = List(800, 0, 0);
        // Switched off before any frame, so the rows are first laid out unsized and only the
        // component added later can size them.
        adjust.Enabled = false;
        rig.DrawnFrame();
        Assert.Null(rows[0].GetComponent<LayoutElement>());

        // Same size, so no change is reported: the rows come from the first-frame step alone.
        var late = adjust.GameObject.AddComponent<AdjustCell>();
        late.verticalLayoutGroup = adjust.verticalLayoutGroup;
        rig.DrawnFrame();

        // The 20 units of padding are split evenly by the centring, hence the 10 on the left.
        Assert.Equal((0f + 10f, 0f, 780f, 200f), rows[0].Rect());
    }

    [Fact]
    public void Without_a_group_it_does_nothing()
    {
        var (rig, adjust, rows) = List(800, 0, 0, a => a.verticalLayoutGroup = null);

        rig.DrawnFrame();
        // Called directly as well, so the missing group is covered both on the frame's path and on
        // the public method's.
        adjust.AdjustCellSize();

        Assert.Null(rows[0].GetComponent<LayoutElement>());
        Assert.Equal(999f, rows[1].GetComponent<LayoutElement>()!.PreferredHeight);
        rig.AssertNoErrors();
    }
}

public class AdjustCellWidthTests
{
    private static (EngineRig Rig, AdjustCellWidth Adjust, GridLayoutGroup Grid, List<UiElement> Cells) Grid(
        float width, float left, float right, float spacing, Action<AdjustCellWidth>? set = null)
    {
        AdjustCellWidth adjust = null!;
        GridLayoutGroup grid = null!;
        var cells = new List<UiElement>();
        var rig = Container.With(new Vector2(width, 2000), box =>
        {
            grid = box.GameObject.AddComponent<GridLayoutGroup>();
            grid.Padding = new RectPadding(left, right, 0, 0);
            grid.Spacing = new Vector2(spacing, 5);
            adjust = box.GameObject.AddComponent<AdjustCellWidth>();
            adjust.gridLayoutGroup = grid;
            set?.Invoke(adjust);
            // The tests read the cell at index `columns` as the start of the second row, so five
            // cells allow for at most four columns.
            for (var i = 0; i < 5; i++) cells.Add(box.Child($"Cell{i}", new Vector2(10, 10)));
        });
        return (rig, adjust, grid, cells);
    }

    /// <summary>
    /// Cell width is what margins and gaps leave, divided by the columns: (1000 - 25 - 25 - 2 × 25)
    /// / 3 = 300. Height follows the shape, 1.5 times the width by default, so 450. A negative
    /// remainder gives an empty cell.
    /// </summary>
    public static TheoryData<string, float, float, float, float, int?, Vector2?, Vector2> Grids() => new()
    {
        { "three columns in margins and spacing of 25", 1000, 25, 25, 25, null, null, new Vector2(300, 450) },
        { "four columns, no margins", 1000, 0, 0, 0, 4, null, new Vector2(250, 375) },
        { "square cells", 600, 10, 10, 20, 2, new Vector2(1, 1), new Vector2(280, 280) },
        { "narrower than its margins", 50, 25, 25, 25, null, null, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_fixed_number_of_columns_fills_the_inner_width_with_cells_of_the_set_shape(
        string @case, float width, float left, float right, float spacing, int? columns, Vector2? aspect, Vector2 cell)
    {
        var (rig, _, grid, cells) = Grid(width, left, right, spacing, a =>
        {
            if (columns is { } n) a.columnCount = n;
            if (aspect is { } s) (a.aspectWidth, a.aspectHeight) = (s.X, s.Y);
        });
        // Repeats the component's default of three columns, and has to change with it.
        var count = columns ?? 3;

        rig.DrawnFrame();

        Assert.True(cell == grid.CellSize, $"{@case}: {grid.CellSize}");
        Assert.Equal((GridConstraint.FixedColumnCount, count), (grid.Constraint, grid.ConstraintCount));
        // The last column ends at the inner right edge (unless the spacing alone overflows); the next cell starts the second row.
        var last = cells[count - 1];
        if (cell.X > 0) Assert.Equal(width - right, last.ScreenRect.X + last.ScreenRect.Width, 3);
        Assert.Equal((left, cell.Y + 5f), (cells[count].ScreenRect.X, cells[count].ScreenRect.Y));
        rig.AssertNoErrors();
    }

    public static TheoryData<string, Action<AdjustCellWidth>> Ignored() => new()
    {
        { "no grid", a => a.gridLayoutGroup = null },
        { "no columns", a => a.columnCount = 0 },
        { "negative columns", a => a.columnCount = -2 },
        { "a flat shape", a => a.aspectWidth = 0 },
        { "a shape of NaN", a => a.aspectHeight = float.NaN },
    };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void A_missing_grid_or_a_shape_that_makes_no_cells_leaves_the_grid_as_it_was(string @case, Action<AdjustCellWidth> set)
    {
        var (rig, adjust, grid, cells) = Grid(1000, 25, 25, 25, set);

        rig.DrawnFrame();
        adjust.AdjustCellSize();

        // The helper sets neither value, so these are the grid's own defaults, and finding them
        // shows that nothing was written.
        Assert.True((new Vector2(100, 100), GridConstraint.Flexible) == (grid.CellSize, grid.Constraint), @case);
        Assert.Equal(100f, cells[0].ScreenRect.Width);
        rig.AssertNoErrors();
    }
}

public class AdjustOnResizeTests
{
    [Fact]
    public void Turning_the_window_landscape_widens_the_canvas_and_the_rows_and_cells_follow_in_the_same_frame()
    {
        UiElement list = null!, row = null!, grid = null!;
        var cells = new List<UiElement>();
        var rig = EngineRig.WithScene(e =>
        {
            var canvas = e.Canvas();
            canvas.GameObject.AddComponent<CanvasScalerAdjuster>();

            // On a canvas 1920 tall the list takes the part below 1000 and the grid the part
            // above, so both follow the width without overlapping.
            list = canvas.Add<UiElement>("List").Stretch(top: 1000);
            var rows = list.GameObject.AddComponent<VerticalLayoutGroup>();
            list.GameObject.AddComponent<AdjustCell>().verticalLayoutGroup = rows;
            row = list.Child("Row", new Vector2(10, 10));

            grid = canvas.Add<UiElement>("Grid").Stretch(left: 40, right: 40, bottom: 920);
            var gridGroup = grid.GameObject.AddComponent<GridLayoutGroup>();
            gridGroup.Padding = new RectPadding(25, 25, 0, 0);
            gridGroup.Spacing = new Vector2(25, 25);
            grid.GameObject.AddComponent<AdjustCellWidth>().gridLayoutGroup = gridGroup;
            for (var i = 0; i < 4; i++) cells.Add(grid.Child($"Cell{i}", new Vector2(10, 10)));
        });
        rig.Engine.SetScreenSize(1080, 1920);

        rig.DrawnFrame();
        // Exactly 9:16 keeps the canvas 1080 wide: rows get 1080 - 20, cells (1080 - 80 - 50 - 50)
        // / 3 = 300.
        Assert.Equal(new Vector2(1060, 200), row.RectSize);
        Assert.Equal(new Vector2(300, 450), cells[0].RectSize);

        rig.Engine.SetScreenSize(1920, 1080);
        // Just one frame, so the canvas has to rescale before the rows and cells are measured, or
        // they would keep the old width.
        rig.DrawnFrame();

        // Follows the height now: 1920 units tall, so 1920 × 1920 / 1080 wide.
        var canvasWidth = 1920f * 1920f / 1080f;
        Assert.Equal(canvasWidth, list.RectSize.X, 2);
        Assert.Equal(canvasWidth - 20f, row.RectSize.X, 2);
        // Off come the grid's 40 inset on each side, its 25 margins and two gaps of 25, leaving
        // about 1077.8 a cell.
        var cellWidth = (canvasWidth - 80f - 50f - 50f) / 3f;
        Assert.Equal(cellWidth, cells[0].RectSize.X, 2);
        Assert.Equal(cellWidth * 1.5f, cells[0].RectSize.Y, 2);
        // The fourth cell opens the second row.
        Assert.Equal(cells[0].ScreenRect.X, cells[3].ScreenRect.X, 2);
        Assert.True(cells[3].ScreenRect.Y > cells[0].ScreenRect.Y + cells[0].ScreenRect.Height);
        rig.AssertNoErrors();
    }
}
