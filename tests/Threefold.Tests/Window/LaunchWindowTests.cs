using Threefold.Tests.Support;

namespace Threefold.Tests.Window;

/// <summary>A window launch opens its store while the window opens; what the store has to say still follows the launch line.</summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class LaunchWindowTests
{
    [DisplayFact]
    public void A_broken_store_is_moved_aside_and_reported_after_the_launch_line()
    {
        using var game = new GameProcess(consent: null);
        var garbage = new byte[4096];
        new Random(5).NextBytes(garbage);
        File.WriteAllBytes(game.File("threefold.db"), garbage);

        var (code, output, _) = game.Run("--frames", "2");

        Assert.True(code == 0, output);
        var lines = File.ReadAllLines(game.File("threefold.log"));
        Assert.Contains("; GL ", lines[0]);
        var complaint = Array.FindIndex(lines, l => l.Contains("Could not open the store", StringComparison.Ordinal));
        Assert.True(complaint > 0, string.Join('\n', lines));
        var aside = Assert.Single(Directory.GetFiles(game.DataDir, "threefold.db.broken-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
    }
}
