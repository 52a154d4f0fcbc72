using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Content;

/// <summary>Signed distance from a point to a shape's edge, in design units: negative inside.</summary>
internal delegate float Shape(Vector2 p);

/// <summary>Straight-alpha colour of a paint at a point, in design units.</summary>
internal delegate Color Paint(Vector2 p);

/// <summary>Distance-field shapes and their combinations.</summary>
internal static class Shapes
{
    public static Shape Circle(Vector2 centre, float radius) => p => Sdf2.Circle(p, centre, radius);

    /// <summary>A box of half extents <paramref name="half"/> whose corners are rounded by <paramref name="radius"/>.</summary>
    public static Shape RoundedBox(Vector2 centre, Vector2 half, float radius) => p => Sdf2.Box(p, centre, half, radius);

    /// <summary>A thick line with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => p => Sdf2.Segment(p, a, b, radius);

    /// <summary>A thick round-ended line through the points.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> points, float radius)
    {
        var pts = points.ToArray();
        return p =>
        {
            float d = float.MaxValue;
            for (int i = 1; i < pts.Length; i++) d = MathF.Min(d, Sdf2.Segment(p, pts[i - 1], pts[i], radius));
            return d;
        };
    }

    /// <summary>
    /// A thick ring segment with round ends, from <paramref name="startAngle"/> sweeping <paramref name="sweep"/>
    /// radians (positive turns clockwise on screen, since rows run downwards).
    /// </summary>
    public static Shape Arc(Vector2 centre, float radius, float halfWidth, float startAngle, float sweep)
    {
        var a = centre + radius * new Vector2(MathF.Cos(startAngle), MathF.Sin(startAngle));
        var b = centre + radius * new Vector2(MathF.Cos(startAngle + sweep), MathF.Sin(startAngle + sweep));
        return p =>
        {
            var v = p - centre;
            float t = MathF.Atan2(v.Y, v.X) - startAngle;
            t -= MathF.Floor(t / MathF.Tau) * MathF.Tau;
            if (t <= sweep) return MathF.Abs(v.Length() - radius) - halfWidth;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
        };
    }

    /// <summary>A closed polygon (either winding).</summary>
    public static Shape Polygon(IReadOnlyList<Vector2> points)
    {
        var v = points.ToArray();
        return p => Sdf2.Polygon(p, v);
    }

    /// <summary>Corners of a star with <paramref name="points"/> tips, the first tip at <paramref name="angle"/>.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outer, float inner, int points, float angle = -MathF.PI / 2)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = angle + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    /// <summary>The shape grown by <paramref name="amount"/> (shrunk when negative); also rounds corners.</summary>
    public static Shape Grow(Shape s, float amount) => p => s(p) - amount;

    public static Shape Move(Shape s, Vector2 offset) => p => s(p - offset);

    /// <summary>The shape turned by <paramref name="angle"/> radians (clockwise on screen) about <paramref name="pivot"/>.</summary>
    public static Shape Rotate(Shape s, Vector2 pivot, float angle)
    {
        float c = MathF.Cos(-angle), sn = MathF.Sin(-angle);
        return p =>
        {
            var v = p - pivot;
            return s(pivot + new Vector2(v.X * c - v.Y * sn, v.X * sn + v.Y * c));
        };
    }
}

/// <summary>Paints for filling shapes.</summary>
internal static class Paints
{
    public static Paint Solid(Color c) => _ => c;

    /// <summary>From <paramref name="c0"/> at <paramref name="p0"/> to <paramref name="c1"/> at <paramref name="p1"/>, held beyond.</summary>
    public static Paint Linear(Vector2 p0, Color c0, Vector2 p1, Color c1)
    {
        var axis = p1 - p0;
        float len2 = axis.LengthSquared();
        return p => Color.Lerp(c0, c1, Math.Clamp(Vector2.Dot(p - p0, axis) / len2, 0f, 1f));
    }

    public static Paint Vertical(float top, Color c0, float bottom, Color c1) =>
        Linear(new Vector2(0, top), c0, new Vector2(0, bottom), c1);

    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        p => Color.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, centre) / radius, 0f, 1f));
}

/// <summary>
/// A picture drawn from distance-field shapes with anti-aliased edges. Coordinates are design units
/// (<c>unitsAcross</c> span the width), so one drawing serves several sizes. Layers are composited
/// premultiplied, and the result is handed out in straight alpha as sprites expect.
/// </summary>
internal sealed class VectorCanvas
{
    private readonly float[] _px; // premultiplied RGBA
    private readonly float _scale;

    public VectorCanvas(int width, int height, float unitsAcross)
    {
        Width = width;
        Height = height;
        _scale = width / unitsAcross;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>One pixel in design units.</summary>
    public float Pixel => 1f / _scale;

    /// <summary>
    /// Fills the inside of <paramref name="shape"/>. The edge ramps over <paramref name="softness"/> design units
    /// (one pixel when zero), so a wide value gives a soft blot. Blocks of pixels far outside the shape are
    /// skipped, which needs a distance that grows no faster than the true one; pass <paramref name="cull"/>
    /// false for shapes with noisy edges that do not keep to that.
    /// </summary>
    public void Fill(Shape shape, Paint paint, float softness = 0f, bool cull = true)
    {
        float ramp = MathF.Max(softness, Pixel);
        float reach = TileReach + ramp * 0.5f;
        ForEachTile(cull ? shape : null, reach, (x, y, p) =>
        {
            float d = shape(p);
            if (d >= ramp * 0.5f) return;
            float cover = Math.Clamp(0.5f - d / ramp, 0f, 1f);
            if (softness > Pixel) cover = cover * cover * (3f - 2f * cover);
            Over(x, y, paint(p), cover);
        });
    }

    public void Fill(Shape shape, Color colour, float softness = 0f, bool cull = true) => Fill(shape, Paints.Solid(colour), softness, cull);

    /// <summary>A band of <paramref name="width"/> centred on the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Color colour) =>
        Fill(p => MathF.Abs(shape(p)) - width * 0.5f, colour);

    /// <summary>A blurred copy of the shape, moved by <paramref name="offset"/>, under what follows.</summary>
    public void Shadow(Shape shape, Vector2 offset, float blur, Color colour) =>
        Fill(Shapes.Move(shape, offset), colour, blur);

    /// <summary>
    /// A crescent of light along the edge facing the key light (upper left): the shape shrunk by
    /// <paramref name="inset"/>, less the same moved by <paramref name="shift"/>.
    /// </summary>
    public void Gloss(Shape shape, float inset, Vector2 shift, Paint light, float softness = 3f, bool cull = true)
    {
        var inner = Shapes.Grow(shape, -inset);
        Fill(Shapes.Subtract(inner, Shapes.Move(inner, shift)), light, softness, cull);
    }

    /// <summary>Darkens the inside of the shape along the edge away from the light, clipped to the shape.</summary>
    public void InnerShade(Shape shape, Vector2 shift, float blur, Color colour)
    {
        var band = Shapes.Subtract(shape, Shapes.Grow(Shapes.Move(shape, -shift), -blur * 0.5f));
        float ramp = MathF.Max(blur, Pixel);
        ForEachTile(shape, TileReach + Pixel * 0.5f, (x, y, p) =>
        {
            float inside = Math.Clamp(0.5f - shape(p) / Pixel, 0f, 1f);
            if (inside <= 0f) return;
            float cover = Math.Clamp(0.5f - band(p) / ramp, 0f, 1f);
            cover = cover * cover * (3f - 2f * cover);
            Over(x, y, colour, MathF.Min(cover, inside));
        });
    }

    /// <summary>Paints every pixel (a backdrop).</summary>
    public void Flood(Paint paint)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) Over(x, y, paint(new Vector2((x + 0.5f) * Pixel, (y + 0.5f) * Pixel)), 1f);
        }
    }

    /// <summary>Multiplies the alpha of every pixel by <paramref name="mask"/> at that point (0..1).</summary>
    public void Mask(Func<Vector2, float> mask)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float m = Math.Clamp(mask(new Vector2((x + 0.5f) * Pixel, (y + 0.5f) * Pixel)), 0f, 1f);
                int o = (y * Width + x) * 4;
                for (int c = 0; c < 4; c++) _px[o + c] *= m;
            }
        }
    }

    private const int Tile = 8;
    /// <summary>From a tile's centre to its corners, in design units.</summary>
    private float TileReach => Tile * 0.5f * MathF.Sqrt(2f) * Pixel;

    /// <summary>
    /// Visits every pixel centre, tile by tile, leaving out the tiles whose centre lies farther than
    /// <paramref name="reach"/> outside <paramref name="bound"/> (none when it is null).
    /// </summary>
    private void ForEachTile(Shape? bound, float reach, Action<int, int, Vector2> visit)
    {
        for (int ty = 0; ty < Height; ty += Tile)
        {
            for (int tx = 0; tx < Width; tx += Tile)
            {
                int x1 = Math.Min(tx + Tile, Width), y1 = Math.Min(ty + Tile, Height);
                if (bound is not null && bound(new Vector2((tx + x1) * 0.5f * Pixel, (ty + y1) * 0.5f * Pixel)) > reach) continue;
                for (int y = ty; y < y1; y++)
                {
                    for (int x = tx; x < x1; x++) visit(x, y, new Vector2((x + 0.5f) * Pixel, (y + 0.5f) * Pixel));
                }
            }
        }
    }

    public Sprite ToSprite(string name)
    {
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            rgba[i + 3] = ToByte(a);
            if (rgba[i + 3] == 0) continue;
            for (int c = 0; c < 3; c++) rgba[i + c] = ToByte(_px[i + c] / a);
        }
        BleedIntoClear(rgba, Width, Height);
        return new Sprite(name, Width, Height, rgba);
    }

    private void Over(int x, int y, Color c, float cover)
    {
        float a = c.A * cover;
        if (a <= 0f) return;
        int o = (y * Width + x) * 4;
        float keep = 1f - a;
        _px[o] = c.R * a + _px[o] * keep;
        _px[o + 1] = c.G * a + _px[o + 1] * keep;
        _px[o + 2] = c.B * a + _px[o + 2] * keep;
        _px[o + 3] = a + _px[o + 3] * keep;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Gives fully clear pixels next to the picture the colour of their neighbours, so filtering and mipmaps
    /// of the straight-alpha texture do not pull a dark fringe in from the clear black around it.
    /// </summary>
    private static void BleedIntoClear(byte[] rgba, int width, int height)
    {
        const int Passes = 4;
        var done = new bool[width * height];
        for (int i = 0; i < done.Length; i++) done[i] = rgba[i * 4 + 3] > 0;
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < Passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (done[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                            int j = ny * width + nx;
                            if (!done[j]) continue;
                            r += rgba[j * 4]; g += rgba[j * 4 + 1]; b += rgba[j * 4 + 2]; n++;
                        }
                    }
                    if (n > 0) next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            }
            foreach (var (i, r, g, b) in next)
            {
                rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = b;
                done[i] = true;
            }
        }
    }
}
