/*
 * Checks the interface from placement to input. `UiLayoutTests` builds canvases, runs
 * `Ui.Layout()` and compares rectangles in window pixels, where y grows downwards, while anchors,
 * pivots and positions are given in canvas units with y growing upwards. `UiInputTests` puts a
 * canvas over a physics object named "Board" and sends pointer events through the frame loop. A
 * click shows in a list of names that the button handlers add to, and a press that got past the
 * interface shows in the calls recorded for the board.
 */
using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.UI;

/// <summary>
/// The expected values are canvas units times the scale `s`, measured from the window's edges or
/// its middle, so one formula per element covers all window shapes in the table.
/// </summary>
public class UiLayoutTests
{
    // Reference 1080 × 1920. Scale: match 0 follows the width, match 1 the height.
    public static TheoryData<int, int, float, float> Windows() => new()
    {
        { 540, 960, 0f, 0.5f },
        { 540, 960, 1f, 0.5f },
        { 1600, 900, 0f, 1600f / 1080f },
        { 1600, 900, 1f, 900f / 1920f },
        { 1600, 900, 0.5f, 0.833333f },
    };

    /// <summary>
    /// Compares to two decimals, because the scales are fractions such as 1600 / 1080 and the
    /// products are not exact in floats.
    /// </summary>
    private static void AssertRect(float x, float y, float w, float h, RectF r)
    {
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    /// <summary>
    /// In the last row of the table the scale is the geometric mean of both ratios: 1600 / 1080 =
    /// 1.4815 and 900 / 1920 = 0.46875, and the square root of their product is 0.8333. A plain
    /// average would give 0.975.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchors_pivot_position_and_size_place_elements_in_window_pixels(int width, int height, float match, float s)
    {
        UiElement? corner = null, inCorner = null, stretched = null, centred = null, bar = null;
        var rig = EngineRig.WithScene(e =>
        {
            var canvas = e.Canvas(match);
            // No pivot is given and the expected rectangle shows it follows the anchor: the
            // element's top right corner lies 20 units left of and 30 units below the canvas
            // corner.
            corner = canvas.Add<UiElement>("TopRight").Place(new Vector2(1, 1), new Vector2(-20, -30), new Vector2(200, 100));
            inCorner = corner.Add<UiElement>("Inner").Place(Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));
            stretched = canvas.Add<UiElement>("Stretched").Stretch(left: 10, bottom: 20, right: 30, top: 40);
            centred = canvas.Add<UiElement>("Centred").Place(new Vector2(0.5f, 0.5f), new Vector2(50, -100), new Vector2(300, 200), pivot: Vector2.Zero);
            bar = canvas.Add<UiElement>("Bar");
            // Anchors at both ends of the bottom edge make the width relative: a size of -100
            // means 100 units less than the canvas, 50 on each side, while 150 is a plain height.
            bar.AnchorMin = Vector2.Zero;
            bar.AnchorMax = new Vector2(1, 0);
            bar.Pivot = new Vector2(0.5f, 0);
            bar.AnchoredPosition = new Vector2(0, 10);
            bar.SizeDelta = new Vector2(-100, 150);
        });
        rig.Engine.SetScreenSize(width, height);

        rig.Engine.Ui.Layout();

        AssertRect(width - 220 * s, 30 * s, 200 * s, 100 * s, corner!.ScreenRect);
        // The inner element hangs from its parent's bottom left corner. The parent's bottom is at
        // 130, so its top is at 130 - 10 - 50 = 70 units.
        AssertRect(width - 210 * s, 70 * s, 50 * s, 50 * s, inCorner!.ScreenRect);
        AssertRect(10 * s, 40 * s, width - 40 * s, height - 60 * s, stretched!.ScreenRect);
        // With the pivot at the bottom left, the bottom edge lies 100 units below the middle; the
        // height of 200 then puts the top edge 100 units above it.
        AssertRect(width / 2f + 50 * s, height / 2f - 100 * s, 300 * s, 200 * s, centred!.ScreenRect);
        AssertRect(50 * s, height - 160 * s, width - 100 * s, 150 * s, bar!.ScreenRect);
        // `RectSize` stays in canvas units at each scale, unlike `ScreenRect`.
        Assert.Equal(new Vector2(200, 100), corner.RectSize);
    }

    [Fact]
    public void Laying_out_a_tree_again_allocates_nothing()
    {
        var rig = EngineRig.WithScene(e =>
        {
            var canvas = e.Canvas(reference: new Vector2(540, 960));
            for (var i = 0; i < 4; i++)
            {
                var panel = canvas.Add<UiImage>("Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(0, i * 100), new Vector2(300, 80));
                for (var j = 0; j < 3; j++) panel.Add<UiButton>("Button").Add<UiText>("Label").Text = "Go";
            }
        });
        // A first pass before counting, so that whatever is allocated once, on first use, stays
        // out of the measurement.
        rig.Engine.Ui.Layout();
        // The interface is laid out at least once a frame, more while the keys' focus is shown.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it. Ten passes make even a small allocation per pass show up.
        for (var i = 0; i < 10; i++) rig.Engine.Ui.Layout();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_scaled_element_shrinks_about_its_pivot_with_its_children()
    {
        UiElement? panel = null, child = null;
        var rig = EngineRig.WithScene(e =>
        {
            var canvas = e.Canvas(reference: new Vector2(540, 960));
            panel = canvas.Add<UiElement>("Panel").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            child = panel.Add<UiElement>("Child").Place(Vector2.Zero, Vector2.Zero, new Vector2(20, 20));
        });
        panel!.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        rig.Engine.Ui.Layout();

        // Half of 200 × 100 about the centre (270, 480) is 100 × 50, from (220, 455).
        AssertRect(270 - 50, 480 - 25, 100, 50, panel.ScreenRect);
        // The child shrinks to 10 × 10 and stays in the panel's bottom left corner: the panel's
        // bottom is at 505, so the child's top is at 495.
        AssertRect(270 - 50, 480 + 25 - 10, 10, 10, child!.ScreenRect);
    }

    [Fact]
    public void Hidden_elements_and_their_children_are_not_laid_out()
    {
        UiElement? panel = null, child = null;
        var rig = EngineRig.WithScene(e =>
        {
            var canvas = e.Canvas();
            panel = canvas.Add<UiElement>("Panel");
            child = panel.Add<UiElement>("Child");
        });
        // Only the panel is switched off; the child is left out because its parent is hidden.
        panel!.GameObject.SetActive(false);
        rig.Engine.Ui.Layout();
        Assert.DoesNotContain(panel, rig.Engine.Ui.LaidOut);
        Assert.DoesNotContain(child!, rig.Engine.Ui.LaidOut);
    }
}

public class UiInputTests
{
    private static readonly BoxCollider Crate = new(new Vector3(2f, 0.5f, 2f));

    /// <summary>A board object under the middle of the window, and a canvas over it at the reference size of the window.</summary>
    private static EngineRig Board(Action<Canvas> ui)
    {
        return EngineRig.WithScene(e =>
        {
            e.Camera(new Vector3(0, 10f, 0));
            e.Body("Board", Vector3.Zero, Crate, isStatic: true);
            ui(e.Canvas(reference: new Vector2(540, 960)));
        });
    }

    /// <summary>
    /// `Middle` lies over both the board and a button from `Button`, which covers y 430 to 530.
    /// `Off` is well below that button.
    /// </summary>
    private static readonly Vector2 Middle = new(270, 480);
    private static readonly Vector2 Off = new(270, 900);

    /// <summary>
    /// Adds a 200 × 100 button at the centre of the parent that notes its name in `clicks`. The
    /// handler is a persistent one, so `RemoveAllListeners` leaves it in place.
    /// </summary>
    private static UiButton Button(Component parent, List<string> clicks, string name = "Button")
    {
        var b = parent.Add<UiButton>(name);
        b.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        b.AddPersistentListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Runs a frame of its own, as `Release` does, so that a test can change the button after the
    /// press is handled and before the release arrives.
    /// </summary>
    private static void Press(EngineRig rig, Vector2 at)
    {
        rig.Engine.QueuePointer(new PointerEvent(PointerAction.Press, at));
        rig.RunFrame();
    }

    private static void Release(EngineRig rig, Vector2 at)
    {
        rig.Engine.QueuePointer(new PointerEvent(PointerAction.Release, at));
        rig.RunFrame();
    }

    [Theory]
    [InlineData("on", "on", "", true)]
    [InlineData("on", "off", "", false)]
    [InlineData("off", "on", "", false)]
    [InlineData("on", "on", "not interactable", false)]
    [InlineData("on", "on", "hidden before release", false)]
    [InlineData("on", "on", "disabled before release", false)]
    public void A_button_clicks_on_a_press_and_a_release_both_over_it(string press, string release, string change, bool clicked)
    {
        var clicks = new List<string>();
        UiButton? button = null;
        var rig = Board(c => button = Button(c, clicks));

        // The change comes between press and release, so these cases show that the button's state
        // at the release decides, not only the state at the press.
        Press(rig, press == "on" ? Middle : Off);
        switch (change)
        {
            case "not interactable": button!.Interactable = false; break;
            case "hidden before release": button!.GameObject.SetActive(false); break;
            case "disabled before release": button!.Enabled = false; break;
        }
        Release(rig, release == "on" ? Middle : Off);

        Assert.Equal(clicked ? ["Button"] : [], clicks);
        // A press that lands on a button never reaches the board behind it.
        if (press == "on") Assert.Empty(rig.Calls.FramesOf("Board", "OnPointerDown"));
    }

    [Fact]
    public void A_press_on_a_picture_inside_a_button_clicks_the_button()
    {
        var clicks = new List<string>();
        var rig = Board(c =>
        {
            var b = Button(c, clicks);
            // The picture is pressed, but the click goes to the button above it in the tree.
            b.Add<UiImage>("Icon").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        });

        rig.Host.Click(Middle);

        Assert.Equal(["Button"], clicks);
        Assert.Empty(rig.Calls.FramesOf("Board", "OnPointerDown"));
    }

    [Fact]
    public void A_press_on_a_plain_picture_blocks_the_board_and_clicks_nothing()
    {
        var clicks = new List<string>();
        var rig = Board(c =>
        {
            // Moved close to the bottom edge, since `Button` places it in the middle, where it
            // would be under the click.
            Button(c, clicks).Place(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(200, 100));
            c.Add<UiImage>("Picture").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        });

        rig.Host.Click(Middle);

        Assert.Empty(clicks);
        Assert.Empty(rig.Calls.FramesOf("Board", "OnPointerDown"));
    }

    [Fact]
    public void RemoveAllListeners_removes_the_run_time_handlers_and_keeps_the_scenes_own()
    {
        var clicks = new List<string>();
        UiButton? button = null;
        var rig = Board(c => button = Button(c, clicks, "Wired"));
        button!.AddListener(() => clicks.Add("runtime 1"));
        button.AddListener(() => clicks.Add("runtime 2"));

        rig.Host.Click(Middle);
        button.RemoveAllListeners();
        rig.Host.Click(Middle);

        // The first click runs all three handlers, the persistent one first and the others in the
        // order they were added; the second finds only the persistent one.
        Assert.Equal(["Wired", "runtime 1", "runtime 2", "Wired"], clicks);
    }

    [Fact]
    public void A_copy_of_a_button_keeps_the_persistent_handlers_only()
    {
        var clicks = new List<string>();
        var rig = EngineRig.Empty();
        var template = rig.Engine.CreateTemplate("Template");
        var b = template.AddComponent<UiButton>();
        b.AddPersistentListener(() => clicks.Add("wired"));
        b.AddListener(() => clicks.Add("runtime"));

        var copy = rig.Engine.Instantiate(template).GetComponent<UiButton>()!;
        // Added to the copy alone. The template's click below must not run it, so the two buttons
        // do not share a list of run-time handlers.
        copy.AddListener(() => clicks.Add("copy runtime"));
        copy.Click();
        b.Click();

        Assert.Equal(["wired", "copy runtime", "wired", "runtime"], clicks);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_alpha_0_draws_nothing()
    {
        CanvasGroup? outer = null, inner = null;
        var rig = Board(c =>
        {
            var panel = c.Add<UiImage>("Panel").Stretch();
            outer = panel.GameObject.AddComponent<CanvasGroup>();
            var sub = panel.Add<UiImage>("Sub").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            inner = sub.GameObject.AddComponent<CanvasGroup>();
            sub.Add<UiImage>("Leaf").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        });
        var list = new RenderList();

        outer!.Alpha = 0.5f;
        inner!.Alpha = 0.5f;
        rig.Engine.FillRenderList(list);
        // Parents are listed before children. The panel has its own 0.5, the sub panel 0.5 × 0.5 =
        // 0.25, and the leaf, which has no group, takes over 0.25.
        Assert.Equal([0.5f, 0.25f, 0.25f], list.Ui.ConvertAll(static u => u.Color.A));

        outer.Alpha = 0f;
        // The same list is filled again; it ends up empty, so a fill does not keep the commands of
        // the one before.
        rig.Engine.FillRenderList(list);
        Assert.Empty(list.Ui);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_canvas_group_that_does_not_block_lets_presses_through_to_the_board(bool blocks, bool clicked)
    {
        var clicks = new List<string>();
        var rig = Board(c =>
        {
            var panel = c.Add<UiImage>("Panel").Stretch();
            // The flag sits on the panel but holds for the button inside it too: when it is false,
            // the click misses both and the board gets the press and the release.
            panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
            Button(panel, clicks);
        });

        rig.Host.Click(Middle);

        Assert.Equal(clicked ? ["Button"] : [], clicks);
        Assert.Equal(clicked ? [] : ["Board.OnPointerDown", "Board.OnPointerUp"], rig.Calls.Only("OnPointerDown", "OnPointerUp"));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_panel_scaled_to_nothing_is_not_hit_even_at_its_centre(float scale, bool clicked)
    {
        var clicks = new List<string>();
        var rig = Board(c =>
        {
            var panel = c.Add<UiImage>("Panel").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            // At scale 0 the panel shrinks to the single point that is clicked, the hardest case
            // for a hit test. Scale 1 is the counter-check that the same click does land.
            panel.Transform.LocalScale = new Vector3(scale);
            Button(panel, clicks);
        });

        rig.Host.Click(Middle);

        Assert.Equal(clicked ? ["Button"] : [], clicks);
        Assert.Equal(clicked ? [] : ["Board.OnPointerDown", "Board.OnPointerUp"], rig.Calls.Only("OnPointerDown", "OnPointerUp"));
    }

    [Theory]
    [InlineData(0, 1, "Top")]
    [InlineData(1, 0, "Top")]
    public void The_canvas_with_the_higher_sort_order_takes_the_press(int firstOrder, int secondOrder, string expected)
    {
        var clicks = new List<string>();
        var rig = EngineRig.WithScene(e =>
        {
            var first = e.Canvas(sortOrder: firstOrder, reference: new Vector2(540, 960));
            var second = e.Canvas(sortOrder: secondOrder, reference: new Vector2(540, 960));
            // Both buttons cover the same spot. "Top" goes to the canvas with the higher order,
            // whether it was created first or second, so the result cannot come from the order of
            // creation.
            Button(firstOrder > secondOrder ? first : second, clicks, "Top");
            Button(firstOrder > secondOrder ? second : first, clicks, "Bottom");
        });

        rig.Host.Click(Middle);

        Assert.Equal([expected], clicks);
    }
}
