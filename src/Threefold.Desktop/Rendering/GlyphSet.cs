using System.Text;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// The codepoints a face's atlas holds: printable ASCII, Latin-1, Latin Extended-A, the punctuation the interface uses
/// and every character of the texts it is given (the game's text tables), less what the face has no glyph for. A
/// character the face lacks is drawn as a close stand-in it has (a space for an unusual space, the letter without its
/// accent), or as '?', never as the face's empty box.
/// </summary>
public sealed class GlyphSet
{
    /// <summary>Punctuation beyond Latin-1: dashes, quotes, bullet, ellipsis, euro, arrows, minus, thin and narrow spaces.</summary>
    private static readonly int[] s_punctuation =
    [
        0x2007, 0x2009, 0x200A, 0x2011, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026,
        0x202F, 0x2039, 0x203A, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212,
    ];

    private readonly HashSet<int> _loaded;
    private readonly Func<int, bool> _has;
    private readonly Dictionary<int, int> _standIns = new();

    /// <param name="face">The face's file as read, or null when it could not be (raylib's own font, or a file it cannot parse): then every wanted codepoint is asked for.</param>
    /// <param name="texts">Texts whose every character the atlas should hold.</param>
    public GlyphSet(TrueTypeFont? face, IEnumerable<string>? texts = null)
    {
        var wanted = new SortedSet<int>();
        for (var c = 32; c < 127; c++) wanted.Add(c);
        for (var c = 160; c < 0x180; c++) wanted.Add(c);
        foreach (var c in s_punctuation) wanted.Add(c);
        if (texts is not null)
            foreach (var text in texts)
                for (var i = 0; i < text.Length; i++)
                {
                    var cp = TextLayout.NextCodepoint(text, ref i);
                    if (cp >= 32) wanted.Add(cp);
                }
        Wanted = wanted;
        _loaded = new HashSet<int>();
        // Every space but the plain one draws as the plain one: raylib gives the others (the no-break spaces French
        // writes before its colons and between digit groups) no width. Lines break at plain spaces only, so a no-break
        // space still holds its words together.
        foreach (var cp in wanted)
            if ((face is null || face.Has(cp)) && !(IsSpace(cp) && cp != ' ')) _loaded.Add(cp);
        var codepoints = new int[_loaded.Count];
        _loaded.CopyTo(codepoints);
        Array.Sort(codepoints);
        Codepoints = codepoints;
        _has = _loaded.Contains;
    }

    /// <summary>Everything the atlas should show, whether the face has it or not.</summary>
    public IReadOnlyCollection<int> Wanted { get; }

    /// <summary>The codepoints to load into the atlas: the wanted ones the face has a glyph for.</summary>
    public int[] Codepoints { get; }

    /// <summary>The codepoint drawn for <paramref name="codepoint"/>: itself when the atlas holds it, else its stand-in.</summary>
    public int DrawnAs(int codepoint) => _has(codepoint) ? codepoint : StandIn(codepoint);

    /// <summary>A close character the atlas holds, remembered once found; '?' when there is none.</summary>
    public int StandIn(int codepoint)
    {
        if (_standIns.TryGetValue(codepoint, out var known)) return known;
        var found = FindStandIn(codepoint, _has);
        _standIns[codepoint] = found;
        return found;
    }

    /// <summary>A stand-in for <paramref name="codepoint"/> among what <paramref name="has"/> holds: a space for a space, a like dash or quote, else the base letter, else '?'.</summary>
    public static int FindStandIn(int codepoint, Func<int, bool> has)
    {
        foreach (var like in Alike(codepoint))
            if (has(like)) return like;
        if (codepoint is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
        {
            // The letter under its accents (é → e), or a compatibility form's first letter (ſ → s).
            var text = char.ConvertFromUtf32(codepoint);
            foreach (var form in new[] { NormalizationForm.FormD, NormalizationForm.FormKD })
            {
                if (text.IsNormalized(form)) continue;
                var decomposed = text.Normalize(form);
                var i = 0;
                var first = TextLayout.NextCodepoint(decomposed, ref i);
                if (first != codepoint && has(first)) return first;
            }
        }
        return has('?') ? '?' : ' ';
    }

    private static bool IsSpace(int codepoint) => codepoint <= 0xFFFF && char.IsWhiteSpace((char)codepoint);

    private static int[] Alike(int codepoint) => codepoint switch
    {
        0x00A0 or 0x202F or 0x2007 or 0x2060 or >= 0x2000 and <= 0x200A or 0x205F or 0x3000 => [' '],
        0x2010 or 0x2011 or 0x2012 or 0x2212 or 0x2043 => ['-'],
        0x2013 or 0x2014 or 0x2015 => [0x2013, '-'],
        0x2018 or 0x2019 or 0x201A or 0x201B or 0x2032 => [0x2019, '\''],
        0x201C or 0x201D or 0x201E or 0x201F or 0x2033 => [0x201D, '"'],
        0x2039 => [0x00AB, '<'],
        0x203A => [0x00BB, '>'],
        0x2026 => ['.'],
        0x2022 or 0x2219 => [0x00B7, '*'],
        0x2190 => ['<'],
        0x2192 => ['>'],
        0x2191 => ['^'],
        0x2193 => ['v'],
        _ => [],
    };
}
