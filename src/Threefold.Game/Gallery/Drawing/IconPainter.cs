using SkiaSharp;

namespace Threefold.Game.Gallery.Drawing;

/// <summary>
/// The game's own icon: three plump glossy toys of one kind sitting on the tray's shelf, on a rounded sky-blue tile.
/// Drawn on a 256-unit square scaled to the bitmap; strokes never get thinner than about a pixel, and the finer
/// touches (the tile's shadow, its sheen, the spark) are left out where they would only smudge a small icon.
/// </summary>
internal static class IconPainter
{
    public const float Unit = 256f;

    private static readonly SKColor TileTop = Ink.Hex(0x86D8F8);
    private static readonly SKColor TileBottom = Ink.Hex(0x3C82DE);
    private static readonly SKColor Shelf = Ink.Hex(0xFFF6E6);
    private static readonly SKColor ShelfLip = Ink.Hex(0xE2C7A2);
    private static readonly SKColor Toy = Ink.Hex(0xF4564E);
    private static readonly SKColor Outline = Ink.Hex(0x2E2A4A);

    public static SKBitmap Paint(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / Unit);
        Paint(canvas, size);
        canvas.Flush();
        return bitmap;
    }

    private static void Paint(SKCanvas c, int size)
    {
        // One pixel of the bitmap in design units: outlines stay at least that wide.
        float px = Unit / size;
        bool fine = size >= 48;
        float margin = size >= 64 ? 12f : size >= 32 ? 6f : 0f;
        var tile = new SKRect(margin, margin, Unit - margin, Unit - margin);
        float radius = tile.Width * 0.22f;

        if (fine)
        {
            using var shadow = Brush.Soft(Ink.Alpha(Outline, 0.30f), 5f);
            c.DrawRoundRect(new SKRect(tile.Left + 2f, tile.Top + 5f, tile.Right - 2f, tile.Bottom + 3f), radius, radius, shadow);
        }
        using (var fill = Brush.Fill(Brush.Vertical(tile.Top, tile.Bottom, [TileTop, TileBottom])))
            c.DrawRoundRect(tile, radius, radius, fill);
        if (fine)
        {
            // A sheen across the tile's upper half, as on a glossy plastic lid.
            using var sheen = Brush.Fill(Brush.Vertical(tile.Top, tile.MidY, [Ink.Alpha(SKColors.White, 0.35f), Ink.Alpha(SKColors.White, 0f)]));
            var top = new SKRect(tile.Left + 10f, tile.Top + 8f, tile.Right - 10f, tile.MidY);
            c.DrawRoundRect(top, radius - 8f, radius - 8f, sheen);
        }
        using (var rim = Stroke(Ink.Alpha(Outline, 0.55f), Math.Max(3f, px)))
            c.DrawRoundRect(Inset(tile, rim.StrokeWidth / 2f), radius, radius, rim);

        // The shelf: a cream bar with a darker lip, the tray the three toys have lined up on.
        float inset = margin + (size >= 32 ? 12f : 8f);
        var shelf = new SKRect(inset, 152f, Unit - inset, 202f);
        using (var lip = Brush.Fill(ShelfLip)) c.DrawRoundRect(shelf, 18f, 18f, lip);
        using (var face = Brush.Fill(Shelf)) c.DrawRoundRect(new SKRect(shelf.Left, shelf.Top, shelf.Right, shelf.Bottom - 14f), 18f, 18f, face);
        using (var edge = Stroke(Outline, Math.Max(4f, px))) c.DrawRoundRect(shelf, 18f, 18f, edge);

        // Small sizes keep a pixel's gap between the toys, so the row stays three.
        const float y = 130f;
        float r = size >= 32 ? 31f : 32f, spacing = size >= 32 ? 72f : 80f;
        for (int i = -1; i <= 1; i++)
        {
            float x = Unit / 2f + i * spacing;
            if (fine)
            {
                using var contact = Brush.Soft(Ink.Alpha(ShelfLip, 0.9f), 4f);
                c.DrawOval(new SKRect(x - r * 0.85f, y + r - 10f, x + r * 0.85f, y + r + 8f), contact);
            }
            Toy3D(c, x, y, r, fine);
            using var ring = Stroke(Outline, Math.Max(5f, px * 0.9f));
            c.DrawCircle(x, y, r, ring);
        }

        if (fine) Spark(c, Unit / 2f + 44f, 66f, 20f);
    }

    /// <summary>A glossy ball lit from the upper left, with a bright highlight that still reads as a dot when small.</summary>
    private static void Toy3D(SKCanvas c, float x, float y, float r, bool fine)
    {
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.35f, y - r * 0.4f), r * 1.45f,
                   [Ink.Shade(Toy, 1.35f), Toy, Ink.Shade(Toy, 0.62f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp))
        using (var body = Brush.Fill(shader))
            c.DrawCircle(x, y, r, body);
        using var shine = fine ? Brush.Soft(Ink.Alpha(SKColors.White, 0.85f), r * 0.06f) : Brush.Fill(Ink.Alpha(SKColors.White, 0.9f));
        c.DrawOval(new SKRect(x - r * 0.62f, y - r * 0.66f, x - r * 0.12f, y - r * 0.30f), shine);
    }

    /// <summary>The merge's four-pointed glint above the middle toy.</summary>
    private static void Spark(SKCanvas c, float x, float y, float r)
    {
        var path = new SKPathBuilder();
        path.MoveTo(x, y - r);
        path.QuadTo(x + r * 0.18f, y - r * 0.18f, x + r, y);
        path.QuadTo(x + r * 0.18f, y + r * 0.18f, x, y + r);
        path.QuadTo(x - r * 0.18f, y + r * 0.18f, x - r, y);
        path.QuadTo(x - r * 0.18f, y - r * 0.18f, x, y - r);
        path.Close();
        using var glow = Brush.Soft(Ink.Alpha(SKColors.White, 0.6f), 6f);
        c.DrawCircle(x, y, r * 0.55f, glow);
        using var star = Brush.Fill(SKColors.White);
        c.DrawPath(path, star);
    }

    private static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width,
    };

    private static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);
}
