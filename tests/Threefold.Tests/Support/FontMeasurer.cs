using System.Numerics;
using SkiaSharp;
using Threefold.Engine.Rendering;
using Threefold.Engine.UI;

namespace Threefold.Tests.Support;

/// <summary>
/// Measures text with the very font files the window draws with (copied beside the tests), so a headless layout test
/// sees the widths a player sees rather than an average glyph's.
/// </summary>
public sealed class FontMeasurer : ITextMeasurer
{
    public static readonly FontMeasurer Shipped = new();

    private readonly SKTypeface _regular;
    private readonly SKTypeface _bold;
    private readonly object _gate = new();

    private FontMeasurer()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        _regular = SKTypeface.FromFile(Path.Combine(folder, "Nunito-Regular.ttf")) ?? throw new FileNotFoundException("the shipped regular font is not beside the tests");
        _bold = SKTypeface.FromFile(Path.Combine(folder, "Nunito-ExtraBold.ttf")) ?? throw new FileNotFoundException("the shipped bold font is not beside the tests");
    }

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, MathF.Max(0f, fontSize));
        lock (_gate)
        {
            using var font = new SKFont(bold ? _bold : _regular, fontSize);
            var widest = 0f;
            var lines = text.Split('\n');
            foreach (var line in lines) widest = MathF.Max(widest, font.MeasureText(line));
            return new Vector2(widest, fontSize + (lines.Length - 1) * fontSize * UiText.LineSpacing);
        }
    }
}
