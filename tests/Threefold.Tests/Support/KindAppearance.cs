using System.Numerics;
using Threefold.Game.Content;

namespace Threefold.Tests.Support;

/// <summary>
/// What a player sees of a kind in a platform slot: its silhouette as a bit mask and the mean colour of its
/// visible pixels in CIELAB, for normal vision and for deuteranopia.
/// </summary>
internal sealed class KindAppearance
{
    /// <summary>Pixels per slot: the slot is 0.38 world units wide, about 48 px on a phone-sized window.</summary>
    public const int Pixels = 48;

    private KindAppearance(ItemKind kind, ulong[] rows, int area, Vector3 linear, Vector3 lab, Vector3 labDeutan)
    {
        Kind = kind;
        Linear = linear;
        Rows = rows;
        Area = area;
        Lab = lab;
        LabDeutan = labDeutan;
    }

    public ItemKind Kind { get; }
    /// <summary>Silhouette, one 64-bit row per pixel row, centred on its centroid.</summary>
    public ulong[] Rows { get; }
    public int Area { get; }
    /// <summary>The mean colour in linear RGB, for relighting it.</summary>
    public Vector3 Linear { get; }
    public Vector3 Lab { get; }
    public Vector3 LabDeutan { get; }

    public static readonly Lazy<IReadOnlyList<KindAppearance>> All = new(() => MeasureAll(board: false));

    /// <summary>The same with the meshes the board and the tray draw.</summary>
    public static readonly Lazy<IReadOnlyList<KindAppearance>> AllOnBoard = new(() => MeasureAll(board: true));

    private static IReadOnlyList<KindAppearance> MeasureAll(bool board)
    {
        var kinds = ItemCatalogue.Shared;
        var result = new KindAppearance[kinds.Count];
        Parallel.For(0, kinds.Count, i => result[i] = Measure(kinds[i], board ? kinds[i].BoardMesh : kinds[i].Mesh));
        return result;
    }

    public static KindAppearance Measure(ItemKind kind) => Measure(kind, kind.Mesh);

    public static KindAppearance Measure(ItemKind kind, Threefold.Engine.Rendering.Mesh mesh)
    {
        var raster = PlatformView.Render(mesh, Pixels);
        var px = raster.Pixels;
        double sx = 0, sy = 0;
        int area = 0;
        var linear = Vector3.Zero;
        for (int y = 0; y < Pixels; y++)
        {
            for (int x = 0; x < Pixels; x++)
            {
                int o = (y * Pixels + x) * 4;
                if (px[o + 3] < 128) continue;
                area++;
                sx += x; sy += y;
                linear += new Vector3(ToLinear(px[o] / 255f), ToLinear(px[o + 1] / 255f), ToLinear(px[o + 2] / 255f));
            }
        }
        if (area == 0) return new KindAppearance(kind, new ulong[Pixels], 0, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        linear /= area;
        // Shift the mask so its centroid sits on the picture's centre.
        int dx = (int)MathF.Round(Pixels / 2f - 0.5f - (float)(sx / area));
        int dy = (int)MathF.Round(Pixels / 2f - 0.5f - (float)(sy / area));
        var rows = new ulong[Pixels];
        for (int y = 0; y < Pixels; y++)
        {
            for (int x = 0; x < Pixels; x++)
            {
                if (px[(y * Pixels + x) * 4 + 3] < 128) continue;
                int tx = x + dx, ty = y + dy;
                if (tx < 0 || tx >= Pixels || ty < 0 || ty >= Pixels) continue;
                rows[ty] |= 1UL << tx;
            }
        }
        return new KindAppearance(kind, rows, area, linear, LinearToLab(linear), LinearToLab(Deuteranopia(linear)));
    }

    /// <summary>
    /// Intersection over union of two centred silhouettes, at the best of the small shifts around centre, so
    /// a rounding of the centroid can't make two shapes look more different than they are.
    /// </summary>
    public static float SilhouetteIoU(KindAppearance a, KindAppearance b, int slack = 1)
    {
        float best = 0;
        for (int dy = -slack; dy <= slack; dy++)
        {
            for (int dx = -slack; dx <= slack; dx++)
            {
                int inter = 0, union = 0;
                for (int y = 0; y < Pixels; y++)
                {
                    int by = y + dy;
                    ulong rb = by >= 0 && by < Pixels ? b.Rows[by] : 0;
                    rb = dx >= 0 ? rb << dx : rb >> -dx;
                    rb &= (1UL << Pixels) - 1;
                    ulong ra = a.Rows[y];
                    inter += BitOperations.PopCount(ra & rb);
                    union += BitOperations.PopCount(ra | rb);
                }
                if (union > 0) best = MathF.Max(best, (float)inter / union);
            }
        }
        return best;
    }

    /// <summary>CIE76 colour difference.</summary>
    public static float DeltaE(Vector3 lab1, Vector3 lab2) => Vector3.Distance(lab1, lab2);

    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>Machado, Oliveira and Fernandes (2009) deuteranopia at severity 1, applied in linear RGB.</summary>
    public static Vector3 Deuteranopia(Vector3 rgb) => Vector3.Clamp(new Vector3(
        0.367322f * rgb.X + 0.860646f * rgb.Y - 0.227968f * rgb.Z,
        0.280085f * rgb.X + 0.672501f * rgb.Y + 0.047413f * rgb.Z,
        -0.011820f * rgb.X + 0.042940f * rgb.Y + 0.968881f * rgb.Z), Vector3.Zero, Vector3.One);

    /// <summary>Linear sRGB (D65) to CIELAB.</summary>
    public static Vector3 LinearToLab(Vector3 rgb)
    {
        float x = (0.4124f * rgb.X + 0.3576f * rgb.Y + 0.1805f * rgb.Z) / 0.95047f;
        float y = 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;
        float z = (0.0193f * rgb.X + 0.1192f * rgb.Y + 0.9505f * rgb.Z) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
