using SkiaSharp;
using Threefold.Engine.Rendering;
using Threefold.Game.Progress;

namespace Threefold.Game.Gallery;

/// <summary>
/// The statistics card's chart, painted by the game's own painter as the illustrations are: one column per recent
/// timed level, oldest at the left, each a faint bar as tall as its clock with the time left over it in green, a lost
/// level a red stub, all against the longest clock among them. The card hands it to the interface as a sprite.
/// </summary>
public static class StatsChart
{
    public const int Width = 820;
    public const int Height = 300;

    public static readonly Color TimeLeftColour = new(0.30f, 0.72f, 0.40f);
    public static readonly Color ClockColour = new(0.90f, 0.86f, 0.80f);
    public static readonly Color LostColour = new(0.86f, 0.30f, 0.28f);
    private static readonly Color GuideColour = new(0.84f, 0.80f, 0.76f);

    /// <summary>A new sprite of the chart for <paramref name="recent"/>.</summary>
    public static Sprite Picture(IReadOnlyList<RecentLevel> recent, int width = Width, int height = Height)
    {
        var sprite = new Sprite("StatisticsChart", width, height, new byte[width * height * 4]);
        PaintInto(sprite, recent);
        return sprite;
    }

    /// <summary>Paints the chart for <paramref name="recent"/> over the sprite's pixels and marks it changed.</summary>
    public static void PaintInto(Sprite sprite, IReadOnlyList<RecentLevel> recent)
    {
        using var bitmap = Paint(recent, sprite.Width, sprite.Height);
        bitmap.GetPixelSpan().CopyTo(sprite.Rgba);
        sprite.MarkChanged();
    }

    internal static SKBitmap Paint(IReadOnlyList<RecentLevel> recent, int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var baseline = height - 6f;
        var top = 8f;
        using (var guide = new SKPaint { IsAntialias = true, Color = Sk(GuideColour), StrokeWidth = 2f, Style = SKPaintStyle.Stroke })
        {
            for (var k = 1; k <= 4; k++)
            {
                var y = baseline - (baseline - top) * k / 4f;
                canvas.DrawLine(0, y, width, y, guide);
            }
            guide.StrokeWidth = 4f;
            canvas.DrawLine(0, baseline, width, baseline, guide);
        }

        var longest = 0.0;
        foreach (var r in recent) longest = Math.Max(longest, r.Clock);
        if (longest <= 0) longest = 1;
        var slots = Statistics.RecentLevels;
        var slot = width / (float)slots;
        var barWidth = slot * 0.7f;
        var radius = barWidth * 0.3f;
        // The newest stands at the right, so the chart fills from the right as levels are played.
        var first = slots - Math.Min(slots, recent.Count);
        var skip = Math.Max(0, recent.Count - slots);
        using var clockPaint = new SKPaint { IsAntialias = true, Color = Sk(ClockColour) };
        using var leftPaint = new SKPaint { IsAntialias = true, Color = Sk(TimeLeftColour) };
        using var lostPaint = new SKPaint { IsAntialias = true, Color = Sk(LostColour) };
        for (var i = 0; i + skip < recent.Count; i++)
        {
            var r = recent[i + skip];
            var x = (first + i) * slot + (slot - barWidth) / 2f;
            var span = baseline - top;
            var clockHeight = (float)(Math.Clamp(r.Clock / longest, 0, 1) * span);
            canvas.DrawRoundRect(new SKRect(x, baseline - clockHeight, x + barWidth, baseline), radius, radius, clockPaint);
            if (r.TimeLeft is { } left)
            {
                var h = (float)(Math.Clamp(left / longest, 0, 1) * span);
                if (h > 0.5f) canvas.DrawRoundRect(new SKRect(x, baseline - Math.Max(h, radius * 2f), x + barWidth, baseline), radius, radius, leftPaint);
            }
            else
            {
                var stub = Math.Max(span * 0.12f, radius * 2f);
                canvas.DrawRoundRect(new SKRect(x, baseline - stub, x + barWidth, baseline), radius, radius, lostPaint);
            }
        }
        canvas.Flush();
        return bitmap;
    }

    private static SKColor Sk(Color c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));
}
