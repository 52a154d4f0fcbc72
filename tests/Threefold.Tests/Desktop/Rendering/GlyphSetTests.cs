using Threefold.Desktop.Rendering;
using Threefold.Game.Text;

namespace Threefold.Tests.Desktop.Rendering;

/// <summary>The atlas holds every character the texts use; what the face lacks draws as a close character it has, never as a box.</summary>
public class GlyphSetTests
{
    private static TrueTypeFont Shipped(string file) =>
        TrueTypeFont.Load(Path.Combine(AppContext.BaseDirectory, FontDiscovery.ShippedFolder, file), out var problem) ?? throw new InvalidOperationException(problem);

    [Theory]
    [InlineData(FontDiscovery.ShippedRegular)]
    [InlineData(FontDiscovery.ShippedBold)]
    public void Every_character_of_every_table_is_in_the_atlas_or_drawn_as_a_like_space(string file)
    {
        var glyphs = new GlyphSet(Shipped(file), GameTexts.Everything());
        var atlas = new HashSet<int>(glyphs.Codepoints);
        var faults = new SortedSet<string>();
        foreach (var text in GameTexts.Everything())
            for (var i = 0; i < text.Length; i++)
            {
                var cp = TextLayout.NextCodepoint(text, ref i);
                if (cp < 32 || atlas.Contains(cp)) continue;
                // A space other than the plain one draws as the plain one (the narrow one French groups digits with).
                var drawn = glyphs.DrawnAs(cp);
                if (!(char.IsWhiteSpace((char)cp) && char.IsWhiteSpace((char)drawn)))
                    faults.Add($"U+{cp:X4} '{char.ConvertFromUtf32(cp)}' is drawn as U+{drawn:X4}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Latin Extended-A is there whole, but for what the face has no glyph for.
        for (var cp = 0x100; cp < 0x180; cp++)
            Assert.True(atlas.Contains(cp) || !Shipped(file).Has(cp), $"U+{cp:X4} is missing from the atlas");
    }

    public static TheoryData<int, int> StandIns => new()
    {
        { 0x202F, ' ' },    // narrow no-break space: the plain space, which has a width
        { 0x00A0, ' ' },
        { 0x2009, ' ' },    // thin space
        { 0x2212, '-' },    // minus
        { 'ő', 'o' },       // an accent the face lacks: the letter under it
        { 'ǅ', 'D' },       // a compatibility form: its first letter
        { 0x4E00, '?' },    // nothing like it
    };

    [Theory]
    [MemberData(nameof(StandIns))]
    public void A_character_the_face_lacks_draws_as_a_close_one_it_has(int codepoint, int expected)
    {
        // A face of printable ASCII and Latin-1.
        static bool Has(int cp) => cp is >= 32 and < 127 or >= 0xA0 and < 0x100;
        Assert.Equal(expected, GlyphSet.FindStandIn(codepoint, Has));
    }

    [Fact]
    public void The_shipped_face_is_read_from_its_own_file()
    {
        var face = Shipped(FontDiscovery.ShippedBold);
        Assert.True(face.Has('ß') && face.Has('œ') && face.Has('Ł') && face.Has(0x20AC));
        Assert.False(face.Has(0x202F));
        Assert.True(face.Advance('W', 48) > face.Advance('i', 48));
        Assert.Null(TrueTypeFont.Parse(new byte[64]));
    }
}
