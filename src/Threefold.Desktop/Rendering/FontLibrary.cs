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

    /// <param name="texts">Texts whose every character the atlases hold (the game's text tables), beside Latin-1 and Latin Extended-A.</param>
    public FontLibrary(FontChoice choice, Action<string>? log = null, IEnumerable<string>? texts = null)
    {
        Choice = choice;
        log ??= Console.Error.WriteLine;
        if (choice.IsBuiltIn) log("ui: no TrueType font found through fontconfig, using raylib's built-in font");
        var listed = texts as IReadOnlyCollection<string> ?? texts?.ToList();
        _regular = new Face(choice.RegularPath ?? choice.BoldPath, log, listed);
        _bold = new Face(choice.BoldPath ?? choice.RegularPath, log, listed);
    }

    public FontChoice Choice { get; }

    internal SizedFont Get(bool bold, int bucket) => (bold ? _bold : _regular).Get(bucket);

    /// <summary>Glyph tables by raster size, for <see cref="TextLayout"/>; cached delegates, so measuring does not allocate.</summary>
    internal Func<int, IGlyphAdvances> Glyphs(bool bold) => (bold ? _bold : _regular).Advances;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, Math.Max(0f, fontSize));
        return new Vector2(TextLayout.Width(text, fontSize, Glyphs(bold)), TextLayout.Height(text, fontSize));
    }

    /// <summary>Raster sizes loaded so far (regular + bold).</summary>
    public int LoadedSizes => _regular.Loaded + _bold.Loaded;

    /// <summary>The codepoints the atlases of a face hold (the bold face's, or the regular one's).</summary>
    public GlyphSet GlyphSet(bool bold) => (bold ? _bold : _regular).Glyphs;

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

        public Face(string? path, Action<string> log, IEnumerable<string>? texts)
        {
            _path = path;
            _log = log;
            // The file's own character map decides what the atlas asks for: a glyph it lacks would come out as a box.
            var file = path is null ? null : TrueTypeFont.Load(path, out _);
            Glyphs = new GlyphSet(file, texts);
            Advances = bucket => Get(bucket);
        }

        public GlyphSet Glyphs { get; }
        public Func<int, IGlyphAdvances> Advances { get; }
        public int Loaded => _sizes.Count;

        public SizedFont Get(int bucket)
        {
            if (_sizes.TryGetValue(bucket, out var f)) return f;
            f = SizedFont.Load(_path, bucket, Glyphs.Codepoints, out string? problem);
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

    private readonly int[] _direct = new int[DirectRange];
    private readonly Dictionary<int, int> _other = new();
    /// <summary>For a codepoint this raster has no glyph for, the glyph of its stand-in (found once).</summary>
    private readonly Dictionary<int, int> _standIns = new();
    private readonly Func<int, bool> _has;
    private readonly float[] _advance;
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
        _has = cp => Index(cp) >= 0;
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

    public static SizedFont Load(string? path, int size, int[] codepoints, out string? problem)
    {
        problem = null;
        if (path is not null)
        {
            var font = AlphaAtlas.Load(path, size, codepoints) ?? Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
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

    /// <summary>The glyph drawn for <paramref name="codepoint"/>: its own, or its stand-in's (<see cref="GlyphSet.FindStandIn"/>).</summary>
    public int IndexOrFallback(int codepoint)
    {
        int i = Index(codepoint);
        if (i >= 0) return i;
        if (_standIns.TryGetValue(codepoint, out i)) return i;
        i = Math.Max(0, Index(GlyphSet.FindStandIn(codepoint, _has)));
        _standIns[codepoint] = i;
        return i;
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

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
