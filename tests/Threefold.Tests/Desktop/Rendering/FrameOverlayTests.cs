/*
 * Drives a FrameOverlay with an invented clock and frame costs through Count, then reads back its
 * rates and whether it asks to be drawn, so nothing depends on real rendering.
 */
using Threefold.Desktop.Rendering;
using Threefold.Engine.Hosting;

namespace Threefold.Tests.Desktop.Rendering;

public class FrameOverlayTests
{
    [Fact]
    public void The_overlay_counts_frames_drawn_with_and_without_the_3D_pass_and_frames_kept_and_asks_to_be_drawn_when_they_change()
    {
        var overlay = new FrameOverlay { Shown = true };
        Assert.True(overlay.NeedsDrawing);
        // Half a second at 60 frames: 6 drew the 3D pass, 12 only the interface, 12 were run and kept.
        for (int i = 0; i < 30; i++)
            overlay.Count(i / 60.0, 0.001, i < 6 ? FrameChange.Scene : i < 18 ? FrameChange.Interface : FrameChange.None);
        // The call at 0.5 s gives the span the rates are divided by. It is a kept frame itself, so
        // 12 + 1 = 13 frames were kept, or 26 a second.
        overlay.Count(0.5, 0.001, FrameChange.None);

        Assert.Equal(18 / 0.5, overlay.Fps, 3);
        Assert.Equal(6 / 0.5, overlay.ScenesPerSecond, 3);
        Assert.Equal(13 / 0.5, overlay.KeptPerSecond, 3);
        Assert.Equal(1.0, overlay.FrameMs, 3);
        Assert.True(overlay.NeedsDrawing);
    }

    [Fact]
    public void A_hidden_overlay_never_asks_for_a_frame_and_asks_for_one_when_shown()
    {
        var overlay = new FrameOverlay();
        overlay.Motion(new FrameMotion(MotionCause.Tween, 0, this));
        // Runs the clock to 1.0 s, twice the span above.
        for (int i = 0; i <= 60; i++) overlay.Count(i / 60.0, 0.001, FrameChange.None);
        Assert.False(overlay.NeedsDrawing);

        overlay.Shown = true;
        Assert.True(overlay.NeedsDrawing);
    }
}
