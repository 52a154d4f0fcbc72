/*
 * Checks which folders DataPaths chooses for the saves, the log and the settings. The tests of the
 * defaults pass in the platform, a lookup for environment variables and the home folder, so each
 * platform's rules can be checked on any machine. The tests with an explicit folder create real
 * directories inside a temporary one.
 */
using Threefold.Engine.Hosting;
using Xunit;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Hosting;

public sealed class DataPathsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder, and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_override_is_used_and_created()
    {
        // Neither level exists yet, so Resolve has to create the parent as well.
        string wanted = Path.Combine(_folder.Path, "a", "b");
        string resolved = DataPaths.Resolve(wanted);
        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(resolved));
        Assert.Equal(wanted, DataPaths.Resolve(wanted)); // an existing folder is fine too
    }

    [Fact]
    public void File_names_are_fixed()
    {
        // The names are spelled out so that changing a constant fails here; a renamed database
        // would leave existing saves unfound.
        Assert.Equal("threefold.db", DataPaths.DatabaseFileName);
        Assert.Equal("threefold.log", DataPaths.LogFileName);
    }

    /// <summary>
    /// An empty or relative XDG_DATA_HOME counts as unset, and macOS ignores it even when it is
    /// absolute. The folder name is lower case on Linux and capitalised elsewhere.
    /// </summary>
    [Theory]
    // platform, XDG_DATA_HOME, LOCALAPPDATA, expected (home is /home/ann)
    [InlineData(DataPaths.Platform.Linux, null, null, "/home/ann/.local/share/threefold")]
    [InlineData(DataPaths.Platform.Linux, "", null, "/home/ann/.local/share/threefold")]
    [InlineData(DataPaths.Platform.Linux, "/data/xdg", null, "/data/xdg/threefold")]
    [InlineData(DataPaths.Platform.Linux, "relative/xdg", null, "/home/ann/.local/share/threefold")]
    [InlineData(DataPaths.Platform.MacOS, "/data/xdg", null, "/home/ann/Library/Application Support/Threefold")]
    [InlineData(DataPaths.Platform.Windows, null, "/appdata/local", "/appdata/local/Threefold")]
    [InlineData(DataPaths.Platform.Windows, null, null, "/home/ann/AppData/Local/Threefold")]
    internal void The_default_folder_follows_the_platform(DataPaths.Platform platform, string? xdgDataHome, string? localAppData, string expected)
    {
        // Stands in for the real environment; a variable the test does not list reads as unset.
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => xdgDataHome,
            "LOCALAPPDATA" => localAppData,
            _ => null,
        };
        string actual = DataPaths.DefaultFolder(platform, Environment, "/home/ann");
        // The expected paths are written with '/', while joined paths use the separator of the
        // machine running the test, so both sides are brought to that one.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), actual.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// Each variable falls back on its own. On Windows the settings go to the roaming folder while
    /// the saves and the log stay in the local one; on macOS the settings share the data folder and
    /// only the log lies apart.
    /// </summary>
    [Theory]
    // platform, XDG_DATA_HOME, XDG_STATE_HOME, XDG_CONFIG_HOME, LOCALAPPDATA, APPDATA; the data, log and settings folders (home is /home/ann)
    [InlineData(DataPaths.Platform.Linux, null, null, null, null, null, "/home/ann/.local/share/threefold", "/home/ann/.local/state/threefold", "/home/ann/.config/threefold")]
    [InlineData(DataPaths.Platform.Linux, "/x/data", "/x/state", "/x/config", null, null, "/x/data/threefold", "/x/state/threefold", "/x/config/threefold")]
    [InlineData(DataPaths.Platform.Linux, null, "relative/state", "", null, null, "/home/ann/.local/share/threefold", "/home/ann/.local/state/threefold", "/home/ann/.config/threefold")]
    [InlineData(DataPaths.Platform.Windows, null, null, null, "/w/local", "/w/roaming", "/w/local/Threefold", "/w/local/Threefold/Logs", "/w/roaming/Threefold")]
    [InlineData(DataPaths.Platform.Windows, null, null, null, null, null, "/home/ann/AppData/Local/Threefold", "/home/ann/AppData/Local/Threefold/Logs", "/home/ann/AppData/Roaming/Threefold")]
    [InlineData(DataPaths.Platform.MacOS, "/x/data", "/x/state", null, null, null, "/home/ann/Library/Application Support/Threefold", "/home/ann/Library/Logs/Threefold", "/home/ann/Library/Application Support/Threefold")]
    internal void The_log_and_the_settings_go_where_the_platform_keeps_them(DataPaths.Platform platform, string? dataHome, string? stateHome, string? configHome,
        string? localAppData, string? appData, string data, string logs, string settings)
    {
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_STATE_HOME" => stateHome,
            "XDG_CONFIG_HOME" => configHome,
            "LOCALAPPDATA" => localAppData,
            "APPDATA" => appData,
            _ => null,
        };
        static string Native(string p) => p.Replace('/', Path.DirectorySeparatorChar);
        var folders = DataPaths.DefaultFolders(platform, Environment, "/home/ann");
        // Comparing the three as one tuple makes a failure print all the folders at once.
        Assert.Equal((Native(data), Native(logs), Native(settings)), (Native(folders.Data), Native(folders.Logs), Native(folders.Settings)));
    }

    [Fact]
    public void A_folder_given_holds_the_saves_the_log_and_the_settings_together()
    {
        string wanted = Path.Combine(_folder.Path, "one");
        var folders = DataPaths.ResolveFolders(wanted);
        Assert.Equal(GameFolders.AllIn(wanted), folders);
        // With a folder given, the log lies directly in it, without the Logs subfolder of the
        // Windows default.
        Assert.Equal(Path.Combine(wanted, "threefold.log"), folders.LogFile);
        // The test itself only joined a path, so the folder exists because ResolveFolders created
        // it.
        Assert.True(Directory.Exists(wanted));
    }
}
