namespace Threefold.Desktop.Rendering;

/// <summary>Advance widths of one rasterised font size, in that size's pixels.</summary>
public interface IGlyphAdvances
{
    /// <summary>Pixel size the glyphs were rasterised at.</summary>
    int BaseSize { get; }
    float Advance(int codepoint);
    /// <summary>The widest digit: every digit takes this much room, so counts and clocks do not jitter.</summary>
    float DigitAdvance { get; }
}

/// <summary>Font-size choice and line measuring shared by text drawing and the text measurer, so both agree.</summary>
public static class TextLayout
{
    /// <summary>Rasterised sizes: a glyph is never scaled down by more than about a fifth, nor up unless beyond the largest.</summary>
    public static readonly int[] Sizes = [10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 48, 54, 60, 68, 76, 86, 96, 108, 122, 138, 160];

    public const float LineSpacing = 1.2f;

    /// <summary>The rasterised size to draw <paramref name="fontSize"/> from: the smallest one at least as big.</summary>
    public static int BucketFor(float fontSize)
    {
        foreach (int s in Sizes) if (s >= fontSize - 0.01f) return s;
        return Sizes[^1];
    }

    public static bool IsDigit(int codepoint) => codepoint is >= '0' and <= '9';

    /// <summary>Width in pixels of <paramref name="text"/>[start..end) at <paramref name="fontSize"/>, digits tabular.</summary>
    public static float LineWidth(string text, int start, int end, float fontSize, IGlyphAdvances glyphs)
    {
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i);
            width += IsDigit(cp) ? glyphs.DigitAdvance : glyphs.Advance(cp);
        }
        return width * fontSize / glyphs.BaseSize;
    }

    /// <summary>Reads the codepoint at <paramref name="i"/>, stepping over the low half of a surrogate pair.</summary>
    public static int NextCodepoint(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, text[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    /// <summary>End index of the line that starts at <paramref name="start"/> (the next '\n' or the end).</summary>
    public static int LineEnd(string text, int start)
    {
        int nl = text.IndexOf('\n', start);
        return nl < 0 ? text.Length : nl;
    }

    public static int LineCount(string text)
    {
        int n = 1;
        foreach (char c in text) if (c == '\n') n++;
        return n;
    }

    /// <summary>Widest line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    public static float Width(string text, float fontSize, Func<int, IGlyphAdvances> glyphsForBucket)
    {
        var glyphs = glyphsForBucket(BucketFor(fontSize));
        float widest = 0f;
        for (int start = 0; start <= text.Length;)
        {
            int end = LineEnd(text, start);
            widest = MathF.Max(widest, LineWidth(text, start, end, fontSize, glyphs));
            start = end + 1;
        }
        return widest;
    }

    public static float Height(string text, float fontSize) => fontSize + (LineCount(text) - 1) * fontSize * LineSpacing;

    /// <summary>
    /// The size to draw at so the widest line fits <paramref name="boxWidth"/>: the asked size when it fits,
    /// otherwise scaled down (re-measured once, because a smaller size may use other glyph rasters).
    /// </summary>
    public static float FitSize(string text, float fontSize, float boxWidth, Func<int, IGlyphAdvances> glyphsForBucket)
    {
        if (boxWidth <= 0f) return fontSize;
        float size = fontSize;
        for (int pass = 0; pass < 3; pass++)
        {
            float w = Width(text, size, glyphsForBucket);
            if (w <= boxWidth + 0.5f) return size;
            size *= boxWidth / w * 0.995f;
        }
        return size;
    }
}
