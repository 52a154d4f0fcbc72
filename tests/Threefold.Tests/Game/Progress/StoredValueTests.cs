/*
 * Checks how a level, coin balance, item counts and window start written straight to the database
 * survive a boot and a win. Values supplies the cases: each writes one value over a good base,
 * boots the game on that database, compares what is in play, then wins and reads the stores again.
 * KeyNamed cuts the key out of a logged line, so a case can name the one value that was refused. A
 * separate test covers buying and consuming items at the ends of their range.
 */
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.Economy;
using Threefold.Game.Progress;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Progress;

/// <summary>Stored progress outside what it may hold: what the game plays with, what it logs, what a win then stores.</summary>
public class StoredValueTests
{
    /// <summary>One bad (or edge) stored value beside a good balance of 250 coins.</summary>
    public sealed record Stored(string Case, Action<GameDatabase> Write, int Level, int Coins, int[] Items, string? LoggedKey, int LevelAfterWin, int CoinsAfterWin);

    /// <summary>
    /// A refused value falls back to its default instead of the nearest bound: level 1, balance 0,
    /// item count 3. Item counts are judged one by one, so [5, -2, 5000, 1] plays as [5, 3, 3, 1].
    /// A win adds one level and 10 coins, each held at its maximum: MaxCoins - 5 becomes MaxCoins.
    /// </summary>
    public static TheoryData<Stored> Values() => new()
    {
        new("a level past the top", db => db.Saves.SetInt("originLv", int.MaxValue), 1, 250, [3, 3, 3, 3], "originLv", 2, 260),
        new("the top level", db => db.Saves.SetInt("originLv", StoredBounds.MaxLevel), StoredBounds.MaxLevel, 250, [3, 3, 3, 3], null, StoredBounds.MaxLevel, 260),
        new("a negative level", db => db.Saves.SetInt("originLv", -5), 1, 250, [3, 3, 3, 3], "originLv", 2, 260),
        new("a level stored as a flag", db => db.Saves.SetBool("originLv", true), 1, 250, [3, 3, 3, 3], "originLv", 2, 260),
        new("a balance near the cap", db => db.Prefs.SetInt(CoinsManager.MoneyKey, StoredBounds.MaxCoins - 5), 7, StoredBounds.MaxCoins - 5, [3, 3, 3, 3], null, 8, StoredBounds.MaxCoins),
        new("a balance past the cap", db => db.Prefs.SetInt(CoinsManager.MoneyKey, int.MaxValue), 7, 0, [3, 3, 3, 3], CoinsManager.MoneyKey, 8, 10),
        new("a negative balance", db => db.Prefs.SetInt(CoinsManager.MoneyKey, -40), 7, 0, [3, 3, 3, 3], CoinsManager.MoneyKey, 8, 10),
        new("item counts partly unusable", db => db.Saves.SetIntList(DataManager.IngameItemListKey, [5, -2, 5000, 1]), 7, 250, [5, 3, 3, 1], DataManager.IngameItemListKey, 8, 260),
        new("a window start out of its cycle", db => db.Prefs.SetInt("itemsListIndex", 1000), 7, 250, [3, 3, 3, 3], "itemsListIndex", 8, 260),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_stored_value_out_of_range_plays_as_its_default_with_one_line_and_the_values_beside_it_are_kept(Stored stored)
    {
        var log = new MemoryLog();
        var db = GameDatabase.OpenInMemory(log);
        db.Saves.SetInt("originLv", 7);
        db.Prefs.SetInt(CoinsManager.MoneyKey, 250);
        // Runs after the good values, so it replaces one of them or adds a key, and before Boot,
        // so the game starts on it.
        stored.Write(db);
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false);

        Assert.Equal(stored.Level, game.Game.levelNo);
        Assert.Equal(stored.Coins, game.Coins().collectedMoney);
        Assert.Equal(stored.Items, game.Data().ingameItemList);
        // Compares the whole log of the database: no line for an accepted value, exactly one for a
        // refused one, even where two item counts were bad.
        Assert.Equal(stored.LoggedKey is null ? [] : [stored.LoggedKey], log.Lines.Select(KeyNamed));
        if (stored.LoggedKey == "itemsListIndex") Assert.Equal(0, game.Spawner.itemsListIndex);

        game.Game.Win();
        // The level is kept in both stores under different keys, and the two must agree after a
        // win.
        Assert.Equal(stored.LevelAfterWin, db.Saves.GetInt("originLv"));
        Assert.Equal(stored.LevelAfterWin, db.Prefs.GetInt("Level"));
        Assert.Equal(stored.CoinsAfterWin, db.Prefs.GetInt(CoinsManager.MoneyKey));
        game.AssertHealthy();
    }

    [Fact]
    public void Item_counts_saturate_at_their_bounds()
    {
        var db = FlowHarness.AtLevel(7, itemCounts: [StoredBounds.MaxItemCount - 1, 0, 3, 3]);
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false, start: false);
        // One purchase takes MaxItemCount - 1 to MaxItemCount; consuming from 0 leaves 0 instead
        // of going negative.
        game.Data().BuyIngameItem(0);
        game.Data().ConsumeIngameItem(1);
        Assert.Equal([StoredBounds.MaxItemCount, 0, 3, 3], game.Data().ingameItemList);
        Assert.Equal([StoredBounds.MaxItemCount, 0, 3, 3], db.Saves.GetIntList(DataManager.IngameItemListKey));
    }

    /// <summary>The key a "Stored "key" (table) ..." line names.</summary>
    private static string KeyNamed(string line)
    {
        Assert.StartsWith("Stored \"", line);
        // The search for the closing quote starts at index 8, past the opening one: Stored
        // "originLv" gives characters 8 to 15, originLv.
        return line["Stored \"".Length..line.IndexOf('"', "Stored \"".Length)];
    }
}
