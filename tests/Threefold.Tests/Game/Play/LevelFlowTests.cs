/*
 * Boots games from prepared databases, ends or leaves the level through the game's own calls or
 * its buttons, and checks what was stored and which level comes next. A level's end is a flag set
 * at once, isWin or isRetry, followed by a delayed panel, so tests check the flag first and then
 * run on for seconds. Moving on replaces the scene: the stores are read right after the call, and
 * the game's objects are looked up again once the new spawner exists. Rows and OtherKind serve the
 * tests that compare whole stores or need items that match no target.
 */
using Threefold.Engine.Storage;
using Threefold.Game.Ads;
using Threefold.Game.Economy;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>Which level is played, how a level ends (in exactly one way), and what the ways on leave in the stores.</summary>
public class LevelFlowTests
{
    [Fact]
    public void A_first_start_plays_level_1()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, settle: false, start: false);
        Assert.Equal(1, game.Game.levelNo);
        Assert.Equal("Level 1", game.Game.levelText!.Text);
        Assert.True(game.IsShown(game.Ui.StartPanel.Play));
        Assert.True(game.Game.blockMouseInput.IsShown());
        Assert.False(game.Game.gamePanel.IsShown(), "the clock waits for the start button");
    }

    /// <summary>
    /// Showing the offer stores isReviewShowed at once, and that row is what keeps it away when the
    /// same level is loaded again.
    /// </summary>
    [Fact]
    public void The_review_offer_shows_on_the_first_start_of_level_4_only()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(4), settle: false, start: false);
        var review = UIManager.Instance!.reviewPanel;
        Assert.True(review.IsShown());
        Assert.True(game.Saves().GetBool("isReviewShowed"));
        review!.SetActive(false);

        // The reload makes new scene objects, so the panel is fetched again through
        // UIManager.Instance below; the review variable still refers to the old scene's panel.
        game.AwaitNewScene(game.Game.Reload);
        Assert.Equal(4, game.Game.levelNo);
        Assert.False(UIManager.Instance!.reviewPanel.IsShown());
    }

    /// <summary>
    /// Levels 3 and 5 are the neighbours of 4. The key must be absent, not merely false, because a
    /// stored flag would use up the offer before level 4 is reached.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void Other_levels_never_offer_a_review(int level)
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(level), settle: false, start: false);
        Assert.False(UIManager.Instance!.reviewPanel.IsShown());
        Assert.False(game.Saves().HasKey("isReviewShowed"));
    }

    /// <summary>
    /// Two target items and four unrelated ones make six of the seven places. The third target item
    /// takes the last place and completes the only target in the same insertion, so the win has to
    /// be settled before the full platform counts as a loss.
    /// </summary>
    [Fact]
    public void The_insertion_that_collects_the_last_target_on_a_nearly_full_platform_wins_and_never_shows_the_loss()
    {
        const string oneTarget = """{ "levelTime": 150, "levels": [ { "levelTarget": [3] } ] }""";
        using var game = GameHarness.Boot(oneTarget, runRandom: false, settle: false);
        var gm = game.Game;
        var target = game.Platform.targetNoList[0];
        var pair = game.BoardItemsOfKind(target);
        pair[0].AutoMatch();
        pair[1].AutoMatch();
        // The four kinds differ from each other and from the target, so they only take up room and
        // never form a match.
        for (var k = 0; k < 4; k++) game.NewItem(OtherKind(target, k)).AutoMatch();
        Assert.Equal(6, game.Platform.items.Count);

        pair[2].AutoMatch();
        Assert.True(gm.isWin);
        Assert.False(gm.isRetry);
        // Three seconds exceed the 1.5 s a loss panel waits, so a loss reported alongside the win
        // would have shown itself.
        game.Host.RunSeconds(3f);
        Assert.True(gm.winPanel.IsShown());
        Assert.False(gm.retryPanel.IsShown());
        Assert.Equal(0, game.PlayedCount("Retry"));
        game.AssertHealthy();
    }

    [Fact]
    public void A_platform_that_fills_when_every_target_is_already_done_is_a_win()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, settle: false);
        var gm = game.Game;
        // Passing -1 means there is no target to step around, so the kinds are simply 150 to 155,
        // and 156 for the seventh item.
        for (var k = 0; k < 6; k++) game.NewItem(OtherKind(-1, k)).AutoMatch();
        // The counts are zeroed by hand while the platform holds six items, so nothing reacts
        // until the seventh insertion, which finds the targets done and the platform full
        // together.
        for (var j = 0; j < game.Platform.targetList.Count; j++) game.Platform.targetList[j] = 0;

        game.NewItem(OtherKind(-1, 6)).AutoMatch();
        Assert.Equal(7, game.Platform.items.Count);
        Assert.True(gm.isWin);
        Assert.False(gm.isRetry, "the full platform's loss is refused after the win");
        game.Host.RunSeconds(3f);
        Assert.True(gm.winPanel.IsShown());
        Assert.False(gm.retryPanel.IsShown());
        Assert.Equal(1, game.PlayedCount("Win"));
    }

    /// <summary>
    /// Both orders are run with no frame between the two calls, so the second report meets only the
    /// flag set by the first. Its panel and its sound must stay away too, hence the checks after
    /// three seconds.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_of_a_win_and_a_loss_decides_the_level(bool winFirst)
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, settle: false);
        var gm = game.Game;
        if (winFirst) { gm.Win(); gm.Retry(); }
        else { gm.Retry(); gm.Win(); }

        Assert.Equal(winFirst, gm.isWin);
        Assert.Equal(!winFirst, gm.isRetry);
        game.Host.RunSeconds(3f);
        Assert.Equal(winFirst, gm.winPanel.IsShown());
        Assert.Equal(!winFirst, gm.retryPanel.IsShown());
        Assert.Equal(winFirst ? 1 : 0, game.PlayedCount("Win"));
        Assert.Equal(winFirst ? 0 : 1, game.PlayedCount("Retry"));
    }

    /// <summary>What one way on leaves behind: the stores right after the call, then the level the next scene plays.</summary>
    public sealed record WayOn(
        string Name, int Coins, int? Level, int OriginLv, bool Timeless, string? CanIncr, string? CanShuffle, int? Money, bool NewScene, int NextLevel, bool Toast);

    /// <summary>
    /// A null means the key must be missing. Skipping costs 100 coins: with 100 it leaves 0 and
    /// stores level 4, with 99 it changes nothing and plays the toast. ResetGame empties the prefs
    /// but leaves the saves, so the next scene finds no "Level" and still plays 3, the value of
    /// originLv, with the time-free flag kept.
    /// </summary>
    public static TheoryData<WayOn> WaysOn() => new()
    {
        // name, coins before, "Level", "originLv", "isTimeless", "CanIncrListIndex", "CanShuffle", "MoneyAmount", new scene, next level, toast
        new("Next", 100, 4, 4, false, "True", "True", 100, true, 4, false),
        new("Reload", 100, 3, 3, true, "False", "False", 100, true, 3, false),
        new("SkipLevel", 100, 4, 4, false, "True", "True", 0, true, 4, false),
        new("SkipLevel", 99, 3, 3, true, "False", "False", 99, false, 3, true),
        new("ResetGame", 100, null, 3, true, null, null, null, true, 3, false),
    };

    [Theory]
    [MemberData(nameof(WaysOn))]
    public void Each_way_on_writes_its_keys_and_loads_its_level(WayOn way)
    {
        var db = FlowHarness.AtLevel(3, coins: way.Coins, timeless: true);
        // Level is stored explicitly so that ResetGame has a row to remove and the other ways have
        // an old value to keep or replace.
        db.Prefs.SetInt("Level", 3);
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false);
        // As a restore of a saved board leaves them.
        game.Prefs.SetString("CanIncrListIndex", "False");
        game.Prefs.SetString("CanShuffle", "False");
        var gm = game.Game;
        // The spawner is replaced with the scene, so comparing references tells whether a new
        // scene was loaded.
        var oldSpawner = game.Spawner;
        Action call = way.Name switch
        {
            "Next" => gm.Next,
            "Reload" => gm.Reload,
            "SkipLevel" => gm.SkipLevel,
            "ResetGame" => gm.ResetGame,
            _ => throw new ArgumentException(way.Name),
        };

        call();

        var prefs = game.Prefs;
        var saves = game.Saves();
        // HasKey is asked first so that a missing row compares as null and cannot pass for a
        // stored default such as 0.
        Assert.Equal(way.Level, prefs.HasKey("Level") ? prefs.GetInt("Level") : null);
        Assert.Equal(way.OriginLv, saves.GetInt("originLv"));
        Assert.Equal(way.Timeless, saves.GetBool("isTimeless"));
        Assert.Equal(way.CanIncr, prefs.HasKey("CanIncrListIndex") ? prefs.GetString("CanIncrListIndex") : null);
        Assert.Equal(way.CanShuffle, prefs.HasKey("CanShuffle") ? prefs.GetString("CanShuffle") : null);
        Assert.Equal(way.Money, prefs.HasKey(CoinsManager.MoneyKey) ? prefs.GetInt(CoinsManager.MoneyKey) : null);
        Assert.Equal(way.Toast ? 1 : 0, gm.toast!.timesPlayed);

        // A refused skip must leave the scene running: after ten frames the spawner is still the
        // same object and the coins are untouched.
        if (!way.NewScene)
        {
            game.Host.RunFrames(10);
            Assert.Same(oldSpawner, game.Spawner);
            Assert.Equal(way.Coins, game.Coins().collectedMoney);
            return;
        }
        Assert.True(game.Host.RunUntil(() => !ReferenceEquals(game.Spawner, oldSpawner), 10), "the next scene was not loaded");
        game.WaitForLevel(settle: false, start: false);
        Assert.Equal(way.NextLevel, game.Game.levelNo);
        Assert.Equal("Level " + way.NextLevel, game.Game.levelText!.Text);
        Assert.Equal(way.Money ?? 0, game.Coins().collectedMoney);
        Assert.Equal(way.Timeless, game.Game.isTimeless);
        // The clock's panel appears only after the start press, and only when the time-free flag
        // did not carry over into this level.
        game.PressStart();
        Assert.Equal(!way.Timeless, game.Game.gamePanel.IsShown());
        game.AssertHealthy();
    }

    public static TheoryData<string> WonStages() => new() { "ordinary", "special from the win card", "special from the gallery" };

    /// <summary>
    /// A win has to be complete in the stores before the player presses anything, so that leaving
    /// at the win panel loses neither level nor reward. The test compares full snapshots of the
    /// stores: one before the win, one right after it, and one after going on, which must equal the
    /// second.
    /// </summary>
    [Theory]
    [MemberData(nameof(WonStages))]
    public void A_win_stores_the_way_on_and_the_reward_at_once_and_going_on_stores_nothing_new(string stage)
    {
        // Stage 5 reached from the win card of level 4; stage 10 opened from the gallery while on level 23.
        var (level, origin, nextLevel, cleared) = stage switch
        {
            "ordinary" => (3, 3, 4, -1),
            "special from the win card" => (5, 3, 6, 0),
            _ => (10, 23, 23, 1),
        };
        var db = FlowHarness.AtLevel(origin, coins: 40);
        db.Prefs.SetInt("Level", level);
        db.Saves.SetBool("isTimeless", true);
        // The special flags are set before the first frame, so they are in place by the time the
        // level is up and its number and "Special" title are checked.
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false, beforeFirstFrame: _ =>
        {
            if (stage == "ordinary") return;
            ADMob.Instance!.isSpecialLv = true;
            ADMob.Instance.isPlayOnGallary = stage == "special from the gallery";
        });
        var gm = game.Game;
        Assert.Equal(level, gm.levelNo);
        var before = Rows(db);

        gm.Win();

        var won = Rows(db);
        Assert.NotEqual(before, won);
        Assert.Equal(nextLevel, db.Prefs.GetInt("Level"));
        Assert.Equal(stage == "special from the gallery" ? origin : nextLevel, db.Saves.GetInt("originLv"));
        Assert.Equal("True", db.Prefs.GetString("CanIncrListIndex"));
        Assert.Equal("True", db.Prefs.GetString("CanShuffle"));
        // The fallback passed is true, so a missing row would fail here; the win has to store
        // false over the true set above.
        Assert.False(db.Saves.GetBool("isTimeless", true));
        // The 40 coins from the setup plus the reward of 10.
        Assert.Equal(50, db.Prefs.GetInt(CoinsManager.MoneyKey));
        for (var k = 0; k < 3; k++) Assert.Equal(k == cleared, game.Data().specialClearList[k]);
        // The level in play is the one this scene was made for.
        Assert.Equal(level, gm.levelNo);
        Assert.Equal((stage == "ordinary" ? "Level " : "Special ") + level, gm.levelText!.Text);

        game.Host.RunSeconds(3.5f);
        Assert.True(gm.winPanel.IsShown());
        // The stores are compared inside the callback, directly after CheckSpecial, before the
        // next scene gets a chance to write rows of its own.
        game.AwaitNewScene(() =>
        {
            gm.CheckSpecial();
            Assert.Equal(won, Rows(db));
        });
        Assert.Equal(nextLevel, game.Game.levelNo);
        Assert.False(ADMob.Instance!.isSpecialLv);
        Assert.Equal(50, game.Coins().collectedMoney);
        game.AssertHealthy();
    }

    /// <summary>Every stored row of both tables, as "table key type value".</summary>
    private static List<string> Rows(GameDatabase db)
    {
        using var command = db.Connection.CreateCommand();
        // The table name is selected as a column, which keeps equal keys of the two tables apart.
        // Sorting by table and key makes two snapshots comparable item by item, whatever order the
        // rows were written in.
        command.CommandText = "SELECT 'prefs', key, type, value FROM prefs UNION ALL SELECT 'saves', key, type, value FROM saves ORDER BY 1, 2";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add($"{reader.GetString(0)} {reader.GetString(1)} {reader.GetString(2)} {reader.GetString(3)}");
        return rows;
    }

    /// <summary>
    /// Each report starts its own 1.5 s wait. The calls at 0 s and 1 s are due at 1.5 s and 2.5 s,
    /// so the sound has played once at 1.6 s and twice at 2.6 s.
    /// </summary>
    [Fact]
    public void Every_loss_report_grows_the_loss_panel_again_but_a_win_is_never_reported_after_it()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, settle: false);
        var gm = game.Game;
        gm.Retry();
        game.Host.RunSeconds(1f);
        gm.Retry();
        game.Host.RunSeconds(0.6f);
        Assert.Equal(1, game.PlayedCount("Retry"));
        game.Host.RunSeconds(1f);
        Assert.Equal(2, game.PlayedCount("Retry"));
        gm.Win();
        game.Host.RunSeconds(2.5f);
        Assert.False(gm.winPanel.IsShown());
        Assert.Equal(0, game.PlayedCount("Win"));
    }

    [Fact]
    public void A_win_takes_the_no_clock_offer_and_the_restart_button_away()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, settle: false);
        // Shown by hand, since the clock itself would bring this button only in the last minute.
        game.Game.timelessBtn!.SetActive(true);
        Assert.True(game.Game.reloadPanel!.ActiveSelf);
        game.Game.Win();
        Assert.False(game.Game.timelessBtn.ActiveSelf);
        // The win already stored the next level: a restart now would skip ahead instead of replaying.
        Assert.False(game.Game.reloadPanel.ActiveSelf);
    }

    public enum ResultButton { Next, Reload, Skip }

    /// <summary>
    /// Level 3 is the start in all cases: Next goes to 4, Reload stays on 3, and Skip goes to 4 and
    /// takes 100 of the 150 coins.
    /// </summary>
    [Theory]
    // The win panel's reward has added its ten coins by then.
    [InlineData(ResultButton.Next, 0, 4, 10)]
    [InlineData(ResultButton.Reload, 0, 3, 0)]
    [InlineData(ResultButton.Skip, 150, 4, 50)]
    public void The_result_panels_buttons_lead_on_by_pointer(ResultButton button, int coins, int nextLevel, int coinsAfter)
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(3, coins: coins), settle: false);
        if (button == ResultButton.Next) game.Game.Win();
        else game.Game.Retry();
        // The result panels open with a delay, and their buttons can be clicked only once they are
        // up.
        game.Host.RunSeconds(3.5f);

        var ui = game.Ui;
        var pressed = button switch { ResultButton.Next => ui.Win.Next, ResultButton.Reload => ui.Retry.Reload, _ => ui.Retry.Skip.Button };
        game.AwaitNewScene(() => game.ClickButton(pressed));

        Assert.Equal(nextLevel, game.Game.levelNo);
        Assert.Equal(coinsAfter, game.Coins().collectedMoney);
        Assert.Equal(2, game.PlayedCount("Click"));
    }

    [Fact]
    public void Skipping_without_the_coins_by_pointer_shows_the_toast_and_stays()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(3, coins: 99), settle: false);
        game.Game.Retry();
        // With 99 coins the skip is one short of its price. The 2.1 s let the loss panel open, 1.5
        // s after the report, before its button is clicked.
        game.Host.RunSeconds(2.1f);
        var spawner = game.Spawner;
        game.ClickButton(game.Ui.Retry.Skip.Button);
        game.Host.RunFrames(5);
        Assert.Same(spawner, game.Spawner);
        Assert.True(game.Game.toast!.GameObject.ActiveSelf);
        Assert.Equal(1, game.Game.toast.timesPlayed);
        Assert.True(game.Game.retryPanel.IsShown());
        Assert.Equal(99, game.Coins().collectedMoney);
    }

    /// <summary>A kind that is no target of these levels: the catalogue's upper kinds, away from the spawned ones.</summary>
    private static int OtherKind(int target, int k)
    {
        var kind = 150 + k;
        // Kinds at or above a target in this range move up by one, which skips the target and
        // keeps the results distinct. With target 152, k = 0 to 3 gives 150, 151, 153 and 154;
        // with a target below 150, or -1, nothing moves.
        return kind >= target && target >= 150 ? kind + 1 : kind;
    }
}
