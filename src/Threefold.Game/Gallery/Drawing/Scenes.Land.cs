/*
 * Draws four outdoor scenes on a Skia canvas, painting back to front: sky and sun or moon first,
 * then clouds, land or water, the variant's own subject, and a vignette last. The scene methods
 * work out positions and tones from a SkyLight and the variant number, then hand them to the
 * private part painters below them, which hold no state. What they share is the PaintRandom passed
 * through the calls, and its draws are consumed in call order. Adding, removing or reordering a
 * draw therefore shifts the values behind everything painted later in the picture.
 */
using SkiaSharp;
using static Threefold.Game.Gallery.Drawing.Brush;

namespace Threefold.Game.Gallery.Drawing;

/// <summary>The scenes, one method per kind; each variant picks its light and composition.</summary>
internal static partial class Scenes
{
    /// <summary>Range after range fading into the haze, a sun or moon, mist in the valleys, a lake or a pine wood in front.</summary>
    public static void Mountains(SKCanvas c, PaintRandom rng, int variant)
    {
        var light = IllustrationPainter.LightFor(0, variant);
        float horizon = H * rng.Range(0.42f, 0.58f);
        Sky(c, light.Bands, [0f, 0.6f, 1f], horizon + 120f);
        float sunX = rng.Range(180f, W - 180f), sunY = horizon - rng.Range(180f, 420f);
        Celestial(c, rng, light, sunX, sunY, rng.Range(55f, 90f), horizon);
        // The bound is drawn afresh at each test, so the loop ends at the first draw that is not
        // above i. That gives 2 to 4 clouds, and the tests themselves use up random values; moving
        // the draw out of the condition would change the whole picture after it.
        for (int i = 0; i < rng.Int(2, 5); i++)
            Cloud(c, rng, rng.Range(0f, W), rng.Range(horizon * 0.2f, horizon * 0.75f), rng.Range(260f, 520f),
                Ink.Alpha(Ink.Mix(light.Horizon, SKColors.White, 0.5f), 0.7f), Ink.Alpha(light.Middle, 0.5f), 14f);

        // Lake and snow follow different cycles, so their combinations repeat only after 12
        // variants. Variant 7 has a lake (7 % 3 is 1) but no snow (7 % 4 is 3); variant 1 has
        // both.
        bool lake = variant % 3 == 1;
        bool snow = variant % 4 != 3;
        // Gives 4 to 6 ridges, so the division by layers - 1 below has a divisor of at least 3.
        int layers = rng.Int(4, 7);
        var land = light.Night ? Ink.Hex(0x0C1430) : Ink.Mix(Ink.Hex(0x2C3A34), light.Top, 0.25f);
        // Without a lake the value lies beyond H, and the Math.Min in the loop brings it back to
        // H, so the ridges then spread over the full height.
        float lakeTop = lake ? H * rng.Range(0.66f, 0.74f) : H + 100f;
        for (int i = 0; i < layers; i++)
        {
            float t = i / (float)(layers - 1);
            // Ridges step down from 150 above the horizon at t = 0 to their lowest base at t = 1.
            // With 500 between the horizon and the lower limit, the last base lies (500 + 60) *
            // 0.9 - 150 = 354 below the horizon.
            float baseY = horizon - 150f + t * (Math.Min(lakeTop, H) - horizon + 60f) * 0.9f;
            // The height factor falls from 1 to 0.35, so the farthest ridge gets an amplitude of
            // 150 to 240 and the nearest one 52.5 to 84. This keeps the front ranges from hiding
            // those behind.
            float amp = (1f - t * 0.65f) * rng.Range(150f, 240f);
            using var ridge = Ridge(rng, baseY, amp, rng.Range(0.5f, 0.6f));
            var far = Ink.Mix(light.Horizon, land, 0.22f + t * 0.78f);
            Layer(c, ridge, Ink.Shade(far, 1.08f), Ink.Shade(far, 0.85f));
            // Only the two farthest ridges get snow. The cap is painted right after its ridge, so
            // that nearer ridges still cover it.
            if (snow && i < 2)
            {
                // A clip can only be narrowed until the matching Restore, so the pair must stay
                // around the cap; otherwise everything painted later would be cut to this ridge.
                c.Save();
                c.ClipPath(ridge, antialias: true);
                var top = ridge.Bounds.Top;
                using var cap = Fill(Vertical(top, top + amp * 0.55f, [Ink.Alpha(SKColors.White, light.Night ? 0.35f : 0.8f), Ink.Alpha(SKColors.White, 0f)]));
                // The gradient reaches zero alpha at 0.55 of the amplitude and the rectangle ends
                // a little lower, at 0.6, so the snow fades out without a hard lower edge.
                c.DrawRect(new SKRect(0, top, W, top + amp * 0.6f), cap);
                c.Restore();
            }
            Mist(c, baseY + amp * 0.4f, 70f + 40f * t, light.Horizon, 0.35f * (1f - t * 0.5f));
            // The wood stands on the last ridge and uses that ridge's tone, base and amplitude,
            // which is why it is painted inside the loop. A lake takes its place when there is
            // one.
            if (i == layers - 1 && !lake) Pines(c, rng, baseY + amp * 0.2f, 18, 120f, 260f, Ink.Shade(far, 0.6f));
        }
        // Painted after all the ridges because the water fills everything from lakeTop down and
        // has to cover their feet.
        if (lake) Lake(c, rng, lakeTop, light, sunX);
        Vignette(c, 0.3f);
    }

    /// <summary>Above the weather: a cloudscape with balloons, birds, a rainbow, peaks or floating lanterns.</summary>
    public static void Skies(SKCanvas c, PaintRandom rng, int variant)
    {
        var light = IllustrationPainter.LightFor(1, variant);
        Sky(c, light.Bands, [0f, 0.55f, 1f]);
        float sunX = rng.Range(150f, W - 150f), sunY = rng.Range(H * 0.18f, H * 0.4f);
        // Passing H as the horizon lets the night stars spread over the full height, as there is
        // no land or sea to stop them.
        Celestial(c, rng, light, sunX, sunY, rng.Range(60f, 100f), H);
        var lit = Ink.Mix(light.Horizon, SKColors.White, light.Night ? 0.1f : 0.6f);
        var shade = Ink.Mix(light.Middle, light.Top, 0.4f);
        // Far small clouds, then banks that grow towards the bottom: a sea of cloud.
        for (int row = 0; row < 7; row++)
        {
            float t = row / 6f;
            float y = H * (0.25f + t * 0.75f);
            // Rows hold 2, 3 and so on up to 8 clouds, 35 in all. The width factor grows from 0.6
            // to 2.2 with the row, so the top row is 120 to 228 wide and the bottom one 440 to
            // 836.
            int count = 2 + row;
            for (int i = 0; i < count; i++)
                Cloud(c, rng, rng.Range(-100f, W + 100f), y + rng.Range(-40f, 40f), rng.Range(200f, 380f) * (0.6f + t * 1.6f),
                    Ink.Alpha(Ink.Mix(shade, lit, 0.4f + t * 0.6f), 0.55f + 0.45f * t), Ink.Alpha(shade, 0.6f + 0.3f * t), 6f + t * 16f);
        }
        switch (variant % 5)
        {
            case 0:
                for (int i = 0; i < rng.Int(4, 7); i++)
                {
                    // The scale turns the base size of 120 into a radius of 42 to 144, which makes
                    // the balloons seem to hang at different distances.
                    float s = rng.Range(0.35f, 1.2f);
                    Balloon(c, rng, rng.Range(120f, W - 120f), rng.Range(H * 0.15f, H * 0.7f), 120f * s, light);
                }
                break;
            case 1:
                for (int f = 0; f < 3; f++) Birds(c, rng, rng.Range(150f, W - 150f), rng.Range(H * 0.15f, H * 0.5f), rng.Int(5, 12), Ink.Alpha(Ink.Shade(light.Top, 0.5f), 0.85f));
                break;
            case 2:
                Rainbow(c, rng.Range(W * 0.2f, W * 0.8f), H * rng.Range(0.65f, 0.8f), rng.Range(520f, 760f), light.Night ? 0.2f : 0.45f);
                break;
            case 3:
                // Three ridges from back to front, each 0.04 H lower than the one before and with
                // 30 less amplitude: 190, 160, 130. The rock tone also moves away from the horizon
                // colour as i grows.
                for (int i = 0; i < 3; i++)
                {
                    using var peak = Ridge(rng, H * (0.62f + i * 0.04f), 190f - i * 30f, 0.55f, 6);
                    var rock = Ink.Mix(Ink.Hex(0x4A5068), light.Horizon, 0.5f - i * 0.12f);
                    Layer(c, peak, Ink.Mix(rock, SKColors.White, 0.45f), rock);
                }
                // Six wide, nearly opaque clouds go over the feet of the peaks, so that they seem
                // to rise out of the cloud.
                for (int i = 0; i < 6; i++)
                    Cloud(c, rng, rng.Range(-100f, W + 100f), H * rng.Range(0.8f, 1f), rng.Range(600f, 900f), Ink.Alpha(lit, 0.95f), Ink.Alpha(shade, 0.9f), 22f);
                break;
            default:
                for (int i = 0; i < rng.Int(14, 24); i++)
                    Lantern(c, rng.Range(40f, W - 40f), rng.Range(H * 0.1f, H * 0.85f), rng.Range(14f, 46f));
                break;
        }
        Vignette(c, 0.22f);
    }

    /// <summary>The sea to the horizon: a path of light on the water, waves, and boats, a lighthouse, islands, cliffs or breakers.</summary>
    public static void Seas(SKCanvas c, PaintRandom rng, int variant)
    {
        var light = IllustrationPainter.LightFor(2, variant);
        float horizon = H * rng.Range(0.36f, 0.52f);
        Sky(c, light.Bands, [0f, 0.6f, 1f], horizon);
        float sunX = rng.Range(200f, W - 200f), sunY = horizon - rng.Range(60f, 360f);
        Celestial(c, rng, light, sunX, sunY, rng.Range(50f, 85f), horizon);
        for (int i = 0; i < rng.Int(3, 6); i++)
            Cloud(c, rng, rng.Range(0f, W), rng.Range(horizon * 0.15f, horizon * 0.85f), rng.Range(240f, 560f),
                Ink.Alpha(Ink.Mix(light.Sun, light.Horizon, 0.5f), 0.7f), Ink.Alpha(light.Middle, 0.6f), 12f);

        var deep = light.Night ? Ink.Hex(0x040C24) : Ink.Mix(Ink.Hex(0x0D3F66), light.Top, 0.3f);
        using (var sea = Fill(Vertical(horizon, H, [Ink.Mix(light.Horizon, deep, 0.35f), Ink.Mix(light.Middle, deep, 0.6f), deep])))
            c.DrawRect(new SKRect(0, horizon, W, H), sea);
        // The glitter takes the same sunX as the disc, which keeps the path of light directly
        // below the sun or moon. The waves come after it and so run across the light.
        Glitter(c, rng, sunX, horizon, light.Sun);
        Waves(c, rng, horizon, Ink.Mix(light.Horizon, SKColors.White, 0.3f));

        switch (variant % 5)
        {
            case 0:
                for (int i = 0; i < rng.Int(1, 4); i++)
                {
                    float y = rng.Range(horizon + 20f, horizon + (H - horizon) * 0.5f);
                    // A boat lower on the water is nearer, so it is larger. The scale goes from
                    // just over 0.4 near the horizon to 1.5 halfway down the sea, which makes the
                    // size passed on at most 165.
                    float s = 0.4f + (y - horizon) / (H - horizon) * 2.2f;
                    Sailboat(c, rng.Range(120f, W - 120f), y, 110f * s, Ink.Shade(deep, 0.5f), Ink.Mix(light.Sun, SKColors.White, 0.4f));
                }
                break;
            case 1:
                {
                    float x = rng.Chance(0.5f) ? W * 0.22f : W * 0.78f;
                    using var rock = Ridge(rng, horizon + 60f, 40f, 0.5f, 5);
                    c.Save();
                    // Ridge takes no horizontal limits here, so the clip cuts the shape down to a
                    // rock 520 wide, centred on the lighthouse.
                    c.ClipRect(new SKRect(x - 260f, 0, x + 260f, H));
                    Layer(c, rock, Ink.Shade(deep, 0.7f), Ink.Shade(deep, 0.4f));
                    // The clip must end before the lighthouse is painted, since its beam reaches
                    // far beyond the 520 wide strip.
                    c.Restore();
                    Lighthouse(c, x, horizon + 40f, 300f, light);
                    break;
                }
            case 2:
                for (int i = 0; i < rng.Int(2, 4); i++)
                    Island(c, rng, rng.Range(100f, W - 100f), horizon + rng.Range(4f, 60f), rng.Range(160f, 380f), Ink.Mix(deep, light.Horizon, 0.25f));
                break;
            case 3:
                {
                    using var cliff = new SKPathBuilder();
                    bool left = rng.Chance(0.5f);
                    float edge = left ? 0 : W;
                    // The foot of the cliff ends 30 to 42 percent of W in from whichever side was
                    // chosen. The second control point of the curve is pulled 60 back towards that
                    // side, so the face is hollow and the foot juts out.
                    float reach = left ? W * rng.Range(0.3f, 0.42f) : W * rng.Range(0.58f, 0.7f);
                    cliff.MoveTo(edge, horizon - 260f);
                    cliff.CubicTo(reach, horizon - 240f, reach + (left ? -60f : 60f), horizon + 120f, reach, H * 0.82f);
                    cliff.LineTo(edge, H);
                    cliff.Close();
                    Layer(c, cliff, Ink.Mix(Ink.Hex(0x8A6A52), light.Horizon, 0.35f), Ink.Hex(0x2E2420));
                    // Painted after the cliff so that the sand, which starts around 0.84 H, covers
                    // its foot, whose outer corner is at 0.82 H.
                    Beach(c, rng, light);
                    break;
                }
            default:
                Breakers(c, rng, horizon, deep, light);
                break;
        }
        Vignette(c, 0.28f);
    }

    /// <summary>A wood in the fog: rows of trees fading back, light through the trunks, a path, mushrooms or fireflies.</summary>
    public static void Forest(SKCanvas c, PaintRandom rng, int variant)
    {
        var light = IllustrationPainter.LightFor(7, variant);
        Sky(c, light.Bands, [0f, 0.5f, 1f]);
        int style = variant % 5; // pines, broadleaf, birches, blossom, bamboo
        var foliage = style switch
        {
            0 => Ink.Hex(0x21483A),
            1 => Ink.Hex(0xB8552A),
            2 => Ink.Hex(0xD9B23C),
            3 => Ink.Hex(0xE58FB0),
            _ => Ink.Hex(0x5E9A4A),
        };
        // The night darkening has to come before the loop, because the row tones and the forest
        // floor are all mixed from this colour.
        if (light.Night) foliage = Ink.Shade(foliage, 0.45f);
        Glow(c, rng.Range(200f, W - 200f), H * 0.2f, 700f, light.Sun, 0.5f);
        int rows = 5;
        for (int r = 0; r < rows; r++)
        {
            float t = r / (float)(rows - 1);
            float ground = H * (0.48f + t * 0.28f);
            var tone = Ink.Mix(light.Horizon, foliage, 0.25f + t * 0.7f);
            var trunk = Ink.Mix(light.Horizon, Ink.Hex(0x3A2A22), 0.3f + t * 0.7f);
            // Truncation gives 16, 13, 11, 9 and 7 trees from the back row to the front. Fewer are
            // needed in front, as the height factor below grows from 0.55 to 1.45, taking trees
            // from 209 to 341 up to 551 to 899.
            int count = (int)(16 - t * 9);
            for (int i = 0; i < count; i++)
            {
                float x = rng.Range(-60f, W + 60f);
                float h = rng.Range(380f, 620f) * (0.55f + t * 0.9f);
                Tree(c, rng, style, x, ground + rng.Range(-20f, 20f), h, tone, trunk);
            }
            // The rays are painted after the second row, so they fall across the two far rows
            // while the three nearer rows stand in front of them.
            if (r == 1) Rays(c, rng, new SKPoint(rng.Range(200f, W - 200f), -100f), H * 1.2f, 0.35f, MathF.PI / 2f + rng.Range(-0.25f, 0.25f), 9, light.Sun, light.Night ? 0.06f : 0.16f);
            Mist(c, ground - 40f, 120f, light.Horizon, 0.45f - t * 0.2f);
        }
        // The floor and a path winding back between the trees.
        var floor = Ink.Mix(foliage, Ink.Hex(0x2A3420), 0.6f);
        using (var ground = Rolling(H * 0.8f, 16f, 700f, rng.Range(0f, 6f)))
            Layer(c, ground, Ink.Shade(floor, 1.1f), Ink.Shade(floor, 0.6f));
        using (var path = new SKPathBuilder())
        {
            float x0 = rng.Range(W * 0.3f, W * 0.7f);
            // The path is 16 wide at its far end and 400 wide at the bottom, from 280 left of the
            // middle to 120 right of it. The two curves use different control points, so the width
            // changes unevenly along the bend. It runs 10 past H, which keeps the lower edge out
            // of sight.
            path.MoveTo(x0 - 8f, H * 0.79f);
            path.CubicTo(x0 + 160f, H * 0.85f, x0 - 300f, H * 0.92f, W * 0.5f - 280f, H + 10f);
            path.LineTo(W * 0.5f + 120f, H + 10f);
            path.CubicTo(x0 - 120f, H * 0.92f, x0 + 220f, H * 0.85f, x0 + 8f, H * 0.79f);
            path.Close();
            Layer(c, path, Ink.Mix(light.Horizon, floor, 0.3f), Ink.Mix(Ink.Hex(0xC8A878), floor, 0.4f), 3f);
        }
        if (light.Night) Fireflies(c, rng, 40, new SKRect(0, H * 0.45f, W, H * 0.95f));
        else for (int i = 0; i < rng.Int(3, 7); i++) Mushroom(c, rng.Range(60f, W - 60f), H * rng.Range(0.86f, 0.97f), rng.Range(18f, 40f));
        Vignette(c, 0.35f);
    }

    // ---- Parts shared by the land scenes ----

    /// <summary>The sun with its glow, or at night the moon among stars.</summary>
    internal static void Celestial(SKCanvas c, PaintRandom rng, SkyLight light, float x, float y, float r, float horizon)
    {
        // Random values are drawn only in the night branch, so a day sky and a night sky leave the
        // generator at different points for whatever is painted next. The stars come first there
        // so that the moon and its glow lie over them.
        if (light.Night)
        {
            Stars(c, rng, 260, new SKRect(0, 0, W, horizon), Ink.Hex(0xFFF8E8));
            Glow(c, x, y, r * 5f, light.Sun, 0.35f);
            using var moon = Fill(light.Sun);
            c.DrawCircle(x, y, r * 0.8f, moon);
            using var crater = Soft(Ink.Alpha(Ink.Hex(0x9A9AB0), 0.35f), 4f);
            for (int i = 0; i < 5; i++)
                c.DrawCircle(x + rng.Range(-r, r) * 0.45f, y + rng.Range(-r, r) * 0.45f, r * rng.Range(0.08f, 0.2f), crater);
            return;
        }
        // Two glows are layered, a faint one nine radii wide and a strong one of 2.4 radii, so the
        // light falls off quickly near the disc and slowly farther out. The disc goes on top with
        // a slight blur.
        Glow(c, x, y, r * 9f, light.Sun, 0.45f);
        Glow(c, x, y, r * 2.4f, light.Sun, 0.8f);
        using var disc = Soft(light.Sun, 2f);
        c.DrawCircle(x, y, r, disc);
    }

    /// <summary>
    /// Trees may stand up to 30 outside either side, so the wood does not stop short of the edges.
    /// Each foot is lowered by up to 90 from the given ground, which gives the row some depth.
    /// </summary>
    internal static void Pines(SKCanvas c, PaintRandom rng, float ground, int count, float minH, float maxH, SKColor color)
    {
        for (int i = 0; i < count; i++)
            Pine(c, rng, rng.Range(-30f, W + 30f), ground + rng.Range(0f, 90f), rng.Range(minH, maxH), color);
    }

    /// <summary>
    /// Traces one closed outline: from the tip down the right side, around the trunk, and back up
    /// the left. The five tiers end at 0.88 of the height, leaving the rest for the trunk. For h =
    /// 200, w is 68 and the first tier lies 35.2 below the tip with a half width of 68 * 0.4 =
    /// 27.2; the fifth reaches the full 68.
    /// </summary>
    internal static void Pine(SKCanvas c, PaintRandom rng, float x, float ground, float h, SKColor color)
    {
        using var path = new SKPathBuilder();
        int tiers = 5;
        float w = h * 0.34f;
        path.MoveTo(x, ground - h);
        for (int i = 1; i <= tiers; i++)
        {
            float y = ground - h + h * 0.88f * i / tiers;
            float half = w * (0.25f + 0.75f * i / tiers);
            path.LineTo(x + half, y);
            path.LineTo(x + half * 0.45f, y - h * 0.04f);
        }
        path.LineTo(x + w * 0.06f, ground);
        path.LineTo(x - w * 0.06f, ground);
        // Runs the tiers in reverse and swaps notch and branch tip, so that the left side mirrors
        // the right and the outline does not cross itself.
        for (int i = tiers; i >= 1; i--)
        {
            float y = ground - h + h * 0.88f * i / tiers;
            float half = w * (0.25f + 0.75f * i / tiers);
            path.LineTo(x - half * 0.45f, y - h * 0.04f);
            path.LineTo(x - half, y);
        }
        path.Close();
        using var p = Fill(SKShader.CreateLinearGradient(new SKPoint(x - w, 0), new SKPoint(x + w, 0),
            [Ink.Shade(color, 1.12f), color, Ink.Shade(color, 0.75f)], null, SKShaderTileMode.Clamp));
        c.DrawPath(path, p);
    }

    private static void Tree(SKCanvas c, PaintRandom rng, int style, float x, float ground, float h, SKColor tone, SKColor trunk)
    {
        // Styles 0 and 4 paint a complete tree and return. The other styles go on past the switch
        // to the shared trunk and crown.
        switch (style)
        {
            case 0:
                Pine(c, rng, x, ground, h, tone);
                return;
            case 4:
                {
                    // Bamboo: tall jointed canes with a few leaves.
                    using var cane = new SKPaint { IsAntialias = true, Color = tone, StrokeWidth = h * 0.03f, Style = SKPaintStyle.Stroke };
                    using var joint = new SKPaint { IsAntialias = true, Color = Ink.Shade(tone, 0.7f), StrokeWidth = h * 0.034f, Style = SKPaintStyle.Stroke };
                    float top = ground - h * 1.6f;
                    c.DrawLine(x, ground, x, top, cane);
                    // Joints start at 0.2 h and repeat every 0.18 h up to the top at 1.6 h, which
                    // gives eight, the last near 1.46 h. The loop relies on h being above zero,
                    // since the step is taken from it.
                    for (float y = ground - h * 0.2f; y > top; y -= h * 0.18f) c.DrawLine(x, y, x, y - h * 0.01f, joint);
                    using var leaf = Fill(Ink.Shade(tone, 1.1f));
                    for (int i = 0; i < 4; i++)
                    {
                        float y = top + rng.Range(0f, h * 0.7f);
                        float dir = rng.Chance(0.5f) ? 1f : -1f;
                        using var l = new SKPathBuilder();
                        l.MoveTo(x, y);
                        l.QuadTo(x + dir * h * 0.12f, y - h * 0.05f, x + dir * h * 0.25f, y + h * 0.02f);
                        l.QuadTo(x + dir * h * 0.12f, y + h * 0.01f, x, y);
                        c.DrawPath(l, leaf);
                    }
                    return;
                }
        }
        // Trunk, then a crown of overlapping lit puffs.
        var bark = style == 2 ? Ink.Mix(SKColors.White, trunk, 0.25f) : trunk;
        using (var t = Fill(bark))
            c.DrawRect(new SKRect(x - h * 0.025f, ground - h * 0.7f, x + h * 0.025f, ground), t);
        if (style == 2)
        {
            using var mark = Fill(Ink.Shade(trunk, 0.6f));
            for (int i = 0; i < 6; i++)
                c.DrawRect(new SKRect(x - h * 0.025f, ground - h * rng.Range(0.05f, 0.65f), x + h * rng.Range(-0.01f, 0.02f), ground - h * rng.Range(0.05f, 0.65f) + 4f), mark);
        }
        // The crown is centred at 0.72 h, just above the trunk's end at 0.7 h, so the puffs
        // painted afterwards hide the cut top. Style 2 gets a narrower crown.
        float cx = x, cy = ground - h * 0.72f, cr = h * (style == 2 ? 0.2f : 0.3f);
        for (int i = 0; i < 9; i++)
        {
            float a = rng.Range(0f, MathF.Tau), d = rng.Range(0f, cr * 0.7f);
            // Puffs are scattered around the centre, with the vertical offset squeezed to 0.8 to
            // make the crown wider than tall. A puff lies at most 0.7 cr out and has a radius
            // below 0.7 cr, so for h = 400 and cr = 120 the crown stays within 168 to either side.
            float px = cx + MathF.Cos(a) * d, py = cy + MathF.Sin(a) * d * 0.8f;
            Blob(c, px, py, cr * rng.Range(0.45f, 0.7f), Ink.Turn(tone, rng.Range(-8f, 8f)));
        }
    }

    private static void Blob(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The gradient's centre is moved up and to the left by half a radius in all, which makes
        // the circle look like a lit ball. The far rim is then 1.5 r away while the gradient ends
        // at 1.4 r; clamping keeps that last sliver in the darkest tone.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.3f, y - r * 0.4f), r * 1.4f,
            [Ink.Shade(color, 1.25f), color, Ink.Shade(color, 0.65f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        using var p = Fill(shader);
        c.DrawCircle(x, y, r, p);
    }

    private static void Lake(SKCanvas c, PaintRandom rng, float top, SkyLight light, float sunX)
    {
        using (var water = Fill(Vertical(top, H, [Ink.Mix(light.Horizon, light.Middle, 0.4f), Ink.Mix(light.Middle, light.Top, 0.6f), Ink.Shade(light.Top, 0.6f)])))
            c.DrawRect(new SKRect(0, top, W, H), water);
        Glitter(c, rng, sunX, top, light.Sun);
        using var ripple = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = Ink.Alpha(SKColors.White, 0.25f) };
        for (int i = 0; i < 60; i++)
        {
            // The power of 1.5 pulls values towards zero, so ripples crowd near the far shore: a
            // draw of 0.5 becomes about 0.35. The half length grows with the distance from that
            // shore, so 100 below it a ripple is 100 long.
            float y = top + (H - top) * MathF.Pow(rng.Next(), 1.5f);
            float len = 20f + (y - top) * 0.3f;
            float x = rng.Range(0f, W);
            c.DrawLine(x - len, y, x + len, y, ripple);
        }
        // A dark shore line where the land meets the water.
        using var shore = Soft(Ink.Alpha(Ink.Shade(light.Top, 0.3f), 0.6f), 6f);
        c.DrawRect(new SKRect(0, top - 4f, W, top + 6f), shore);
        Pines(c, rng, top + 10f, 7, 60f, 140f, Ink.Shade(light.Top, 0.3f));
    }

    /// <summary>The sun's path on the water: short bright strokes, wider and sparser towards the viewer.</summary>
    private static void Glitter(SKCanvas c, PaintRandom rng, float x, float horizon, SKColor sun)
    {
        using var p = Soft(Ink.Alpha(sun, 0.7f), 1.5f);
        p.BlendMode = SKBlendMode.Screen;
        for (int i = 0; i < 220; i++)
        {
            // The power above 1 gathers strokes near the horizon. From there to the front, the
            // possible spread grows from 30 to 290 and the stroke thickness from 3 to 7.
            float t = MathF.Pow(rng.Next(), 1.3f);
            float y = horizon + 4f + t * (H - horizon);
            float spread = 30f + t * 260f;
            // Multiplying two draws favours small offsets, so the strokes gather around the middle
            // of the path and thin out to the sides.
            float px = x + rng.Range(-spread, spread) * rng.Next();
            float len = 8f + t * 60f * rng.Next();
            p.Color = Ink.Alpha(sun, (1f - t * 0.7f) * rng.Range(0.3f, 0.9f));
            c.DrawRoundRect(new SKRect(px - len, y - 1.5f - t * 2f, px + len, y + 1.5f + t * 2f), 3f, 3f, p);
        }
    }

    /// <summary>
    /// Works like the glitter, but over the whole width: crests crowd near the horizon, while the
    /// half length grows from 10 to 100 and the stroke from 1 to 5 towards the front. The control
    /// point lies 4 to 14 above the ends, and the curve itself rises half as far.
    /// </summary>
    private static void Waves(SKCanvas c, PaintRandom rng, float horizon, SKColor crest)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        for (int i = 0; i < 260; i++)
        {
            float t = MathF.Pow(rng.Next(), 1.4f);
            float y = horizon + 6f + t * (H - horizon);
            float x = rng.Range(-20f, W + 20f);
            float len = 10f + t * 90f;
            p.StrokeWidth = 1f + t * 4f;
            p.Color = Ink.Alpha(crest, rng.Range(0.12f, 0.4f));
            using var arc = new SKPathBuilder();
            arc.MoveTo(x - len, y);
            arc.QuadTo(x, y - 4f - t * 10f, x + len, y);
            c.DrawPath(arc, p);
        }
    }

    /// <summary>
    /// The given point is at the waterline: the hull reaches from 0.08 of the size above it to 0.05
    /// below, and the mainsail 0.95 above. The blurred oval under the hull settles the boat on the
    /// water.
    /// </summary>
    private static void Sailboat(SKCanvas c, float x, float y, float size, SKColor hull, SKColor sail)
    {
        using var h = Fill(hull);
        using var hp = new SKPathBuilder();
        hp.MoveTo(x - size * 0.5f, y - size * 0.08f);
        hp.LineTo(x + size * 0.55f, y - size * 0.08f);
        hp.LineTo(x + size * 0.38f, y + size * 0.05f);
        hp.LineTo(x - size * 0.36f, y + size * 0.05f);
        hp.Close();
        c.DrawPath(hp, h);
        // Both sails use this one paint, whose gradient spans them together, so the shading
        // continues from the jib into the mainsail.
        using var s = Fill(SKShader.CreateLinearGradient(new SKPoint(x - size * 0.4f, 0), new SKPoint(x + size * 0.4f, 0), [sail, Ink.Shade(sail, 0.8f)], null, SKShaderTileMode.Clamp));
        using var main = new SKPathBuilder();
        main.MoveTo(x, y - size * 0.95f);
        main.QuadTo(x + size * 0.35f, y - size * 0.5f, x + size * 0.42f, y - size * 0.14f);
        main.LineTo(x, y - size * 0.14f);
        main.Close();
        c.DrawPath(main, s);
        using var jib = new SKPathBuilder();
        jib.MoveTo(x - size * 0.03f, y - size * 0.85f);
        jib.LineTo(x - size * 0.03f, y - size * 0.14f);
        jib.LineTo(x - size * 0.38f, y - size * 0.14f);
        jib.Close();
        c.DrawPath(jib, s);
        using var shadow = Soft(Ink.Alpha(hull, 0.4f), size * 0.04f);
        c.DrawOval(new SKRect(x - size * 0.45f, y + size * 0.04f, x + size * 0.5f, y + size * 0.12f), shadow);
    }

    private static void Lighthouse(SKCanvas c, float x, float ground, float h, SkyLight light)
    {
        float w0 = h * 0.13f, w1 = h * 0.08f;
        using var tower = new SKPathBuilder();
        tower.MoveTo(x - w0, ground);
        tower.LineTo(x - w1, ground - h);
        tower.LineTo(x + w1, ground - h);
        tower.LineTo(x + w0, ground);
        tower.Close();
        using (var white = Fill(SKShader.CreateLinearGradient(new SKPoint(x - w0, 0), new SKPoint(x + w0, 0), [Ink.Hex(0xF4EEE4), Ink.Hex(0xB8B0A8)], null, SKShaderTileMode.Clamp)))
            c.DrawPath(tower, white);
        c.Save();
        // The red bands are plain rectangles as wide as the base, and clipping to the tower gives
        // them its taper. For h = 300 they lie 30 to 60, 114 to 144 and 198 to 228 above the
        // ground.
        c.ClipPath(tower, antialias: true);
        using (var red = Fill(Ink.Hex(0xC8423A)))
            for (int i = 0; i < 3; i++) c.DrawRect(new SKRect(x - w0, ground - h * (0.2f + i * 0.28f), x + w0, ground - h * (0.1f + i * 0.28f)), red);
        c.Restore();
        using (var cap = Fill(Ink.Hex(0x2C2A30)))
            c.DrawRect(new SKRect(x - w1 * 1.1f, ground - h - h * 0.12f, x + w1 * 1.1f, ground - h), cap);
        var beam = light.Night ? 0.5f : 0.18f;
        Glow(c, x, ground - h - h * 0.06f, h * 0.5f, Ink.Hex(0xFFF2B0), beam + 0.3f);
        using var ray = Soft(Ink.Alpha(Ink.Hex(0xFFF2B0), beam * 0.6f), 16f);
        ray.BlendMode = SKBlendMode.Screen;
        using var rp = new SKPathBuilder();
        // The beam points to the side with more room. Its far end is a full W away, so from x =
        // 0.22 W it runs to 1.22 W and its end edge stays out of view.
        float dir = x < W / 2 ? 1f : -1f;
        rp.MoveTo(x, ground - h - h * 0.06f);
        rp.LineTo(x + dir * W, ground - h - h * 0.5f);
        rp.LineTo(x + dir * W, ground - h + h * 0.25f);
        rp.Close();
        c.DrawPath(rp, ray);
    }

    private static void Island(SKCanvas c, PaintRandom rng, float x, float y, float w, SKColor tone)
    {
        using var body = new SKPathBuilder();
        body.MoveTo(x - w / 2, y);
        body.CubicTo(x - w * 0.3f, y - w * 0.22f, x + w * 0.2f, y - w * 0.28f, x + w / 2, y);
        body.Close();
        using (var p = Fill(tone)) c.DrawPath(body, p);
        // Drawn once before the loop, giving 1 to 3 palms. They are rooted 0.18 w up, just inside
        // the hump at its middle, where it rises about 0.19 w. Sharing the body's tone makes the
        // island a single silhouette.
        int palms = rng.Int(1, 4);
        using var trunk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.018f, Color = tone, StrokeCap = SKStrokeCap.Round };
        using var frond = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.022f, Color = tone, StrokeCap = SKStrokeCap.Round };
        for (int i = 0; i < palms; i++)
        {
            float px = x + rng.Range(-w * 0.2f, w * 0.2f), py = y - w * 0.18f;
            float th = w * rng.Range(0.35f, 0.55f), lean = rng.Range(-0.25f, 0.25f) * th;
            using var t = new SKPathBuilder();
            t.MoveTo(px, py);
            t.QuadTo(px + lean * 0.2f, py - th * 0.5f, px + lean, py - th);
            c.DrawPath(t, trunk);
            for (int f = 0; f < 6; f++)
            {
                // Spreads six fronds evenly about straight up, which is -PI / 2 because y grows
                // downwards. The outermost lie 1.375 radians to either side. The end point below
                // gets an extra 0.1 th downwards, so the fronds droop.
                float a = -MathF.PI / 2 + (f - 2.5f) * 0.55f;
                using var fp = new SKPathBuilder();
                fp.MoveTo(px + lean, py - th);
                fp.QuadTo(px + lean + MathF.Cos(a) * th * 0.3f, py - th + MathF.Sin(a) * th * 0.3f - th * 0.08f, px + lean + MathF.Cos(a) * th * 0.45f, py - th + MathF.Sin(a) * th * 0.2f + th * 0.1f);
                c.DrawPath(fp, frond);
            }
        }
    }

    private static void Beach(SKCanvas c, PaintRandom rng, SkyLight light)
    {
        using var sand = Rolling(H * 0.84f, 22f, 900f, rng.Range(0f, 6f));
        Layer(c, sand, Ink.Mix(Ink.Hex(0xF0D9A8), light.Horizon, 0.3f), Ink.Hex(0xC8A070));
        using var foam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6f, Color = Ink.Alpha(SKColors.White, 0.7f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f) };
        using var edge = new SKPathBuilder();
        edge.MoveTo(-10f, H * 0.84f);
        for (float x = 0; x <= W + 10f; x += 16f) edge.LineTo(x, H * 0.84f - 22f * MathF.Sin(x / 900f * MathF.Tau) + 6f * MathF.Sin(x * 0.05f));
        c.DrawPath(edge, foam);
        for (int i = 0; i < 8; i++) Shell(c, rng.Range(60f, W - 60f), H * rng.Range(0.9f, 0.98f), rng.Range(12f, 24f));
    }

    private static void Shell(SKCanvas c, float x, float y, float r)
    {
        using var p = Fill(SKShader.CreateRadialGradient(new SKPoint(x, y + r * 0.6f), r * 1.2f, [Ink.Hex(0xFFF0E4), Ink.Hex(0xE0A890)], null, SKShaderTileMode.Clamp));
        using var path = new SKPathBuilder();
        path.MoveTo(x, y + r * 0.6f);
        // The arc runs clockwise from 200 to 340 degrees, over the top of the oval. As it does not
        // force a new contour, a straight line joins it to the hinge point, and Close draws the
        // other side of the fan.
        path.ArcTo(new SKRect(x - r, y - r * 0.6f, x + r, y + r * 1.2f), 200f, 140f, false);
        path.Close();
        c.DrawPath(path, p);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = Ink.Alpha(Ink.Hex(0xA06850), 0.6f) };
        // Five ribs spread from the hinge. The outer ones end lower, by 0.15 r for each step from
        // the middle, to follow the curve of the rim.
        for (int i = -2; i <= 2; i++) c.DrawLine(x, y + r * 0.6f, x + i * r * 0.38f, y - r * 0.35f + MathF.Abs(i) * r * 0.15f, line);
    }

    private static void Breakers(SKCanvas c, PaintRandom rng, float horizon, SKColor deep, SkyLight light)
    {
        // Goes from the far wave to the near one, at 0.25, 0.45, 0.65 and 0.85 of the sea's depth,
        // so each wave covers the foot of the one before. The body colour moves towards the deep
        // tone with i.
        for (int i = 0; i < 4; i++)
        {
            float y = horizon + (H - horizon) * (0.25f + i * 0.2f);
            using var wave = Rolling(y, 18f + i * 14f, 260f + i * 120f, rng.Range(0f, 6f), H + 10f, 0.5f);
            var body = Ink.Mix(Ink.Mix(light.Horizon, deep, 0.5f), deep, i / 4f);
            Layer(c, wave, Ink.Mix(body, Ink.Hex(0x7FD8D0), 0.35f), Ink.Shade(body, 0.7f));
            // The stroke of the closed shape shows only along its top: its sides and bottom lie off the page.
            using var foam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5f + i * 3f, Color = Ink.Alpha(SKColors.White, 0.75f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f + i) };
            c.Save();
            // A stroke is centred on its outline, so clipping to the wave keeps just the inner
            // half: the nearest foam is 14 wide and about 7 of it shows. It also stops the blur
            // from spilling above the crest.
            c.ClipPath(wave);
            c.DrawPath(wave, foam);
            c.Restore();
        }
    }

    private static void Balloon(SKCanvas c, PaintRandom rng, float x, float y, float r, SkyLight light)
    {
        using var env = new SKPathBuilder();
        env.MoveTo(x, y + r * 1.25f);
        env.CubicTo(x - r * 0.55f, y + r * 0.85f, x - r * 1.05f, y + r * 0.25f, x - r, y - r * 0.15f);
        env.CubicTo(x - r * 0.95f, y - r * 1.2f, x + r * 0.95f, y - r * 1.2f, x + r, y - r * 0.15f);
        env.CubicTo(x + r * 1.05f, y + r * 0.25f, x + r * 0.55f, y + r * 0.85f, x, y + r * 1.25f);
        env.Close();
        float hue = rng.Range(0f, 360f);
        c.Save();
        // With the clip set to the envelope, the stripes and the shading can be plain rectangles.
        // It is lifted before the ropes and basket, which hang below the envelope.
        c.ClipPath(env, antialias: true);
        int stripes = rng.Int(5, 9);
        for (int i = 0; i < stripes; i++)
        {
            // Stripes 0, 3 and 6 keep the base hue, and the others move off it by one or two
            // random steps. A value is drawn for a stripe even when i % 3 is 0, so the number of
            // draws depends only on the stripe count.
            using var s = Fill(Ink.Hsl(hue + (i % 3) * rng.Range(25f, 50f), 70f, i % 2 == 0 ? 58f : 78f));
            c.DrawRect(new SKRect(x - r + 2f * r * i / stripes, y - r * 1.3f, x - r + 2f * r * (i + 1) / stripes, y + r * 1.3f), s);
        }
        using var shade = Fill(SKShader.CreateRadialGradient(new SKPoint(x - r * 0.35f, y - r * 0.45f), r * 1.7f,
            [Ink.Alpha(SKColors.White, 0.35f), Ink.Alpha(SKColors.White, 0f), Ink.Alpha(SKColors.Black, 0.45f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp));
        c.DrawRect(new SKRect(x - r * 1.1f, y - r * 1.3f, x + r * 1.1f, y + r * 1.3f), shade);
        c.Restore();
        // The minimum keeps the ropes visible on small balloons: a radius of 42 would give a width
        // of only 0.84.
        using var rope = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, r * 0.02f), Color = Ink.Hex(0x4A3A30) };
        c.DrawLine(x - r * 0.25f, y + r * 1.15f, x - r * 0.14f, y + r * 1.5f, rope);
        c.DrawLine(x + r * 0.25f, y + r * 1.15f, x + r * 0.14f, y + r * 1.5f, rope);
        using var basket = Fill(Ink.Hex(0x8A5A36));
        c.DrawRoundRect(new SKRect(x - r * 0.16f, y + r * 1.5f, x + r * 0.16f, y + r * 1.72f), r * 0.03f, r * 0.03f, basket);
    }

    /// <summary>
    /// Scatters the birds up to 160 sideways and 90 up or down from the given point. A bird is two
    /// curves that meet at its body, with the wing tips 0.3 s higher, and its stroke width follows
    /// its size so that small birds look thin.
    /// </summary>
    private static void Birds(SKCanvas c, PaintRandom rng, float x, float y, int count, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, Color = color };
        for (int i = 0; i < count; i++)
        {
            float bx = x + rng.Range(-160f, 160f), by = y + rng.Range(-90f, 90f), s = rng.Range(10f, 26f);
            p.StrokeWidth = s * 0.18f;
            using var b = new SKPathBuilder();
            b.MoveTo(bx - s, by - s * 0.3f);
            b.QuadTo(bx - s * 0.4f, by - s * 0.55f, bx, by);
            b.QuadTo(bx + s * 0.4f, by - s * 0.55f, bx + s, by - s * 0.3f);
            c.DrawPath(b, p);
        }
    }

    private static void Rainbow(SKCanvas c, float x, float y, float r, float strength)
    {
        SKColor[] bands = [Ink.Hex(0xE8443A), Ink.Hex(0xF4A23A), Ink.Hex(0xF6E04A), Ink.Hex(0x5CC45A), Ink.Hex(0x3A8CE0), Ink.Hex(0x7A4AC8)];
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 26f, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8f), BlendMode = SKBlendMode.Screen };
        for (int i = 0; i < bands.Length; i++)
        {
            p.Color = Ink.Alpha(bands[i], strength);
            // Radii shrink by 24 per band while the stroke is 26 wide, so neighbours overlap by 2
            // and the blur leaves no gaps. The first colour is outermost and the sixth lies 120
            // further in. Starting at 180 degrees and sweeping 180 paints the upper half of the
            // circle.
            float rr = r - i * 24f;
            c.DrawArc(new SKRect(x - rr, y - rr, x + rr, y + rr), 180f, 180f, false, p);
        }
    }

    private static void Lantern(SKCanvas c, float x, float y, float r)
    {
        // The glow goes down first and is four times as wide as r, so the lantern's body stays
        // crisp on top of it.
        Glow(c, x, y, r * 4f, Ink.Hex(0xFFB050), 0.55f);
        using var body = Fill(SKShader.CreateLinearGradient(new SKPoint(x, y - r), new SKPoint(x, y + r), [Ink.Hex(0xFFF0B0), Ink.Hex(0xF08A30)], null, SKShaderTileMode.Clamp));
        c.DrawRoundRect(new SKRect(x - r * 0.6f, y - r, x + r * 0.6f, y + r * 0.8f), r * 0.35f, r * 0.35f, body);
    }

    private static void Fireflies(SKCanvas c, PaintRandom rng, int count, SKRect area)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(area.Left, area.Right), y = rng.Range(area.Top, area.Bottom), r = rng.Range(2f, 5f);
            // The halo is far wider than the spark itself: for r = 5 it reaches 40 while the dot
            // has a radius of 3.
            Glow(c, x, y, r * 8f, Ink.Hex(0xE8FF90), 0.6f);
            using var dot = Fill(Ink.Hex(0xFBFFD8));
            c.DrawCircle(x, y, r * 0.6f, dot);
        }
    }

    /// <summary>
    /// The given y is the ground under the stem. The stem rises 1.1 r and the cap starts at r, so
    /// the cap, painted later, overlaps the stem's rounded top. The dots come last and sit inside
    /// the cap, which is about 1.8 r high at its peak.
    /// </summary>
    private static void Mushroom(SKCanvas c, float x, float y, float r)
    {
        using (var stem = Fill(Ink.Hex(0xF2E8D8))) c.DrawRoundRect(new SKRect(x - r * 0.3f, y - r * 1.1f, x + r * 0.3f, y), r * 0.2f, r * 0.2f, stem);
        using var cap = new SKPathBuilder();
        cap.MoveTo(x - r, y - r);
        cap.CubicTo(x - r, y - r * 2.1f, x + r, y - r * 2.1f, x + r, y - r);
        cap.Close();
        using (var p = Fill(SKShader.CreateRadialGradient(new SKPoint(x - r * 0.3f, y - r * 1.7f), r * 1.6f, [Ink.Hex(0xF0564A), Ink.Hex(0x9A1E1A)], null, SKShaderTileMode.Clamp)))
            c.DrawPath(cap, p);
        using var dot = Fill(Ink.Alpha(SKColors.White, 0.9f));
        c.DrawCircle(x - r * 0.4f, y - r * 1.4f, r * 0.14f, dot);
        c.DrawCircle(x + r * 0.3f, y - r * 1.55f, r * 0.12f, dot);
        c.DrawCircle(x + r * 0.05f, y - r * 1.2f, r * 0.1f, dot);
    }
}
