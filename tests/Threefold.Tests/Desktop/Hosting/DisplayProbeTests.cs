/*
 * Checks which display settings let a window be tried and which message explains a refusal, with a
 * delegate in place of a real connection.
 */
using Threefold.Desktop.Hosting;
using Xunit;

namespace Threefold.Tests.Desktop.Hosting;

public class DisplayProbeTests
{
    /// <summary>
    /// Only a definite false counts as unreachable; null, an unknown result, still lets the window
    /// be tried.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", null, null, null)]
    [InlineData(":55", null, false, "cannot connect to the X display :55")]
    [InlineData(null, null, true, "no display: DISPLAY is not set (run in a desktop session or under xvfb-run)")]
    [InlineData("", "wayland-0", true, "no X display: DISPLAY is not set and this build needs X11 (enable XWayland)")]
    public void A_window_is_only_tried_on_a_reachable_X_display(string? display, string? wayland, bool? reachable, string? problem)
    {
        var asked = new List<string>();
        Assert.Equal(problem, DisplayProbe.Problem(display, wayland, d => { asked.Add(d); return reachable; }));
        Assert.True(asked.Count == 0 || asked[0] == display);
    }
}
