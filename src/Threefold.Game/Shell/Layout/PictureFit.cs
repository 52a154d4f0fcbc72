using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell.Layout;

/// <summary>
/// Keeps a picture as large as its container holds it at the picture's own shape, inside the margins the container's
/// other parts need (the buttons under it, the close button and the coin balance over it). Place it on the container:
/// the picture is sized again whenever that rectangle changes size, the banner's strip coming or going among the causes.
/// </summary>
public sealed class PictureFit : Component, IRectSizeListener
{
    public UiElement? picture;
    /// <summary>Height over width of the picture.</summary>
    public float aspect = 1.5f;
    /// <summary>Canvas units kept free below, above and at each side of the picture.</summary>
    public float bottomKeep;
    public float topKeep;
    public float sideKeep;

    void IRectSizeListener.OnRectSizeChanged() => Fit();

    public void Fit()
    {
        if (picture is null || GetComponent<UiElement>() is not { HasLayout: true } box || !(aspect > 0f)) return;
        var band = MathF.Max(0f, box.RectSize.Y - bottomKeep - topKeep);
        var width = MathF.Max(0f, box.RectSize.X - 2f * sideKeep);
        var height = band;
        if (width * aspect > height) width = height / aspect;
        else height = width * aspect;
        picture.Place(new Vector2(0.5f, 0f), new Vector2(0f, bottomKeep + (band - height) / 2f), new Vector2(width, height), new Vector2(0.5f, 0f));
    }
}
