using System.Numerics;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Shell;
using Threefold.Tests.Content;
using Threefold.Tests.Engine;
using Threefold.Tests.Support;
using Xunit.Abstractions;
using EColor = Threefold.Engine.Rendering.Color;

namespace Threefold.Tests.Desktop;

/// <summary>
/// All 200 kinds as the window draws them, once at rest on the board after a drop from a random pose and once in a
/// tray slot on its tile: written beside the test binaries for a look by eye, and each tray cell checked to stand out
/// from its tile.
/// </summary>
[Collection("Display")]
[Trait("Category", "Display")]
public class BoardContactSheetTests(ITestOutputHelper output)
{
    private const int Columns = 20, Rows = 10, Cell = 64;
    private const int W = Columns * Cell, H = Rows * Cell;
    private const float Pitch = 0.62f;

    private static (Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye) Camera()
    {
        // Looking down the board camera's axis, +x to the right and +z up the picture, framing the grid exactly.
        var centre = new Vector3((Columns - 1) * Pitch / 2f, 0f, (Rows - 1) * Pitch / 2f);
        var eye = centre + ItemRest.ToCamera * 30f;
        var view = Matrix4x4.CreateLookAt(eye, centre, Vector3.UnitZ) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        var projection = Matrix4x4.CreateOrthographic(Columns * Pitch, Rows * Pitch * ItemRest.ToCamera.Y, 1f, 60f);
        return (view, projection, eye);
    }

    private static Vector3 Spot(int id) => new(id % Columns * Pitch, 0f, (Rows - 1 - id / Columns) * Pitch);

    /// <summary>Each kind dropped once from a random pose onto a floor, and the pose it came to rest in.</summary>
    private static Quaternion[] RestPoses()
    {
        var kinds = ItemCatalogue.Shared;
        var poses = new Quaternion[kinds.Count];
        var bodies = new PhysicsBody[kinds.Count];
        var rng = new Random(77);
        var rig = EngineRig.WithScene(e =>
        {
            e.Body("Board", new Vector3(6f, -0.1f, 3f), new BoxCollider(new Vector3(40f, 0.2f, 20f)), isStatic: true, pickable: false);
            for (var i = 0; i < kinds.Count; i++)
            {
                var go = e.CreateObject(kinds[i].Name);
                go.Transform.Position = Spot(i) * 2f + new Vector3(0f, 0.8f, 0f);
                var axis = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(axis, (float)(rng.NextDouble() * Math.PI * 2));
                var body = go.AddComponent<PhysicsBody>();
                body.Shape = kinds[i].Collider;
                body.Mass = kinds[i].Mass;
                go.AddComponent<ItemRest>().face = kinds[i].Rest;
                bodies[i] = body;
            }
        }, frameSeconds: 0.02f);
        rig.Host.RunSeconds(5f);
        for (var i = 0; i < kinds.Count; i++) poses[i] = bodies[i].Transform.Rotation;
        return poses;
    }

    private ScreenCapture Draw(Action<RenderList> fill)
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
        using (var host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = W, Height = H, Title = "Threefold contact sheet" }, Audio = false }))
            host.Run(runtime, new RunOptions { MaxFrames = 3, FixedDelta = 1 / 60.0, AfterDraw = f => shot = host.Window.Capture() });
        return shot!;
    }

    [DisplayFact]
    public void All_kinds_at_rest_on_the_board_and_in_the_tray()
    {
        var kinds = ItemCatalogue.Shared;
        var poses = RestPoses();
        var board = Draw(list =>
        {
            list.Background = GameScenes.Felt;
            for (var i = 0; i < kinds.Count; i++)
                list.Meshes.Add(new MeshDraw { Mesh = kinds[i].Mesh, World = Matrix4x4.CreateFromQuaternion(poses[i]) * Matrix4x4.CreateTranslation(Spot(i)), Tint = EColor.White, ContactShadow = true });
        });
        var tile = SceneryMeshes.Slab("Tile", new Vector3(BoardLayout.TileWidth, 0.08f, BoardLayout.TileDepth), EColor.White, 0.04f);
        var tray = Draw(list =>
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

        var dir = Path.Combine(AppContext.BaseDirectory, "content-sheets");
        PngFile.Write(Path.Combine(dir, "board-rest.png"), board.Width, board.Height, board.Rgba);
        PngFile.Write(Path.Combine(dir, "tray.png"), tray.Width, tray.Height, tray.Rgba);
        output.WriteLine($"contact sheets in {dir}");

        // Every kind stands out from its tile: a good share of the tile's middle differs from the tile's own colour.
        var (view, projection, _) = Camera();
        var vp = view * projection;
        var faint = new List<string>();
        for (var i = 0; i < kinds.Count; i++)
        {
            var centre = Probe.ToPixel(Spot(i), vp, W, H);
            var reference = tray.Pixel((int)centre.X + Cell / 2 - 6, (int)centre.Y);
            int differing = 0, total = 0;
            for (var dy = -10; dy <= 10; dy++)
            {
                for (var dx = -10; dx <= 10; dx++)
                {
                    var p = tray.Pixel((int)centre.X + dx, (int)centre.Y + dy);
                    total++;
                    if (Math.Abs(p.R - reference.R) + Math.Abs(p.G - reference.G) + Math.Abs(p.B - reference.B) > 60) differing++;
                }
            }
            if (differing < total / 3) faint.Add($"{kinds[i].Name}: {differing} of {total}");
        }
        Assert.True(faint.Count == 0, "kinds that melt into their tile:\n" + string.Join("\n", faint));
    }
}
