using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Xunit.Abstractions;

namespace Threefold.Tests.Game.Content;

/// <summary>Each level of detail keeps its outline within about a pixel of the full model's up to the largest size it is drawn at.</summary>
public sealed class DetailLevelTests(ITestOutputHelper output)
{
    [Fact]
    public void Each_level_keeps_its_outline_near_the_full_models_up_to_the_largest_size_it_is_drawn_at()
    {
        var kinds = ItemCatalogue.Shared;
        var pose = Matrix4x4.CreateFromQuaternion(ItemCatalogue.PlatformRotation);
        var lines = new string[ItemCatalogue.ShapeCount];
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Every finer mesh asked for first, then waited for here: no worker of the shared pool sits asleep meanwhile,
        // so the pool stays free for the meshes and for the other tests running beside this one.
        var finers = new Mesh?[ItemCatalogue.ShapeCount];
        for (var wait = 0; wait < 600; wait++)
        {
            var missing = false;
            for (var id = 0; id < finers.Length; id++) missing |= (finers[id] ??= kinds[id].DetailMesh(1)) is null;
            if (!missing) break;
            Thread.Sleep(50);
        }
        Parallel.For(0, ItemCatalogue.ShapeCount, id =>
        {
            var kind = kinds[id];
            var finer = finers[id];
            Assert.NotNull(finer);
            var coarse = BoardMeshes.Stray(kind.Mesh, kind.BoardMesh, pose, ItemDetail.MostPixels[0]);
            var coarseLarge = BoardMeshes.Stray(kind.Mesh, kind.BoardMesh, pose, ItemDetail.MostPixels[1]);
            var fine = BoardMeshes.Stray(kind.Mesh, finer!, pose, ItemDetail.MostPixels[1]);
            lines[id] = $"{kind.Name,-16} board {kind.BoardMesh.TriangleCount,4} tris {coarse:0.00} at {ItemDetail.MostPixels[0]} px, {coarseLarge:0.00} at {ItemDetail.MostPixels[1]} px; finer {finer!.TriangleCount,4} tris {fine:0.00}";
            // Under a pixel on average: the board mesh up to the size it is drawn to, the finer one up to its own.
            if (coarse > 1f || fine > 1f) faults.Add(lines[id]);
        });
        foreach (var line in lines) output.WriteLine(line);
        Assert.True(faults.IsEmpty, "outlines that stray:\n" + string.Join("\n", faults));
    }
}
