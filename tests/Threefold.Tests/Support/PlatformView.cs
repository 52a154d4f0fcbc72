using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Game.Content;

namespace Threefold.Tests.Support;

/// <summary>
/// Renders a kind as it sits in a platform slot: scaled and turned into the slot pose, seen from straight above
/// (camera looking down -y, +z up the screen), one slot of 0.38 world units across the picture.
/// </summary>
internal static class PlatformView
{
    public const float SlotWidth = 0.38f;

    public static readonly Matrix4x4 View = Matrix4x4.CreateLookAt(new Vector3(0, 3, 0), Vector3.Zero, Vector3.UnitZ);

    public static readonly Matrix4x4 Projection = Matrix4x4.CreateOrthographic(SlotWidth, SlotWidth, 0.5f, 5.5f);

    /// <summary>
    /// The tray's light: a warm key from the upper left of the screen and the camera's side, a cool fill from the
    /// right, and more sky light than the icons get, as a shelf under the interface is evenly lit.
    /// </summary>
    public static readonly RasterLight Light = RasterLight.Default with
    {
        KeyDirection = Vector3.Normalize(new Vector3(-0.55f, -0.65f, -0.55f)),
        KeyColor = new Color(0.62f, 0.59f, 0.53f),
        FillDirection = Vector3.Normalize(new Vector3(0.8f, -0.55f, 0.1f)),
        SkyAmbient = new Color(0.46f, 0.47f, 0.50f),
        GroundAmbient = new Color(0.36f, 0.34f, 0.33f),
        Up = Vector3.UnitY,
    };

    public static Matrix4x4 World(float scale = ItemCatalogue.PlatformScale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(ItemCatalogue.PlatformRotation);

    public static SoftwareRasterizer Render(Mesh mesh, int pixels, bool cull = true)
    {
        var raster = new SoftwareRasterizer(pixels, pixels) { Light = Light, CullBackFaces = cull };
        raster.Draw(mesh, World(), View, Projection, Color.White);
        return raster;
    }
}
