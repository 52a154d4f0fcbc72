/*
 * Checks the icon at three levels: the painted pixels, the PNG made from them, and the ICO and
 * ICNS containers that wrap those PNGs. The container tests parse the bytes by hand, following the
 * stored offsets and lengths as a reader would, so a wrong length shows up as a broken walk. ICO
 * fields are little-endian and ICNS fields big-endian, and the helpers used must match. Pixel
 * tests index a flat array of four bytes per pixel, row by row.
 */
using System.Buffers.Binary;
using System.Text;
using SkiaSharp;
using Threefold.Game.Gallery;

namespace Threefold.Tests.Game.Gallery;

/// <summary>The game's icon: the pictures at every size a desktop asks for, and the two containers they travel in.</summary>
public class GameIconTests
{
    public static TheoryData<int> ThemeSizes()
    {
        var data = new TheoryData<int>();
        // Rows come from GameIcon's own list, so a size added there is tested without touching
        // this file.
        foreach (var s in GameIcon.ThemeSizes) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(ThemeSizes))]
    public void Each_size_is_a_square_tile_with_clear_corners_and_the_same_picture_as_its_png(int size)
    {
        var sprite = GameIcon.Paint(size);

        Assert.Equal((size, size), (sprite.Width, sprite.Height));
        // The tile's rounded corners leave the square's corners (all but) clear.
        Assert.InRange(Alpha(sprite.Rgba, size, 0, 0), 0, 32);
        Assert.InRange(Alpha(sprite.Rgba, size, size - 1, size - 1), 0, 32);
        // The centre must be fully opaque, which an empty picture would fail even though its
        // corners are clear.
        Assert.Equal(255, Alpha(sprite.Rgba, size, size / 2, size / 2));
        // The window gets straight (not premultiplied) RGBA: the same pixels the PNG file decodes to.
        using var decoded = SKBitmap.Decode(GameIcon.Png(size));
        // Decoding normally yields premultiplied colour, so the pixels are converted to straight
        // alpha first; otherwise half-transparent edge pixels would differ from the sprite's.
        using var straight = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.True(decoded.CopyTo(straight, SKColorType.Rgba8888));
        Assert.Equal(straight.GetPixelSpan().ToArray(), sprite.Rgba);
    }

    [Fact]
    public void The_same_size_gives_the_same_bytes_every_time()
    {
        Assert.Equal(GameIcon.Png(48), GameIcon.Png(48));
        Assert.Equal(GameIcon.Paint(16).Rgba, GameIcon.Paint(16).Rgba);
        Assert.Equal(GameIcon.Icns(), GameIcon.Icns());
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    public void The_three_toys_stay_three_at_small_sizes(int size)
    {
        var rgba = GameIcon.Paint(size).Rgba;
        // Along the toys' middle line, count the stretches of red: a row that runs together reads as one blob.
        int y = (int)(size * 130f / 256f), runs = 0;
        bool inside = false;
        for (int x = 0; x < size; x++)
        {
            int o = (y * size + x) * 4;
            bool red = rgba[o] > 150 && rgba[o + 1] < 130 && rgba[o + 2] < 130;
            // A run is counted only where red begins. Pixels red, red, other, red give 2, so toys
            // that touch would lower the count below 3.
            if (red && !inside) runs++;
            inside = red;
        }
        Assert.Equal(3, runs);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(513)]
    [InlineData(0)]
    public void Sizes_outside_16_to_512_are_refused(int size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Paint(size));
    }

    [Fact]
    public void The_ico_lists_each_size_with_the_offset_and_length_of_its_png()
    {
        var ico = GameIcon.Ico(GameIcon.IcoSizes);

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(GameIcon.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // The first PNG must follow the 6-byte header and the 16-byte directory entries directly;
        // with three sizes that would be byte 54. Each pass then moves this to the end of the PNG
        // just checked, which rules out gaps and overlaps.
        int end = 6 + 16 * GameIcon.IcoSizes.Length;
        for (int i = 0; i < GameIcon.IcoSizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = GameIcon.IcoSizes[i];
            // Width and height are one byte each, which cannot hold 256, so the format writes that
            // size as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            Assert.Equal(size == 256 ? 0 : size, entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal(GameIcon.Png(size), ico.AsSpan(offset, length).ToArray());
            end = offset + length;
        }
        // The last PNG ends exactly where the file does, so no stray bytes follow it.
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void An_ico_entry_above_256_pixels_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Ico([16, 512]));
    }

    [Fact]
    public void The_icns_walks_from_entry_to_entry_to_its_end_and_each_type_holds_its_size()
    {
        // Several types share a pixel size, such as ic13 and ic08 at 256, so an entry is checked
        // by its type and not by size alone.
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["ic11"] = 32, ["ic12"] = 64, ["ic07"] = 128, ["ic13"] = 256, ["ic08"] = 256, ["ic14"] = 512, ["ic09"] = 512,
        };
        var icns = GameIcon.Icns();

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        // Entries start after the 8-byte file header. An entry's length includes its own 8-byte
        // header, so adding it lands on the next type code.
        for (int at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // A length above 8 also guarantees that the walk moves forward and ends.
            Assert.True(length > 8 && at + length <= icns.Length, $"entry {type} at {at} runs past the file");
            // A PNG's IHDR gives its width at byte 16.
            var png = icns.AsSpan(at + 8, length - 8);
            Assert.True(png[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{type} holds no PNG");
            Assert.Equal(expected[type], (int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]));
            seen.Add(type);
            at += length;
        }
        // Comparing sorted lists leaves the order of entries free but catches a missing or
        // repeated type.
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    private static int Alpha(byte[] rgba, int width, int x, int y) => rgba[(y * width + x) * 4 + 3];
}
