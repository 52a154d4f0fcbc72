using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>
/// Items are drawn with the detail their size on screen asks for: the board mesh on a phone-sized window; on a large
/// one a finer mesh for a kind whose coarse outline would show its facets there (a ball), not for one whose holds (a die).
/// </summary>
public class ItemDetailTests
{
    private const string OneTarget = """{ "levelTime": 150, "levels": [ { "levelTarget": [3] } ] }""";
    private const int Ball = 0, Dice = 4;

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(400, 700, 0)]
    [InlineData(1920, 1080, 1)]
    [InlineData(3840, 2160, 1)]
    public void A_kind_is_drawn_finer_only_where_its_board_mesh_would_show_facets(int width, int height, int ballLevel)
    {
        Assert.EndsWith("Ball", ItemCatalogue.Shared[Ball].Name);
        Assert.EndsWith("Dice", ItemCatalogue.Shared[Dice].Name);
        using var game = GameHarness.Boot(OneTarget, runRandom: false, beforeFirstFrame: e => e.SetScreenSize(width, height));
        var ball = game.NewItem(Ball);
        var dice = game.NewItem(Dice);
        var onTray = game.NewItem(Ball);
        onTray.AutoMatch();
        game.Host.RunSeconds(2f);
        // The finer meshes and the kinds' bounds are made on a worker when first asked for; meanwhile the board mesh is drawn.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var kind in new[] { Ball, Dice })
            while (ItemCatalogue.Shared[kind].DetailMesh(1) is null && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
        game.Host.RunFrames(3);
        Assert.Equal(ballLevel, Drawn(ball));
        Assert.Equal(ballLevel, Drawn(onTray));
        // A die's flat faces keep their outline at any size here.
        Assert.Equal(0, Drawn(dice));
        foreach (var item in new[] { ball, dice, onTray })
            Assert.Same(ItemCatalogue.Shared[item.id].DetailMesh(Drawn(item)), item.GetComponent<MeshRenderer>()!.Mesh);
    }

    private static int Drawn(Item item) => item.GetComponent<ItemDetail>()!.Level;
}
