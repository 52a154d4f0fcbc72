/*
 * Checks what the packages claim against what the program does. The icon tests call Launcher.Start
 * inside the test process with a StringWriter for its errors, then compare the files it wrote,
 * byte for byte, with what GameIcon makes. The version and help tests start the program through
 * GameProcess and hold its printed output against the metainfo and the man page. Those two files
 * are found by Packaging, which climbs from the test's output folder, so the tests have to run
 * from somewhere below the source tree's root.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Threefold.Desktop.Launch;
using Threefold.Game.Gallery;
using Threefold.Tests.Support;

namespace Threefold.Tests.Desktop.Launch;

/// <summary>
/// What the packages say about the program agrees with the program: its version, its flags in the man page, its icon
/// files. (The window's class against the desktop entry is checked in a real window: <see cref="WindowIdentityTests"/>.)
/// </summary>
public partial class PackageIdentityTests
{
    [Fact]
    public void Write_icons_lays_out_the_theme_sizes_the_ico_and_the_icns()
    {
        using var folder = new TempFolder();
        // Neither "made" nor "icons" exists in the new folder, so the command has to create the
        // whole path itself.
        var target = Path.Combine(folder.Path, "made", "icons");
        var error = new StringWriter();

        Assert.Equal(0, Launcher.Start(["--write-icons", target], error));

        Assert.Equal("", error.ToString());
        foreach (var size in GameIcon.ThemeSizes)
            Assert.Equal(GameIcon.Png(size), File.ReadAllBytes(Path.Combine(target, IconFiles.ThemePath(size))));
        Assert.Equal(GameIcon.Ico(GameIcon.IcoSizes), File.ReadAllBytes(Path.Combine(target, IconFiles.IcoName)));
        Assert.Equal(GameIcon.Icns(), File.ReadAllBytes(Path.Combine(target, IconFiles.IcnsName)));
        // Written through temporary names, and none is left behind.
        Assert.Empty(Directory.GetFiles(target, ".*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Write_icons_into_a_file_is_refused_in_one_line_with_code_2_and_the_file_is_kept()
    {
        using var folder = new TempFolder();
        var file = folder.File("taken");
        File.WriteAllText(file, "mine");
        var error = new StringWriter();

        Assert.Equal(2, Launcher.Start(["--write-icons", file], error));

        // Dropping empty pieces removes the one after the closing newline, so Single fails if the
        // message runs to a second line.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("threefold: --write-icons: ", line);
        Assert.Equal("mine", File.ReadAllText(file));
    }

    [Fact]
    public void Version_prints_the_release_alone_and_the_metainfo_has_an_entry_for_it()
    {
        using var program = new GameProcess(consent: null);
        program.StartBare("--version");
        var (code, output, _) = program.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.Equal(0, code);
        var printed = output.Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+$", printed);
        Assert.Equal(LaunchReport.Release, printed);
        // The plus on both sides makes the match end at a whole release: 1.2.3 agrees with 1.2.3
        // and 1.2.3+build, but not with 1.2.30.
        Assert.StartsWith(printed + "+", LaunchReport.Version + "+");
        var metainfo = XDocument.Load(Packaging("linux", IconFiles.AppId + ".metainfo.xml"));
        // The first release element in document order counts as the newest, so a new entry has to
        // go above the older ones.
        var newest = metainfo.Descendants("release").First();
        Assert.Equal(printed, (string?)newest.Attribute("version"));
    }

    [Fact]
    public void The_man_page_tells_of_every_flag_and_command_that_help_shows()
    {
        // The man page's source writes a hyphen as \-, which would hide a flag such as --data-dir
        // from the plain search below.
        var page = File.ReadAllText(Packaging("linux", "threefold.6")).Replace(@"\-", "-", StringComparison.Ordinal);
        var missing = new List<string>();
        using var program = new GameProcess(consent: null);
        // The empty command stands for the program's own --help.
        foreach (var command in new[] { "", "analyse", "fuzz" })
        {
            var (code, help, _) = command.Length == 0 ? program.Run("--help") : program.Run(command, "--help");
            Assert.Equal(0, code);
            foreach (Match m in Flag().Matches(help))
                if (!page.Contains(m.Value, StringComparison.Ordinal)) missing.Add($"{command} {m.Value}".Trim());
            if (command.Length > 0) Assert.Contains($".B {command}", page);
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// The lookbehind refuses a match that starts inside a word or a longer run of dashes, so
    /// "a--b" gives nothing while "--data-dir" is taken whole.
    /// </summary>
    [GeneratedRegex(@"(?<![\w-])--[a-z][a-z-]*")]
    private static partial Regex Flag();

    /// <summary>A file of the source tree's packaging folder, found from the test's own folder upwards.</summary>
    internal static string Packaging(params string[] parts)
    {
        // Parent is null above the root of the disk, which ends the climb and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine([dir.FullName, "packaging", .. parts]);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"no packaging/{string.Join('/', parts)} above {AppContext.BaseDirectory}");
    }
}
