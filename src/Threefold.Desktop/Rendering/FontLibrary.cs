using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// The interface's two faces (regular and bold), each rasterised on demand at the sizes of
/// <see cref="TextLayout.Sizes"/> with bilinear filtering, so text is drawn from a raster at most a
/// step larger than asked and stays crisp from small labels to big headlines.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Face _regular;
    private readonly Face _bold;

    public FontLibrary(FontChoice choice, Action<string>? log = null)
    {
        Choice = choice;
        log ??= Console.Error.WriteLine;
        if (choice.IsBuiltIn) log("ui: no TrueType font found through fontconfig, using raylib's built-in font");
        _regular = new Face(choice.RegularPath ?? choice.BoldPath, log);
        _bold = new Face(choice.BoldPath ?? choice.RegularPath, log);
    }

    public FontChoice Choice { get; }

    internal SizedFont Get(bool bold, int bucket) => (bold ? _bold : _regular).Get(bucket);

    /// <summary>Glyph tables by raster size, for <see cref="TextLayout"/>; cached delegates, so measuring does not allocate.</summary>
    internal Func<int, IGlyphAdvances> Glyphs(bool bold) => (bold ? _bold : _regular).Glyphs;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, Math.Max(0f, fontSize));
        return new Vector2(TextLayout.Width(text, fontSize, Glyphs(bold)), TextLayout.Height(text, fontSize));
    }

    /// <summary>Raster sizes loaded so far (regular + bold).</summary>
    public int LoadedSizes => _regular.Loaded + _bold.Loaded;

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    private sealed class Face : IDisposable
    {
        private readonly string? _path;
        private readonly Action<string> _log;
        private readonly Dictionary<int, SizedFont> _sizes = new();
        private bool _warned;

        public Face(string? path, Action<string> log)
        {
            _path = path;
            _log = log;
            Glyphs = bucket => Get(bucket);
        }

        public Func<int, IGlyphAdvances> Glyphs { get; }
        public int Loaded => _sizes.Count;

        public SizedFont Get(int bucket)
        {
            if (_sizes.TryGetValue(bucket, out var f)) return f;
            f = SizedFont.Load(_path, bucket, out string? problem);
            if (problem is not null && !_warned)
            {
                _warned = true;
                _log($"ui: {problem}; using raylib's built-in font");
            }
            _sizes[bucket] = f;
            return f;
        }

        public void Dispose()
        {
            foreach (var f in _sizes.Values) f.Dispose();
            _sizes.Clear();
        }
    }
}

/// <summary>One face rasterised at one pixel size, with its glyph table indexed for drawing and measuring.</summary>
internal sealed unsafe class SizedFont : IGlyphAdvances, IDisposable
{
    private const int DirectRange = 0x2200;
    private static int[]? _codepoints;

    private readonly int[] _direct = new int[DirectRange];
    private readonly Dictionary<int, int> _other = new();
    private readonly float[] _advance;
    private readonly int _fallbackGlyph;
    private readonly bool _owned;

    private SizedFont(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        BaseSize = Math.Max(1, font.BaseSize);
        _advance = new float[font.GlyphCount];
        Array.Fill(_direct, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value >= 0 && g.Value < DirectRange) { if (_direct[g.Value] < 0) _direct[g.Value] = i; }
            else _other.TryAdd(g.Value, i);
        }
        _fallbackGlyph = Index('?');
        if (_fallbackGlyph < 0) _fallbackGlyph = 0;
        for (int d = '0'; d <= '9'; d++) DigitAdvance = MathF.Max(DigitAdvance, Advance(d));
        int h = Index('H');
        if (h >= 0)
        {
            CapTop = font.Glyphs[h].OffsetY;
            CapHeight = font.Recs[h].Height;
        }
        else
        {
            CapTop = BaseSize * 0.2f;
            CapHeight = BaseSize * 0.7f;
        }
    }

    public Font Font { get; }
    public int BaseSize { get; }
    public float DigitAdvance { get; }
    /// <summary>Top of a capital below the line's top, and its height, in raster pixels: text is centred on the capitals.</summary>
    public float CapTop { get; }
    public float CapHeight { get; }

    public static SizedFont Load(string? path, int size, out string? problem)
    {
        problem = null;
        if (path is not null)
        {
            var codepoints = _codepoints ??= BuildCodepoints();
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new SizedFont(font, owned: true);
            }
            problem = $"could not load font '{path}'";
        }
        return new SizedFont(Raylib.GetFontDefault(), owned: false);
    }

    public int Index(int codepoint)
    {
        if (codepoint >= 0 && codepoint < DirectRange) return _direct[codepoint];
        return _other.TryGetValue(codepoint, out int i) ? i : -1;
    }

    public int IndexOrFallback(int codepoint)
    {
        int i = Index(codepoint);
        return i >= 0 ? i : _fallbackGlyph;
    }

    public float Advance(int codepoint) => _advance.Length == 0 ? 0f : _advance[IndexOrFallback(codepoint)];

    /// <summary>Draws one glyph with its pen position at (x, lineTop); returns nothing, the caller advances the pen.</summary>
    public void DrawGlyph(int index, float x, float lineTop, float scale, RColor tint)
    {
        var rec = Font.Recs[index];
        var glyph = Font.Glyphs[index];
        float pad = Font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, lineTop + (glyph.OffsetY - pad) * scale,
                                (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation the interface is likely to use beyond Latin-1.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
