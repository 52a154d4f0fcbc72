using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>Items are drawn with the detail their size on screen asks for: the board mesh on a phone-sized window, finer on a large one.</summary>
public class ItemDetailTests
{
    private const string OneTarget = """{ "levelTime": 150, "levels": [ { "levelTarget": [3] } ] }""";

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(400, 700, 0)]
    [InlineData(1920, 1080, 1)]
    [InlineData(3840, 2160, 2)]
    public void Items_on_the_board_and_the_tray_take_the_level_their_size_asks_for(int width, int height, int level)
    {
        using var game = GameHarness.Boot(OneTarget, runRandom: false, beforeFirstFrame: e => e.SetScreenSize(width, height));
        var onTray = game.NewItem(150);
        onTray.AutoMatch();
        game.Host.RunSeconds(1f);
        // A finer mesh is made on a worker the first time it is asked for; until then the item keeps the coarser one.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var item in game.BoardItems().Append(onTray))
            while (ItemCatalogue.Shared[item.id].DetailMesh(level) is null && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
        game.Host.RunFrames(3);
        Assert.True(game.BoardItems().All(i => Drawn(i) == level) && Drawn(onTray) == level,
            $"{width}x{height}: levels drawn {string.Join(",", game.BoardItems().Select(Drawn).Distinct())}, the tray's {Drawn(onTray)}");
        foreach (var item in game.BoardItems().Append(onTray))
            Assert.Same(ItemCatalogue.Shared[item.id].DetailMesh(level), item.GetComponent<MeshRenderer>()!.Mesh);
    }

    private static int Drawn(Item item) => item.GetComponent<ItemDetail>()!.Level;
}
