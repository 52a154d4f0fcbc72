using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Progress;

/// <summary>
/// The statistics and the personal bests as stored: how wins, losses and revives count (a revive takes its loss back),
/// the chart's last levels, coins and play time, a hand-edited table, which bests a win beats, and what a played level
/// adds up to.
/// </summary>
public class StatisticsTests
{
    /// <summary>A run of level ends, and the won, lost, revives and longest run of wins it leaves.</summary>
    [Theory]
    [InlineData("win win win", 3, 0, 0, 3)]
    [InlineData("win loss win win", 3, 1, 0, 2)]
    // A revive answers the loss it follows: no loss after all, and the run of wins goes on through it.
    [InlineData("win win loss revive win", 3, 0, 1, 3)]
    [InlineData("loss revive loss", 0, 1, 1, 0)]
    [InlineData("win loss loss revive win", 2, 1, 1, 1)]
    public void Wins_losses_and_revives_count_as_the_player_sees_them(string ends, int won, int lost, int revives, int longest)
    {
        using var db = GameDatabase.OpenInMemory();
        var stats = new Statistics(db);
        var level = 1;
        foreach (var end in ends.Split(' '))
        {
            switch (end)
            {
                case "win": stats.CountWin(level++, 30, 90); break;
                case "loss": stats.CountLoss(level, 90); break;
                case "revive": stats.CountRevive(); break;
            }
        }
        var read = new Statistics(db).Read();
        Assert.Equal((won, lost, revives, longest), (read.LevelsWon, read.LevelsLost, read.Revives, read.LongestRun));
        // The chart holds each level's end, a revived loss not among them.
        Assert.Equal(won + lost, read.Recent.Count);
    }

    [Fact]
    public void The_chart_keeps_the_last_thirty_timed_levels_newest_last_and_leaves_out_a_level_without_a_clock()
    {
        using var db = GameDatabase.OpenInMemory();
        var stats = new Statistics(db);
        for (var level = 1; level <= 40; level++)
        {
            if (level % 10 == 0) stats.CountLoss(level, 100);
            else stats.CountWin(level, level, 100);
        }
        stats.CountWin(41, null, 100);
        var recent = stats.Read().Recent;
        Assert.Equal(Statistics.RecentLevels, recent.Count);
        Assert.Equal(11, recent[0].Level);
        Assert.Equal(new RecentLevel(40, null, 100), recent[^1]);
        Assert.Equal(new RecentLevel(39, 39, 100), recent[^2]);
        Assert.Equal(37, stats.Read().LevelsWon);
    }

    [Fact]
    public void Coins_earned_and_spent_and_play_time_add_up_and_play_time_waits_for_its_next_write()
    {
        using var db = GameDatabase.OpenInMemory();
        var stats = new Statistics(db);
        foreach (var delta in new[] { 10, -200, 30, 0, -5 }) stats.CountCoins(delta);
        stats.AddPlayTime(4.5);
        // Not written yet, but counted in what is read.
        Assert.False(db.Stats.HasKey(Statistics.PlaySecondsKey));
        Assert.Equal(4.5, stats.Read().PlaySeconds);
        stats.CountMerge(3);
        Assert.Equal(4.5, db.Stats.GetReal(Statistics.PlaySecondsKey, 0, 0, 1e9));
        stats.AddPlayTime(Statistics.PlayTimeFlushSeconds);
        Assert.Equal(4.5 + Statistics.PlayTimeFlushSeconds, db.Stats.GetReal(Statistics.PlaySecondsKey, 0, 0, 1e9));
        var read = new Statistics(db).Read();
        Assert.Equal((40, 205, 1, 3), (read.CoinsEarned, read.CoinsSpent, read.Merges, read.ItemsCollected));
    }

    [Fact]
    public void A_hand_edited_table_reads_what_it_can_and_says_so_once()
    {
        var log = new MemoryLog();
        using var db = GameDatabase.OpenInMemory(log);
        db.Stats.SetIntList(Statistics.RecentLevelsKey, [4, 5, 6]);
        db.Stats.SetIntList(Statistics.RecentLeftKey, [100, 5000]);
        db.Stats.SetIntList(Statistics.RecentClockKey, [900, 900, 900]);
        db.Stats.SetString(Statistics.WonKey, "lots");
        var stats = new Statistics(db);
        var read = stats.Read();
        // The lists are cut to the shortest, a time left to its clock; the unreadable count reads as none.
        Assert.Equal([new RecentLevel(5, 10, 90), new RecentLevel(6, 90, 90)], read.Recent);
        Assert.Equal(0, read.LevelsWon);
        stats.Read();
        Assert.Single(log.Lines, l => l.Contains(Statistics.WonKey));
        stats.CountWin(7, 1, 90);
        Assert.Equal(1, stats.Read().LevelsWon);
    }

    /// <summary>The wins of one level so far, the next win, and which of its figures the win card calls a new best.</summary>
    public static TheoryData<string, LevelFinish[], LevelFinish, bool, bool, bool, bool> Bests => new()
    {
        { "a first win beats nothing", [], new(false, 40, 30, false), false, false, false, false },
        { "more time left", [new(false, 40, 30, false)], new(false, 41, 30, false), true, false, false, false },
        { "less time left, fewer taps", [new(false, 40, 30, false)], new(false, 20, 29, false), false, false, true, false },
        { "a first relaxed clear has no time to beat", [new(false, 40, 30, false)], new(true, 300, 31, false), false, false, false, false },
        { "a faster relaxed clear", [new(false, 40, 30, false), new(true, 300, 31, false)], new(true, 200, 33, false), false, true, false, false },
        { "won without a power-up at last", [new(false, 40, 30, false)], new(false, 10, 40, true), false, false, false, true },
        { "won without one again is nothing new", [new(false, 40, 30, true)], new(false, 10, 40, true), false, false, false, false },
        { "no clock: only the taps count", [new(false, 40, 30, false)], new(false, null, 12, false), false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Bests))]
    public void A_win_beats_the_bests_it_betters_and_no_other(string name, LevelFinish[] earlier, LevelFinish finish, bool time, bool relaxed, bool taps, bool clean)
    {
        using var db = GameDatabase.OpenInMemory();
        var bests = new PersonalBests(db);
        foreach (var e in earlier) bests.RecordLevel(12, e);
        var news = bests.RecordLevel(12, finish);
        Assert.True((time, relaxed, taps, clean) == (news.TimeLeft, news.Relaxed, news.Taps, news.Clean), name);
        // The stored bests are the best of all the wins, the day's apart from the level's.
        var all = new List<LevelFinish>(earlier) { finish };
        var best = bests.OfLevel(12);
        Assert.Equal(all.Where(f => !f.Relaxed && f.Seconds is not null).Select(f => f.Seconds).DefaultIfEmpty(null).Max(), best.TimeLeft);
        Assert.Equal(all.Where(f => f.Relaxed).Select(f => f.Seconds).DefaultIfEmpty(null).Min(), best.RelaxedSeconds);
        Assert.Equal(all.Min(f => f.Taps), best.Taps);
        Assert.Equal(all.Any(f => f.Clean), best.Clean);
        Assert.Equal(default, bests.OfDay(new DateOnly(2027, 1, 1)));
    }

    [Theory]
    [InlineData("RedApple:3,BlueCup:6", true)]
    [InlineData("RedApple:4", false)]
    [InlineData("RedApple", false)]
    [InlineData(":3", false)]
    [InlineData("", false)]
    public void A_kept_board_reads_back_or_not_at_all(string text, bool reads)
    {
        var plan = BoardPlan.Parse(text);
        Assert.Equal(reads, plan is not null);
        if (plan is not null) Assert.Equal(text, plan.Format());
    }

    /// <summary>
    /// A level played through the pointer adds up: its taps in the bests, its merges and target items, its coins, and a
    /// coin revive after a loss counted as a revive, with its coins spent and the loss taken back.
    /// </summary>
    [Fact]
    public void A_played_level_adds_its_taps_merges_coins_and_revive_to_what_is_stored()
    {
        var db = FlowHarness.AtLevel(1, coins: 300);
        using var game = GameHarness.Boot(ModeHarness.OneRandomRecord, db: db, settle: false, start: false);
        var merges = 0;
        game.Platform.Merged += (_, _) => merges++;
        Assert.False(game.PlayOut(AutoPlayMode.Lose).Won);
        Assert.Equal(1, game.Engine.Services.Get<Statistics>().Read().LevelsLost);
        Assert.True(game.Host.RunUntil(() => game.IsShown(game.Ui.Retry.PlatformCoin.Button), 60 * 10), "no coin revive");
        game.ClickButton(game.Ui.Retry.PlatformCoin.Button);
        game.Host.RunFrames(2);
        Assert.False(game.Game.isRetry);
        var result = game.PlayOut();
        Assert.True(result.Won);

        var stats = game.Engine.Services.Get<Statistics>().Read();
        Assert.Equal((1, 0, 1), (stats.LevelsWon, stats.LevelsLost, stats.Revives));
        Assert.Equal((GameRules.WinCoins, GameRules.RevivePrice), (stats.CoinsEarned, stats.CoinsSpent));
        Assert.Equal(300 + GameRules.WinCoins - GameRules.RevivePrice, db.Prefs.GetInt(Threefold.Game.Economy.CoinsManager.MoneyKey));
        Assert.Equal(merges, stats.Merges);
        Assert.Equal(9, stats.ItemsCollected);
        Assert.True(stats.PlaySeconds > 1, $"{stats.PlaySeconds} s of play");
        var best = game.Engine.Services.Get<PersonalBests>().OfLevel(1);
        Assert.Equal(game.Game.Taps, best.Taps);
        Assert.True(best.Taps >= 9, $"{best.Taps} taps");
        Assert.NotNull(best.TimeLeft);
        Assert.False(game.Game.LastNewBest.Any, "a first win beats nothing");
    }
}
