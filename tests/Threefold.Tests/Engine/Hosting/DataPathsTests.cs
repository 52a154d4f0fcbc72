using Threefold.Engine.Hosting;
using Xunit;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Hosting;

public sealed class DataPathsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_override_is_used_and_created()
    {
        string wanted = Path.Combine(_folder.Path, "a", "b");
        string resolved = DataPaths.Resolve(wanted);
        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(resolved));
        Assert.Equal(wanted, DataPaths.Resolve(wanted)); // an existing folder is fine too
    }

    [Fact]
    public void File_names_are_fixed()
    {
        Assert.Equal("threefold.db", DataPaths.DatabaseFileName);
        Assert.Equal("threefold.log", DataPaths.LogFileName);
    }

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
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => xdgDataHome,
            "LOCALAPPDATA" => localAppData,
            _ => null,
        };
        string actual = DataPaths.DefaultFolder(platform, Environment, "/home/ann");
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), actual.Replace('/', Path.DirectorySeparatorChar));
    }
}
