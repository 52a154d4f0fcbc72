/*
 * Plays whole levels through the ads without a window and checks the outcome from two sides: the
 * run record that the autoplayer returns and the lines the game writes to its log. Both tests
 * build their player through one helper, which fixes the seed and the ad timings, and each opens
 * its own in-memory database and log. One test plays to win and follows the interstitials between
 * levels, the other plays to lose and follows a rewarded revive.
 */
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Ads;

/// <summary>The autoplayer through the ads, headless on the fake clock: it closes what comes up and watches what it asked for.</summary>
public class AutoPlayThroughAdsTests
{
    /// <summary>
    /// The caller owns the database and must keep it open while the runner plays. The same log goes
    /// to the database and the runner, so their lines land in one list.
    /// </summary>
    private static AutoPlayRunner Runner(GameDatabase db, MemoryLog log, AutoPlayMode mode = AutoPlayMode.Win, bool revive = false)
    {
        var levels = LevelData.Load(Path.Combine(AppContext.BaseDirectory, LevelData.FileName));
        Assert.True(levels.Ok);
        return new AutoPlayRunner(new AutoPlayRunOptions
        {
            Database = db, Levels = levels.Data!, Log = log, Seed = 5, Mode = mode, ReviveByAd = revive,
            Ads = AdsHarness.Quick() with { InterstitialCloseSeconds = 2 },
        });
    }

    [Fact]
    public void Levels_go_on_through_the_interstitials_the_player_closes()
    {
        var log = new MemoryLog();
        using var db = GameDatabase.OpenInMemory(log);
        var runner = Runner(db, log);
        var run = runner.Play(5);
        Assert.Null(run.Stuck);
        Assert.Equal(5, run.Levels.Count);
        Assert.True(log.Lines.Count(l => l == "Showing interstitial ad.") >= 1, "no interstitial in five levels: " + run.Summary());
        // Equal counts mean that no interstitial was still open when the run returned.
        Assert.Equal(log.Lines.Count(l => l == "Showing interstitial ad."), log.Lines.Count(l => l == "Interstitial ad full screen content closed."));
        // A win moves on by one level and a loss repeats it: after level 2 is won the next entry
        // must be 3, after it is lost 2 again.
        for (var i = 1; i < run.Levels.Count; i++)
            Assert.Equal(run.Levels[i - 1].Won ? run.Levels[i - 1].Level + 1 : run.Levels[i - 1].Level, run.Levels[i].Level);
    }

    [Fact]
    public void In_revive_mode_the_first_loss_is_revived_for_a_watched_ad_and_the_level_goes_on()
    {
        var log = new MemoryLog();
        using var db = GameDatabase.OpenInMemory(log);
        var runner = Runner(db, log, AutoPlayMode.Lose, revive: true);
        var revives = new List<AutoPlayRevive>();
        // Subscribed before the run starts, since the revive happens inside Play.
        runner.Player.Revived += revives.Add;
        var run = runner.Play(1);
        Assert.Null(run.Stuck);
        var revive = Assert.Single(revives);
        Assert.Equal((7, 0), (revive.TrayBefore, revive.TrayAfter));
        Assert.False(Assert.Single(run.Levels).Won);
        Assert.True(runner.RunUntilResultShown());
        // Two failures for one level entry: the loss that the ad revived, and the later one that
        // ended the level. Both are counted only after the result has been shown.
        Assert.Equal(2, log.Lines.Count(l => l == "Failed"));
        Assert.Contains("Rewarded ad rewarded the user. Type: Reward, amount: 1.", log.Lines);
    }
}
