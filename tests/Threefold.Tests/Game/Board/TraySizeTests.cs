using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Tests.Support;
using Xunit.Abstractions;

namespace Threefold.Tests.Game.Board;

/// <summary>An item on the tray is drawn at least as large as the same item lying on the board, at every window shape.</summary>
public class TraySizeTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Shapes() => new() { { 400, 700 }, { 540, 960 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>The larger side, in pixels, of the box the mesh covers on screen under <paramref name="world"/>.</summary>
    private static float ScreenSize(Mesh mesh, Matrix4x4 world, Matrix4x4 viewProjection, int width, int height)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in mesh.Positions)
        {
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(p, world), 1f), viewProjection);
            var x = clip.X / clip.W * width / 2f;
            var y = clip.Y / clip.W * height / 2f;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return MathF.Max(maxX - minX, maxY - minY);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_is_as_large_on_the_tray_as_on_the_board(int width, int height)
    {
        using var game = GameHarness.Boot(settle: false, start: false, beforeFirstFrame: e => e.SetScreenSize(width, height));
        game.Host.RunFrames(3);
        var list = new RenderList();
        game.Engine.FillRenderList(list);
        var vp = list.View * list.Projection;
        var faults = new List<string>();
        var worst = float.MaxValue;
        // Ids 0 to 39 run through the forty silhouettes once; size does not depend on colour.
        for (var id = 0; id < ItemCatalogue.ShapeCount; id++)
        {
            var kind = ItemCatalogue.Shared[id];
            var mesh = kind.BoardMesh;
            // On the board: resting in its pose, either way round, near the tray, in the middle and at the far end.
            var board = 0f;
            foreach (var yaw in new[] { 0f, 90f })
            {
                var rest = Matrix4x4.CreateFromQuaternion(ItemRest.RestRotation(kind.Rest, yaw, 0f));
                var lift = float.MaxValue;
                foreach (var p in mesh.Positions) lift = MathF.Min(lift, Vector3.Transform(p, rest).Y);
                foreach (var z in new[] { BoardLayout.BoardMinZ + 0.3f, (BoardLayout.BoardMinZ + BoardLayout.BoardMaxZ) / 2f, BoardLayout.BoardMaxZ - 0.3f })
                    board = MathF.Max(board, ScreenSize(mesh, rest * Matrix4x4.CreateTranslation(0f, -lift, z), vp, width, height));
            }
            // On the tray: in the slot pose at its tray scale, in whichever slot draws it smallest.
            var tray = float.MaxValue;
            var pose = Matrix4x4.CreateScale(BoardLayout.PlatformScale(kind)) * Matrix4x4.CreateFromQuaternion(ItemCatalogue.PlatformRotation);
            for (var slot = 0; slot < BoardLayout.SlotCount; slot++)
                tray = MathF.Min(tray, ScreenSize(mesh, pose * Matrix4x4.CreateTranslation(BoardLayout.SlotPoint(slot)), vp, width, height));
            worst = MathF.Min(worst, tray / board);
            if (tray < board) faults.Add($"{kind.Name}: {tray:0.0} px on the tray, {board:0.0} px on the board");
        }
        output.WriteLine($"{width}x{height}: the tray draws every shape at least {worst:0.00} times its size on the board");
        Assert.True(faults.Count == 0, $"{width}x{height}, smaller on the tray:\n" + string.Join("\n", faults));
    }
}
