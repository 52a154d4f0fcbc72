/*
 * Renders every kind both as an icon and in its platform pose, lays each set out as a grid and
 * writes the two grids as PNG files, replacing those of an earlier run.
 */
using Threefold.Game.Content;
using Xunit;
using Xunit.Abstractions;

namespace Threefold.Tests.Content;

/// <summary>Writes the catalogue as pictures next to the test binaries, for a look by eye after a change.</summary>
public sealed class ContactSheetTests(ITestOutputHelper output)
{
    [Fact]
    public void WritesIconAndPlatformSheets()
    {
        var kinds = ItemCatalogue.Shared;
        var icons = ItemIcons.RenderAll(kinds, 96);
        string dir = Path.Combine(AppContext.BaseDirectory, "content-sheets");
        // With 200 kinds, 20 columns of 96 pixels give a sheet of 1920 by 960.
        var sheet = PngFile.Sheet(icons.Select(i => i.Rgba).ToArray(), 96, 20, (236, 230, 216), out int w, out int h);
        PngFile.Write(Path.Combine(dir, "icons.png"), w, h, sheet);

        var platform = kinds.Select(k => PlatformView.Render(k.Mesh, 96).Pixels).ToArray();
        sheet = PngFile.Sheet(platform, 96, 20, (120, 96, 80), out w, out h);
        PngFile.Write(Path.Combine(dir, "platform.png"), w, h, sheet);
        output.WriteLine($"contact sheets in {dir}");
        Assert.True(File.Exists(Path.Combine(dir, "icons.png")));
    }
}
