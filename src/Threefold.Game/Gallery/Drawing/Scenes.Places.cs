/*
 * Paints a city by night, a flower garden and a still life on a Skia canvas, each from back to
 * front, so later shapes cover earlier ones. The variant, which must not be negative, chooses
 * palettes and layout by remainders, and the rng passed down fills in the detail; its values are
 * used in call order, so an added draw alters what follows. Each public method sets the main
 * heights first, such as the ground, horizon or table top, and places everything else relative to
 * them. Private helpers paint single objects from an anchor point and undo their own canvas
 * rotations. Flower, Leaf, Fruit and Vessel are reused inside larger objects such as the bouquet,
 * bowl and book stack.
 */
using SkiaSharp;
using static Threefold.Game.Gallery.Drawing.Brush;

namespace Threefold.Game.Gallery.Drawing;

internal static partial class Scenes
{
    /// <summary>
    /// Rows run from the top of the sky to the glow at the horizon. The last colour also tints the
    /// towers, mist and ripples, so it sets the mood of the whole picture.
    /// </summary>
    private static readonly SKColor[][] CityNights =
    [
        [Ink.Hex(0x060B24), Ink.Hex(0x1A2260), Ink.Hex(0x8A4A78)],
        [Ink.Hex(0x0A0418), Ink.Hex(0x3A1250), Ink.Hex(0xE0508A)],
        [Ink.Hex(0x03141C), Ink.Hex(0x0C3A4A), Ink.Hex(0x3AB0A8)],
        [Ink.Hex(0x1A1020), Ink.Hex(0x50304A), Ink.Hex(0xF09048)],
        [Ink.Hex(0x101828), Ink.Hex(0x3A4A68), Ink.Hex(0xA8B8D0)],
    ];

    /// <summary>A skyline after dark: towers in three depths with lit windows, the moon, and the lights doubled in the water.</summary>
    public static void NightCity(SKCanvas c, PaintRandom rng, int variant)
    {
        var sky = CityNights[variant % CityNights.Length];
        // Even variants stand on water and odd ones on a street, which decides both the height of
        // the ground and everything painted below it.
        bool water = variant % 2 == 0;
        // Tested by equality and not by remainder, so only these two variants get snow. Both use
        // the fifth palette, 4 over water and 9 over a street.
        bool snow = variant == 4 || variant == 9;
        // Where the city stands and how high it rises change with the variant, so no two skylines share a shape.
        float ground = H * (water ? 0.54f + 0.045f * ((variant * 3) % 5) : rng.Range(0.8f, 0.88f));
        // The factor takes one of four values, 0.65, 0.83, 1.01 or 1.19. Variant 3 gives 15 % 4 =
        // 3 and so the tallest towers.
        float rise = 0.65f + 0.18f * ((variant * 5) % 4);
        Sky(c, sky, [0f, 0.55f, 1f], ground);
        Stars(c, rng, 160, new SKRect(0, 0, W, ground * 0.6f), Ink.Hex(0xFFF6E0));
        float mx = rng.Range(150f, W - 150f), my = rng.Range(H * 0.1f, H * 0.28f), mr = rng.Range(50f, 110f);
        Glow(c, mx, my, mr * 5f, Ink.Mix(sky[2], SKColors.White, 0.6f), 0.4f);
        using (var moon = Fill(Ink.Hex(0xFFF4DC))) c.DrawCircle(mx, my, mr, moon);
        // This wide glow on the ground line must come before the towers, so that they stand out
        // dark against it.
        Glow(c, W / 2, ground, W * 0.9f, sky[2], 0.45f);

        var warm = variant % 3 == 1 ? Ink.Hex(0x7AF0FF) : Ink.Hex(0xFFD27A);
        for (int layer = 0; layer < 3; layer++)
        {
            // Here t is 0, 0.5 and 1 from the farthest row to the nearest. Going nearer, the
            // near-black share of the wall colour rises from 0.35 to 0.95, towers get wider and
            // relatively lower, and the share of lit windows grows from 0.15 to 0.55.
            float t = layer / 2f;
            var body = Ink.Mix(Ink.Mix(sky[2], sky[1], 0.5f), Ink.Hex(0x05060E), 0.35f + t * 0.6f);
            // Starting up to 60 left of the page means the first tower is usually cut by the edge,
            // so the rows do not line up there.
            float x = -rng.Range(0f, 60f);
            while (x < W)
            {
                float bw = rng.Range(60f, 150f) * (0.7f + t * 0.6f);
                // About one tower in eight gets 260 extra before scaling, which breaks up the roof
                // line.
                float bh = (rng.Range(180f, 560f) * (1.1f - t * 0.35f) + (rng.Chance(0.12f) ? 260f : 0f)) * rise;
                Building(c, rng, x, ground - (2 - layer) * 36f, bw, bh, body, warm, 0.15f + t * 0.4f);
                // The step may be negative by 10, which overlaps neighbours, but the narrowest
                // tower is 60 * 0.7 = 42 wide, so x still moves at least 32 and the loop ends.
                x += bw + rng.Range(-10f, 24f);
            }
            // Mist follows each row before the next is painted, so the farthest row lies under all
            // three veils and the nearest under one.
            Mist(c, ground - (2 - layer) * 36f - 30f, 60f, sky[2], 0.25f);
        }
        if (water)
        {
            using (var w = Fill(Vertical(ground, H, [Ink.Shade(sky[1], 0.8f), Ink.Shade(sky[0], 0.6f)])))
                c.DrawRect(new SKRect(0, ground, W, H), w);
            // Every lit window sends a blurred streak down into the water.
            using var streak = Soft(Ink.Alpha(warm, 0.3f), 6f);
            // Streaks are scattered at random and are not tied to particular windows. Screen
            // blending makes crossing streaks add up as light.
            streak.BlendMode = SKBlendMode.Screen;
            for (int i = 0; i < 220; i++)
            {
                float x = rng.Range(0f, W), len = rng.Range(20f, 160f), y = ground + rng.Range(0f, (H - ground) * 0.9f);
                // Opacity falls with depth, from full at the shore to a tenth at the lowest start,
                // 0.9 of the way down. Every fifth streak, 44 of the 220, is pink instead of the
                // window colour.
                streak.Color = Ink.Alpha(i % 5 == 0 ? Ink.Hex(0xFF7A9A) : warm, rng.Range(0.08f, 0.35f) * (1f - (y - ground) / (H - ground)));
                c.DrawRect(new SKRect(x - 2.5f, y, x + 2.5f, y + len), streak);
            }
            using var ripple = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = Ink.Alpha(sky[2], 0.3f) };
            for (int i = 0; i < 80; i++)
            {
                // The exponent above 1 crowds ripples towards the shore, as perspective would: a
                // draw of 0.5 lands at about 0.38 of the depth.
                float y = ground + (H - ground) * MathF.Pow(rng.Next(), 1.4f), x = rng.Range(0f, W), len = rng.Range(20f, 90f);
                c.DrawLine(x - len, y, x + len, y, ripple);
            }
            // The moon's reflection lies below the shore by half the moon's height above it, a
            // foreshortened mirror image. It comes last so that the water cannot cover it.
            Glow(c, mx, ground + (ground - my) * 0.5f, mr * 2.5f, Ink.Hex(0xFFF4DC), 0.25f);
        }
        else
        {
            using var street = Fill(Vertical(ground, H, [Ink.Hex(0x1A1A26), Ink.Hex(0x08080E)]));
            c.DrawRect(new SKRect(0, ground, W, H), street);
            // The gap is drawn anew after every lamp, so the spacing is uneven but never under
            // 140.
            for (float x = 40f; x < W; x += rng.Range(140f, 220f)) StreetLamp(c, x, ground + 20f, 170f, warm);
        }
        if (snow)
        {
            // Flakes fall over the finished city, water or street, and only the vignette darkens
            // them.
            using var flake = Soft(Ink.Alpha(SKColors.White, 0.8f), 1.5f);
            for (int i = 0; i < 400; i++) c.DrawCircle(rng.Range(0f, W), rng.Range(0f, H), rng.Range(1.5f, 5f), flake);
        }
        Vignette(c, 0.4f);
    }

    /// <summary>
    /// Paints a tower standing on ground with its left edge at x, then a roof shape, then a grid of
    /// windows. The value litShare is the chance of each window being lit, from 0 to 1.
    /// </summary>
    private static void Building(SKCanvas c, PaintRandom rng, float x, float ground, float w, float h, SKColor body, SKColor lamp, float litShare)
    {
        // The wall reaches 2 below its base so that no sky shows through at the foot.
        var rect = new SKRect(x, ground - h, x + w, ground + 2f);
        using (var p = Fill(SKShader.CreateLinearGradient(new SKPoint(x, 0), new SKPoint(x + w, 0), [Ink.Shade(body, 1.25f), body, Ink.Shade(body, 0.8f)], [0f, 0.3f, 1f], SKShaderTileMode.Clamp)))
            c.DrawRect(rect, p);
        // Draws other than 0, 1 and 2 leave the roof flat.
        switch (rng.Int(0, 5))
        {
            case 0:
                {
                    using var spire = new SKPathBuilder();
                    spire.MoveTo(x + w * 0.3f, ground - h);
                    spire.LineTo(x + w * 0.5f, ground - h - w * 0.9f);
                    spire.LineTo(x + w * 0.7f, ground - h);
                    spire.Close();
                    using var p = Fill(body);
                    c.DrawPath(spire, p);
                    // The red light is placed with the same expression as the spire's tip, 0.9 w
                    // above the roof; change the two together.
                    Glow(c, x + w * 0.5f, ground - h - w * 0.9f, 14f, Ink.Hex(0xFF4040), 0.9f);
                    break;
                }
            case 1:
                // The circle is centred on the roof line, so its upper half stands out as a dome
                // while the rest lies against the wall.
                using (var p = Fill(body)) c.DrawCircle(x + w / 2, ground - h, w * 0.32f, p);
                break;
            case 2:
                using (var p = Fill(body)) c.DrawRect(new SKRect(x + w * 0.2f, ground - h - 40f, x + w * 0.8f, ground - h), p);
                break;
        }
        // The width is split into a random number of columns, but a cell is never under 14, so
        // narrow towers get fewer windows rather than tiny ones. A width of 120 with 6 columns
        // gives cells of 20, windows 10 by 13 and rows 22 apart.
        float cell = Math.Max(14f, w / rng.Int(4, 8));
        float win = cell * 0.5f;
        using var glow = Soft(Ink.Alpha(lamp, 0.5f), win * 0.8f);
        using var lit = Fill(lamp);
        using var dark = Fill(Ink.Shade(body, 0.7f));
        // Rows stop half a cell above the ground, and the inner limit of x + w - win keeps the
        // last window inside the wall.
        for (float wy = ground - h + cell * 0.6f; wy < ground - cell * 0.5f; wy += cell * 1.1f)
            for (float wx = x + cell * 0.35f; wx < x + w - win; wx += cell)
            {
                var r = new SKRect(wx, wy, wx + win, wy + win * 1.3f);
                if (rng.Chance(litShare))
                {
                    lit.Color = Ink.Mix(lamp, SKColors.White, rng.Range(0f, 0.4f));
                    // The soft glow goes under the sharp pane, so light spills over the wall while
                    // the pane keeps its edge.
                    c.DrawRect(r, glow);
                    c.DrawRect(r, lit);
                }
                else c.DrawRect(r, dark);
            }
    }

    /// <summary>
    /// The caller passes a base 20 below the top of the street, so the post stands on the paving.
    /// The pool of light is a flat oval starting another 20 lower, which reads as lying on the
    /// ground.
    /// </summary>
    private static void StreetLamp(SKCanvas c, float x, float ground, float h, SKColor lamp)
    {
        using var pole = new SKPaint { IsAntialias = true, Color = Ink.Hex(0x0A0A12), StrokeWidth = 6f, Style = SKPaintStyle.Stroke };
        c.DrawLine(x, ground, x, ground - h, pole);
        Glow(c, x, ground - h, 140f, lamp, 0.6f);
        using var pool = Soft(Ink.Alpha(lamp, 0.22f), 20f);
        c.DrawOval(new SKRect(x - 120f, ground + 20f, x + 120f, ground + 90f), pool);
    }

    /// <summary>
    /// Garden takes the flower kind from variant % 5 and the colour from these ten rows, so each
    /// kind appears in two colours before the pairs repeat: variants 2 and 7 are both poppies, the
    /// second one almost white because its saturation is 0.
    /// </summary>
    private static readonly (float Hue, float Sat, float Light)[] Blooms =
    [
        (350f, 75f, 72f), (48f, 90f, 58f), (275f, 45f, 66f), (8f, 80f, 52f), (210f, 60f, 70f),
        (330f, 70f, 80f), (30f, 85f, 60f), (0f, 0f, 96f), (290f, 55f, 55f), (190f, 55f, 62f),
    ];

    /// <summary>A garden in bloom: hills and hedges behind, flower beds growing towards the viewer, soft light, butterflies.</summary>
    public static void Garden(SKCanvas c, PaintRandom rng, int variant)
    {
        var light = IllustrationPainter.LightFor(4, variant);
        // A night light is replaced by one of the first five entries of Lights, so that table must
        // hold at least five.
        if (light.Night) light = IllustrationPainter.Lights[(variant + 1) % 5];
        bool dusk = variant == 7;
        float horizon = H * rng.Range(0.3f, 0.42f);
        // The sky continues 100 past the horizon so that dips in the hill line show sky and not
        // bare canvas.
        Sky(c, light.Bands, [0f, 0.6f, 1f], horizon + 100f);
        Celestial(c, rng, light, rng.Range(150f, W - 150f), horizon - rng.Range(100f, 300f), 70f, horizon);
        var green = Ink.Hsl(95f + rng.Range(-15f, 20f), 45f, 42f);
        // Each hill lies 60 lower than the one before and takes more green, 0.45, 0.70 and 0.95,
        // so the far ones fade into the horizon colour. The flat meadow then covers their feet.
        for (int i = 0; i < 3; i++)
        {
            using var hill = Rolling(horizon + i * 60f, 40f - i * 8f, rng.Range(500f, 900f), rng.Range(0f, 6f));
            var tone = Ink.Mix(light.Horizon, green, 0.45f + i * 0.25f);
            Layer(c, hill, Ink.Shade(tone, 1.1f), Ink.Shade(tone, 0.8f));
        }
        using (var meadow = Fill(Vertical(horizon + 160f, H, [Ink.Mix(green, light.Horizon, 0.2f), Ink.Shade(green, 0.55f)])))
            c.DrawRect(new SKRect(0, horizon + 160f, W, H), meadow);
        int kind = variant % 5; // daisies, tulips, poppies, lavender, roses
        var bloom = Blooms[variant % Blooms.Length];
        // Flowers in rows that grow and spread out towards the bottom edge.
        for (int row = 0; row < 14; row++)
        {
            // Squaring t packs the far rows together and spreads the near ones. Row 0 lies at
            // horizon + 180 with 38 flowers of size 8; row 13 lies at H + 40 with 12 of size 78,
            // so the front row is cut by the page. Going from far to near lets close flowers cover
            // distant ones.
            float t = row / 13f;
            float y = horizon + 180f + (H - horizon - 140f) * t * t;
            float size = 8f + t * t * 70f;
            int count = (int)(38 - t * 26);
            for (int i = 0; i < count; i++)
            {
                float x = rng.Range(-20f, W + 20f);
                // About 15 percent of the flowers shift their hue by a further 40 degrees, so the
                // bed is not a single colour.
                var color = Ink.Hsl(bloom.Hue + rng.Range(-12f, 12f) + (rng.Chance(0.15f) ? 40f : 0f), bloom.Sat, bloom.Light + rng.Range(-8f, 6f));
                // The vertical scatter grows from 10 at the back to 40 in front, in step with the
                // wider gaps, which keeps the rows from showing as lines.
                Flower(c, rng, kind, x, y + rng.Range(-10f, 10f) * (1f + t * 3f), size, color, Ink.Shade(green, 0.8f + t * 0.2f));
            }
        }
        using var bokeh = Soft(Ink.Alpha(light.Sun, 0.22f), 10f);
        bokeh.BlendMode = SKBlendMode.Screen;
        for (int i = 0; i < 24; i++) c.DrawCircle(rng.Range(0f, W), rng.Range(horizon, H), rng.Range(14f, 60f), bokeh);
        for (int i = 0; i < rng.Int(2, 5); i++) Butterfly(c, rng, rng.Range(120f, W - 120f), rng.Range(horizon + 100f, H * 0.7f), rng.Range(20f, 38f));
        if (dusk) Fireflies(c, rng, 30, new SKRect(0, horizon, W, H));
        // Big leaves out of focus at the bottom corners frame the bed.
        for (int i = 0; i < 4; i++)
        {
            // Even leaves start at the left corner and lean left, odd ones start at the right and
            // lean right, so the middle of the picture stays open. Their base at H + 20 is off the
            // page.
            float x = i % 2 == 0 ? rng.Range(-60f, 120f) : rng.Range(W - 120f, W + 60f);
            Leaf(c, x, H + 20f, rng.Range(220f, 340f), (i % 2 == 0 ? -1f : 1f) * rng.Range(0.3f, 0.8f), Ink.Shade(green, 0.6f), 10f);
        }
        Vignette(c, 0.3f);
    }

    /// <summary>
    /// The point (x, y) is the heart of the bloom, or its lowest bud for kind 3, and s sets the
    /// scale. The stem is drawn first so that the bloom hides its upper end, and it hangs 1.6 s
    /// below. A kind outside 0 to 3 is drawn as the rolled bloom of the last case.
    /// </summary>
    private static void Flower(SKCanvas c, PaintRandom rng, int kind, float x, float y, float s, SKColor color, SKColor stem)
    {
        // The minimum of 1 keeps distant stems visible: at size 8 the scaled width would be just
        // 0.64.
        using (var st = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, s * 0.08f), Color = stem })
            c.DrawLine(x, y, x + s * 0.1f, y + s * 1.6f, st);
        switch (kind)
        {
            case 0:
                {
                    using var petal = Fill(color);
                    for (int i = 0; i < 10; i++)
                    {
                        // Each petal is the same upright oval turned about the centre by a
                        // multiple of 36 degrees, ten to a full circle. Restoring after each one
                        // keeps the turns from adding up.
                        c.Save();
                        c.RotateDegrees(i * 36f, x, y);
                        c.DrawOval(new SKRect(x - s * 0.12f, y - s * 0.55f, x + s * 0.12f, y), petal);
                        c.Restore();
                    }
                    Sphere(c, x, y, s * 0.18f, Ink.Hex(0xF2B430), 0.3f);
                    break;
                }
            case 1:
                {
                    using var cup = new SKPathBuilder();
                    cup.MoveTo(x - s * 0.3f, y - s * 0.5f);
                    cup.LineTo(x - s * 0.12f, y - s * 0.3f);
                    cup.LineTo(x, y - s * 0.55f);
                    cup.LineTo(x + s * 0.12f, y - s * 0.3f);
                    cup.LineTo(x + s * 0.3f, y - s * 0.5f);
                    cup.CubicTo(x + s * 0.34f, y - s * 0.1f, x + s * 0.2f, y + s * 0.05f, x, y + s * 0.05f);
                    // The last curve ends exactly where the outline began, so the cup is closed
                    // without a Close call.
                    cup.CubicTo(x - s * 0.2f, y + s * 0.05f, x - s * 0.34f, y - s * 0.1f, x - s * 0.3f, y - s * 0.5f);
                    using var p = Fill(SKShader.CreateLinearGradient(new SKPoint(x - s * 0.3f, 0), new SKPoint(x + s * 0.3f, 0), [Ink.Shade(color, 1.2f), color, Ink.Shade(color, 0.7f)], null, SKShaderTileMode.Clamp));
                    c.DrawPath(cup, p);
                    break;
                }
            case 2:
                {
                    for (int i = 0; i < 4; i++)
                    {
                        // Four overlapping balls sit a quarter turn apart; the extra 0.4 radians
                        // keeps them from forming an upright cross.
                        float a = i * MathF.PI / 2 + 0.4f;
                        Sphere(c, x + MathF.Cos(a) * s * 0.2f, y + MathF.Sin(a) * s * 0.2f, s * 0.28f, color, 0.25f);
                    }
                    using var eye = Fill(Ink.Hex(0x1A1418));
                    c.DrawCircle(x, y, s * 0.1f, eye);
                    break;
                }
            case 3:
                {
                    using var bud = Fill(color);
                    for (int i = 0; i < 7; i++)
                    {
                        // Each bud is 0.16 s tall, the same as the step between them, so the seven
                        // just touch and build a spike of about one s.
                        float by = y - i * s * 0.16f;
                        c.DrawOval(new SKRect(x - s * 0.09f, by - s * 0.08f, x + s * 0.09f, by + s * 0.08f), bud);
                    }
                    break;
                }
            default:
                {
                    Sphere(c, x, y, s * 0.34f, Ink.Shade(color, 0.85f), 0.3f);
                    using var curl = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, s * 0.05f), Color = Ink.Shade(color, 0.6f) };
                    // The three arcs have radii of 0.1, 0.2 and 0.3 s, inside the ball of 0.34 s.
                    // Each starts 70 degrees further round, so the gaps wind outwards like rolled
                    // petals.
                    for (int i = 1; i <= 3; i++)
                        c.DrawArc(new SKRect(x - s * 0.1f * i, y - s * 0.1f * i, x + s * 0.1f * i, y + s * 0.1f * i), i * 70f, 230f, false, curl);
                    break;
                }
        }
    }

    private static void Butterfly(SKCanvas c, PaintRandom rng, float x, float y, float s)
    {
        var color = Ink.Hsl(rng.Range(0f, 360f), 80f, 60f);
        // One gradient centred on the body serves all four wings, so light and dark areas match on
        // both sides.
        using var wing = Fill(SKShader.CreateRadialGradient(new SKPoint(x, y), s * 1.2f, [Ink.Shade(color, 1.3f), color, Ink.Shade(color, 0.5f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp));
        c.DrawOval(new SKRect(x - s, y - s * 0.9f, x - s * 0.05f, y + s * 0.1f), wing);
        c.DrawOval(new SKRect(x + s * 0.05f, y - s * 0.9f, x + s, y + s * 0.1f), wing);
        c.DrawOval(new SKRect(x - s * 0.7f, y, x - s * 0.05f, y + s * 0.7f), wing);
        c.DrawOval(new SKRect(x + s * 0.05f, y, x + s * 0.7f, y + s * 0.7f), wing);
        using var body = Fill(Ink.Hex(0x201820));
        // The body is 0.06 s to each side and covers the slit of 0.05 s left between the wings and
        // the centre line.
        c.DrawRoundRect(new SKRect(x - s * 0.06f, y - s * 0.5f, x + s * 0.06f, y + s * 0.5f), s * 0.06f, s * 0.06f, body);
    }

    /// <summary>
    /// The point (x, y) is the base; the leaf is built straight up from there and then turned by
    /// lean radians about that point, positive to the right. Outline, gradient and vein share that
    /// rotation, so Restore must come after the vein.
    /// </summary>
    private static void Leaf(SKCanvas c, float x, float y, float length, float lean, SKColor color, float blur = 0f)
    {
        c.Save();
        c.RotateRadians(lean, x, y);
        using var leaf = new SKPathBuilder();
        leaf.MoveTo(x, y);
        leaf.CubicTo(x - length * 0.35f, y - length * 0.3f, x - length * 0.2f, y - length * 0.85f, x, y - length);
        leaf.CubicTo(x + length * 0.2f, y - length * 0.85f, x + length * 0.35f, y - length * 0.3f, x, y);
        using var p = Fill(SKShader.CreateLinearGradient(new SKPoint(x - length * 0.3f, 0), new SKPoint(x + length * 0.3f, 0), [Ink.Shade(color, 1.3f), Ink.Shade(color, 0.8f)], null, SKShaderTileMode.Clamp));
        // A blur of 0, the default, leaves the edge sharp. The filter goes on the blade alone, so
        // the vein keeps its own crisp line.
        if (blur > 0f) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(leaf, p);
        using var vein = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = length * 0.012f, Color = Ink.Alpha(Ink.Shade(color, 1.5f), 0.5f) };
        c.DrawLine(x, y, x, y - length * 0.92f, vein);
        c.Restore();
    }

    /// <summary>
    /// Raw RGB numbers, turned into colours by StillLife. Wall and table are picked as a pair, so
    /// ten rows give ten rooms before they repeat.
    /// </summary>
    private static readonly (uint Wall, uint Table)[] Rooms =
    [
        (0x6A8CA0, 0x9A6A48), (0xD8C8A8, 0x5A3A2A), (0x4A5A4A, 0xC8B090), (0xC87A5A, 0x4A3A3A), (0x3A3450, 0xA08060),
        (0xE8DCC8, 0x7A8CA0), (0x7A4A5A, 0xD0B898), (0x2E3A40, 0x8A5A38), (0xA8B89A, 0xEDE4D4), (0x5A4A7A, 0xB89068),
    ];

    /// <summary>Things on a table in window light: a vase, fruit, a jug or candles, with soft shadows on cloth or wood.</summary>
    public static void StillLife(SKCanvas c, PaintRandom rng, int variant)
    {
        var room = Rooms[variant % Rooms.Length];
        var wall = Ink.Hex(room.Wall);
        var table = Ink.Hex(room.Table);
        // This sets the lighting only: the window colour, shaft, final glow and vignette. What
        // stands on the table is chosen separately by variant % 5.
        bool candle = variant % 4 == 3;
        // Multiplying by 7 before taking the remainder by 9 gives nine different steps for nine
        // variants in a row, in mixed order. Variant 2 gives 14 % 9 = 5, so the table top starts
        // at 0.625 H plus up to 0.02 H.
        float top = H * (0.5f + 0.025f * ((variant * 7) % 9) + rng.Range(0f, 0.02f));
        using (var w = Fill(Vertical(0, top, [Ink.Shade(wall, 0.75f), wall, Ink.Shade(wall, 0.9f)])))
            c.DrawRect(new SKRect(0, 0, W, top), w);
        // Light from a window on one side falls across the wall as a soft slanting band.
        float side = (variant / 2) % 2 == 0 ? -1f : 1f;
        if (variant % 3 == 2)
        {
            // The window itself, its panes bright against the wall.
            float wx = side < 0 ? rng.Range(60f, 200f) : rng.Range(W - 480f, W - 340f), wy = rng.Range(120f, 260f);
            var pane = candle ? Ink.Hex(0x1A2448) : Ink.Hex(0xDDEBF4);
            using var frame = Fill(Ink.Shade(wall, 1.25f));
            c.DrawRect(new SKRect(wx - 16f, wy - 16f, wx + 296f, wy + 436f), frame);
            using var glass = Fill(Vertical(wy, wy + 420f, [pane, Ink.Mix(pane, Ink.Hex(0xFFE8C0), 0.5f)]));
            // Panes are 136 by 204 but 144 and 212 apart, so strips of the frame 8 wide stay
            // visible as glazing bars.
            for (int py = 0; py < 2; py++)
                for (int px = 0; px < 2; px++)
                    c.DrawRect(new SKRect(wx + px * 144f, wy + py * 212f, wx + px * 144f + 136f, wy + py * 212f + 204f), glass);
        }
        using (var band = Soft(Ink.Alpha(Ink.Hex(0xFFF2D8), candle ? 0.08f : 0.32f), 40f))
        {
            band.BlendMode = SKBlendMode.Screen;
            using var shaft = new SKPathBuilder();
            // The shaft starts 240 wide above the page near the window's side and ends 520 wide at
            // the table, close to the centre. The table is painted after it and covers the blur
            // that spills below the edge.
            float sx = side < 0 ? W * 0.1f : W * 0.9f;
            shaft.MoveTo(sx - 120f, -50f);
            shaft.LineTo(sx + 120f, -50f);
            shaft.LineTo(W * 0.5f - side * 80f + 260f, top);
            shaft.LineTo(W * 0.5f - side * 80f - 260f, top);
            shaft.Close();
            c.DrawPath(shaft, band);
        }
        using (var tp = Fill(Vertical(top, H, [Ink.Shade(table, 1.15f), Ink.Shade(table, 0.6f)])))
            c.DrawRect(new SKRect(0, top, W, H), tp);
        using (var edge = Soft(Ink.Alpha(SKColors.Black, 0.35f), 8f)) c.DrawRect(new SKRect(0, top - 3f, W, top + 6f), edge);
        // Even variants lay a cloth and odd ones show wood grain, so the two never compete. Either
        // must come before the objects that stand on it.
        if (variant % 2 == 0) Cloth(c, rng, top, Ink.Hsl(rng.Range(0f, 360f), 35f, 82f));
        else
        {
            using var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = Ink.Alpha(Ink.Shade(table, 0.6f), 0.35f) };
            for (int i = 0; i < 40; i++)
            {
                float y = rng.Range(top, H);
                c.DrawLine(0, y, W, y + rng.Range(-6f, 6f), grain);
            }
        }
        float lx = W * 0.5f - side * 200f;
        // This is the line where the back row stands, 38 percent of the way down the table. The
        // fruit lies 120 to 260 lower and is painted later, so it reads as nearer.
        float shelf = top + (H - top) * 0.38f;
        // Tall things at the back, round ones in front.
        float vaseX = W * rng.Range(0.3f, 0.7f);
        switch (variant % 5)
        {
            case 0:
                Vessel(c, rng, vaseX, shelf, 180f, 380f, Ink.Hsl(rng.Range(180f, 240f), 45f, 52f), side);
                // The bouquet starts at shelf - 380 because the vase above is 380 tall; change
                // both numbers together, or the flowers leave the mouth.
                Bouquet(c, rng, vaseX, shelf - 380f, 210f);
                break;
            case 1:
                Bowl(c, rng, vaseX, shelf + 20f, 300f, Ink.Hsl(rng.Range(0f, 60f), 35f, 80f), side);
                break;
            case 2:
                Vessel(c, rng, vaseX - 140f, shelf, 150f, 300f, Ink.Hsl(rng.Range(20f, 50f), 55f, 55f), side);
                // The smaller vessel stands 30 lower and is drawn second, which puts it in front
                // where the two overlap.
                Vessel(c, rng, vaseX + 140f, shelf + 30f, 110f, 180f, Ink.Hsl(rng.Range(190f, 220f), 40f, 70f), side);
                break;
            case 3:
                // The remainder is taken before the multiplication, so only the middle candle
                // stands 30 lower. Heights rise from 120 through 200 to 280.
                for (int i = 0; i < 3; i++) Candle(c, vaseX + (i - 1) * 130f, shelf + i % 2 * 30f, 60f, 120f + i * 80f);
                break;
            default:
                Books(c, rng, vaseX, shelf, side);
                break;
        }
        int fruit = rng.Int(3, 7);
        for (int i = 0; i < fruit; i++)
        {
            // Places are counted from the middle of the row: with four pieces the offsets are -2,
            // -1, 0 and 1 steps. The step is drawn for each piece, so the gaps vary and neighbours
            // may touch.
            float fx = W * 0.5f + (i - fruit / 2f) * rng.Range(120f, 150f) + rng.Range(-20f, 20f);
            float fy = shelf + rng.Range(120f, 260f);
            float r = rng.Range(50f, 80f);
            // The shadow goes down before its own fruit, shifted away from the light and close to
            // the fruit's lower edge.
            Shadow(c, fx - side * r * 0.5f, fy + r * 0.85f, r * 1.3f, r * 0.35f);
            // Adding i steps through the kinds in Fruit, so neighbours differ and the variant
            // decides which comes first.
            Fruit(c, rng, variant + i, fx, fy, r);
        }
        if (candle) Glow(c, vaseX, shelf - 200f, 800f, Ink.Hex(0xFFB060), 0.25f);
        else Glow(c, lx, H * 0.2f, 900f, Ink.Hex(0xFFF4DC), 0.15f);
        Vignette(c, candle ? 0.6f : 0.4f);
    }

    private static void Shadow(SKCanvas c, float x, float y, float rx, float ry)
    {
        // The blur follows the oval's height, so small shadows stay compact and large ones get
        // softer edges.
        using var p = Soft(Ink.Alpha(SKColors.Black, 0.35f), ry * 0.6f);
        c.DrawOval(new SKRect(x - rx, y - ry, x + rx, y + ry), p);
    }

    private static void Cloth(SKCanvas c, PaintRandom rng, float top, SKColor color)
    {
        using var cloth = new SKPathBuilder();
        // Either edge may fall outside the page. The sides then spread another 80 each towards the
        // viewer, which suggests perspective, and the cloth ends 10 below the page so that no
        // lower edge shows.
        float x0 = rng.Range(-100f, 200f), x1 = rng.Range(W - 200f, W + 100f);
        cloth.MoveTo(x0, top + 10f);
        cloth.CubicTo(W * 0.4f, top - 10f, W * 0.6f, top + 30f, x1, top + 5f);
        cloth.LineTo(x1 + 80f, H + 10f);
        cloth.LineTo(x0 - 80f, H + 10f);
        cloth.Close();
        Layer(c, cloth, Ink.Shade(color, 1.05f), Ink.Shade(color, 0.7f));
        using var fold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14f, Color = Ink.Alpha(Ink.Shade(color, 0.6f), 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10f) };
        for (int i = 0; i < 5; i++)
        {
            // Folds begin between the two top corners and wander further from their start the
            // lower they go, up to 120, so they fan out instead of running parallel.
            float fx = rng.Range(x0, x1);
            using var f = new SKPathBuilder();
            f.MoveTo(fx, top + 20f);
            f.CubicTo(fx + rng.Range(-60f, 60f), top + 200f, fx + rng.Range(-90f, 90f), H - 200f, fx + rng.Range(-120f, 120f), H + 10f);
            c.DrawPath(f, fold);
        }
    }

    /// <summary>A turned vessel (vase, jug, bottle) from a symmetric profile, shaded as a cylinder lit from one side.</summary>
    private static void Vessel(SKCanvas c, PaintRandom rng, float x, float bottom, float width, float height, SKColor color, float side)
    {
        // Neck, belly and lip are half widths measured from the axis. The widest lip is 0.32 * 1.5
        // = 0.48 of the width, just under the belly's 0.5, so the mouth never sticks out beyond
        // the body.
        float neck = width * rng.Range(0.18f, 0.32f), belly = width * 0.5f, lip = neck * rng.Range(1.1f, 1.5f);
        float bellyY = bottom - height * rng.Range(0.25f, 0.45f);
        using var path = new SKPathBuilder();
        path.MoveTo(x - width * 0.3f, bottom);
        path.CubicTo(x - belly * 1.1f, bottom - height * 0.05f, x - belly * 1.05f, bellyY, x - belly, bellyY);
        path.CubicTo(x - belly * 0.9f, bellyY - height * 0.3f, x - neck, bottom - height * 0.8f, x - neck, bottom - height * 0.9f);
        path.LineTo(x - lip, bottom - height);
        path.LineTo(x + lip, bottom - height);
        path.LineTo(x + neck, bottom - height * 0.9f);
        // From here the right side repeats the left in reverse, with each offset from x mirrored.
        // A change to one side needs the same change on the other, or the vessel turns lopsided.
        path.CubicTo(x + neck, bottom - height * 0.8f, x + belly * 0.9f, bellyY - height * 0.3f, x + belly, bellyY);
        path.CubicTo(x + belly * 1.05f, bellyY, x + belly * 1.1f, bottom - height * 0.05f, x + width * 0.3f, bottom);
        path.Close();
        Shadow(c, x - side * width * 0.4f, bottom, width * 0.8f, width * 0.14f);
        // Multiplying by side swaps the gradient's two ends, which mirrors the shading without a
        // second set of colours.
        float a = x - belly * side, b = x + belly * side;
        using var p = Fill(SKShader.CreateLinearGradient(new SKPoint(a, 0), new SKPoint(b, 0),
            [Ink.Shade(color, 0.55f), Ink.Shade(color, 1.35f), color, Ink.Shade(color, 0.45f)], [0f, 0.28f, 0.55f, 1f], SKShaderTileMode.Clamp));
        c.DrawPath(path, p);
        using var glint = Soft(Ink.Alpha(SKColors.White, 0.5f), 6f);
        c.DrawRoundRect(new SKRect(x - side * belly * 0.55f - 8f, bellyY - height * 0.2f, x - side * belly * 0.55f + 8f, bellyY + height * 0.1f), 8f, 8f, glint);
    }

    private static void Bouquet(SKCanvas c, PaintRandom rng, float x, float y, float spread)
    {
        using var stem = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5f, Color = Ink.Hex(0x3A6A34) };
        float hue = rng.Range(0f, 360f);
        for (int i = 0; i < 11; i++)
        {
            // Stems fan out around straight up, -π/2, by at most 0.9 radians or about 52 degrees
            // to either side.
            float a = -MathF.PI / 2 + rng.Range(-0.9f, 0.9f);
            float len = rng.Range(120f, spread + 60f);
            float fx = x + MathF.Cos(a) * len, fy = y + 40f + MathF.Sin(a) * len;
            c.DrawLine(x, y + 60f, fx, fy, stem);
            // The leaf grows from the middle of its stem. Leaf measures its lean from upright
            // while a is measured from the right, so π/2 is added: a stem going straight up gives
            // a lean of 0 before the random turn.
            Leaf(c, (x + fx) / 2, (y + 60f + fy) / 2, 60f, a + MathF.PI / 2 + rng.Range(-0.5f, 0.5f), Ink.Hex(0x4A8040));
            // A draw of 1 gives the four-ball bloom and any other draw the ten-petalled one, so
            // the latter is more common.
            Flower(c, rng, rng.Int(0, 3) == 1 ? 2 : 0, fx, fy, rng.Range(60f, 90f), Ink.Hsl(hue + rng.Range(-30f, 30f), 70f, rng.Range(55f, 80f)), Ink.Hex(0x3A6A34));
        }
    }

    private static void Bowl(SKCanvas c, PaintRandom rng, float x, float y, float w, SKColor color, float side)
    {
        Shadow(c, x - side * 40f, y + w * 0.32f, w * 0.7f, w * 0.1f);
        // The fruit is painted before the bowl, whose front then hides the lower parts, so the
        // pieces seem to lie inside. Passing i as the kind brings in all four sorts with two
        // repeated.
        for (int i = 0; i < 6; i++) Fruit(c, rng, i, x + rng.Range(-w * 0.45f, w * 0.45f), y - rng.Range(20f, 90f), rng.Range(55f, 75f));
        using var bowl = new SKPathBuilder();
        bowl.MoveTo(x - w * 0.62f, y);
        // The control points lie 0.35 w below the rim, but the curve reaches only three quarters
        // of that, about 79 for a width of 300. The shadow at 0.32 w therefore falls just beneath
        // it.
        bowl.CubicTo(x - w * 0.6f, y + w * 0.35f, x + w * 0.6f, y + w * 0.35f, x + w * 0.62f, y);
        bowl.Close();
        using var p = Fill(SKShader.CreateLinearGradient(new SKPoint(x - w * 0.6f * side, 0), new SKPoint(x + w * 0.6f * side, 0), [Ink.Shade(color, 1.2f), Ink.Shade(color, 0.6f)], null, SKShaderTileMode.Clamp));
        c.DrawPath(bowl, p);
        using var rim = Fill(Ink.Shade(color, 1.3f));
        c.DrawOval(new SKRect(x - w * 0.62f, y - 8f, x + w * 0.62f, y + 8f), rim);
    }

    /// <summary>
    /// The remainder by 4 lets callers pass any non-negative counter. The point (x, y) is the
    /// middle and r the rough size; stalks, pears and grapes are not exact circles of r.
    /// </summary>
    private static void Fruit(SKCanvas c, PaintRandom rng, int which, float x, float y, float r)
    {
        switch (which % 4)
        {
            case 0:
                // The range crosses 360 so that reds on both sides of the hue circle's start can
                // come up.
                Sphere(c, x, y, r, Ink.Hsl(rng.Range(355f, 372f), 75f, 45f));
                using (var stalk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.07f, Color = Ink.Hex(0x4A3020), StrokeCap = SKStrokeCap.Round })
                    c.DrawLine(x, y - r * 0.85f, x + r * 0.12f, y - r * 1.2f, stalk);
                break;
            case 1:
                Sphere(c, x, y, r * 0.9f, Ink.Hsl(rng.Range(28f, 36f), 90f, 52f));
                break;
            case 2:
                Sphere(c, x, y + r * 0.2f, r * 0.85f, Ink.Hsl(rng.Range(60f, 80f), 60f, 50f));
                // A smaller ball set higher and slightly to the right over the larger one makes a
                // pear. Each takes its own hue, so the halves may differ a little.
                Sphere(c, x + r * 0.1f, y - r * 0.45f, r * 0.55f, Ink.Hsl(rng.Range(60f, 80f), 60f, 52f));
                break;
            default:
                var grape = Ink.Hsl(rng.Range(270f, 300f), 45f, 38f);
                for (int i = 0; i < 12; i++)
                {
                    // Twelve grapes hang in rows of 4, 3, 2, 2 and 1. The three mappings depend on
                    // each other: i = 8 is in row 2, second of two, and so lands 0.21 r right of
                    // the centre and 0.12 r below it.
                    int row = i < 4 ? 0 : i < 7 ? 1 : i < 9 ? 2 : i < 11 ? 3 : 4;
                    int inRow = row switch { 0 => i, 1 => i - 4, 2 => i - 7, 3 => i - 9, _ => 0 };
                    int width = row switch { 0 => 4, 1 => 3, 2 => 2, 3 => 2, _ => 1 };
                    Sphere(c, x + (inRow - (width - 1) / 2f) * r * 0.42f, y - r * 0.6f + row * r * 0.36f, r * 0.24f, grape, 0.6f);
                }
                break;
        }
    }

    private static void Candle(SKCanvas c, float x, float bottom, float w, float h)
    {
        Shadow(c, x, bottom, w * 0.9f, w * 0.2f);
        using (var wax = Fill(SKShader.CreateLinearGradient(new SKPoint(x - w / 2, 0), new SKPoint(x + w / 2, 0), [Ink.Hex(0xFFF4E0), Ink.Hex(0xD8C8B0)], null, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(new SKRect(x - w / 2, bottom - h, x + w / 2, bottom), 6f, 6f, wax);
        // The glow comes before the flame, so the flame stays sharp on top of its own halo.
        Glow(c, x, bottom - h - 30f, 260f, Ink.Hex(0xFFC060), 0.55f);
        using var flame = new SKPathBuilder();
        flame.MoveTo(x, bottom - h - 60f);
        flame.CubicTo(x + 14f, bottom - h - 30f, x + 12f, bottom - h - 6f, x, bottom - h - 4f);
        // The second curve returns to the tip and closes the flame. It floats 4 above the wax and
        // is 56 tall.
        flame.CubicTo(x - 12f, bottom - h - 6f, x - 14f, bottom - h - 30f, x, bottom - h - 60f);
        using var fp = Fill(SKShader.CreateLinearGradient(new SKPoint(0, bottom - h - 60f), new SKPoint(0, bottom - h), [Ink.Hex(0xFFF8D0), Ink.Hex(0xFF9A30)], null, SKShaderTileMode.Clamp));
        c.DrawPath(flame, fp);
    }

    private static void Books(SKCanvas c, PaintRandom rng, float x, float bottom, float side)
    {
        // This holds the top of the stack so far. Each book is drawn upwards from it and then
        // raises it by the book's height, so the books rest on each other without gaps.
        float y = bottom;
        Shadow(c, x - side * 60f, bottom, 260f, 30f);
        for (int i = 0; i < rng.Int(3, 6); i++)
        {
            float w = rng.Range(280f, 380f), h = rng.Range(40f, 70f), dx = rng.Range(-30f, 30f);
            var color = Ink.Hsl(rng.Range(0f, 360f), 45f, 40f);
            using var p = Fill(SKShader.CreateLinearGradient(new SKPoint(0, y - h), new SKPoint(0, y), [Ink.Shade(color, 1.2f), Ink.Shade(color, 0.7f)], null, SKShaderTileMode.Clamp));
            c.DrawRoundRect(new SKRect(x - w / 2 + dx, y - h, x + w / 2 + dx, y), 6f, 6f, p);
            using var pages = Fill(Ink.Hex(0xF0E8D8));
            c.DrawRect(new SKRect(x + w / 2 + dx - 10f * side - 4f, y - h + 6f, x + w / 2 + dx - 10f * side + 4f, y - 6f), pages);
            y -= h;
        }
        // After the loop y is the top of the last book, where the small vessel stands. Its foot
        // reaches at most 60 + 27 = 87 from x, and even the narrowest, most shifted book extends
        // 140 - 30 = 110, so it cannot hang over the edge.
        Vessel(c, rng, x + rng.Range(-60f, 60f), y, 90f, 150f, Ink.Hsl(rng.Range(0f, 360f), 40f, 60f), side);
    }
}
