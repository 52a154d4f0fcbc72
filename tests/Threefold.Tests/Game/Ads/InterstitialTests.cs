using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Game.Ads;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Ads;

/// <summary>The two 20-second gates on physics steps, and what going on and restarting do with them and the interstitial.</summary>
public class InterstitialTests
{
    private static (GameHarness Game, ScriptedAdsClient Client) Boot() => AdLogLineTests.Boot();

    /// <summary>Runs exactly <paramref name="steps"/> physics steps of 1/50 s, one a frame.</summary>
    private static void Steps(GameHarness game, int steps)
    {
        var frame = game.Host.FrameSeconds;
        game.Host.FrameSeconds = 1f / 50f;
        game.Host.RunFrames(steps);
        game.Host.FrameSeconds = frame;
    }

    private static void CloseGates(ADMob ads)
    {
        ads.intersTimer_Re = ads.intersTimer_Con = 0f;
        ads.isADReady_Re = ads.isADReady_Con = false;
    }

    [Fact]
    public void A_gate_opens_only_above_20_s_of_physics_steps_and_then_stops_counting()
    {
        var (game, _) = Boot();
        using var __ = game;
        var ads = game.Ads();
        CloseGates(ads);

        Steps(game, 999);
        Assert.False(ads.isADReady_Re || ads.isADReady_Con);
        Steps(game, 1);
        Assert.False(ads.isADReady_Re || ads.isADReady_Con);
        Assert.InRange(ads.intersTimer_Con, 19.99f, 20.01f);

        Steps(game, 1);
        Assert.True(ads.isADReady_Re && ads.isADReady_Con);
        Assert.Equal((0f, 0f), (ads.intersTimer_Re, ads.intersTimer_Con));
        Steps(game, 200);
        Assert.Equal((0f, 0f), (ads.intersTimer_Re, ads.intersTimer_Con));

        // Game time, not frames: at time scale 0 no physics step runs, and nothing is counted.
        CloseGates(ads);
        game.Engine.Time.TimeScale = 0f;
        game.Host.RunSeconds(30f);
        Assert.Equal(0f, ads.intersTimer_Con);
        game.Engine.Time.TimeScale = 1f;
    }

    [Fact]
    public void In_the_first_20_s_going_on_and_restarting_load_Game_with_no_interstitial()
    {
        var (game, client) = Boot();
        using var _ = game;
        var interstitial = client.Fill(AdFormat.Interstitial);
        game.Host.RunFrame();
        Assert.True(game.Now < 20);

        game.AwaitNewScene(game.Game.Reload);
        game.AwaitNewScene(game.Game.Next);

        Assert.Equal(0, interstitial.Shows);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("nterstitial ad is not ready") || l.Contains("Showing interstitial"));
    }

    public static TheoryData<string> Continuations() => new() { "closed", "failed to open", "none loaded" };

    /// <summary>
    /// However the interstitial ends (closed, failed to open, or none there to show) "Game" loads once, the gate of the
    /// way on that asked for it closes and counts again, and the other gate stays as it was. A shown ad loads again
    /// afterwards; a failed load does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Continuations))]
    public void The_continuation_loads_Game_and_closes_only_the_gate_of_its_own_flag(string ending)
    {
        var (game, client) = Boot();
        using var _ = game;
        var ads = game.Ads();
        ScriptedAd? ad = null;
        if (ending == "none loaded") client.Fail(AdFormat.Interstitial, new AdError(3, "No fill."));
        else ad = client.Fill(AdFormat.Interstitial);
        game.Host.RunFrame();
        ads.isADReady_Re = ads.isADReady_Con = true;
        var loads = client.LoadsOf(AdFormat.Interstitial).Count;
        var oldLevel = game.Game;

        game.Game.Next();
        Assert.False(ads.IsContinue && ending == "none loaded", "the continuation ran at once with nothing to show");
        if (ad is not null)
        {
            Assert.Equal(1, ad.Shows);
            game.Host.RunFrames(3);
            Assert.Same(oldLevel, game.Game);
            if (ending == "closed") ad.Closed();
            else ad.FailedToOpen(new AdError(6, "could not show"));
        }
        game.Host.RunFrames(2);

        Assert.NotSame(oldLevel, game.Game);
        Assert.False(ads.IsContinue);
        Assert.False(ads.isADReady_Con);
        Assert.True(ads.isADReady_Re, "the restart gate was closed by going on");
        Assert.Equal(ending == "none loaded" ? loads : loads + 1, client.LoadsOf(AdFormat.Interstitial).Count);
        Assert.Equal(ending == "none loaded" ? 1 : 0, game.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Interstitial ad is not ready yet."));
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        // The restart gate is still open, and only a restart's own continuation closes it.
        var next = game.Game;
        ScriptedAd? second = null;
        if (ending != "none loaded")
        {
            second = client.Fill(AdFormat.Interstitial);
            game.Host.RunFrame();
        }
        game.Game.Reload();
        if (second is not null)
        {
            Assert.Equal(1, second.Shows);
            game.Host.RunFrames(2);
            Assert.Same(next, game.Game);
            second.Closed();
        }
        game.Host.RunFrames(2);
        Assert.NotSame(next, game.Game);
        Assert.False(ads.isADReady_Re);
        Assert.False(ads.IsRestart);
    }

    [Fact]
    public void With_both_flags_set_the_continuation_clears_both_gates_in_order()
    {
        var (game, client) = Boot();
        using var _ = game;
        var ads = game.Ads();
        ads.isADReady_Re = ads.isADReady_Con = true;
        ads.IsRestart = true;
        ads.IsContinue = true;
        var old = ItemsSpawner.Instance;
        ads.ShowInterstitialAd();
        game.Host.RunFrames(2);
        Assert.False(ads.isADReady_Re || ads.isADReady_Con || ads.IsRestart || ads.IsContinue);
        Assert.NotSame(old, ItemsSpawner.Instance);
    }
}
