using SkiaSharp;

namespace Threefold.Game.Gallery.Drawing;

/// <summary>The light of a scene: the sky's three bands, the sun (or moon) and whether it is night.</summary>
internal readonly record struct SkyLight(SKColor Top, SKColor Middle, SKColor Horizon, SKColor Sun, bool Night)
{
    public SKColor[] Bands => [Top, Middle, Horizon];
}

/// <summary>
/// Draws the stage illustrations: ten kinds of scene (mountains, skies, seas, cities at night, gardens, still
/// lifes, patterns, forests, the deep sea, night skies), each in ten variants of light and composition. A
/// picture depends on its index alone; consecutive levels change kind, so a player never sees two alike in a row.
/// </summary>
public static class IllustrationPainter
{
    /// <summary>Bumped whenever a change alters any picture, so cached copies of the old ones are drawn again.</summary>
    public const int Version = 1;

    public const int Kinds = 10;

    /// <summary>The page shape: the gallery's 512 : 768 cells.</summary>
    public const float Aspect = Brush.H / Brush.W;

    internal static readonly SkyLight[] Lights =
    [
        new(Ink.Hex(0x33467E), Ink.Hex(0xC58CB4), Ink.Hex(0xFFD5A8), Ink.Hex(0xFFF3D6), false), // dawn
        new(Ink.Hex(0x2F7FD0), Ink.Hex(0x86C3EE), Ink.Hex(0xDDF2FA), Ink.Hex(0xFFFFF2), false), // noon
        new(Ink.Hex(0x4E66AC), Ink.Hex(0xF0A36A), Ink.Hex(0xFFE3A2), Ink.Hex(0xFFF6C8), false), // golden hour
        new(Ink.Hex(0x2A2658), Ink.Hex(0xC24E6C), Ink.Hex(0xFFA15C), Ink.Hex(0xFFD77E), false), // sunset
        new(Ink.Hex(0x141A3C), Ink.Hex(0x5A3E7C), Ink.Hex(0xE27E7A), Ink.Hex(0xFFE0B0), false), // dusk
        new(Ink.Hex(0x040A20), Ink.Hex(0x12245A), Ink.Hex(0x2F5086), Ink.Hex(0xF4F1DE), true), // night
        new(Ink.Hex(0x72B2C6), Ink.Hex(0xCDE7D6), Ink.Hex(0xF6F1D6), Ink.Hex(0xFFFBE8), false), // mint morning
        new(Ink.Hex(0x98B4D2), Ink.Hex(0xDCE7F0), Ink.Hex(0xF6F2EC), Ink.Hex(0xFFFFFF), false), // winter
        new(Ink.Hex(0x6A7CA8), Ink.Hex(0xE8B47A), Ink.Hex(0xF8DAA6), Ink.Hex(0xFFF0C8), false), // autumn
        new(Ink.Hex(0x0E2A3A), Ink.Hex(0x1F6B6E), Ink.Hex(0x7FC9A6), Ink.Hex(0xE8FFF0), true), // teal night
    ];

    /// <summary>Paints picture <paramref name="index"/> into a new bitmap of <paramref name="width"/> pixels across.</summary>
    public static SKBitmap Paint(int index, int width)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 8);
        int height = HeightFor(width);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Black);
        canvas.Scale(width / Brush.W, height / Brush.H);
        Paint(canvas, index);
        canvas.Flush();
        return bitmap;
    }

    public static int HeightFor(int width) => (int)MathF.Round(width * Aspect);

    internal static void Paint(SKCanvas canvas, int index)
    {
        var rng = new PaintRandom((ulong)index * 7919UL + 17UL);
        int kind = index % Kinds;
        // Variants past the first hundred go on with fresh compositions of the same kinds.
        int variant = index / Kinds;
        switch (kind)
        {
            case 0: Scenes.Mountains(canvas, rng, variant); break;
            case 1: Scenes.Skies(canvas, rng, variant); break;
            case 2: Scenes.Seas(canvas, rng, variant); break;
            case 3: Scenes.NightCity(canvas, rng, variant); break;
            case 4: Scenes.Garden(canvas, rng, variant); break;
            case 5: Scenes.StillLife(canvas, rng, variant); break;
            case 6: Patterns.Draw(canvas, rng, variant); break;
            case 7: Scenes.Forest(canvas, rng, variant); break;
            case 8: Scenes.Deep(canvas, rng, variant); break;
            default: Scenes.Cosmos(canvas, rng, variant); break;
        }
        Brush.Mottle(canvas, rng, 0.10f);
        Brush.Grain(canvas, rng, 0.06f);
    }

    /// <summary>The light for variant <paramref name="variant"/> of kind <paramref name="kind"/>, spread so neighbouring kinds differ.</summary>
    internal static SkyLight LightFor(int kind, int variant) => Lights[(variant * 3 + kind * 7) % Lights.Length];
}
