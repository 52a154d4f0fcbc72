using Threefold.Desktop.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Game.Gallery;

namespace Threefold.Desktop.Launch;

/// <summary>
/// The icon as the desktop wants it: pixels for the window, and the files a package installs (the icon theme's PNG
/// sizes, the Windows .ico and the macOS .icns), written by the hidden <c>--write-icons DIR</c>.
/// </summary>
public static class IconFiles
{
    /// <summary>The name the desktop entry, the metadata and the icon theme know the game by.</summary>
    public const string AppId = "dev.threefold.game";

    public const string IcoName = "threefold.ico";
    public const string IcnsName = "threefold.icns";

    /// <summary>The window's sizes (<see cref="Hosting.DesktopHost.UseIcon"/> paints them on a worker).</summary>
    public static IReadOnlyList<Sprite> PaintForWindow()
    {
        var sizes = new Sprite[GameIcon.WindowSizes.Length];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = GameIcon.Paint(GameIcon.WindowSizes[i]);
        return sizes;
    }

    /// <summary>Where the theme's copy of one size lies under the folder, as it lies under <c>share/icons</c>.</summary>
    public static string ThemePath(int size) => Path.Combine("hicolor", $"{size}x{size}", "apps", AppId + ".png");

    /// <summary>Writes every icon file under <paramref name="folder"/> (made when missing); the reason when it could not.</summary>
    public static string? Write(string folder)
    {
        if (OutputFolder.Problem("--write-icons", folder) is { } refused) return refused;
        foreach (var size in GameIcon.ThemeSizes)
        {
            var path = Path.Combine(folder, ThemePath(size));
            var dir = Path.GetDirectoryName(path)!;
            if ((OutputFolder.Problem("--write-icons", dir) ?? OutputFolder.Create(dir)) is { } cannot) return cannot;
            if (OutputFile.Replace(path, temp => File.WriteAllBytes(temp, GameIcon.Png(size))) is { } failed) return failed;
        }
        return OutputFolder.WriteBytes(folder, IcoName, GameIcon.Ico(GameIcon.IcoSizes))
            ?? OutputFolder.WriteBytes(folder, IcnsName, GameIcon.Icns());
    }

    /// <summary>
    /// The command: 0 when every file is written; otherwise one line, and 2 for a folder that cannot be one, 1 for a file
    /// that could not be written.
    /// </summary>
    public static int Run(string folder, TextWriter error)
    {
        if (OutputFolder.Problem("--write-icons", folder) is { } refused)
        {
            error.WriteLine("threefold: " + refused);
            return 2;
        }
        if (Write(folder) is not { } problem) return 0;
        error.WriteLine("threefold: " + problem);
        return 1;
    }
}
