using System.Numerics;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.Rendering;

/// <summary>
/// Lays a picture flat on its object's local x–z plane, a unit square centred on the object and facing +y, sized by
/// the transform's scale: the top rows of the picture lie towards +z, its left column towards −x.
/// </summary>
public sealed class PictureRenderer : Component
{
    /// <summary>The whole picture, as <see cref="Uv"/>.</summary>
    public static readonly Vector4 WholePicture = new(0f, 0f, 1f, 1f);

    public Sprite? Sprite;
    /// <summary>The part of the picture shown: left, top, width and height as shares of the picture.</summary>
    public Vector4 Uv = WholePicture;
    /// <summary>Multiplied with the picture's colours.</summary>
    public Color Tint = Color.White;

    protected internal override void Awake() => Host.Rendering.Pictures.Add(this);

    /// <summary>
    /// The centred part of a picture of <paramref name="pictureAspect"/> (height over width) that fills a surface of
    /// <paramref name="surfaceAspect"/> without stretching: the picture is cut at two opposite edges.
    /// </summary>
    public static Vector4 Cover(float pictureAspect, float surfaceAspect)
    {
        if (pictureAspect <= 0f || surfaceAspect <= 0f) return WholePicture;
        if (pictureAspect > surfaceAspect)
        {
            var h = surfaceAspect / pictureAspect;
            return new Vector4(0f, (1f - h) / 2f, 1f, h);
        }
        var w = pictureAspect / surfaceAspect;
        return new Vector4((1f - w) / 2f, 0f, w, 1f);
    }
}
