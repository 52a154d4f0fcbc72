using SkiaSharp;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Gallery;

/// <summary>PNG in and out, and the smaller copies the game shows, all through SkiaSharp.</summary>
internal static class PictureFiles
{
    /// <summary>
    /// Light compression with one filter: the grain of the pictures leaves deep compression little to win, and the
    /// first start encodes a hundred of them.
    /// </summary>
    private static readonly SKPngEncoderOptions Png = new(SKPngEncoderFilterFlags.Paeth, 3);

    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var pixels = bitmap.PeekPixels();
        using var data = pixels.Encode(Png) ?? throw new InvalidOperationException("the picture could not be encoded as PNG");
        return data.ToArray();
    }

    /// <summary>The picture in <paramref name="png"/>, or null unless it decodes completely to exactly that size.</summary>
    public static SKBitmap? Decode(byte[] png, int width, int height)
    {
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.Info.Width != width || codec.Info.Height != height) return null;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        if (codec.GetPixels(info, bitmap.GetPixels()) == SKCodecResult.Success) return bitmap;
        bitmap.Dispose();
        return null;
    }

    /// <summary>
    /// A copy of <paramref name="source"/> at another size, optionally softened by a blur of <paramref name="blur"/>
    /// pixels (of the copy) and passed through a colour filter.
    /// </summary>
    public static SKBitmap Scaled(SKBitmap source, int width, int height, float blur = 0f, SKColorFilter? colors = null)
    {
        var target = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(target);
        // Drawn from the bitmap's own pixels: an image made from a bitmap that may still change copies them all first.
        using var pixels = source.PeekPixels();
        using var image = SKImage.FromPixels(pixels);
        using var paint = new SKPaint { ColorFilter = colors };
        // Clamped edges keep the blur from pulling darkness in at the borders.
        if (blur > 0f) paint.ImageFilter = SKImageFilter.CreateBlur(blur, blur, SKShaderTileMode.Clamp);
        canvas.DrawImage(image, new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        canvas.Flush();
        return target;
    }

    public static Sprite ToSprite(SKBitmap bitmap, string name)
    {
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.RowBytes != bitmap.Width * 4)
        {
            using var copy = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            bitmap.CopyTo(copy, SKColorType.Rgba8888);
            return new Sprite(name, copy.Width, copy.Height, copy.GetPixelSpan().ToArray());
        }
        return new Sprite(name, bitmap.Width, bitmap.Height, bitmap.GetPixelSpan().ToArray());
    }

    /// <summary>
    /// The look of a picture under the items: paler, softer in contrast and colour, so the board's toys keep the
    /// colour and the eye.
    /// </summary>
    public static SKColorFilter Washed()
    {
        const float keep = 0.58f, saturation = 0.8f;
        // Luma weights; the grey part of each channel keeps (1 − saturation) of the luma.
        const float r = 0.2126f * (1 - saturation), g = 0.7152f * (1 - saturation), b = 0.0722f * (1 - saturation);
        // Half towards the board's cream (0.95, 0.92, 0.86).
        return SKColorFilter.CreateColorMatrix([
            keep * (r + saturation), keep * g, keep * b, 0, (1 - keep) * 0.95f,
            keep * r, keep * (g + saturation), keep * b, 0, (1 - keep) * 0.92f,
            keep * r, keep * g, keep * (b + saturation), 0, (1 - keep) * 0.86f,
            0, 0, 0, 1, 0,
        ]);
    }
}
