using Threefold.Game.Ads;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Ads;

/// <summary>The ad service lives for the whole run: a second one made later asks the service to start and then removes itself.</summary>
public class AdServiceLifetimeTests
{
    [Fact]
    public void A_second_ad_service_removes_itself_and_the_first_keeps_its_flags_across_scene_loads()
    {
        var (game, client) = AdLogLineTests.Boot();
        using var _ = game;
        var first = game.Ads();
        first.IsItemUndo = true;
        first.isSpecialLv = true;
        first.isADReady_Re = true;

        var copy = game.Engine.CreateObject("ADMob");
        copy.AddComponent<ADMob>();
        Assert.True(copy.IsDestroyed);
        Assert.Equal(2, client.Initializations);
        game.AwaitNewScene(() => game.Engine.Scenes.LoadScene(Threefold.Game.Shell.GameScenes.Game));

        Assert.Same(first, ADMob.Instance);
        Assert.True(first.IsItemUndo && first.isSpecialLv && first.isADReady_Re);
        // Its first frame ran once: the four formats were asked for once.
        Assert.Equal(3, client.Loads.Count);
        Assert.Single(client.Banners);
    }
}
