using System.Numerics;
using Threefold.Engine.UI;
using Threefold.Game.Shell.Layout;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell.Layout;

public class CanvasScalerAdjusterTests
{
    private static (EngineRig Rig, Canvas Canvas, UiElement Full) Scene(int width, int height)
    {
        Canvas canvas = null!;
        UiElement full = null!;
        var rig = EngineRig.WithScene(e =>
        {
            // Starts on the other rule, so a missed first-frame step shows.
            canvas = e.Canvas(match: 0.5f);
            canvas.GameObject.AddComponent<CanvasScalerAdjuster>();
            full = canvas.Add<UiElement>("Full").Stretch();
        });
        rig.Engine.SetScreenSize(width, height);
        return (rig, canvas, full);
    }

    [Theory]
    [InlineData(1080, 1920, 0f)]  // exactly 9:16 follows the width
    [InlineData(1081, 1920, 1f)]  // a pixel wider follows the height
    [InlineData(1536, 2048, 1f)]  // 3:4 tablet
    [InlineData(1080, 2400, 0f)]  // 9:20 phone
    [InlineData(1920, 1080, 1f)]  // landscape window
    public void The_first_frame_picks_the_width_for_9_16_and_taller_screens_and_the_height_for_wider_ones(int width, int height, float match)
    {
        var (rig, canvas, full) = Scene(width, height);

        rig.DrawnFrame();

        Assert.Equal(match, canvas.MatchWidthOrHeight);
        // Following the width keeps the canvas the reference width across; following the height, the reference height tall.
        if (match == 0f) Assert.Equal(1080f, full.RectSize.X, 2);
        else Assert.Equal(1920f, full.RectSize.Y, 2);
        rig.AssertNoErrors();
    }

    [Fact]
    public void Resizing_the_window_applies_the_rule_again_before_the_frame_is_drawn()
    {
        var (rig, canvas, full) = Scene(1080, 2400);
        rig.DrawnFrame();
        Assert.Equal(0f, canvas.MatchWidthOrHeight);

        var seen = new List<(float Match, float Width)>();
        foreach (var (w, h) in new[] { (1600, 900), (1600, 900), (900, 1600), (1200, 1600) })
        {
            rig.Engine.SetScreenSize(w, h);
            rig.DrawnFrame();
            seen.Add((canvas.MatchWidthOrHeight, MathF.Round(full.RectSize.X)));
        }

        // Following the height, the canvas is 1920 tall and as wide as the window's shape makes it;
        // 900 × 1600 is exactly 9:16 and goes back to the reference width.
        Assert.Equal([(1f, 3413f), (1f, 3413f), (0f, 1080f), (1f, 1440f)], seen);
        Assert.Equal(1920f, full.RectSize.Y, 2);
    }

    [Fact]
    public void Without_a_canvas_on_its_object_it_does_nothing()
    {
        var rig = EngineRig.WithScene(e => e.CreateObject("Lonely").AddComponent<CanvasScalerAdjuster>());
        rig.Engine.SetScreenSize(1600, 900);

        rig.DrawnFrame();
        rig.Engine.SetScreenSize(900, 1600);
        rig.DrawnFrame();

        rig.AssertNoErrors();
    }
}
