using SkiaSharp;
using Threefold.Engine.Rendering;
using Threefold.Game.Gallery;
using Threefold.Game.Gallery.Drawing;
using Xunit.Abstractions;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Gallery;

/// <summary>What the painter makes: a hundred pictures that differ from each other, the same every time, at any size.</summary>
public sealed class IllustrationLookTests(ITestOutputHelper output)
{
    /// <summary>
    /// Two pictures are alike when their hashes differ in at most this many of the 63 bits: the usual line for
    /// "the same picture" (re-encoded, resized, brightened, nudged), which lands at or below it (see the calibration
    /// below), while unrelated pictures differ in about 32 and the closest two of the hundred in 12.
    /// </summary>
    private const int AlikeBits = 10;

    private static Sprite Render(int index, int width)
    {
        using var bitmap = IllustrationPainter.Paint(index, width);
        return PictureFiles.ToSprite(bitmap, "test");
    }

    [Fact]
    public void No_two_of_the_hundred_are_alike()
    {
        // Small renderings of the same painter: the page is drawn at any size, and the hash only sees 32 × 32 anyway.
        var hashes = new ulong[100];
        Parallel.For(0, hashes.Length, i => hashes[i] = PerceptualHash.Of(Render(i, 64)));
        var alike = new List<string>();
        int closest = int.MaxValue;
        for (int a = 0; a < hashes.Length; a++)
            for (int b = a + 1; b < hashes.Length; b++)
            {
                int d = PerceptualHash.Distance(hashes[a], hashes[b]);
                closest = Math.Min(closest, d);
                if (d <= AlikeBits) alike.Add($"{a + 1} and {b + 1}: {d} bits");
            }
        output.WriteLine($"closest of the 4950 pairs: {closest} bits apart");
        Assert.Empty(alike);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(46)]
    [InlineData(93)]
    public void The_hash_calls_a_picture_alike_to_itself_resized_brightened_and_nudged(int index)
    {
        var small = PerceptualHash.Of(Render(index, 64));
        var full = PerceptualHash.Of(Render(index, 1024));
        using var bitmap = IllustrationPainter.Paint(index, 64);
        using var changed = new SKBitmap(bitmap.Info);
        using (var canvas = new SKCanvas(changed))
        using (var brighter = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix([1.08f, 0, 0, 0, 0, 0, 1.08f, 0, 0, 0, 0, 0, 1.08f, 0, 0, 0, 0, 0, 1, 0]) })
        using (var image = SKImage.FromBitmap(bitmap))
        {
            // Nudged by cutting a sliver off the edges: the rest moves out by a pixel or so.
            canvas.DrawImage(image, new SKRect(-1f, -1.5f, bitmap.Width + 1f, bitmap.Height + 1.5f), new SKSamplingOptions(SKFilterMode.Linear), brighter);
        }
        var nudged = PerceptualHash.Of(PictureFiles.ToSprite(changed, "changed"));
        output.WriteLine($"picture {index + 1}: full size {PerceptualHash.Distance(small, full)} bits, brightened and nudged {PerceptualHash.Distance(small, nudged)} bits");
        Assert.InRange(PerceptualHash.Distance(small, full), 0, 4);
        Assert.InRange(PerceptualHash.Distance(small, nudged), 0, AlikeBits);
    }

    [Fact]
    public void A_picture_depends_on_its_index_alone()
    {
        var a = Render(17, 48).Rgba;
        var b = Render(17, 48).Rgba;
        Assert.Equal(a, b);
        Assert.NotEqual(a, Render(18, 48).Rgba);
    }
}
