using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Economy;

namespace Threefold.Game.Shell;

/// <summary>
/// The shop's picture of a skin: a small board in the skin's colours and light, rendered on the CPU from the same
/// scenery and item meshes the level draws. Each is made once per run.
/// </summary>
public static class SkinPictures
{
    public const int Width = 240;
    public const int Height = 180;

    /// <summary>The washed illustration under the items comes out about this cream before the skin tints it.</summary>
    public static readonly Color BoardCream = new(0.95f, 0.92f, 0.86f);

    /// <summary>Kinds shown in the picture: six colours of the catalogue in different shapes.</summary>
    private static readonly int[] Kinds = [0, 9, 18, 27, 36, 45];

    private static readonly Lazy<Sprite>[] Cache = MakeCache();

    private static Lazy<Sprite>[] MakeCache()
    {
        var cache = new Lazy<Sprite>[Skins.Count];
        for (var i = 0; i < cache.Length; i++)
        {
            var skin = Skins.All[i];
            cache[i] = new Lazy<Sprite>(() => Paint(skin));
        }
        return cache;
    }

    public static Sprite For(int index) => Cache[Math.Clamp(index, 0, Cache.Length - 1)].Value;

    private static int s_paintingAhead;

    /// <summary>
    /// Paints every picture on a low-priority thread, once per run: the settings start it, so the shop opened from
    /// them finds its pictures ready instead of painting them in its first frame.
    /// </summary>
    public static void PaintAhead()
    {
        if (Interlocked.Exchange(ref s_paintingAhead, 1) == 1) return;
        var thread = new Thread(() =>
        {
            // A failure here is met again, and reported, where the shop asks for the picture.
            try
            {
                foreach (var picture in Cache) _ = picture.Value;
            }
            catch (Exception)
            {
            }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Skin pictures" };
        thread.Start();
    }

    /// <summary>The board's colour as a player sees it under the items: the washed picture in the skin's tint.</summary>
    public static Color BoardTone(Skin skin) => new(BoardCream.R * skin.BoardTint.R, BoardCream.G * skin.BoardTint.G, BoardCream.B * skin.BoardTint.B);

    /// <summary>The skin's light for the CPU renderer: the house light, tinted and scaled as the level's shader does.</summary>
    public static RasterLight LightOf(Skin skin)
    {
        var house = RasterLight.Default;
        var t = skin.LightTint;
        var k = skin.LightIntensity;
        static Color Mul(Color c, Color t, float k) => new(c.R * t.R * k, c.G * t.G * k, c.B * t.B * k);
        var halfTint = Color.Lerp(Color.White, t, 0.5f);
        return house with
        {
            KeyDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.35f)),
            KeyColor = Mul(house.KeyColor, t, k),
            FillColor = Mul(house.FillColor, t, k),
            SkyAmbient = Mul(house.SkyAmbient, halfTint, k),
            GroundAmbient = Mul(house.GroundAmbient, Color.White, k),
        };
    }

    /// <summary>Paints the picture of <paramref name="skin"/> afresh; the shop takes the one made once, <see cref="For"/>.</summary>
    public static Sprite Paint(Skin skin)
    {
        var raster = new SoftwareRasterizer(Width, Height) { Light = LightOf(skin), CullBackFaces = false };
        raster.Clear(skin.Background);
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 3.3f, -1.9f), new Vector3(0f, 0f, -0.02f), Vector3.UnitZ) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(38f * MathF.PI / 180f, Width / (float)Height, 0.1f, 20f);

        var board = SceneryMeshes.Slab("SkinBoard", new Vector3(2.5f, 0.1f, 1.5f), Color.White, 0.02f);
        raster.Draw(board, Matrix4x4.CreateTranslation(0f, -0.05f, 0.3f), view, projection, BoardTone(skin));
        var side = SceneryMeshes.Slab("SkinWallSide", new Vector3(0.12f, 0.2f, 1.74f), Color.White, 0.04f);
        var end = SceneryMeshes.Slab("SkinWallEnd", new Vector3(2.5f, 0.2f, 0.12f), Color.White, 0.04f);
        raster.Draw(side, Matrix4x4.CreateTranslation(-1.31f, 0.02f, 0.3f), view, projection, skin.Wall);
        raster.Draw(side, Matrix4x4.CreateTranslation(1.31f, 0.02f, 0.3f), view, projection, skin.Wall);
        raster.Draw(end, Matrix4x4.CreateTranslation(0f, 0.02f, 1.11f), view, projection, skin.Wall);
        raster.Draw(end, Matrix4x4.CreateTranslation(0f, 0.02f, -0.51f), view, projection, skin.Wall);

        var shelf = SceneryMeshes.Slab("SkinTray", new Vector3(2.3f, 0.12f, 0.5f), Color.White, 0.05f);
        raster.Draw(shelf, Matrix4x4.CreateTranslation(0f, 0f, -0.86f), view, projection, skin.Tray);
        var tile = SceneryMeshes.Slab("SkinTile", new Vector3(0.4f, 0.06f, 0.38f), Color.White, 0.03f);
        for (var i = 0; i < 5; i++)
            raster.Draw(tile, Matrix4x4.CreateTranslation((i - 2) * 0.45f, 0.08f, -0.86f), view, projection, skin.Tile);

        // Three items on the tray, three lying on the board.
        for (var i = 0; i < Kinds.Length; i++)
        {
            var kind = ItemCatalogue.Shared[Kinds[i]];
            var onTray = i < 3;
            var at = onTray ? new Vector3((i - 2) * 0.45f, 0.24f, -0.86f) : new Vector3(-0.75f + (i - 3) * 0.75f, 0.22f, 0.2f + (i % 2) * 0.45f);
            var scale = onTray ? 0.6f : 0.8f;
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(ItemCatalogue.PlatformRotation) * Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(at);
            raster.Draw(kind.BoardMesh, world, view, projection, Color.White);
        }
        return new Sprite("Skin" + skin.Index, Width, Height, raster.Pixels);
    }
}
