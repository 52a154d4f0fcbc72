using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Game.Content;
using Xunit;
using Xunit.Abstractions;

namespace Threefold.Tests.Game.Content;

/// <summary>
/// Each kind's board mesh stands in for its full mesh wherever items are drawn small: within the triangle budget,
/// with the same outline as the board camera sees it, resting upright or on its back and in its tray pose.
/// </summary>
public sealed class BoardMeshTests(ITestOutputHelper output)
{
    private const float MinIoU = 0.95f;
    /// <summary>An item's reach across 64 pixels: about its size on a full-screen phone-shaped window, twice the default one's.</summary>
    private const int Pixels = 64;

    /// <summary>The camera looks almost straight down; these are the ways up an item comes to rest, and its tray pose.</summary>
    private static readonly (string Name, Matrix4x4 Pose)[] Poses =
    [
        ("upright", Matrix4x4.Identity),
        ("face up", Matrix4x4.CreateRotationX(-MathF.PI / 2)),
        ("tray", Matrix4x4.CreateFromQuaternion(ItemCatalogue.PlatformRotation)),
    ];

    private static readonly Matrix4x4 View = Matrix4x4.CreateLookAt(Vector3.Normalize(new Vector3(0f, 1f, -0.16f)) * 4f, Vector3.Zero, -Vector3.UnitZ);

    [Fact]
    public void Every_board_mesh_keeps_the_budget_and_the_silhouette()
    {
        var kinds = ItemCatalogue.Shared;
        var worst = new (float IoU, string Pose)[kinds.Count];
        Parallel.For(0, kinds.Count, i =>
        {
            worst[i] = (1f, "");
            foreach (var (name, pose) in Poses)
            {
                float iou = SilhouetteIoU(kinds[i].Mesh, kinds[i].BoardMesh, pose);
                if (iou < worst[i].IoU) worst[i] = (iou, name);
            }
        });
        var failures = new List<string>();
        for (int i = 0; i < kinds.Count; i++)
        {
            var k = kinds[i];
            if (i < ItemCatalogue.ShapeCount)
                output.WriteLine($"{k.Name,-16} {k.Mesh.TriangleCount,4} -> {k.BoardMesh.TriangleCount,3} triangles, lowest IoU {worst[i].IoU:0.000} ({worst[i].Pose})");
            if (k.BoardMesh.TriangleCount > ItemCatalogue.MostBoardTriangles) failures.Add($"{k.Name}: {k.BoardMesh.TriangleCount} triangles");
            if (worst[i].IoU < MinIoU) failures.Add($"{k.Name}: silhouette IoU {worst[i].IoU:0.000} {worst[i].Pose}");
        }
        double mean = kinds.Average(k => k.BoardMesh.TriangleCount);
        output.WriteLine($"board triangles: mean {mean:0}, most {kinds.Max(k => k.BoardMesh.TriangleCount)}");
        // About the budget on average: the few shapes of many round parts that need more must stay few.
        if (mean > 1.05 * ItemCatalogue.BoardTriangles) failures.Add($"board meshes average {mean:0} triangles");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_board_mesh_keeps_the_colours_of_its_parts()
    {
        foreach (var k in ItemCatalogue.Shared)
        {
            var full = new HashSet<Color>(k.Mesh.Colors!);
            var board = new HashSet<Color>(k.BoardMesh.Colors!);
            Assert.True(full.SetEquals(board), k.Name);
        }
    }

    /// <summary>Both meshes in one pose, seen along the board camera's direction, framed on the full mesh.</summary>
    internal static float SilhouetteIoU(Mesh full, Mesh board, Matrix4x4 pose)
    {
        float reach = 0;
        foreach (var p in full.Positions) reach = MathF.Max(reach, Vector3.Transform(p, pose).Length());
        var projection = Matrix4x4.CreateOrthographic(2.1f * reach, 2.1f * reach, 0.5f, 8f);
        var a = Mask(full, pose, projection);
        var b = Mask(board, pose, projection);
        int inter = 0, union = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) inter++;
            if (a[i] || b[i]) union++;
        }
        return union == 0 ? 1f : (float)inter / union;
    }

    private static bool[] Mask(Mesh mesh, Matrix4x4 pose, Matrix4x4 projection)
    {
        var raster = new SoftwareRasterizer(Pixels, Pixels) { CullBackFaces = false };
        raster.Draw(mesh, pose, View, projection, Color.White);
        var mask = new bool[Pixels * Pixels];
        for (int i = 0; i < mask.Length; i++) mask[i] = raster.Pixels[i * 4 + 3] >= 128;
        return mask;
    }
}
