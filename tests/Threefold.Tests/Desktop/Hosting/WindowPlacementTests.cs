/*
 * Checks where a window is placed for a given size, remembered position and list of monitors, and
 * how sizes convert between points and pixels. The placement cases share one pair of monitors and
 * are plain arrays, which the test unpacks before it calls WindowPlacement.Place.
 */
using Threefold.Desktop.Hosting;

namespace Threefold.Tests.Desktop.Hosting;

/// <summary>Where a remembered window opens among the monitors there are now, and sizes in the monitor's points.</summary>
public class WindowPlacementTests
{
    // A 1920 × 1080 primary and a 1280 × 1024 monitor on its right.
    private static readonly ScreenRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Centring 540 × 960 on the 1920 × 1080 primary gives x = (1920 - 540) / 2 = 690 and y = (1080
    /// - 960) / 2 = 60. At x = -440 a window 540 wide still shows 100 pixels and stays; at -490 it
    /// shows 50 and is centred. Shrinking keeps the shape: 1000 × 2000 scaled by 1080 / 2000
    /// becomes 540 × 1080.
    /// </summary>
    public static TheoryData<string, int[], int[]?> Places() => new()
    {
        // what, the window asked for (x, y, width, height; no x, y: none remembered), where it opens
        { "on the primary monitor, as it was", [100, 100, 540, 960], [100, 100, 540, 960] },
        { "on the second monitor, as it was", [2000, 10, 540, 960], [2000, 10, 540, 960] },
        { "nothing remembered: centred on the primary", [540, 960], [690, 60, 540, 960] },
        { "off every monitor (one unplugged): centred on the primary", [5000, 5000, 540, 960], [690, 60, 540, 960] },
        { "a hundred pixels still on the left edge: left there", [-440, 100, 540, 960], [-440, 100, 540, 960] },
        { "fifty pixels on the left edge are too few to take it by", [-490, 100, 540, 960], [690, 60, 540, 960] },
        { "only its foot below the top edge: no title bar to take", [100, -930, 540, 960], [690, 60, 540, 960] },
        { "larger than its monitor: shrunk in its shape onto it", [0, 0, 2000, 2000], [0, 0, 1080, 1080] },
        { "across two monitors: fitted to the one holding most of it", [1800, 0, 1400, 1400], [1920, 0, 1024, 1024] },
        { "larger than the primary, nothing remembered: shrunk there, centred", [1000, 2000], [690, 0, 540, 1080] },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_window_opens_where_it_was_when_that_lies_on_a_monitor_and_centred_on_the_primary_otherwise(string what, int[] asked, int[]? expected)
    {
        (int, int)? at = asked.Length == 4 ? (asked[0], asked[1]) : null;
        // Width and height are the last two numbers in both the short and the long form, hence the
        // indexing from the end.
        var placed = WindowPlacement.Place(asked[^2], asked[^1], at, TwoMonitors);

        Assert.True(placed is { } p && expected is not null && expected.AsSpan().SequenceEqual([p.X, p.Y, p.Width, p.Height]),
            $"{what}: placed at {placed}");
    }

    /// <summary>
    /// An empty monitor list gives null even though a position is remembered.
    /// </summary>
    [Fact]
    public void Without_a_monitor_to_go_by_the_window_stays_where_the_system_puts_it() =>
        Assert.Null(WindowPlacement.Place(540, 960, (10, 10), []));

    /// <summary>
    /// The last case needs rounding both ways: 683 × 1.5 = 1024.5 gives 1024, and 1024 / 1.5 =
    /// 682.67 gives 683 again.
    /// </summary>
    [Theory]
    // points, pixels per point, pixels
    [InlineData(540, 1f, 540)]
    [InlineData(540, 1.25f, 675)]
    [InlineData(540, 1.5f, 810)]
    [InlineData(960, 2f, 1920)]
    [InlineData(683, 1.5f, 1024)]
    public void A_size_in_points_is_as_many_pixels_as_the_monitor_scales_it_and_back(int points, float scale, int pixels)
    {
        Assert.Equal(pixels, WindowPlacement.ToPixels(points, scale));
        Assert.Equal(points, WindowPlacement.ToPoints(pixels, scale));
    }
}
