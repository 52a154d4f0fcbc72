/*
 * Checks the drawn interface pictures: size, border, soft edges, silhouettes and how they are
 * cached. The Pictures table feeds the test of each picture's look, and Ids feeds the test that
 * drawing is repeatable. UiIcons.Draw makes a picture anew, while UiIcons.Get and the properties
 * hand out one shared copy, so tests compare bytes for the former and references for the latter.
 * The helpers at the end reduce a sprite to its alpha bytes, margin, edge softness or overlap with
 * another sprite.
 */
using System.Reflection;
using Threefold.Engine.Rendering;
using Threefold.Game.Content;

namespace Threefold.Tests.Game.Content;

public sealed class UiIconsTests
{
    /// <summary>How a picture meets its border.</summary>
    public enum Border
    {
        /// <summary>A figure on a clear margin.</summary>
        Clear,
        /// <summary>Opaque in the top-left corner, clear on the far side.</summary>
        Corner,
        /// <summary>A picture painted edge to edge.</summary>
        Full,
    }

    /// <summary>
    /// Expected width, height and border style by id. Every_picture_has_a_row_in_the_table fails
    /// when an id has no row, so a new UiIconId must be entered here as well.
    /// </summary>
    public static TheoryData<UiIconId, int, int, Border> Pictures => new()
    {
        { UiIconId.Magnet, 256, 256, Border.Clear },
        { UiIconId.Undo, 256, 256, Border.Clear },
        { UiIconId.Shuffle, 256, 256, Border.Clear },
        { UiIconId.Freeze, 256, 256, Border.Clear },
        { UiIconId.Coin, 256, 256, Border.Clear },
        { UiIconId.CoinSmall, 64, 64, Border.Clear },
        { UiIconId.Lock, 256, 256, Border.Clear },
        { UiIconId.Plus, 96, 96, Border.Clear },
        { UiIconId.NewMarker, 96, 96, Border.Clear },
        { UiIconId.SoundOn, 256, 256, Border.Clear },
        { UiIconId.SoundOff, 256, 256, Border.Clear },
        { UiIconId.Close, 256, 256, Border.Clear },
        { UiIconId.Clock, 256, 256, Border.Clear },
        { UiIconId.Star, 256, 256, Border.Clear },
        { UiIconId.Retry, 256, 256, Border.Clear },
        { UiIconId.Gear, 256, 256, Border.Clear },
        { UiIconId.FrostCorner, 512, 512, Border.Corner },
        { UiIconId.IllustrationPlaceholder, 512, 768, Border.Full },
        { UiIconId.Pointer, 256, 256, Border.Clear },
    };

    public static TheoryData<UiIconId> Ids => new(Enum.GetValues<UiIconId>());

    [Fact]
    public void Every_picture_has_a_row_in_the_table()
    {
        var listed = Pictures.Select(row => (UiIconId)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<UiIconId>().ToHashSet(), listed);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_has_its_size_and_soft_edges_within_its_border(UiIconId id, int width, int height, Border border)
    {
        var sprite = UiIcons.Draw(id);
        Assert.Equal((width, height), (sprite.Width, sprite.Height));
        Assert.Equal(id.ToString(), sprite.Name);
        var alpha = Alpha(sprite);
        float solid = alpha.Count(a => a >= 128) / (float)alpha.Length;

        switch (border)
        {
            case Border.Clear:
                Assert.True(solid > 0.2f, $"{id} covers only {solid:P0} of its square");
                int margin = ClearMargin(sprite);
                // The margin required grows with the picture but is at least 2 pixels: 256 wide
                // needs 256 / 64 = 4, while 96 wide would give 1 and is raised to 2.
                Assert.True(margin >= Math.Max(2, width / 64), $"{id} comes within {margin} px of its border");
                break;
            case Border.Corner:
                Assert.True(solid > 0.1f, $"{id} covers only {solid:P0} of its square");
                Assert.True(alpha[0] > 240, "the frost is not solid in its corner");
                Assert.True(alpha[(height / 2) * width + width / 2] < 128, "the frost is thick in the middle");
                // For 512 x 512 the limit is 1024 * 2 / 3 = 682 in whole numbers, so (511, 172)
                // must be clear and (511, 171) may hold frost. The centre, (256, 256), sums to 512
                // and lies inside the limit, which is why it has its own check above.
                for (int y = 0; y < height; y++)
                {
                    for (int x = 0; x < width; x++)
                    {
                        // Everything past the line through 2/3 of the far edges stays clear, the far corner included.
                        if (x + y > (width + height) * 2 / 3) Assert.True(alpha[y * width + x] == 0, $"frost at ({x}, {y})");
                    }
                }
                break;
            case Border.Full:
                Assert.All(alpha, a => Assert.Equal(255, a));
                break;
        }
        // A full picture is opaque throughout, so it has no edge pixels and SoftEdgeShare would
        // return 0 for it.
        if (border != Border.Full)
        {
            float soft = SoftEdgeShare(alpha, width, height);
            Assert.True(soft > 0.25f, $"{id} has hard edges: only {soft:P0} of its edge pixels are partly covered");
        }
    }

    [Fact]
    public void The_placeholder_is_a_landscape_of_many_colours_sky_above_grass()
    {
        var s = UiIcons.IllustrationPlaceholder;
        var colours = new HashSet<int>();
        // Packs red, green and blue into one int so that the set counts distinct colours; alpha is
        // left out.
        for (int i = 0; i < s.Rgba.Length; i += 4) colours.Add(s.Rgba[i] << 16 | s.Rgba[i + 1] << 8 | s.Rgba[i + 2]);
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: a flat fill, not a picture");
        var sky = Pixel(s, s.Width / 4, 4);
        var grass = Pixel(s, s.Width / 4, s.Height - 4);
        Assert.True(sky.B > sky.R && sky.B > sky.G, $"the top is {sky}, not sky");
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"the bottom is {grass}, not grass");
    }

    [Fact]
    public void The_power_ups_are_in_button_order_and_distinct_in_silhouette()
    {
        var icons = UiIcons.PowerUps;
        Assert.Equal(new[] { UiIcons.Magnet, UiIcons.Undo, UiIcons.Shuffle, UiIcons.Freeze }, icons);
        for (int i = 0; i < icons.Count; i++)
        {
            for (int j = i + 1; j < icons.Count; j++)
            {
                // Each pair is compared once, as j starts after i. Two masks of 1000 pixels with
                // 700 in common give 700 / 1300 = 0.54 and pass; with 850 in common they give 0.74
                // and fail.
                float iou = Iou(icons[i], icons[j]);
                Assert.True(iou < 0.7f, $"{icons[i].Name} and {icons[j].Name} overlap by {iou:P0}");
            }
        }
    }

    [Fact]
    public void Sound_off_looks_different_from_sound_on()
    {
        // The limit is looser than for the power-ups, yet two masks of 1000 pixels must still
        // differ: 940 in common give 940 / 1060 = 0.89 and pass, 950 give 0.905 and fail.
        float iou = Iou(UiIcons.SoundOn, UiIcons.SoundOff);
        Assert.True(iou < 0.9f, $"the two sound states overlap by {iou:P0}");
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Drawing_is_repeatable_and_matches_the_shared_copy(UiIconId id)
    {
        var first = UiIcons.Draw(id);
        Assert.Equal(first.Rgba, UiIcons.Draw(id).Rgba);
        Assert.Equal(first.Rgba, UiIcons.Get(id).Rgba);
        Assert.Same(UiIcons.Get(id), UiIcons.Get(id));
    }

    [Fact]
    public void Asking_for_a_picture_that_does_not_exist_is_refused()
    {
        // A cast to an enum is not checked by the language, so UiIcons has to refuse values beyond
        // either end itself, in Get and in Draw alike.
        Assert.Throws<ArgumentOutOfRangeException>(() => UiIcons.Get((UiIconId)999));
        Assert.Throws<ArgumentOutOfRangeException>(() => UiIcons.Get((UiIconId)(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => UiIcons.Draw((UiIconId)999));
    }

    [Fact]
    public void Each_property_gives_the_picture_of_its_name()
    {
        // The filter on the property type leaves out PowerUps, which is a list. Names are sorted
        // on both sides below, so declaration order does not matter, but an id without a property,
        // or a Sprite property without an id, fails.
        var properties = typeof(UiIcons).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(Sprite))
            .ToList();
        Assert.Equal(Enum.GetNames<UiIconId>().Order(), properties.Select(p => p.Name).Order());
        foreach (var p in properties) Assert.Same(UiIcons.Get(Enum.Parse<UiIconId>(p.Name)), p.GetValue(null));
    }

    [Fact]
    public void The_cache_hands_every_thread_the_same_pictures()
    {
        // The cache is a new one because other tests may already have filled the one behind
        // UiIcons.Get, and then no first request would be left to race for.
        var cache = new UiIcons.Cache();
        var ids = new[] { UiIconId.Plus, UiIconId.NewMarker, UiIconId.CoinSmall };
        const int threads = 8;
        var seen = new Sprite[threads][];
        var powerUps = new IReadOnlyList<Sprite>[threads];
        // Holds the threads until all eight have arrived, so their first requests fall close
        // together. Its count must equal the number of workers: with fewer workers than
        // participants they would wait for ever.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            // Half the threads come in through the list, half through the pictures, so both paths race.
            if (t % 2 == 0) powerUps[t] = cache.PowerUps;
            seen[t] = ids.Select(cache.Get).ToArray();
            if (t % 2 == 1) powerUps[t] = cache.PowerUps;
        })).ToList();
        workers.ForEach(w => w.Start());
        // The results may be read only after the joins. Each worker writes just its own slot t of
        // the two arrays, so they need no lock.
        workers.ForEach(w => w.Join());
        for (int t = 1; t < threads; t++)
        {
            for (int i = 0; i < ids.Length; i++) Assert.Same(seen[0][i], seen[t][i]);
            Assert.Same(powerUps[0], powerUps[t]);
        }
        Assert.Same(cache.Get(UiIconId.Magnet), powerUps[0][0]);
        Assert.Equal(UiIcons.Draw(UiIconId.Plus).Rgba, seen[0][0].Rgba);
    }

    private static byte[] Alpha(Sprite s)
    {
        var a = new byte[s.Width * s.Height];
        for (int i = 0; i < a.Length; i++) a[i] = s.Rgba[i * 4 + 3];
        return a;
    }

    private static (byte R, byte G, byte B, byte A) Pixel(Sprite s, int x, int y)
    {
        int o = (y * s.Width + x) * 4;
        return (s.Rgba[o], s.Rgba[o + 1], s.Rgba[o + 2], s.Rgba[o + 3]);
    }

    /// <summary>Width of the fully clear band round the picture, in pixels.</summary>
    private static int ClearMargin(Sprite s)
    {
        // Stays at int.MaxValue for a fully clear picture, which would pass the margin check; the
        // caller tests the solid share first, and that stops such a picture.
        int margin = int.MaxValue;
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                if (s.Rgba[(y * s.Width + x) * 4 + 3] == 0) continue;
                margin = Math.Min(margin, Math.Min(Math.Min(x, y), Math.Min(s.Width - 1 - x, s.Height - 1 - y)));
            }
        }
        return margin;
    }

    /// <summary>
    /// Share of the pixels next to the solid core (alpha above 90 %) that are themselves at least 40 % covered.
    /// The soft shadow never gets that opaque, so only anti-aliasing of the figure's own edge puts pixels there.
    /// </summary>
    private static float SoftEdgeShare(byte[] a, int w, int h)
    {
        int edge = 0, soft = 0;
        // 230 is about 90 % of 255, and positions outside the picture count as not core. An edge
        // pixel is one that is not core but has a core pixel left, right, above or below; diagonal
        // neighbours do not count.
        bool Core(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && a[y * w + x] > 230;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (Core(x, y) || !(Core(x - 1, y) || Core(x + 1, y) || Core(x, y - 1) || Core(x, y + 1))) continue;
                edge++;
                // 102 is 40 % of 255. In a row of alphas 255, 128, 0 the 128 is an edge pixel and
                // soft; in 255, 0, 0 the first 0 is an edge pixel but not soft.
                if (a[y * w + x] >= 102) soft++;
            }
        }
        return edge == 0 ? 0f : soft / (float)edge;
    }

    /// <summary>Overlap of the two pictures' half-opaque masks: 1 for one silhouette, 0 for none in common.</summary>
    private static float Iou(Sprite a, Sprite b)
    {
        // Reads alpha alone, starting at byte 3 in steps of 4, and uses one index for both
        // sprites, so they must be the same size. If neither has a half-opaque pixel the result is
        // 0 / 0, NaN, which fails the callers' less-than checks.
        int both = 0, either = 0;
        for (int i = 3; i < a.Rgba.Length; i += 4)
        {
            bool x = a.Rgba[i] >= 128, y = b.Rgba[i] >= 128;
            if (x && y) both++;
            if (x || y) either++;
        }
        return both / (float)either;
    }
}
