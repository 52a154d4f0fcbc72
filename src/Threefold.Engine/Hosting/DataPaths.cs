namespace Threefold.Engine.Hosting;

/// <summary>Where the game keeps its database and log on this machine.</summary>
public static class DataPaths
{
    public const string DatabaseFileName = "threefold.db";
    public const string LogFileName = "threefold.log";

    internal enum Platform { Linux, Windows, MacOS }

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> when given, otherwise the platform's per-user
    /// application data folder. The folder is created if it is missing.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string folder = string.IsNullOrEmpty(overrideDir)
            ? DefaultFolder(CurrentPlatform(), Environment.GetEnvironmentVariable,
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            : Path.GetFullPath(overrideDir);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The default folder for a platform, from its environment and the user's home folder.</summary>
    internal static string DefaultFolder(Platform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case Platform.Windows:
                string? localAppData = environment("LOCALAPPDATA");
                if (string.IsNullOrEmpty(localAppData)) localAppData = Path.Combine(home, "AppData", "Local");
                return Path.Combine(localAppData, "Threefold");
            case Platform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Threefold");
            default:
                // The XDG base-directory rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                string? dataHome = environment("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
                    dataHome = Path.Combine(home, ".local", "share");
                return Path.Combine(dataHome, "threefold");
        }
    }

    private static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows
        : OperatingSystem.IsMacOS() ? Platform.MacOS
        : Platform.Linux;
}
