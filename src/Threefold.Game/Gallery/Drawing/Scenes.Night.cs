/*
 * Paints an undersea scene (Deep) and a night-sky scene (Cosmos) on a Skia canvas from back to
 * front, so the order of calls decides what covers what. The variant number, which must not be
 * negative, picks a palette by remainder and switches optional parts on, while the PaintRandom
 * passed down supplies positions, sizes and hues. Helpers take their values from that same rng in
 * call order, so adding or moving a draw changes which value each later step receives. The private
 * helpers each paint one thing at a given place and keep no state between calls. Where a step has
 * to erase part of its own paint, it works in a saved layer that is restored before painting goes
 * on.
 */
using SkiaSharp;
using static Threefold.Game.Gallery.Drawing.Brush;

namespace Threefold.Game.Gallery.Drawing;

internal static partial class Scenes
{
    /// <summary>
    /// Each row runs from the surface down to the depths and needs three colours, because Deep
    /// gives it three gradient stops and reads index 2 for the floor, whale and vignette. A sixth
    /// row would shift the palette of variants from 5 upwards, while the test for deep water would
    /// still go by variant % 5.
    /// </summary>
    private static readonly SKColor[][] Waters =
    [
        [Ink.Hex(0x8FE8E0), Ink.Hex(0x1FA0B8), Ink.Hex(0x063A5A)],
        [Ink.Hex(0x5AB8E8), Ink.Hex(0x1A5AA8), Ink.Hex(0x061636)],
        [Ink.Hex(0xB8E0A0), Ink.Hex(0x3A8A6A), Ink.Hex(0x0C2A2A)],
        [Ink.Hex(0xF8C8A0), Ink.Hex(0x3A88A8), Ink.Hex(0x0A2040)],
        [Ink.Hex(0x6A9AE0), Ink.Hex(0x2A2A8A), Ink.Hex(0x080620)],
    ];

    /// <summary>Under the sea: light from the surface, coral and weed on the sand, fish, bubbles, jellyfish in the deep.</summary>
    public static void Deep(SKCanvas c, PaintRandom rng, int variant)
    {
        var water = Waters[variant % Waters.Length];
        Sky(c, water, [0f, 0.45f, 1f]);
        // Caustic ripples near the surface.
        c.SaveLayer(null);
        using (var caustic = new SKPaint { Shader = SKShader.CreatePerlinNoiseTurbulence(0.012f, 0.02f, 2, rng.NoiseSeed()), BlendMode = SKBlendMode.Screen })
        {
            // The matrix has four rows of five, one each for red, green, blue and alpha. All of
            // them read only the noise's alpha, so the noise colours vanish and a pale cyan is
            // left. A noise alpha of 0.6 becomes red 0.54, green and blue 0.6, at an opacity of
            // 0.3.
            caustic.ColorFilter = SKColorFilter.CreateColorMatrix([0, 0, 0, 0.9f, 0, 0, 0, 0, 1f, 0, 0, 0, 0, 1f, 0, 0, 0, 0, 0.5f, 0]);
            c.DrawRect(new SKRect(0, 0, W, H * 0.5f), caustic);
        }
        // The mask runs from opaque at the top to clear at half height, so the ripples die away
        // smoothly and leave no edge where their rectangle ends.
        using (var fade = Fill(Vertical(0, H * 0.5f, [SKColors.White, Ink.Alpha(SKColors.White, 0f)])))
        {
            fade.BlendMode = SKBlendMode.DstIn;
            c.DrawRect(new SKRect(0, 0, W, H * 0.5f), fade);
        }
        c.Restore();
        Rays(c, rng, new SKPoint(rng.Range(W * 0.3f, W * 0.7f), -200f), H * 1.3f, 0.45f, MathF.PI / 2f + rng.Range(-0.2f, 0.2f), 12, Ink.Mix(water[0], SKColors.White, 0.5f), 0.2f);
        // These are the remainders that select the second and fifth rows of Waters, so the whale
        // and jellyfish go with those two palettes.
        bool deep = variant % 5 == 1 || variant % 5 == 4;
        if (deep)
        {
            // The whale is painted before the floor, plants and fish so that it stays behind them,
            // and it is blurred and half transparent to look far off.
            using var whale = Soft(Ink.Alpha(Ink.Shade(water[2], 0.6f), 0.55f), 12f);
            float wx = rng.Range(W * 0.2f, W * 0.6f), wy = H * rng.Range(0.3f, 0.45f);
            c.DrawOval(new SKRect(wx - 260f, wy - 70f, wx + 260f, wy + 70f), whale);
            using var tail = new SKPathBuilder();
            // The root of the tail at wx + 230 lies inside the body oval, which ends at wx + 260,
            // so the two shapes join without a gap.
            tail.MoveTo(wx + 230f, wy);
            tail.LineTo(wx + 380f, wy - 80f);
            tail.LineTo(wx + 350f, wy);
            tail.LineTo(wx + 380f, wy + 70f);
            tail.Close();
            c.DrawPath(tail, whale);
            for (int i = 0; i < rng.Int(3, 6); i++) Jellyfish(c, rng, rng.Range(100f, W - 100f), rng.Range(H * 0.2f, H * 0.7f), rng.Range(40f, 90f));
        }
        // The sea floor.
        var sand = Ink.Mix(Ink.Hex(0xE8D0A0), water[2], 0.35f);
        using (var floor = Rolling(H * 0.8f, 30f, 800f, rng.Range(0f, 6f)))
            Layer(c, floor, sand, Ink.Shade(sand, 0.6f));
        // Roots start at 0.82 H or lower, just under the floor's base line of 0.8 H, so the weed
        // grows out of the sand. The coral comes afterwards and can cover it.
        for (int i = 0; i < 10; i++) Weed(c, rng, rng.Range(0f, W), H * rng.Range(0.82f, 1f), rng.Range(220f, 520f), Ink.Hsl(rng.Range(90f, 150f), 50f, rng.Range(28f, 42f)));
        for (int i = 0; i < 7; i++) Coral(c, rng, rng.Range(40f, W - 40f), H * rng.Range(0.84f, 0.98f), rng.Range(90f, 200f), Ink.Hsl(rng.Pick(new[] { 350f, 15f, 30f, 290f, 200f }), 70f, 60f));
        int schools = rng.Int(2, 4);
        for (int s = 0; s < schools; s++)
        {
            // Centre, colour, base size and direction are drawn once per school, outside the inner
            // loop. That makes its fish look alike and swim the same way, while place and size
            // (0.8 to 1.2 times) vary for each fish.
            float cx = rng.Range(100f, W - 100f), cy = rng.Range(H * 0.2f, H * 0.7f);
            var color = Ink.Hsl(rng.Range(0f, 360f), 75f, 60f);
            float size = rng.Range(16f, 40f);
            float dir = rng.Chance(0.5f) ? 1f : -1f;
            for (int i = 0; i < rng.Int(8, 20); i++)
                Fish(c, cx + rng.Range(-180f, 180f), cy + rng.Range(-110f, 110f), size * rng.Range(0.8f, 1.2f), color, dir);
        }
        using var bubble = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = Ink.Alpha(SKColors.White, 0.55f) };
        for (int i = 0; i < 50; i++)
        {
            float r = rng.Range(3f, 14f);
            c.DrawCircle(rng.Range(0f, W), rng.Range(0f, H * 0.9f), r, bubble);
        }
        Vignette(c, 0.45f, Ink.Shade(water[2], 0.4f));
    }

    /// <summary>
    /// Here s is half the body length and dir must be 1 or -1, since it both mirrors and scales the
    /// tail and eye offsets. With x = 100, s = 20 and dir = 1 the body spans 80 to 120, the tail
    /// runs from 83 back to 70 and the eye sits at 111.
    /// </summary>
    private static void Fish(SKCanvas c, float x, float y, float s, SKColor color, float dir)
    {
        using var body = Fill(SKShader.CreateLinearGradient(new SKPoint(0, y - s * 0.5f), new SKPoint(0, y + s * 0.5f), [Ink.Shade(color, 1.3f), Ink.Shade(color, 0.7f)], null, SKShaderTileMode.Clamp));
        c.DrawOval(new SKRect(x - s, y - s * 0.45f, x + s, y + s * 0.45f), body);
        using var tail = new SKPathBuilder();
        tail.MoveTo(x - dir * s * 0.85f, y);
        tail.LineTo(x - dir * s * 1.5f, y - s * 0.45f);
        tail.LineTo(x - dir * s * 1.5f, y + s * 0.45f);
        tail.Close();
        c.DrawPath(tail, body);
        using var eye = Fill(Ink.Hex(0x101018));
        c.DrawCircle(x + dir * s * 0.55f, y - s * 0.08f, s * 0.1f, eye);
    }

    /// <summary>
    /// The point (x, y) is the middle of the bell's rim, not of the whole animal: the dome rises
    /// almost r above it and the tentacles hang 2.6 r below, so it needs far more room downwards.
    /// </summary>
    private static void Jellyfish(SKCanvas c, PaintRandom rng, float x, float y, float r)
    {
        var color = Ink.Hsl(rng.Range(280f, 340f), 70f, 75f);
        Glow(c, x, y, r * 3f, color, 0.35f);
        using var bell = new SKPathBuilder();
        bell.MoveTo(x - r, y);
        bell.CubicTo(x - r, y - r * 1.3f, x + r, y - r * 1.3f, x + r, y);
        // A control point 0.2 r above the rim lifts the middle of the curve by half of that, 0.1
        // r, which is the height where the tentacles begin.
        bell.QuadTo(x, y - r * 0.2f, x - r, y);
        using (var p = Fill(Ink.Alpha(color, 0.7f))) c.DrawPath(bell, p);
        using var tentacle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Ink.Alpha(color, 0.5f) };
        for (int i = 0; i < 6; i++)
        {
            // Six roots at steps of 0.32 r run from -0.8 r to +0.8 r, symmetric about x and inside
            // the bell's edges.
            float tx = x - r * 0.8f + i * r * 0.32f;
            using var t = new SKPathBuilder();
            t.MoveTo(tx, y - r * 0.1f);
            t.CubicTo(tx + 20f, y + r, tx - 20f, y + r * 1.8f, tx + rng.Range(-20f, 20f), y + r * 2.6f);
            c.DrawPath(t, tentacle);
        }
    }

    /// <summary>
    /// Builds one closed outline, up the left edge and down the right. The half width shrinks by 1
    /// - t, so both edges meet in a point at the tip, and the sway grows with t, so the root stays
    /// put.
    /// </summary>
    private static void Weed(SKCanvas c, PaintRandom rng, float x, float bottom, float h, SKColor color)
    {
        using var path = new SKPathBuilder();
        float sway = rng.Range(30f, 90f), phase = rng.Range(0f, 6f), w = rng.Range(10f, 22f);
        path.MoveTo(x - w, bottom);
        // Adding 0.05f over and over does not land exactly on 1, so the limit has a small margin
        // to keep the tip point; the way down has the same margin at 0. Both loops must use the
        // same sway formula, or the blade would change width along its length.
        for (float t = 0; t <= 1.001f; t += 0.05f) path.LineTo(x - w * (1 - t) + MathF.Sin(t * 5f + phase) * sway * t, bottom - h * t);
        for (float t = 1; t >= -0.001f; t -= 0.05f) path.LineTo(x + w * (1 - t) + MathF.Sin(t * 5f + phase) * sway * t, bottom - h * t);
        path.Close();
        Layer(c, path, Ink.Shade(color, 1.3f), Ink.Shade(color, 0.7f));
    }

    private static void Coral(SKCanvas c, PaintRandom rng, float x, float bottom, float size, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, Color = color };
        // The angle -π/2 points up because y grows downwards. Starting at depth 4 gives five
        // levels, 1 + 2 + 4 + 8 + 16 = 31 segments with 16 round tips. A size of 100 makes a trunk
        // 45 long and 12 wide.
        Branch(c, rng, p, x, bottom, -MathF.PI / 2, size * 0.45f, size * 0.12f, 4, color);
    }

    /// <summary>
    /// Draws one segment, then calls itself for two shorter and thinner ones from its end until
    /// depth reaches 0. The paint p is shared by the whole tree and each call overwrites its width
    /// and colour, so a segment has to be drawn before its children are.
    /// </summary>
    private static void Branch(SKCanvas c, PaintRandom rng, SKPaint p, float x, float y, float angle, float len, float width, int depth, SKColor color)
    {
        float x2 = x + MathF.Cos(angle) * len, y2 = y + MathF.Sin(angle) * len;
        p.StrokeWidth = width;
        // The 4 must match the starting depth passed by Coral. It makes the trunk darkest at 0.75
        // and the last twigs lightest at 0.75 + 4 * 0.12 = 1.23.
        p.Color = Ink.Shade(color, 0.75f + (4 - depth) * 0.12f);
        c.DrawLine(x, y, x2, y2, p);
        if (depth == 0)
        {
            using var tip = Fill(Ink.Shade(color, 1.3f));
            c.DrawCircle(x2, y2, width * 0.7f, tip);
            return;
        }
        // The first child always turns one way and the second the other, by 0.25 to 0.6 radians,
        // so every fork opens.
        for (int i = 0; i < 2; i++)
            Branch(c, rng, p, x2, y2, angle + (i == 0 ? -1 : 1) * rng.Range(0.25f, 0.6f), len * rng.Range(0.65f, 0.85f), width * 0.75f, depth - 1, color);
    }

    /// <summary>
    /// Each row goes from the top of the sky to the horizon. Cosmos also shades its land, lake and
    /// trees from these colours, so changing a row recolours the ground too.
    /// </summary>
    private static readonly SKColor[][] NightSkies =
    [
        [Ink.Hex(0x02040E), Ink.Hex(0x0A1A38), Ink.Hex(0x1A3A5A)],
        [Ink.Hex(0x0C0418), Ink.Hex(0x2A1048), Ink.Hex(0x6A2A6A)],
        [Ink.Hex(0x000208), Ink.Hex(0x06142A), Ink.Hex(0x2A4A6A)],
        [Ink.Hex(0x080410), Ink.Hex(0x301828), Ink.Hex(0xA0503A)],
        [Ink.Hex(0x01060A), Ink.Hex(0x07242A), Ink.Hex(0x1A5A5A)],
    ];

    /// <summary>The night sky at its fullest: auroras, the Milky Way, ringed planets, nebulae, an eclipse, over land or sea.</summary>
    public static void Cosmos(SKCanvas c, PaintRandom rng, int variant)
    {
        // Palette and sky effect both go by variant % 5 and so always pair up, while the land goes
        // by variant % 4. The combinations repeat after 20 variants: variant 7 gives the third
        // palette, the Milky Way, and a hill with pines.
        var sky = NightSkies[variant % NightSkies.Length];
        Sky(c, sky, [0f, 0.6f, 1f]);
        Stars(c, rng, 420, new SKRect(0, 0, W, H * 0.8f), Ink.Hex(0xFFFAF0));
        switch (variant % 5)
        {
            case 0:
                Aurora(c, rng, Ink.Hex(0x4AF0A0), Ink.Hex(0x9A60F0));
                break;
            case 1:
                Planet(c, rng, rng.Range(W * 0.3f, W * 0.7f), H * rng.Range(0.25f, 0.4f), rng.Range(160f, 260f), Ink.Hsl(rng.Range(20f, 50f), 55f, 60f));
                break;
            case 2:
                MilkyWay(c, rng);
                break;
            case 3:
                Nebula(c, rng);
                Planet(c, rng, rng.Range(W * 0.2f, W * 0.8f), H * rng.Range(0.2f, 0.35f), rng.Range(70f, 120f), Ink.Hsl(rng.Range(180f, 230f), 50f, 55f));
                break;
            default:
                {
                    float x = rng.Range(W * 0.3f, W * 0.7f), y = H * rng.Range(0.22f, 0.35f), r = rng.Range(110f, 170f);
                    // The eclipse depends on this order: wide glow, blurred bright disc of 1.04 r,
                    // then a dark disc of r on top, which leaves only the corona's rim showing.
                    Glow(c, x, y, r * 3.5f, Ink.Hex(0xFFE8C0), 0.5f);
                    using var corona = Soft(Ink.Hex(0xFFF8E8), r * 0.12f);
                    c.DrawCircle(x, y, r * 1.04f, corona);
                    using var disc = Fill(Ink.Hex(0x05060A));
                    c.DrawCircle(x, y, r, disc);
                    Aurora(c, rng, Ink.Hex(0x40D0F0), Ink.Hex(0x2A60C0));
                    break;
                }
        }
        // The land under it: snowy peaks, dunes, a still lake or pines.
        float ground = H * rng.Range(0.7f, 0.8f);
        switch (variant % 4)
        {
            case 0:
                // The far ridge has its base 140 above the near one and is painted first, so the
                // near one overlaps its foot.
                using (var peaks = Ridge(rng, ground - 60f, 170f, 0.55f)) Layer(c, peaks, Ink.Mix(sky[2], SKColors.White, 0.35f), Ink.Shade(sky[1], 0.6f));
                using (var near = Ridge(rng, ground + 80f, 90f, 0.5f)) Layer(c, near, Ink.Shade(sky[1], 0.7f), Ink.Shade(sky[0], 0.5f));
                break;
            case 1:
                for (int i = 0; i < 3; i++)
                    using (var dune = Rolling(ground + i * 80f, 40f, rng.Range(600f, 1000f), rng.Range(0f, 6f)))
                        Layer(c, dune, Ink.Mix(Ink.Hex(0xC08050), sky[1], 0.5f + i * 0.1f), Ink.Shade(sky[0], 0.8f));
                break;
            case 2:
                {
                    using (var shore = Ridge(rng, ground - 20f, 60f, 0.5f)) Layer(c, shore, Ink.Shade(sky[1], 0.6f), Ink.Shade(sky[0], 0.5f));
                    float lake = ground + 60f;
                    // The lake mirrors the sky: the same picture upside down, darkened.
                    c.Save();
                    c.ClipRect(new SKRect(0, lake, W, H));
                    using (var mirror = Fill(Vertical(lake, H, [Ink.Shade(sky[2], 0.8f), Ink.Shade(sky[0], 0.7f)]))) c.DrawRect(new SKRect(0, lake, W, H), mirror);
                    Stars(c, rng, 120, new SKRect(0, lake, W, H), Ink.Alpha(Ink.Hex(0xFFFAF0), 0.5f));
                    c.Restore();
                    // The pines come after Restore because they stand from 10 above the lake line
                    // upwards, where the clip would cut them off.
                    Pines(c, rng, lake - 10f, 14, 80f, 200f, Ink.Shade(sky[0], 0.6f));
                    break;
                }
            default:
                using (var hill = Rolling(ground, 50f, 900f, rng.Range(0f, 6f))) Layer(c, hill, Ink.Shade(sky[1], 0.7f), Ink.Shade(sky[0], 0.4f));
                Pines(c, rng, ground + 40f, 24, 120f, 320f, Ink.Shade(sky[0], 0.5f));
                break;
        }
        Vignette(c, 0.4f);
    }

    /// <summary>
    /// Each of the three curtains is a row of narrow upright strips whose foot follows two added
    /// sine waves. Screen blending can only brighten, so overlapping curtains add light and never
    /// darken the sky.
    /// </summary>
    private static void Aurora(SKCanvas c, PaintRandom rng, SKColor low, SKColor high)
    {
        using var p = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7f) };
        for (int band = 0; band < 3; band++)
        {
            float baseY = H * rng.Range(0.3f, 0.55f), amp = rng.Range(60f, 160f), wl = rng.Range(500f, 1100f), ph = rng.Range(0f, 6f);
            float height = rng.Range(200f, 420f);
            for (float x = -20f; x < W + 20f; x += 7f)
            {
                float y = baseY + MathF.Sin(x / wl * MathF.Tau + ph) * amp + MathF.Sin(x * 0.013f + band) * 20f;
                // The factor swings between 0.2 and 1, so a strip never shrinks to nothing: a
                // height of 300 gives strips 60 to 300 tall.
                float hh = height * (0.6f + 0.4f * MathF.Sin(x * 0.008f + ph * 2f));
                p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y), new SKPoint(0, y - hh), [Ink.Alpha(low, 0.28f), Ink.Alpha(low, 0.12f), Ink.Alpha(high, 0f)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
                // Strips are 9 wide but 7 apart, and the overlap of 2, together with the blur,
                // hides the joins.
                c.DrawRect(new SKRect(x, y - hh, x + 9f, y + 8f), p);
                // Every strip needs its own gradient, as its foot and height differ. Releasing it
                // here keeps native shaders from piling up until the garbage collector runs.
                p.Shader.Dispose();
                p.Shader = null;
            }
        }
    }

    private static void Planet(SKCanvas c, PaintRandom rng, float x, float y, float r, SKColor color)
    {
        var tilt = rng.Range(-25f, 25f);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.12f, Color = Ink.Alpha(Ink.Mix(color, SKColors.White, 0.4f), 0.7f) };
        var ringRect = new SKRect(x - r * 1.9f, y - r * 0.45f, x + r * 1.9f, y + r * 0.45f);
        c.Save();
        c.RotateDegrees(tilt, x, y);
        // Angles run clockwise from the right, so 180 to 360 is the upper half of the ring. It
        // goes behind the body, and the lower half is drawn after the body to pass in front. Both
        // halves need the same rectangle and tilt to meet at the sides.
        c.DrawArc(ringRect, 180f, 180f, false, ring);
        c.Restore();
        using var body = new SKPathBuilder();
        body.AddCircle(x, y, r);
        c.Save();
        c.ClipPath(body, antialias: true);
        using (var bands = Fill(color))
            for (int i = -6; i <= 6; i++)
            {
                // The remainder keeps the sign of i, so the shade ranges from 0.61 at i = -5 to
                // 1.09 at i = 5, and the upper bands come out darker than the lower ones.
                bands.Color = Ink.Shade(Ink.Turn(color, i * 4f), 0.85f + (i % 3) * 0.12f);
                // The extra unit of height makes neighbouring bands overlap, so no seam shows. The
                // rectangles are wider than the disc and rely on the clip for the round edge.
                c.DrawRect(new SKRect(x - r, y + i * r / 6f, x + r, y + (i + 1) * r / 6f + 1f), bands);
            }
        // The light sits up and to the left of the centre. The farthest rim is about 1.57 r away,
        // 82 percent of the gradient's radius, so the black there reaches an alpha of about 0.6
        // and not the full 0.85.
        using (var shade = Fill(SKShader.CreateRadialGradient(new SKPoint(x - r * 0.4f, y - r * 0.4f), r * 1.9f,
            [Ink.Alpha(SKColors.White, 0.3f), Ink.Alpha(SKColors.Black, 0f), Ink.Alpha(SKColors.Black, 0.85f)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp)))
            c.DrawRect(new SKRect(x - r, y - r, x + r, y + r), shade);
        c.Restore();
        c.Save();
        c.RotateDegrees(tilt, x, y);
        c.DrawArc(ringRect, 0f, 180f, false, ring);
        c.Restore();
    }

    private static void MilkyWay(SKCanvas c, PaintRandom rng)
    {
        // As with the ripples in Deep, the layer lets the band mask erase noise without touching
        // the sky and stars beneath.
        c.SaveLayer(null);
        using (var cloud = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.004f, 0.006f, 4, rng.NoiseSeed()), BlendMode = SKBlendMode.Screen })
        {
            // The last row turns noise alpha a into 1.4a - 0.35: anything up to 0.25 disappears
            // and 0.5 becomes 0.35, which breaks the cloud into patches.
            cloud.ColorFilter = SKColorFilter.CreateColorMatrix([0.9f, 0.2f, 0, 0, 0, 0.4f, 0.5f, 0.2f, 0, 0, 0.2f, 0.4f, 0.9f, 0, 0, 0, 0, 0, 1.4f, -0.35f]);
            c.DrawRect(Page, cloud);
        }
        // Keep only a slanting band across the sky.
        float angle = rng.Range(-0.6f, 0.6f);
        // With an angle of 0 the gradient is vertical: the band is clear above 0.15 H, full at
        // 0.35 H and clear again below 0.55 H. Other angles move the gradient's end sideways and
        // so tilt the band.
        using (var band = Fill(SKShader.CreateLinearGradient(new SKPoint(0, H * 0.1f), new SKPoint(W * MathF.Sin(angle) * 0.3f, H * 0.6f),
            [Ink.Alpha(SKColors.White, 0f), SKColors.White, Ink.Alpha(SKColors.White, 0f)], [0.1f, 0.5f, 0.9f], SKShaderTileMode.Clamp)))
        {
            band.BlendMode = SKBlendMode.DstIn;
            c.DrawRect(Page, band);
        }
        c.Restore();
        // These stars are drawn after Restore so that the mask cannot dim them, and they add to
        // the 420 that Cosmos has already placed.
        Stars(c, rng, 600, new SKRect(0, H * 0.05f, W, H * 0.7f), Ink.Alpha(Ink.Hex(0xFFFFFF), 0.8f));
    }

    private static void Nebula(SKCanvas c, PaintRandom rng)
    {
        using var cloud = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.003f, 0.003f, 4, rng.NoiseSeed()), BlendMode = SKBlendMode.Screen };
        float hue = rng.Range(0f, 360f);
        var a = Ink.Hsl(hue, 80f, 55f);
        var b = Ink.Hsl(hue + 120f, 70f, 50f);
        // The noise's red and green channels act as weights for two hues 120 degrees apart. The
        // offset of -0.3 darkens weak spots, and the alpha row, 1.6a - 0.5, clears everything
        // below about 0.31.
        cloud.ColorFilter = SKColorFilter.CreateColorMatrix([
            a.Red / 255f, b.Red / 255f, 0, 0, -0.3f,
            a.Green / 255f, b.Green / 255f, 0, 0, -0.3f,
            a.Blue / 255f, b.Blue / 255f, 0, 0, -0.3f,
            0, 0, 0, 1.6f, -0.5f,
        ]);
        c.DrawRect(Page, cloud);
    }
}
