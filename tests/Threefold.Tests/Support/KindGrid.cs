using System.Numerics;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Shell;
using EColor = Threefold.Engine.Rendering.Color;

namespace Threefold.Tests.Support;

/// <summary>
/// All 200 kinds in a 20 × 10 grid as the window draws them: on the board in the poses given, or each in a tray slot
/// on its tile. Shared by the tray's readability test and the benchmark's contact sheets, so that the picture looked
/// at by eye is the one the test judges.
/// </summary>
internal static class KindGrid
{
    public const int Columns = 20, Rows = 10, Cell = 64;
    public const int Width = Columns * Cell, Height = Rows * Cell;
    private const float Pitch = 0.62f;

    public static (Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye) Camera()
    {
        // Looking down the board camera's axis, +x to the right and +z up the picture, framing the grid exactly.
        var centre = new Vector3((Columns - 1) * Pitch / 2f, 0f, (Rows - 1) * Pitch / 2f);
        var eye = centre + ItemRest.ToCamera * 30f;
        var view = Matrix4x4.CreateLookAt(eye, centre, Vector3.UnitZ) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        var projection = Matrix4x4.CreateOrthographic(Columns * Pitch, Rows * Pitch * ItemRest.ToCamera.Y, 1f, 60f);
        return (view, projection, eye);
    }

    /// <summary>Where kind <paramref name="id"/> stands in the grid, in the world.</summary>
    public static Vector3 Spot(int id) => new(id % Columns * Pitch, 0f, (Rows - 1 - id / Columns) * Pitch);

    /// <summary>The grid on the board's felt, each kind turned by its pose.</summary>
    public static ScreenCapture Board(IReadOnlyList<Quaternion> poses) => Draw(list =>
    {
        var kinds = ItemCatalogue.Shared;
        list.Background = GameScenes.Felt;
        for (var i = 0; i < kinds.Count; i++)
            list.Meshes.Add(new MeshDraw { Mesh = kinds[i].Mesh, World = Matrix4x4.CreateFromQuaternion(poses[i]) * Matrix4x4.CreateTranslation(Spot(i)), Tint = EColor.White, ContactShadow = true });
    });

    /// <summary>The grid on the tray's ground, each kind in its slot pose on a tile.</summary>
    public static ScreenCapture Tray()
    {
        var kinds = ItemCatalogue.Shared;
        var tile = SceneryMeshes.Slab("Tile", new Vector3(BoardLayout.TileWidth, 0.08f, BoardLayout.TileDepth), EColor.White, 0.04f);
        return Draw(list =>
        {
            list.Background = GameScenes.Tray;
            for (var i = 0; i < kinds.Count; i++)
            {
                // The cell holds one tile at the tray's scale: the tile's width spans a third of the cell.
                var spot = Spot(i);
                const float zoom = Pitch * 0.55f / BoardLayout.TileWidth;
                list.Meshes.Add(new MeshDraw { Mesh = tile, World = Matrix4x4.CreateScale(zoom) * Matrix4x4.CreateTranslation(spot + new Vector3(0f, -0.2f, 0f)), Tint = GameScenes.TileColor });
                var pose = Matrix4x4.CreateScale(BoardLayout.PlatformScale(kinds[i]) * zoom) * Matrix4x4.CreateFromQuaternion(ItemCatalogue.PlatformRotation);
                list.Meshes.Add(new MeshDraw { Mesh = kinds[i].Mesh, World = pose * Matrix4x4.CreateTranslation(spot), Tint = EColor.White });
            }
        });
    }

    private static ScreenCapture Draw(Action<RenderList> fill)
    {
        var (view, projection, eye) = Camera();
        var runtime = new ProbeRuntime(list =>
        {
            list.View = view;
            list.Projection = projection;
            list.CameraPosition = eye;
            fill(list);
        });
        ScreenCapture? shot = null;
        using (var host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = Width, Height = Height, Title = "Threefold contact sheet" }, Audio = false }))
            host.Run(runtime, new RunOptions { MaxFrames = 3, FixedDelta = 1 / 60.0, AfterDraw = f => shot = host.Window.Capture() });
        return shot!;
    }
}
