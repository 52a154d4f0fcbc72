using System.Numerics;
using SkiaSharp;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Scenes;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Gallery.Drawing;
using Threefold.Tests.Support;

namespace Threefold.Bench;

/// <summary>
/// Pictures for a look by eye after a change to the catalogue, the lighting or the painter: the item icons, every kind
/// in a tray slot as the software rasteriser draws it, the hundred illustrations, and, with a display, every kind at
/// rest on the board and on its tray tile as the window draws it. Each run replaces the files it writes.
/// </summary>
public static class ContactSheets
{
    private const int Tile = 96, Columns = 20;

    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        var kinds = ItemCatalogue.Shared;

        var icons = ItemIcons.RenderAll(kinds, Tile);
        var tiles = new byte[icons.Count][];
        for (int i = 0; i < tiles.Length; i++) tiles[i] = icons[i].Rgba;
        var sheet = PngFile.Sheet(tiles, Tile, Columns, (236, 230, 216), out int w, out int h);
        Write(folder, "icons.png", w, h, sheet);

        for (int i = 0; i < tiles.Length; i++) tiles[i] = PlatformView.Render(kinds[i].Mesh, Tile).Pixels;
        sheet = PngFile.Sheet(tiles, Tile, Columns, (120, 96, 80), out w, out h);
        Write(folder, "platform.png", w, h, sheet);

        Illustrations(folder);

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("contact sheets: board-rest.png and tray.png need a display (run under xvfb-run)");
            return 0;
        }
        var board = KindGrid.Board(RestPoses());
        Write(folder, "board-rest.png", board.Width, board.Height, board.Rgba);
        var tray = KindGrid.Tray();
        Write(folder, "tray.png", tray.Width, tray.Height, tray.Rgba);
        return 0;
    }

    private static void Write(string folder, string name, int width, int height, byte[] rgba)
    {
        var path = Path.Combine(folder, name);
        PngFile.Write(path, width, height, rgba);
        Console.WriteLine($"contact sheet: {path}");
    }

    /// <summary>All hundred side by side, ten to a row.</summary>
    private static void Illustrations(string folder)
    {
        const int tile = 96, columns = 10;
        int tileHeight = IllustrationPainter.HeightFor(tile);
        var tiles = new SKBitmap[100];
        Parallel.For(0, tiles.Length, i => tiles[i] = IllustrationPainter.Paint(i, tile));
        using var sheet = new SKBitmap(columns * tile, tiles.Length / columns * tileHeight);
        using (var canvas = new SKCanvas(sheet))
            for (int i = 0; i < tiles.Length; i++)
            {
                using var image = SKImage.FromBitmap(tiles[i]);
                canvas.DrawImage(image, i % columns * tile, i / columns * tileHeight, new SKSamplingOptions(SKFilterMode.Nearest), null);
                tiles[i].Dispose();
            }
        var path = Path.Combine(folder, "illustrations.png");
        using (var data = sheet.Encode(SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(path, data.ToArray());
        Console.WriteLine($"contact sheet: {path}");
    }

    /// <summary>Each kind dropped once from a random pose onto a floor, and the pose it came to rest in.</summary>
    private static Quaternion[] RestPoses()
    {
        var kinds = ItemCatalogue.Shared;
        var bodies = new PhysicsBody[kinds.Count];
        var rng = new Random(77);
        var host = new HeadlessHost(frameSeconds: 0.02f);
        host.Engine.Scenes.Register(new SceneDefinition("Main", e =>
        {
            var floor = e.CreateObject("Board");
            floor.Transform.Position = new Vector3(6f, -0.1f, 3f);
            var ground = floor.AddComponent<PhysicsBody>();
            ground.Shape = new BoxCollider(new Vector3(40f, 0.2f, 20f));
            ground.IsStatic = true;
            ground.Pickable = false;
            for (var i = 0; i < kinds.Count; i++)
            {
                var go = e.CreateObject(kinds[i].Name);
                go.Transform.Position = KindGrid.Spot(i) * 2f + new Vector3(0f, 0.8f, 0f);
                var axis = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(axis, (float)(rng.NextDouble() * Math.PI * 2));
                var body = go.AddComponent<PhysicsBody>();
                body.Shape = kinds[i].Collider;
                body.Mass = kinds[i].Mass;
                go.AddComponent<ItemRest>().face = kinds[i].Rest;
                bodies[i] = body;
            }
        }));
        host.Engine.LoadFirstScene();
        host.RunSeconds(5f);
        var poses = new Quaternion[kinds.Count];
        for (var i = 0; i < kinds.Count; i++) poses[i] = bodies[i].Transform.Rotation;
        return poses;
    }
}
