using System.Buffers.Binary;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// What the interface needs to know of a TrueType or OpenType file without rasterising it: which codepoints it has a
/// glyph for (its character map) and each glyph's advance, scaled the way raylib scales it (to the line's height from
/// ascender to descender, whole pixels at the raster size). So the atlas asks only for glyphs the face has, and text
/// can be measured as the window will draw it where no window is open.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly Dictionary<int, int> _glyphOf;
    private readonly ushort[] _advances;
    private readonly float _lineUnits;

    private TrueTypeFont(Dictionary<int, int> glyphOf, ushort[] advances, float lineUnits)
    {
        _glyphOf = glyphOf;
        _advances = advances;
        _lineUnits = lineUnits;
    }

    /// <summary>Codepoints with a glyph of their own.</summary>
    public IReadOnlyCollection<int> Codepoints => _glyphOf.Keys;

    public bool Has(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>
    /// The advance of <paramref name="codepoint"/> in pixels of a raster of <paramref name="pixelHeight"/>, cut to whole
    /// pixels as raylib keeps it; a codepoint without a glyph advances as the face's missing glyph does.
    /// </summary>
    public int Advance(int codepoint, int pixelHeight)
    {
        var glyph = _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;
        var units = _advances.Length == 0 ? 0 : _advances[Math.Min(glyph, _advances.Length - 1)];
        return (int)(units * (pixelHeight / _lineUnits));
    }

    /// <summary>The face in <paramref name="path"/>, or null (with <paramref name="problem"/>) when it cannot be read.</summary>
    public static TrueTypeFont? Load(string path, out string? problem)
    {
        try
        {
            var font = Parse(File.ReadAllBytes(path));
            problem = font is null ? "not a TrueType or OpenType face" : null;
            return font;
        }
        catch (IOException e)
        {
            problem = e.GetType().Name;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.GetType().Name;
            return null;
        }
    }

    /// <summary>Reads the tables a face needs; null when one is missing or lies outside the data.</summary>
    public static TrueTypeFont? Parse(ReadOnlySpan<byte> data)
    {
        try
        {
            return ParseTables(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static TrueTypeFont? ParseTables(ReadOnlySpan<byte> data)
    {
        int tables = U16(data, 4);
        int cmap = -1, hhea = -1, hmtx = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + 16 * i;
            var tag = data.Slice(record, 4);
            var offset = (int)U32(data, record + 8);
            if (tag.SequenceEqual("cmap"u8)) cmap = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
            else if (tag.SequenceEqual("hmtx"u8)) hmtx = offset;
        }
        if (cmap < 0 || hhea < 0 || hmtx < 0) return null;

        var ascender = (short)U16(data, hhea + 4);
        var descender = (short)U16(data, hhea + 6);
        int metrics = U16(data, hhea + 34);
        var advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++) advances[i] = U16(data, hmtx + 4 * i);
        var lineUnits = ascender - descender;
        if (lineUnits <= 0 || metrics == 0) return null;

        var glyphOf = new Dictionary<int, int>();
        var subtable = BestCharacterMap(data, cmap);
        if (subtable < 0) return null;
        switch (U16(data, subtable))
        {
            case 4: ReadFormat4(data, subtable, glyphOf); break;
            case 12: ReadFormat12(data, subtable, glyphOf); break;
            default: return null;
        }
        return new TrueTypeFont(glyphOf, advances, lineUnits);
    }

    /// <summary>The Unicode map: the full-repertoire one (format 12) when the face has it, else the basic plane's (format 4).</summary>
    private static int BestCharacterMap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int basic = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            var offset = cmap + (int)U32(data, record + 4);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            var format = U16(data, offset);
            if (format == 12) return offset;
            if (format == 4 && basic < 0) basic = offset;
        }
        return basic;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int at, Dictionary<int, int> into)
    {
        var segments = U16(data, at + 6) / 2;
        var ends = at + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            var delta = (short)U16(data, deltas + 2 * s);
            var rangeAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(data, rangeAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, rangeAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into[c] = glyph;
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> data, int at, Dictionary<int, int> into)
    {
        var groups = (int)U32(data, at + 12);
        for (var g = 0; g < groups; g++)
        {
            var record = at + 16 + 12 * g;
            var start = (int)U32(data, record);
            var end = (int)U32(data, record + 4);
            var glyph = (int)U32(data, record + 8);
            // Only the planes text uses; a stray huge range cannot fill memory.
            for (var c = start; c <= end && c <= 0x3FFFF; c++) into[c] = glyph + (c - start);
        }
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}

/// <summary>Advances of one raster size read from the face's file, as <see cref="SizedFont"/> reports them from raylib's raster.</summary>
public sealed class TrueTypeAdvances : IGlyphAdvances
{
    private readonly TrueTypeFont _font;
    private readonly Func<int, int> _drawnAs;

    public TrueTypeAdvances(TrueTypeFont font, int baseSize, Func<int, int> drawnAs)
    {
        _font = font;
        _drawnAs = drawnAs;
        BaseSize = baseSize;
        for (int d = '0'; d <= '9'; d++) DigitAdvance = MathF.Max(DigitAdvance, Advance(d));
    }

    public int BaseSize { get; }
    public float DigitAdvance { get; }
    public float Advance(int codepoint) => _font.Advance(_drawnAs(codepoint), BaseSize);
}
