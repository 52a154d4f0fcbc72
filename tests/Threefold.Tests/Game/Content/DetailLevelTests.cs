using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Xunit.Abstractions;

namespace Threefold.Tests.Game.Content;

/// <summary>Each level of detail keeps its outline within about a pixel of the full model's up to the largest size it is drawn at.</summary>
public sealed class DetailLevelTests(ITestOutputHelper output)
{
    private static readonly Matrix4x4 View = Matrix4x4.CreateLookAt(Vector3.Normalize(new Vector3(0f, 1f, -0.16f)) * 4f, Vector3.Zero, -Vector3.UnitZ);

    /// <summary>Pixels where the two outlines differ, per pixel of the full model's outline: about how far apart they lie on average.</summary>
    internal static float Stray(Mesh full, Mesh drawn, Matrix4x4 pose, float pixelsAcross)
    {
        var size = full.BoundsMax - full.BoundsMin;
        var reach = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var pixels = (int)MathF.Ceiling(pixelsAcross * 1.5f);
        var frame = reach * pixels / pixelsAcross;
        var projection = Matrix4x4.CreateOrthographic(frame, frame, 0.5f, 8f);
        var a = Mask(full, pose, projection, pixels);
        var b = Mask(drawn, pose, projection, pixels);
        int differ = 0, outline = 0;
        for (var y = 1; y < pixels - 1; y++)
        {
            for (var x = 1; x < pixels - 1; x++)
            {
                var i = y * pixels + x;
                if (a[i] != b[i]) differ++;
                if (a[i] && !(a[i - 1] && a[i + 1] && a[i - pixels] && a[i + pixels])) outline++;
            }
        }
        return outline == 0 ? 0f : (float)differ / outline;
    }

    private static bool[] Mask(Mesh mesh, Matrix4x4 pose, Matrix4x4 projection, int pixels)
    {
        var raster = new SoftwareRasterizer(pixels, pixels) { CullBackFaces = false };
        raster.Draw(mesh, pose, View, projection, Color.White);
        var mask = new bool[pixels * pixels];
        for (var i = 0; i < mask.Length; i++) mask[i] = raster.Pixels[i * 4 + 3] >= 128;
        return mask;
    }

    [Fact]
    public void Each_level_keeps_its_outline_near_the_full_models_up_to_the_largest_size_it_is_drawn_at()
    {
        var kinds = ItemCatalogue.Shared;
        var pose = Matrix4x4.CreateFromQuaternion(ItemCatalogue.PlatformRotation);
        var lines = new string[ItemCatalogue.ShapeCount];
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, ItemCatalogue.ShapeCount, id =>
        {
            var kind = kinds[id];
            var finer = kind.DetailMesh(1);
            for (var wait = 0; finer is null && wait < 600; wait++)
            {
                Thread.Sleep(50);
                finer = kind.DetailMesh(1);
            }
            Assert.NotNull(finer);
            var coarse = Stray(kind.Mesh, kind.BoardMesh, pose, ItemDetail.MostPixels[0]);
            var coarseLarge = Stray(kind.Mesh, kind.BoardMesh, pose, ItemDetail.MostPixels[1]);
            var fine = Stray(kind.Mesh, finer!, pose, ItemDetail.MostPixels[1]);
            lines[id] = $"{kind.Name,-16} board {kind.BoardMesh.TriangleCount,4} tris {coarse:0.00} at {ItemDetail.MostPixels[0]} px, {coarseLarge:0.00} at {ItemDetail.MostPixels[1]} px; finer {finer!.TriangleCount,4} tris {fine:0.00}";
            // Under a pixel on average: the board mesh up to the size it is drawn to, the finer one up to its own.
            if (coarse > 1f || fine > 1f) faults.Add(lines[id]);
        });
        foreach (var line in lines) output.WriteLine(line);
        Assert.True(faults.IsEmpty, "outlines that stray:\n" + string.Join("\n", faults));
    }
}
