/*
 * Tests how FontDiscovery picks a regular and a bold font file. Choose works on text in the form
 * fc-list prints, a function that answers as fc-match would, and a test for whether a file exists,
 * so most cases need neither fontconfig nor real fonts. Shipped looks for the files beside the
 * program, and Discover is the entry that has to prefer them.
 */
using Threefold.Desktop.Rendering;
using Xunit;

namespace Threefold.Tests.Desktop.Rendering;

public class FontDiscoveryTests
{
    /// <summary>
    /// The columns are family, style and path, parted by tabs. Quicksand Light is a family of its
    /// own whose style is also Regular, so its file must not be taken for Quicksand's regular one.
    /// </summary>
    private const string Quicksand =
        "Quicksand\tRegular\t/f/quicksand/Quicksand-Regular.ttf\n" +
        "Quicksand Light\tRegular\t/f/quicksand/Quicksand-Light.ttf\n" +
        "Quicksand\tBold\t/f/quicksand/Quicksand-Bold.ttf\n";

    private const string DejaVuOnly =
        "DejaVu Sans\tBook\t/f/dejavu/DejaVuSans.ttf\n" +
        "DejaVu Sans\tBold\t/f/dejavu/DejaVuSans-Bold.ttf\n";

    private static string? DejaVuMatch(string pattern) =>
        pattern.Contains("bold") ? "/f/dejavu/DejaVuSans-Bold.ttf" : "/f/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// The columns are the case's name, the fc-list text (null when it gave none), the fc-match
    /// answers, and the regular and bold paths expected. Two null paths mean the built-in font.
    /// </summary>
    public static TheoryData<string, string?, Func<string, string?>, string?, string?> Cases => new()
    {
        { "rounded family wins over sans", DejaVuOnly + Quicksand, DejaVuMatch, "/f/quicksand/Quicksand-Regular.ttf", "/f/quicksand/Quicksand-Bold.ttf" },
        { "earlier preference wins", Quicksand + "Nunito\tBold,Fett\t/f/nunito/Nunito-Bold.ttf\nNunito\tRegular\t/f/nunito/Nunito-Regular.ttf\n", DejaVuMatch,
            "/f/nunito/Nunito-Regular.ttf", "/f/nunito/Nunito-Bold.ttf" },
        { "bold alone serves both weights", "Comfortaa\tBold\t/f/c/Comfortaa-Bold.ttf\n", DejaVuMatch, "/f/c/Comfortaa-Bold.ttf", "/f/c/Comfortaa-Bold.ttf" },
        { "italic and type-1 files are passed over", "Quicksand\tBold Italic\t/f/q/QI.ttf\nQuicksand\tBold\t/f/q/Q.pfb\n", DejaVuMatch,
            "/f/dejavu/DejaVuSans.ttf", "/f/dejavu/DejaVuSans-Bold.ttf" },
        { "no rounded family: what sans resolves to", DejaVuOnly, DejaVuMatch, "/f/dejavu/DejaVuSans.ttf", "/f/dejavu/DejaVuSans-Bold.ttf" },
        { "fc-list missing, fc-match works", null, DejaVuMatch, "/f/dejavu/DejaVuSans.ttf", "/f/dejavu/DejaVuSans-Bold.ttf" },
        { "only a bold sans", null, p => p.Contains("bold") ? "/f/dejavu/DejaVuSans-Bold.ttf" : "", "/f/dejavu/DejaVuSans-Bold.ttf", "/f/dejavu/DejaVuSans-Bold.ttf" },
        { "fc-match answers with an unloadable file", null, _ => "/f/urw/NimbusSans-Bold.pfb\n", null, null },
        { "no fontconfig at all", null, _ => null, null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_the_rounded_face_then_sans_then_the_built_in_font(string _, string? fcList, Func<string, string?> fcMatch, string? regular, string? bold)
    {
        // Files under /f/ count as existing. The .pfb answers pass that test, so they have to be
        // refused for their type, while the empty answer in "only a bold sans" fails it and leaves
        // the bold file to serve both weights.
        var choice = FontDiscovery.Choose(fcList, fcMatch, path => path.StartsWith("/f/"));
        Assert.Equal(regular, choice.RegularPath);
        Assert.Equal(bold, choice.BoldPath);
        Assert.Equal(regular is null, choice.IsBuiltIn);
    }

    [Fact]
    public void Files_that_do_not_exist_are_skipped()
    {
        // fc-list still names Quicksand, but its files are reported missing, so the choice has to
        // go on to what sans resolves to.
        var choice = FontDiscovery.Choose(Quicksand, DejaVuMatch, path => !path.Contains("quicksand"));
        Assert.Equal("/f/dejavu/DejaVuSans-Bold.ttf", choice.BoldPath);
    }

    [Fact]
    public void The_shipped_face_and_its_licence_lie_beside_the_program_and_are_chosen_first()
    {
        var folder = AppContext.BaseDirectory;
        var shipped = FontDiscovery.Shipped(folder, File.Exists);
        Assert.NotNull(shipped);
        Assert.True(File.Exists(Path.Combine(folder, FontDiscovery.ShippedFolder, "OFL.txt")), "the face's licence is not copied beside it");
        // Discover must agree with Shipped even on a machine that has a preferred family
        // installed.
        Assert.Equal(shipped, FontDiscovery.Discover());
        // TrueType files start with the 0x00010000 version tag.
        var head = new byte[4];
        // ReadExactly throws if the file holds fewer than four bytes, so a cut-off copy fails here
        // too.
        using (var f = File.OpenRead(shipped!.BoldPath!)) f.ReadExactly(head);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head);
    }

    [Fact]
    public void Without_the_shipped_files_the_machine_s_fonts_are_asked()
    {
        Assert.Null(FontDiscovery.Shipped("/nowhere", _ => false));
        // With the regular file alone present the answer is null as well: the shipped face counts
        // only when its bold file is there too.
        Assert.Null(FontDiscovery.Shipped("/p", path => path.EndsWith(FontDiscovery.ShippedRegular)));
    }
}
