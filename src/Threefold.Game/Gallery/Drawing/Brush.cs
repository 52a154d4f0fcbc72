using SkiaSharp;

namespace Threefold.Game.Gallery.Drawing;

/// <summary>Colour arithmetic for the painter.</summary>
internal static class Ink
{
    public static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)(Math.Clamp(a, 0f, 1f) * 255f));

    /// <summary>Below 1 darkens towards black, above 1 lightens towards white.</summary>
    public static SKColor Shade(SKColor c, float f) =>
        f < 1f ? Mix(SKColors.Black.WithAlpha(c.Alpha), c, f) : Mix(c, SKColors.White.WithAlpha(c.Alpha), f - 1f);

    /// <summary>The colour turned round the hue circle by <paramref name="degrees"/>.</summary>
    public static SKColor Turn(SKColor c, float degrees)
    {
        c.ToHsl(out var h, out var s, out var l);
        return SKColor.FromHsl((h + degrees + 360f) % 360f, s, l, c.Alpha);
    }

    public static SKColor Hsl(float h, float s, float l, float a = 1f) =>
        SKColor.FromHsl((h % 360f + 360f) % 360f, Math.Clamp(s, 0f, 100f), Math.Clamp(l, 0f, 100f), (byte)(a * 255f));
}

/// <summary>
/// The painter's brushes. Everything is drawn on a 1024 × 1536 page; the canvas is scaled to the bitmap, so
/// a small rendering is the same picture.
/// </summary>
internal static class Brush
{
    public const float W = 1024f;
    public const float H = 1536f;
    public static readonly SKRect Page = new(0, 0, W, H);

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color };

    public static SKPaint Fill(SKShader shader) => new() { IsAntialias = true, Shader = shader };

    public static SKPaint Soft(SKColor color, float blur) => new()
    {
        IsAntialias = true, Color = color, MaskFilter = blur > 0f ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null,
    };

    public static SKShader Vertical(float top, float bottom, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp);

    public static void Sky(SKCanvas c, SKColor[] colors, float[]? stops = null, float bottom = H)
    {
        using var p = Fill(Vertical(0, bottom, colors, stops));
        c.DrawRect(Page, p);
    }

    /// <summary>A radial glow fading to nothing: suns, lamps, soft light.</summary>
    public static void Glow(SKCanvas c, float x, float y, float radius, SKColor color, float strength = 1f)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius,
            [Ink.Alpha(color, strength), Ink.Alpha(color, strength * 0.35f), Ink.Alpha(color, 0f)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
        using var p = Fill(shader);
        c.DrawCircle(x, y, radius, p);
    }

    /// <summary>A disc lit from the upper left: fruit, planets, bubbles, lanterns.</summary>
    public static void Sphere(SKCanvas c, float x, float y, float r, SKColor color, float light = 0.45f)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.35f, y - r * 0.4f), r * 1.5f,
            [Ink.Shade(color, 1f + light), color, Ink.Shade(color, 0.55f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        using var p = Fill(shader);
        c.DrawCircle(x, y, r, p);
        using var shine = Soft(Ink.Alpha(SKColors.White, 0.55f), r * 0.08f);
        c.DrawOval(new SKRect(x - r * 0.55f, y - r * 0.62f, x - r * 0.15f, y - r * 0.38f), shine);
    }

    /// <summary>
    /// A ridge line by midpoint displacement across the page, closed down to <paramref name="bottom"/>:
    /// mountains, dunes, hills, tree lines and skylines' far layers.
    /// </summary>
    public static SKPath Ridge(PaintRandom rng, float baseY, float amplitude, float roughness = 0.55f, int depth = 7, float bottom = H + 10f)
    {
        int n = (1 << depth) + 1;
        var ys = new float[n];
        ys[0] = baseY + rng.Range(-amplitude, amplitude) * 0.5f;
        ys[n - 1] = baseY + rng.Range(-amplitude, amplitude) * 0.5f;
        var spread = amplitude;
        for (int step = n - 1; step > 1; step /= 2)
        {
            for (int i = step / 2; i < n; i += step)
                ys[i] = (ys[i - step / 2] + ys[i + step / 2]) * 0.5f + rng.Range(-spread, spread);
            spread *= roughness;
        }
        var path = new SKPathBuilder();
        path.MoveTo(-10f, bottom);
        for (int i = 0; i < n; i++) path.LineTo(-10f + (W + 20f) * i / (n - 1), ys[i]);
        path.LineTo(W + 10f, bottom);
        path.Close();
        return path.Detach();
    }

    /// <summary>A smooth rolling line (sum of sines) closed down to <paramref name="bottom"/>: hills, waves, dunes.</summary>
    public static SKPath Rolling(float baseY, float amplitude, float wavelength, float phase, float bottom = H + 10f, float harmonic = 0.35f)
    {
        var path = new SKPathBuilder();
        path.MoveTo(-10f, bottom);
        for (float x = -10f; x <= W + 10f; x += 8f)
        {
            var t = x / wavelength * MathF.Tau + phase;
            path.LineTo(x, baseY + amplitude * (MathF.Sin(t) + harmonic * MathF.Sin(t * 2.3f + 1.7f)));
        }
        path.LineTo(W + 10f, bottom);
        path.Close();
        return path.Detach();
    }

    public static void DrawPath(this SKCanvas c, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        c.DrawPath(path, paint);
    }

    public static void ClipPath(this SKCanvas c, SKPathBuilder builder, bool antialias)
    {
        using var path = builder.Snapshot();
        c.ClipPath(path, antialias: antialias);
    }

    public static void Layer(SKCanvas c, SKPathBuilder builder, SKColor top, SKColor bottom, float blur = 0f)
    {
        using var path = builder.Snapshot();
        Layer(c, path, top, bottom, blur);
    }

    /// <summary>Fills a closed path with a vertical gradient between its own top and bottom.</summary>
    public static void Layer(SKCanvas c, SKPath path, SKColor top, SKColor bottom, float blur = 0f)
    {
        var b = path.Bounds;
        using var p = Fill(Vertical(b.Top, Math.Min(b.Bottom, H), [top, bottom]));
        if (blur > 0f) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(path, p);
    }

    /// <summary>A band of haze lying over the horizon at <paramref name="y"/>.</summary>
    public static void Mist(SKCanvas c, float y, float height, SKColor color, float strength = 0.6f)
    {
        using var p = Fill(Vertical(y - height, y + height, [Ink.Alpha(color, 0f), Ink.Alpha(color, strength), Ink.Alpha(color, 0f)]));
        c.DrawRect(new SKRect(0, y - height, W, y + height), p);
    }

    public static void Stars(SKCanvas c, PaintRandom rng, int count, SKRect area, SKColor color)
    {
        using var p = Fill(color);
        using var halo = Soft(Ink.Alpha(color, 0.5f), 3f);
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(area.Left, area.Right), y = rng.Range(area.Top, area.Bottom);
            float fade = 1f - (y - area.Top) / Math.Max(1f, area.Height) * 0.7f;
            float r = rng.Chance(0.06f) ? rng.Range(1.8f, 3.2f) : rng.Range(0.6f, 1.6f);
            p.Color = Ink.Alpha(color, rng.Range(0.35f, 1f) * fade);
            c.DrawCircle(x, y, r, p);
            if (r > 1.8f) c.DrawCircle(x, y, r * 3f, halo);
        }
    }

    /// <summary>Fine film grain over everything: the texture that keeps big gradients from looking flat.</summary>
    public static void Grain(SKCanvas c, PaintRandom rng, float strength = 0.07f)
    {
        NoiseWash(c, rng, 0.8f, 1, 0.33f, 0.33f, 0.33f, strength, SKBlendMode.Overlay);
    }

    /// <summary>Large soft blotches, like pigment settling in paper.</summary>
    public static void Mottle(SKCanvas c, PaintRandom rng, float strength = 0.12f, float frequency = 0.006f)
    {
        NoiseWash(c, rng, frequency, 3, 0.5f, 0.5f, 0f, strength, SKBlendMode.SoftLight);
    }

    /// <summary>Fractal noise made grey (the noise's channels weighed <paramref name="r"/>, <paramref name="g"/>, <paramref name="b"/>) and blended over the page at <paramref name="strength"/>.</summary>
    private static void NoiseWash(SKCanvas c, PaintRandom rng, float frequency, int octaves, float r, float g, float b, float strength, SKBlendMode blend)
    {
        using var noise = SKShader.CreatePerlinNoiseFractalNoise(frequency, frequency, octaves, rng.NoiseSeed());
        using var grey = SKColorFilter.CreateColorMatrix([
            r, g, b, 0, 0,
            r, g, b, 0, 0,
            r, g, b, 0, 0,
            0, 0, 0, 0, strength,
        ]);
        using var p = new SKPaint { Shader = noise, ColorFilter = grey, BlendMode = blend };
        c.DrawRect(Page, p);
    }

    /// <summary>Darkened corners that hold the eye in the middle.</summary>
    public static void Vignette(SKCanvas c, float strength = 0.35f, SKColor? tint = null)
    {
        var color = tint ?? new SKColor(20, 12, 30);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(W / 2, H * 0.46f), H * 0.78f,
            [Ink.Alpha(color, 0f), Ink.Alpha(color, 0f), Ink.Alpha(color, strength)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        using var p = Fill(shader);
        c.DrawRect(Page, p);
    }

    /// <summary>Shafts of light fanning out from a point, added to what lies below.</summary>
    public static void Rays(SKCanvas c, PaintRandom rng, SKPoint from, float length, float spread, float direction, int count, SKColor color, float strength = 0.18f)
    {
        using var p = Soft(Ink.Alpha(color, strength), 18f);
        p.BlendMode = SKBlendMode.Screen;
        for (int i = 0; i < count; i++)
        {
            var a = direction + rng.Range(-spread, spread);
            var w = rng.Range(0.02f, 0.06f);
            using var path = new SKPathBuilder();
            path.MoveTo(from);
            path.LineTo(from.X + MathF.Cos(a - w) * length, from.Y + MathF.Sin(a - w) * length);
            path.LineTo(from.X + MathF.Cos(a + w) * length, from.Y + MathF.Sin(a + w) * length);
            path.Close();
            p.Color = Ink.Alpha(color, strength * rng.Range(0.4f, 1f));
            c.DrawPath(path, p);
        }
    }

    /// <summary>A cloud: overlapping soft puffs, lit on top and shaded underneath.</summary>
    public static void Cloud(SKCanvas c, PaintRandom rng, float x, float y, float width, SKColor lit, SKColor shade, float blur = 10f)
    {
        using var path = new SKPathBuilder();
        int puffs = rng.Int(5, 9);
        for (int i = 0; i < puffs; i++)
        {
            float t = (i + 0.5f) / puffs;
            float r = width * rng.Range(0.12f, 0.22f) * (1f - MathF.Abs(t - 0.5f) * 0.9f);
            path.AddCircle(x - width / 2 + width * t, y - r * rng.Range(0.2f, 0.9f), r);
        }
        path.AddRoundRect(new SKRect(x - width / 2, y - width * 0.08f, x + width / 2, y + width * 0.04f), width * 0.05f, width * 0.05f);
        using var shape = path.Detach();
        Layer(c, shape, lit, shade, blur);
    }
}
