namespace Threefold.Engine.Hosting;

/// <summary>
/// The folders of a run: <see cref="Data"/> holds the saves, the pictures and the crash reports; <see cref="Logs"/> the
/// log; <see cref="Settings"/> the settings files. One folder given on the command line holds all three.
/// </summary>
public sealed record GameFolders(string Data, string Logs, string Settings)
{
    public string Database => Path.Combine(Data, DataPaths.DatabaseFileName);

    public string LogFile => Path.Combine(Logs, DataPaths.LogFileName);

    public string SettingsFile(string name) => Path.Combine(Settings, name);

    /// <summary>Everything in one folder (<c>--data-dir</c>).</summary>
    public static GameFolders AllIn(string folder) => new(folder, folder, folder);
}

/// <summary>Where the game keeps its database, log and settings on this machine.</summary>
public static class DataPaths
{
    public const string DatabaseFileName = "threefold.db";
    public const string LogFileName = "threefold.log";

    internal enum Platform { Linux, Windows, MacOS }

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> when given, otherwise the platform's per-user
    /// application data folder. The folder is created if it is missing.
    /// </summary>
    public static string Resolve(string? overrideDir) => ResolveFolders(overrideDir).Data;

    /// <summary>
    /// Every folder of a run: all in <paramref name="overrideDir"/> when given, otherwise where the platform keeps each
    /// kind of file. The folders are created if they are missing.
    /// </summary>
    public static GameFolders ResolveFolders(string? overrideDir)
    {
        var folders = string.IsNullOrEmpty(overrideDir)
            ? DefaultFolders(CurrentPlatform(), Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            : GameFolders.AllIn(Path.GetFullPath(overrideDir));
        Directory.CreateDirectory(folders.Data);
        Directory.CreateDirectory(folders.Logs);
        Directory.CreateDirectory(folders.Settings);
        return folders;
    }

    /// <summary>The default data folder for a platform, from its environment and the user's home folder.</summary>
    internal static string DefaultFolder(Platform platform, Func<string, string?> environment, string home) =>
        DefaultFolders(platform, environment, home).Data;

    /// <summary>
    /// The default folders for a platform: on Linux the XDG base directories (data, state for the log, config for the
    /// settings), on Windows the local application data (the log in its <c>Logs</c>) with the settings in the roaming
    /// one, on macOS Application Support with the log in <c>Library/Logs</c>.
    /// </summary>
    internal static GameFolders DefaultFolders(Platform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case Platform.Windows:
                var local = Path.Combine(Variable(environment, "LOCALAPPDATA") ?? Path.Combine(home, "AppData", "Local"), "Threefold");
                var roaming = Path.Combine(Variable(environment, "APPDATA") ?? Path.Combine(home, "AppData", "Roaming"), "Threefold");
                return new GameFolders(local, Path.Combine(local, "Logs"), roaming);
            case Platform.MacOS:
                var support = Path.Combine(home, "Library", "Application Support", "Threefold");
                return new GameFolders(support, Path.Combine(home, "Library", "Logs", "Threefold"), support);
            default:
                return new GameFolders(
                    Path.Combine(XdgBase(environment, "XDG_DATA_HOME", home, ".local", "share"), "threefold"),
                    Path.Combine(XdgBase(environment, "XDG_STATE_HOME", home, ".local", "state"), "threefold"),
                    Path.Combine(XdgBase(environment, "XDG_CONFIG_HOME", home, ".config"), "threefold"));
        }
    }

    private static string? Variable(Func<string, string?> environment, string name) => environment(name) is { Length: > 0 } value ? value : null;

    // The XDG base-directory rules say a relative path in one of its variables is invalid and must be ignored.
    private static string XdgBase(Func<string, string?> environment, string variable, string home, params string[] fallback)
    {
        var value = environment(variable);
        return string.IsNullOrEmpty(value) || !Path.IsPathRooted(value) ? Path.Combine([home, .. fallback]) : value;
    }

    private static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows
        : OperatingSystem.IsMacOS() ? Platform.MacOS
        : Platform.Linux;
}
