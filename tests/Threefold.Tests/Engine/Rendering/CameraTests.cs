using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Rendering;

public class CameraTests
{
    /// <summary>Looking down at the board with +z up the screen, +x must run to the right (not mirrored).</summary>
    [Theory]
    [InlineData(1f, 0f, "right")]
    [InlineData(-1f, 0f, "left")]
    [InlineData(0f, 1f, "up")]
    [InlineData(0f, -1f, "down")]
    public void From_above_the_world_is_seen_the_right_way_round(float x, float z, string side)
    {
        var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        host.Engine.SetScreenSize(400, 400);
        var cam = host.Engine.Camera(new Vector3(0, 10f, 0));
        var centre = cam.WorldToScreenPoint(Vector3.Zero, 400, 400);
        var p = cam.WorldToScreenPoint(new Vector3(x, 0, z), 400, 400);
        var seen = Math.Abs(p.X - centre.X) > Math.Abs(p.Y - centre.Y)
            ? (p.X > centre.X ? "right" : "left")
            : (p.Y < centre.Y ? "up" : "down");
        Assert.Equal(side, seen);

        // The picking ray through that pixel comes back to the same world point.
        var ray = cam.ScreenPointToRay(p, 400, 400);
        var t = -ray.Origin.Y / ray.Direction.Y;
        var hit = ray.Origin + ray.Direction * t;
        Assert.True(Vector3.Distance(hit, new Vector3(x, 0, z)) < 1e-3f, $"ray hits {hit}");
    }
}
