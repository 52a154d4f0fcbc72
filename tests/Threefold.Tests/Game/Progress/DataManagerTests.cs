/*
 * Boots the game on a database and checks progress both in the running DataManager and in the
 * stored lists behind it. A restart is imitated by booting a second harness on the same database,
 * so whatever the second one reports must have come through storage. AppStart sets the
 * illustration count before the first frame, because the lengths of the special lists follow from
 * it, one entry for five illustrations. The special lists are indexed from zero, while clearing a
 * stage takes its level number.
 */
using Threefold.Engine.Storage;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Tests.Support;
using Threefold.Game.Progress;

namespace Threefold.Tests.Game.Progress;

/// <summary>The stored progress: first start, the special lists following the illustration count across app starts, item counts.</summary>
public class DataManagerTests
{
    /// <summary>One app start on <paramref name="db"/> with <paramref name="illustrations"/> stage illustrations. The harness is left open: disposing it would close the stores.</summary>
    private static GameHarness AppStart(GameDatabase db, int illustrations = 100) =>
        GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false, start: false,
            beforeFirstFrame: _ => DataManager.Instance!.stageIllustrationCount = illustrations);

    [Fact]
    public void A_first_start_saves_twenty_unset_special_stages_and_starts_from_the_scene_counts()
    {
        var db = GameDatabase.OpenInMemory();
        using var game = AppStart(db);
        var data = game.Data();

        // 100 illustrations at one stage per five give 20 entries, checked in memory and then as
        // saved.
        Assert.Equal(Enumerable.Repeat(false, 20), data.specialUnlockedList);
        Assert.Equal(Enumerable.Repeat(false, 20), data.specialClearList);
        Assert.Equal(Enumerable.Repeat(false, 20), db.Saves.GetBoolList(DataManager.SpecialUnlockedListKey));
        Assert.Equal(Enumerable.Repeat(false, 20), db.Saves.GetBoolList(DataManager.SpecialClearListKey));
        Assert.Equal(PowerUps.All.Select(p => p.StartingCount), data.ingameItemList);
        Assert.Equal(100, data.GetCoin());
        // The default of -1 tells a stored zero from a missing key, so this also proves that the
        // first start writes the balance.
        Assert.Equal(0, db.Prefs.GetInt(CoinsManager.MoneyKey, -1));
        Assert.Equal(0, game.Coins().collectedMoney);
    }

    [Fact]
    public void More_illustrations_at_the_next_start_grow_both_lists_and_keep_what_was_set()
    {
        var db = GameDatabase.OpenInMemory();
        var first = AppStart(db);
        first.Data().UnlockSpecial(3);
        // Unlocking takes the list index but clearing takes the level: 20 / 5 - 1 = 3, so both
        // calls mark entry 3.
        first.Data().SetSpecialClear(20);

        using var second = AppStart(db, illustrations: 150);
        var data = second.Data();
        Assert.Equal(30, data.specialUnlockedList.Count);
        Assert.Equal(30, data.specialClearList.Count);
        Assert.Equal(30, db.Saves.GetBoolList(DataManager.SpecialUnlockedListKey)!.Count);
        Assert.Equal(30, db.Saves.GetBoolList(DataManager.SpecialClearListKey)!.Count);
        // Running to 30 covers the added entries 20 to 29 too, which must start unset.
        for (var k = 0; k < 30; k++)
        {
            Assert.Equal(k == 3, data.CheckSpecialUnlocked(k));
            Assert.Equal(k == 3, data.CheckSpecialCleared(k));
        }
    }

    [Fact]
    public void Fewer_illustrations_at_the_next_start_leave_the_lists_as_they_are()
    {
        var db = GameDatabase.OpenInMemory();
        var first = AppStart(db);
        // Index 19 is the last of 20 entries and lies beyond the 10 that 50 illustrations call
        // for, so cutting the lists would lose it.
        first.Data().UnlockSpecial(19);

        using var second = AppStart(db, illustrations: 50);
        Assert.Equal(20, second.Data().specialUnlockedList.Count);
        Assert.Equal(20, second.Data().specialClearList.Count);
        Assert.True(second.Data().CheckSpecialUnlocked(19));
    }

    [Fact]
    public void Item_counts_move_by_three_on_a_buy_and_one_on_a_use_and_survive_an_app_start()
    {
        var db = GameDatabase.OpenInMemory();
        var first = AppStart(db);
        first.Data().BuyIngameItem(PowerUps.Shuffle);
        Assert.Equal(6, first.Data().GetIngameItemCount(PowerUps.Shuffle));
        // Read from the store before any restart, so a buy has to be saved at once: 3 + 3 = 6 at
        // the shuffle's index.
        Assert.Equal([3, 3, 6, 3], db.Saves.GetIntList(DataManager.IngameItemListKey));
        first.Data().ConsumeIngameItem(PowerUps.Undo);
        Assert.Equal([3, 2, 6, 3], db.Saves.GetIntList(DataManager.IngameItemListKey));

        using var second = AppStart(db);
        Assert.Equal([3, 2, 6, 3], second.Data().ingameItemList);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(10, 1)]
    [InlineData(15, 2)]
    public void A_cleared_special_level_marks_its_stage(int level, int stage)
    {
        using var game = AppStart(GameDatabase.OpenInMemory());
        game.Data().SetSpecialClear(level);
        // Checking all 20 entries also catches a clear that marks a neighbouring stage.
        for (var k = 0; k < 20; k++) Assert.Equal(k == stage, game.Data().CheckSpecialCleared(k));
        Assert.True(game.Saves().GetBoolList(DataManager.SpecialClearListKey)![stage]);
    }

    [Fact]
    public void A_reset_clears_the_balance_but_keeps_the_level_and_the_item_counts()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(7, [1, 2, 0, 5], coins: 340), settle: false);
        // Shows that the stored coins were loaded, so the zero below can only come from the reset.
        Assert.Equal(340, game.Coins().collectedMoney);

        // The reset loads a new scene, so the level, coins and items are fetched again from the
        // harness afterwards.
        game.AwaitNewScene(game.Game.ResetGame);

        Assert.Equal(7, game.Game.levelNo);
        Assert.Equal(0, game.Coins().collectedMoney);
        Assert.Equal("0", game.Coins().collectedMoneyText!.Text);
        Assert.Equal([1, 2, 0, 5], game.Data().ingameItemList);
    }
}
