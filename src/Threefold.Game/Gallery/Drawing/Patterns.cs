/*
 * Paints ornamental pages onto a canvas already scaled to the 1024 by 1536 page. Draw builds a
 * five-colour palette and a slanted ground gradient, lets the variant choose one ornament method,
 * then lays light and shadow over the result along the same slant. The ornaments share no fields:
 * they get the canvas, the palette and, where they vary by chance, the generator. Random draws
 * come from one sequence that the caller goes on using for its paper texture, so adding, dropping
 * or reordering a draw changes existing pictures and calls for a higher
 * IllustrationPainter.Version.
 */
using SkiaSharp;
using static Threefold.Game.Gallery.Drawing.Brush;

namespace Threefold.Game.Gallery.Drawing;

/// <summary>Ten ornaments, one per variant, each in a palette of its own: tiles, waves, fans, arcs, a mandala, seeds, facets, cubes, ripples and weave.</summary>
internal static class Patterns
{
    /// <summary>
    /// Expects a variant of zero or more. The order matters: the ground goes first because several
    /// ornaments leave gaps that show it, and the glow, shade and vignette go last so that they
    /// tint ornament and ground together.
    /// </summary>
    public static void Draw(SKCanvas c, PaintRandom rng, int variant)
    {
        // Steps of 67 degrees keep neighbouring variants apart even after the random 0 to 40.
        // Variant 6, for example, starts from 402 and lands between 42 and 82.
        float hue = (variant * 67f + rng.Range(0f, 40f)) % 360f;
        // The ornaments rely on these positions: 0 to 2 climb from dark to mid-light, 3 is the
        // contrasting hue from across the circle, and 4 is the pale highlight. Hues above 360 are
        // fine here because Ink.Hsl wraps them.
        SKColor[] ink =
        [
            Ink.Hsl(hue, 55f, 22f), Ink.Hsl(hue + 25f, 60f, 42f), Ink.Hsl(hue + 50f, 65f, 62f),
            Ink.Hsl(hue + 180f, 55f, 68f), Ink.Hsl(hue + 40f, 40f, 90f),
        ];
        // The ground light falls from a different side each time, so the ornaments differ in their broad shape too.
        float angle = rng.Range(0f, MathF.Tau);
        // The start lies on an ellipse reaching past the page edges, and the end is its mirror
        // image through the page centre. Angle 0 gives x = 1228.8 and x = -204.8, both at y = 768,
        // so the light then runs from right to left.
        var from = new SKPoint(W / 2 + MathF.Cos(angle) * W * 0.7f, H / 2 + MathF.Sin(angle) * H * 0.7f);
        var to = new SKPoint(W - from.X, H - from.Y);
        using (var ground = Fill(SKShader.CreateLinearGradient(from, to, [ink[2], ink[1], ink[0]], [0f, 0.45f, 1f], SKShaderTileMode.Clamp)))
            c.DrawRect(Page, ground);
        // Variants ten apart share an ornament but not a hue: 3 and 13 both draw Truchet, from
        // base hues 201 and 151.
        switch (variant % 10)
        {
            case 0: Hexagons(c, rng, ink); break;
            case 1: Scales(c, ink); break;
            case 2: Fans(c, ink); break;
            case 3: Truchet(c, rng, ink); break;
            case 4: Mandala(c, rng, ink); break;
            case 5: Seeds(c, ink); break;
            case 6: Facets(c, rng, ink); break;
            case 7: Cubes(c, ink); break;
            case 8: Ripples(c, rng, ink); break;
            default: Weave(c, ink); break;
        }
        // Pulls the glow's centre towards the middle, to at most 0.42 of the page size from it, so
        // it stays on the page although the gradient's start may not.
        Glow(c, from.X * 0.6f + W * 0.2f, from.Y * 0.6f + H * 0.2f, H * 0.6f, ink[4], 0.35f);
        using (var shade = Fill(SKShader.CreateLinearGradient(from, to, [Ink.Alpha(ink[0], 0f), Ink.Alpha(ink[0], 0.55f)], null, SKShaderTileMode.Clamp)))
            c.DrawRect(Page, shade);
        Vignette(c, 0.35f, ink[0]);
    }

    /// <summary>
    /// Pointy-topped hexagons in a honeycomb: columns are w apart, rows 1.5 r apart, and odd rows
    /// shift by half a column. Loops start at -1 and run past the far edges so that no border is
    /// left bare.
    /// </summary>
    private static void Hexagons(SKCanvas c, PaintRandom rng, SKColor[] ink)
    {
        float r = 70f, w = r * MathF.Sqrt(3f);
        for (int row = -1; row * r * 1.5f < H + r; row++)
            for (int col = -1; col * w < W + w; col++)
            {
                // Row -1 gives a remainder of -1 in C#, which is not 0, so it is shifted like the
                // other odd rows.
                float x = col * w + (row % 2 == 0 ? 0 : w / 2), y = row * r * 1.5f;
                using var hex = new SKPathBuilder();
                for (int k = 0; k < 6; k++)
                {
                    float a = MathF.PI / 6 + k * MathF.PI / 3;
                    // Corners at 0.92 of the radius leave a thin channel of ground between
                    // neighbours.
                    var p = new SKPoint(x + MathF.Cos(a) * r * 0.92f, y + MathF.Sin(a) * r * 0.92f);
                    if (k == 0) hex.MoveTo(p); else hex.LineTo(p);
                }
                hex.Close();
                var color = ink[1 + rng.Int(0, 3)];
                float d = MathF.Abs(y / H - 0.5f);
                // The upper colour is brightest at mid-page, factor 1.25, and falls to 1.05 at the
                // top and bottom edges, where d is 0.5.
                using var fill = Fill(SKShader.CreateLinearGradient(new SKPoint(x, y - r), new SKPoint(x, y + r), [Ink.Shade(color, 1.25f - d * 0.4f), Ink.Shade(color, 0.7f)], null, SKShaderTileMode.Clamp));
                c.DrawPath(hex, fill);
                using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4f, Color = Ink.Alpha(ink[4], 0.35f) };
                c.DrawPath(hex, rim);
            }
    }

    /// <summary>
    /// Rows are only half a radius apart and go from top to bottom, so later discs cover the lower
    /// parts of earlier ones and leave overlapping scales. Reversing the rows would turn the
    /// overlap round.
    /// </summary>
    private static void Scales(SKCanvas c, SKColor[] ink)
    {
        float r = 90f;
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7f };
        for (int row = 0; row * r * 0.5f < H + r; row++)
            for (int col = -1; col * r * 2f < W + r * 2f; col++)
            {
                float x = col * r * 2f + (row % 2 == 0 ? 0 : r), y = row * r * 0.5f;
                using var disc = Fill(SKShader.CreateRadialGradient(new SKPoint(x, y), r, [ink[2], ink[1], ink[0]], null, SKShaderTileMode.Clamp));
                c.DrawCircle(x, y, r, disc);
                for (int k = 1; k <= 4; k++)
                {
                    ring.Color = Ink.Alpha(k % 2 == 0 ? ink[4] : ink[3], 0.8f);
                    // Dividing by 4.5 gives radii of 20, 40, 60 and 80, inside the disc's 90. A
                    // sweep of 180 degrees from 180 is the upper half, since y grows downwards.
                    c.DrawArc(new SKRect(x - r * k / 4.5f, y - r * k / 4.5f, x + r * k / 4.5f, y + r * k / 4.5f), 180f, 180f, false, ring);
                }
            }
    }

    /// <summary>
    /// Half discs standing on their row's line, with odd rows shifted by one radius. Rows are a
    /// full radius apart, so a fan's top just reaches the line above and the ground shows between
    /// the curves.
    /// </summary>
    private static void Fans(SKCanvas c, SKColor[] ink)
    {
        float r = 110f;
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = ink[4] };
        using var hub = Fill(ink[0]);
        for (int row = 0; row * r < H + r * 2; row++)
            for (int col = -1; col * r * 2f < W + r * 2f; col++)
            {
                float x = col * r * 2f + (row % 2 == 0 ? 0 : r), y = row * r;
                // The five colours span the whole circle but only its upper half is drawn, so a
                // fan runs from ink[1] at the left through ink[2] at the top to ink[3] at the
                // right.
                using var fan = Fill(SKShader.CreateSweepGradient(new SKPoint(x, y), [ink[3], ink[2], ink[1], ink[2], ink[3]]));
                c.DrawArc(new SKRect(x - r, y - r, x + r, y + r), 180f, 180f, true, fan);
                for (int k = 0; k <= 8; k++)
                {
                    float a = MathF.PI + k * MathF.PI / 8;
                    c.DrawLine(x, y, x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, line);
                }
                c.DrawArc(new SKRect(x - r, y - r, x + r, y + r), 180f, 180f, false, line);
                c.DrawArc(new SKRect(x - r * 0.35f, y - r * 0.35f, x + r * 0.35f, y + r * 0.35f), 180f, 180f, true, hub);
            }
    }

    /// <summary>
    /// Square tiles, each with two quarter circles round opposite corners. The radius is half a
    /// tile, so arcs end at edge midpoints and join the neighbours' arcs whichever way either tile
    /// is turned.
    /// </summary>
    private static void Truchet(SKCanvas c, PaintRandom rng, SKColor[] ink)
    {
        float s = 96f;
        using var arc = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.22f, StrokeCap = SKStrokeCap.Round };
        using var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.26f, Color = Ink.Alpha(SKColors.Black, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f) };
        for (int y = 0; y * s < H; y++)
            for (int x = 0; x * s < W; x++)
            {
                bool flip = rng.Chance(0.5f);
                float x0 = x * s, y0 = y * s;
                arc.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y0 + s), [ink[3], ink[2]], null, SKShaderTileMode.Clamp);
                // The shadow must come before the arc, and 5 units lower, to show as depth beneath
                // the band.
                foreach (var p in new[] { shadow, arc })
                {
                    float dy = p == shadow ? 5f : 0f;
                    if (flip)
                    {
                        c.DrawArc(new SKRect(x0 - s / 2, y0 - s / 2 + dy, x0 + s / 2, y0 + s / 2 + dy), 0f, 90f, false, p);
                        c.DrawArc(new SKRect(x0 + s / 2, y0 + s / 2 + dy, x0 + s * 1.5f, y0 + s * 1.5f + dy), 180f, 90f, false, p);
                    }
                    else
                    {
                        c.DrawArc(new SKRect(x0 + s / 2, y0 - s / 2 + dy, x0 + s * 1.5f, y0 + s / 2 + dy), 90f, 90f, false, p);
                        c.DrawArc(new SKRect(x0 - s / 2, y0 + s / 2 + dy, x0 + s / 2, y0 + s * 1.5f + dy), 270f, 90f, false, p);
                    }
                }
                // The gradient belongs to this tile alone, so it is freed here, and the paint is
                // emptied so that it does not hold on to it.
                arc.Shader.Dispose();
                arc.Shader = null;
            }
    }

    /// <summary>
    /// Rings of petals painted from the outside in, so inner petals overlap outer ones. Ring 9 has
    /// 33 petals at radius 468, and ring 1 has 9 at radius 52.
    /// </summary>
    private static void Mandala(SKCanvas c, PaintRandom rng, SKColor[] ink)
    {
        float cx = W / 2, cy = H * 0.48f;
        Glow(c, cx, cy, 700f, ink[2], 0.5f);
        for (int ring = 9; ring >= 1; ring--)
        {
            int petals = 6 + ring * 3;
            float r = ring * 52f;
            var color = ink[1 + ring % 4];
            // Centred on the point the petals turn about, the gradient looks the same after
            // rotation, so one paint serves the whole ring.
            using var petal = Fill(SKShader.CreateRadialGradient(new SKPoint(cx, cy), r + 40f, [Ink.Shade(color, 0.7f), Ink.Shade(color, 1.2f)], null, SKShaderTileMode.Clamp));
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = Ink.Alpha(ink[0], 0.6f) };
            // Half of a petal's share of the circumference, less a tenth, sets the curve's control
            // points: about 40 units for ring 9.
            float len = 46f + rng.Range(0f, 30f), wide = MathF.PI * r / petals * 0.9f;
            for (int i = 0; i < petals; i++)
            {
                // Petals are built upright above the centre and turned into place; without the
                // save and restore the turns would add up.
                c.Save();
                c.RotateDegrees(i * 360f / petals + ring * 7f, cx, cy);
                using var p = new SKPathBuilder();
                p.MoveTo(cx, cy - r + len * 0.3f);
                p.CubicTo(cx - wide, cy - r, cx - wide * 0.6f, cy - r - len, cx, cy - r - len);
                p.CubicTo(cx + wide * 0.6f, cy - r - len, cx + wide, cy - r, cx, cy - r + len * 0.3f);
                c.DrawPath(p, petal);
                c.DrawPath(p, edge);
                c.Restore();
            }
        }
        // Drawn last, the hub hides the bases of the innermost petals, which start 29 to 38 units
        // from the centre.
        Sphere(c, cx, cy, 48f, ink[3], 0.5f);
    }

    /// <summary>
    /// A sunflower spiral: each seed turns by the golden angle, about 137.5 degrees, and the square
    /// root in the radius keeps the density even. Counting down puts the smaller inner seeds on
    /// top.
    /// </summary>
    private static void Seeds(SKCanvas c, SKColor[] ink)
    {
        float cx = W / 2, cy = H * 0.5f;
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 1400; i >= 0; i--)
        {
            float r = 24f * MathF.Sqrt(i);
            float a = i * golden;
            float x = cx + MathF.Cos(a) * r, y = cy + MathF.Sin(a) * r;
            // The margin of 30 exceeds the largest seed radius, 23, so a skipped seed could not
            // have touched the page.
            if (x < -30 || x > W + 30 || y < -30 || y > H + 30) continue;
            float t = i / 1400f;
            // The sine of half the angle, made positive, repeats every full turn, so colour
            // follows direction: ink[2] to the right of centre, ink[3] to the left.
            Sphere(c, x, y, 7f + t * 16f, Ink.Mix(ink[2], ink[3], MathF.Abs(MathF.Sin(a * 0.5f))), 0.5f);
        }
    }

    /// <summary>
    /// A jittered grid split into triangles. Neighbouring cells read the same stored corners, so
    /// the mesh has no gaps.
    /// </summary>
    private static void Facets(SKCanvas c, PaintRandom rng, SKColor[] ink)
    {
        int cols = 9, rows = 14;
        var pts = new SKPoint[(cols + 1) * (rows + 1)];
        for (int y = 0; y <= rows; y++)
            for (int x = 0; x <= cols; x++)
            {
                // Border points slide only along their edge, which keeps the page covered. A shift
                // of 40 is under half a cell, about 114 by 110, so neighbouring points keep their
                // order.
                float jx = x == 0 || x == cols ? 0 : rng.Range(-40f, 40f), jy = y == 0 || y == rows ? 0 : rng.Range(-40f, 40f);
                pts[y * (cols + 1) + x] = new SKPoint(x * W / cols + jx, y * H / rows + jy);
            }
        var lightDir = new SKPoint(-0.6f, -0.8f);
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                var a = pts[y * (cols + 1) + x];
                var b = pts[y * (cols + 1) + x + 1];
                var d = pts[(y + 1) * (cols + 1) + x];
                var e = pts[(y + 1) * (cols + 1) + x + 1];
                foreach (var (p, q, r) in new[] { (a, b, e), (a, e, d) })
                {
                    var centre = new SKPoint((p.X + q.X + r.X) / 3, (p.Y + q.Y + r.Y) / 3);
                    float t = centre.Y / H;
                    // Before the random part this runs from 1.10 at the top left to 0.40 at the
                    // bottom right; the clamp then stops the noise from going darker still.
                    float lit = 0.75f + 0.5f * ((centre.X / W - 0.5f) * lightDir.X + (t - 0.5f) * lightDir.Y) + rng.Range(-0.12f, 0.12f);
                    var color = Ink.Shade(Ink.Mix(ink[3], ink[1], t), Math.Clamp(lit, 0.4f, 1.5f));
                    using var tri = new SKPathBuilder();
                    tri.MoveTo(p);
                    tri.LineTo(q);
                    tri.LineTo(r);
                    tri.Close();
                    using var fill = Fill(color);
                    c.DrawPath(tri, fill);
                    // An outline in the triangle's own colour covers the hairlines that
                    // antialiasing leaves between touching edges.
                    using var seam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = Ink.Alpha(color, 1f) };
                    c.DrawPath(tri, seam);
                }
            }
    }

    /// <summary>
    /// Hexagons split into three rhombi that read as stacked cubes. The illusion needs the same
    /// face order throughout: palest on top, ink[2] on the left, ink[1] on the right.
    /// </summary>
    private static void Cubes(SKCanvas c, SKColor[] ink)
    {
        float s = 80f, h = s * MathF.Sqrt(3f) / 2f;
        for (int row = -1; row * s * 1.5f < H + s; row++)
            for (int col = -1; col * h * 2f < W + h * 2f; col++)
            {
                float x = col * h * 2f + (row % 2 == 0 ? 0 : h), y = row * s * 1.5f;
                var top = new SKPoint(x, y - s);
                var left = new SKPoint(x - h, y - s / 2);
                var right = new SKPoint(x + h, y - s / 2);
                var centre = new SKPoint(x, y);
                var bl = new SKPoint(x - h, y + s / 2);
                var br = new SKPoint(x + h, y + s / 2);
                var bottom = new SKPoint(x, y + s);
                Face(c, [top, right, centre, left], ink[4]);
                Face(c, [left, centre, bottom, bl], ink[2]);
                Face(c, [centre, right, br, bottom], ink[1]);
            }
    }

    private static void Face(SKCanvas c, SKPoint[] corners, SKColor color)
    {
        using var path = new SKPathBuilder();
        path.AddPoly(corners, true);
        using var shape = path.Detach();
        var b = shape.Bounds;
        // The gradient spans this face's own bounds, so its upper left is slightly lighter than
        // its lower right.
        using var p = Fill(SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom), [Ink.Shade(color, 1.1f), Ink.Shade(color, 0.85f)], null, SKShaderTileMode.Clamp));
        c.DrawPath(shape, p);
    }

    /// <summary>
    /// Four sets of 25 rings round random centres. Screen blending only lightens, so crossings
    /// shine brighter than single rings.
    /// </summary>
    private static void Ripples(SKCanvas c, PaintRandom rng, SKColor[] ink)
    {
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, BlendMode = SKBlendMode.Screen };
        for (int d = 0; d < 4; d++)
        {
            float x = rng.Range(0f, W), y = rng.Range(0f, H);
            for (int k = 1; k < 26; k++)
            {
                ring.StrokeWidth = 10f + k * 0.6f;
                // Opacity fades from 0.272 to 0.08 at the last ring; more than about 34 rings
                // would bring it to zero.
                ring.Color = Ink.Alpha(k % 2 == 0 ? ink[3] : ink[2], 0.28f - k * 0.008f);
                c.DrawCircle(x, y, k * 42f, ring);
            }
        }
    }

    /// <summary>
    /// Alternate cells hold horizontal and vertical strands. Cells of 64 fit the page exactly, 16
    /// by 24, and the 3-unit inset leaves ground showing between them.
    /// </summary>
    private static void Weave(SKCanvas c, SKColor[] ink)
    {
        float s = 64f;
        for (int y = 0; y * s < H; y++)
            for (int x = 0; x * s < W; x++)
            {
                bool across = (x + y) % 2 == 0;
                var r = new SKRect(x * s + 3f, y * s + 3f, (x + 1) * s - 3f, (y + 1) * s - 3f);
                var color = across ? ink[3] : ink[2];
                // Shading runs across the strand, dark at both edges and light in the middle,
                // which makes it look rounded and shows its direction.
                using var p = Fill(across
                    ? SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [Ink.Shade(color, 0.7f), Ink.Shade(color, 1.2f), Ink.Shade(color, 0.7f)], null, SKShaderTileMode.Clamp)
                    : SKShader.CreateLinearGradient(new SKPoint(r.Left, 0), new SKPoint(r.Right, 0), [Ink.Shade(color, 0.7f), Ink.Shade(color, 1.2f), Ink.Shade(color, 0.7f)], null, SKShaderTileMode.Clamp));
                c.DrawRoundRect(r, 10f, 10f, p);
            }
    }
}
