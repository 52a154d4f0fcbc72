using Threefold.Engine.Logging;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.AutoPlay;

/// <summary>The autoplayer through the ads, headless on the fake clock: it closes what comes up and watches what it asked for.</summary>
public class AutoPlayThroughAdsTests
{
    private static AutoPlayRunner Runner(GameDatabase db, MemoryLog log, AutoPlayMode mode = AutoPlayMode.Win, bool revive = false, bool playSpecial = false,
        AdFill rewarded = AdFill.Fill)
    {
        var levels = LevelData.Load(Path.Combine(AppContext.BaseDirectory, LevelData.FileName));
        Assert.True(levels.Ok);
        return new AutoPlayRunner(new AutoPlayRunOptions
        {
            Database = db, Levels = levels.Data!, Log = log, Seed = 5, Mode = mode, ReviveByAd = revive, PlaySpecialByAd = playSpecial,
            Ads = AdsHarness.Quick() with { InterstitialCloseSeconds = 2, Rewarded = rewarded },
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
        Assert.Equal(log.Lines.Count(l => l == "Showing interstitial ad."), log.Lines.Count(l => l == "Interstitial ad full screen content closed."));
        for (var i = 1; i < run.Levels.Count; i++)
        {
            // The special stage offered after a win of the level before it is skipped.
            var next = Threefold.Game.Play.SpecialStages.IsOfferedAfter(run.Levels[i - 1].Level, 100) ? run.Levels[i - 1].Level + 2 : run.Levels[i - 1].Level + 1;
            Assert.Equal(run.Levels[i - 1].Won ? next : run.Levels[i - 1].Level, run.Levels[i].Level);
        }
    }

    [Fact]
    public void In_revive_mode_the_first_loss_is_revived_for_a_watched_ad_and_the_level_goes_on()
    {
        var log = new MemoryLog();
        using var db = GameDatabase.OpenInMemory(log);
        var runner = Runner(db, log, AutoPlayMode.Lose, revive: true);
        var revives = new List<AutoPlayRevive>();
        runner.Player.Revived += revives.Add;
        var run = runner.Play(1);
        Assert.Null(run.Stuck);
        var revive = Assert.Single(revives);
        Assert.Equal((7, 0), (revive.TrayBefore, revive.TrayAfter));
        Assert.False(Assert.Single(run.Levels).Won);
        Assert.True(runner.RunUntilResultShown());
        Assert.Equal(2, log.Lines.Count(l => l == "Failed"));
        Assert.Contains("Rewarded ad rewarded the user. Type: Reward, amount: 1.", log.Lines);
    }

    /// <summary>
    /// Offered special stage 5 after winning level 4, the player plays it for a watched ad and comes back to level 6;
    /// asked to play it with no rewarded ad to watch, or not asked, it skips the stage, which stays locked.
    /// </summary>
    [Theory]
    [InlineData(true, AdFill.Fill, new[] { 4, 5, 6 })]
    [InlineData(true, AdFill.NoFill, new[] { 4, 6, 7 })]
    [InlineData(false, AdFill.Fill, new[] { 4, 6, 7 })]
    public void The_player_plays_the_special_stage_offered_for_a_watched_ad_or_skips_it(bool playSpecial, AdFill rewarded, int[] played)
    {
        var log = new MemoryLog();
        using var db = GameDatabase.OpenInMemory(log);
        db.Saves.SetInt("originLv", 4);
        // Level 4's review offer would come first; it is another test's.
        db.Saves.SetBool("isReviewShowed", true);
        var runner = Runner(db, log, playSpecial: playSpecial, rewarded: rewarded);
        var run = runner.Play(3);
        Assert.Null(run.Stuck);
        Assert.Equal(played, run.Levels.Select(l => l.Level));
        Assert.All(run.Levels, l => Assert.True(l.Won, l.ToString()));
        var stagePlayed = played.Contains(5);
        Assert.Equal(stagePlayed, Threefold.Game.Progress.DataManager.Instance!.specialUnlockedList[0]);
        Assert.Equal(stagePlayed, Threefold.Game.Progress.DataManager.Instance!.specialClearList[0]);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Rewarded grant dropped", StringComparison.Ordinal));
    }
}
