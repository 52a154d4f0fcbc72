/*
 * Checks how TextLayout picks a raster size, measures text and shrinks it to fit a box. FakeGlyphs
 * supplies invented widths in proportion to the raster size, so no font is loaded and the results
 * do not hang on a real face.
 */
using Threefold.Desktop.Rendering;
using Xunit;

namespace Threefold.Tests.Desktop.Rendering;

public class TextLayoutTests
{
    /// <summary>Glyph widths at a raster size: narrow '1' and 'i', wide '8' and 'W', everything scaled with the size.</summary>
    private sealed class FakeGlyphs(int size) : IGlyphAdvances
    {
        public int BaseSize => size;
        public float Advance(int cp) => size * (cp switch { '1' or 'i' => 0.3f, '8' or 'W' => 0.8f, ' ' => 0.25f, _ => 0.55f });
        public float DigitAdvance => size * 0.8f;
    }

    private static IGlyphAdvances Glyphs(int bucket) => new FakeGlyphs(bucket);

    /// <summary>
    /// Sizes between rasters go up to the next one, and sizes outside the range take the end ones:
    /// 1 uses 10 and 400 uses 160.
    /// </summary>
    [Theory]
    [InlineData(14f, 14)]
    [InlineData(14.5f, 16)]
    [InlineData(25f, 27)]
    [InlineData(96f, 96)]
    [InlineData(400f, 160)]
    [InlineData(1f, 10)]
    public void Text_is_drawn_from_the_nearest_raster_at_least_as_large(float size, int bucket) =>
        Assert.Equal(bucket, TextLayout.BucketFor(size));

    [Fact]
    public void Every_raster_is_within_a_fifth_of_any_size_it_serves()
    {
        for (float size = TextLayout.Sizes[0]; size <= TextLayout.Sizes[^1]; size += 0.25f)
        {
            int bucket = TextLayout.BucketFor(size);
            // A ratio of at least 1 means glyphs are only ever shrunk, here to no less than 1 /
            // 1.25 = 0.8 of their raster.
            Assert.InRange(bucket / size, 1f, 1.25f);
        }
    }

    [Fact]
    public void Digits_are_tabular_so_counts_do_not_jitter()
    {
        // At size 24 the fake '1' is 7.2 wide and '8' 19.2, so the widths agree only if digits use
        // DigitAdvance; letters stay proportional.
        float ones = TextLayout.Width("01:11", 24f, Glyphs);
        float eights = TextLayout.Width("08:88", 24f, Glyphs);
        Assert.Equal(eights, ones, 3);
        Assert.True(TextLayout.Width("iii", 24f, Glyphs) < TextLayout.Width("WWW", 24f, Glyphs));
    }

    [Fact]
    public void Width_is_that_of_the_widest_line_and_height_counts_lines()
    {
        Assert.Equal(TextLayout.Width("WWWW", 20f, Glyphs), TextLayout.Width("ii\nWWWW\ni", 20f, Glyphs), 3);
        Assert.Equal(20f, TextLayout.Height("one line", 20f), 3);
        Assert.Equal(20f + 2 * 20f * TextLayout.LineSpacing, TextLayout.Height("a\nb\nc", 20f), 3);
    }

    [Theory]
    [InlineData("Play", 30f, 400f)]
    [InlineData("Collect three of a kind!", 30f, 200f)]
    [InlineData("WWWWWWWWWWWWWWWW", 96f, 120f)]
    public void Fitted_size_keeps_text_inside_its_box_and_never_grows_it(string text, float size, float box)
    {
        float fitted = TextLayout.FitSize(text, size, box, Glyphs);
        Assert.True(fitted <= size);
        Assert.True(TextLayout.Width(text, fitted, Glyphs) <= box + 0.5f);
        // Text that already fits must keep its exact size.
        if (TextLayout.Width(text, size, Glyphs) <= box) Assert.Equal(size, fitted);
    }
}
