/*
 * Plays the shipped levels through AutoPlayRig and checks the results, the panels and what ends up
 * in the database. The short tests cover a win, a deliberate loss, and the step from one level to
 * the next. The soak plays a long row of levels on a database file, closes it, then opens the file
 * again with plain SQL to find keys the game is not expected to store. Throughout, the rig gathers
 * rule violations in Faults and logged errors in Errors, and both must stay empty.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Tests.Support;
using Threefold.Game.Audio;
using Threefold.Game.AutoPlay;
using Threefold.Game.Progress;

namespace Threefold.Tests.Game.AutoPlay;

/// <summary>The autoplayer on the shipped levels, headless: it wins, it loses on purpose, and it goes on for many levels.</summary>
public class AutoPlayTests
{
    [Fact]
    public void Wins_level_one_through_the_start_panel_and_sees_the_win_panel()
    {
        using var rig = new AutoPlayRig();
        var run = rig.Runner.Play(1);

        Assert.Null(run.Stuck);
        var level = Assert.Single(run.Levels);
        Assert.Equal(1, level.Level);
        Assert.True(level.Won, level.ToString());
        Assert.True(level.Taps >= 3, level.ToString());
        // Play can return as soon as the level is decided, so the frames until the panel appears
        // are run here.
        Assert.True(rig.Runner.RunUntilResultShown(), "the win panel never came up");
        Assert.True(GameManager.Instance!.winPanel!.ActiveInHierarchy);
        Assert.False(GameManager.Instance.startPanel!.ActiveInHierarchy);
        Assert.Empty(rig.Faults);
        Assert.Empty(rig.Errors());
    }

    [Fact]
    public void Lose_mode_fills_the_platform_with_kinds_that_cannot_merge()
    {
        using var rig = new AutoPlayRig(AutoPlayMode.Lose);
        var run = rig.Runner.Play(1);

        var level = Assert.Single(run.Levels);
        Assert.False(level.Won, level.ToString());
        // One tap for each slot, and below as many items still lying there: nothing merged on the
        // way to the loss.
        Assert.Equal(BoardLayout.SlotCount, level.Taps);
        var platform = PlatformManager.Instance!;
        Assert.Equal(BoardLayout.SlotCount, platform.items.Count);
        Assert.True(platform.targetList.TrueForAll(t => t > 0), "lose mode collected a target");
        Assert.True(rig.Runner.RunUntilResultShown(), "the loss panel never came up");
        Assert.True(GameManager.Instance!.retryPanel!.ActiveInHierarchy);
        Assert.Empty(rig.Faults);
        Assert.Empty(rig.Errors());
    }

    [Fact]
    public void A_loss_restarts_the_same_level_and_a_win_goes_on_to_the_next()
    {
        using var rig = new AutoPlayRig(AutoPlayMode.Lose);
        // The first result, a loss, switches the mode for good, so the restarted level 1 and then
        // level 2 are won.
        rig.Runner.Player.LevelFinished += _ => rig.Runner.Player.Mode = AutoPlayMode.Win;
        var run = rig.Runner.Play(3);

        Assert.Equal([(1, false), (1, true), (2, true)], run.Levels.Select(l => (l.Level, l.Won)));
        Assert.Empty(rig.Faults);
        Assert.Empty(rig.Errors());
    }

    /// <summary>Levels in a row, every fifth one lost on purpose; THREEFOLD_SOAK_LEVELS sets how many (200 for the full soak).</summary>
    [Fact]
    public void Soak_plays_levels_in_a_row_with_every_insertion_keeping_the_platform_rules()
    {
        // NumberStyles.None takes digits only, so an unset variable, a sign, a blank or 0 all fall
        // back to 40 levels.
        var count = int.TryParse(Environment.GetEnvironmentVariable("THREEFOLD_SOAK_LEVELS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 40;
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "soak.db");
        var log = new MemoryLog();
        List<AutoPlayLevelResult> levels;
        int insertions;
        // The rig is disposed before the database, and both before StoredKeys opens the same file
        // further down.
        using (var db = GameDatabase.Open(path, log))
        using (var rig = new AutoPlayRig(db: db, seed: 11))
        {
            var player = rig.Runner.Player;
            // Results holds the levels finished so far, so its count is the index of the one
            // starting: 4, 9, 14 and so on are lost. The checks below pick them out with the same
            // i % 5 == 4.
            player.LevelStarted += _ => player.Mode = player.Results.Count % 5 == 4 ? AutoPlayMode.Lose : AutoPlayMode.Win;
            var run = rig.Runner.Play(count);
            Assert.Null(run.Stuck);
            levels = run.Levels.ToList();
            insertions = rig.Insertions;

            Assert.Empty(rig.Faults);
            Assert.Empty(rig.Errors());
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            // Both stores must name the level last played, not the one that would follow it.
            var last = levels[^1];
            Assert.Equal(last.Level, db.Saves.GetInt("originLv", 1));
            Assert.Equal(last.Level, db.Prefs.GetInt("Level", 1));
        }

        Assert.Equal(count, levels.Count);
        // Three is the least any level can take: a win needs at least one triple, and a loss fills
        // the whole platform.
        Assert.True(insertions >= count * 3, $"only {insertions} insertions in {count} levels");
        for (var i = 1; i < levels.Count; i++)
        {
            // The player skips the special stage offered after a win of the level before it.
            var next = SpecialStages.IsOfferedAfter(levels[i - 1].Level, 100) ? levels[i - 1].Level + 2 : levels[i - 1].Level + 1;
            // A loss repeats its level. A win moves on by one, or by two past an offered stage:
            // level 4 won, with stage 5 offered, leads to 6.
            var expected = levels[i - 1].Won ? next : levels[i - 1].Level;
            Assert.True(levels[i].Level == expected, $"after {levels[i - 1]} came {levels[i]}");
        }
        // The player is careful, not perfect: hidden items can leave it without a safe tap.
        var meant = levels.Where((_, i) => i % 5 != 4).ToList();
        // With 40 levels, 8 are lost on purpose and 32 are meant to be won; 80 % of those is 25.6,
        // so at least 26 wins.
        Assert.True(meant.Count(l => l.Won) >= meant.Count * 0.8, "won too few: " + string.Join("; ", meant));
        Assert.All(levels.Where((_, i) => i % 5 == 4), l => Assert.False(l.Won, l.ToString()));

        // A key that is misspelt, or written to the wrong table, shows up here, because the table
        // is part of the name compared.
        var strays = StoredKeys(path).Where(k => !Known(k)).ToList();
        Assert.Empty(strays);
    }

    /// <summary>
    /// True for a key the game may store, in the form StoredKeys gives. A new stored key must be
    /// added to the list here, or the soak fails once a run writes it.
    /// </summary>
    private static bool Known(string key)
    {
        // Board order keys are numbered, so they are checked by range, from 0 to RestorePositions
        // - 1. A suffix that is not plain digits falls through to the list and is reported as a
        // stray.
        if (key.StartsWith(ItemsSpawner.OrderKeyPrefix, StringComparison.Ordinal) && int.TryParse(key.AsSpan(ItemsSpawner.OrderKeyPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var i))
            return i >= 0 && i < ItemsSpawner.RestorePositions;
        string[] known =
        [
            "prefs:Level", "prefs:CanIncrListIndex", "prefs:CanShuffle", "prefs:itemsListIndex", "prefs:" + CoinsManager.MoneyKey, "prefs:" + AudioManager.SoundKey,
            "saves:originLv", "saves:isTimeless", "saves:isReviewShowed", "saves:" + DataManager.CurrentLevelKey, "saves:" + DataManager.CoinKey,
            "saves:" + DataManager.FreeCoinNumKey, "saves:" + DataManager.IngameItemListKey, "saves:" + DataManager.SpecialUnlockedListKey,
            "saves:" + DataManager.SpecialClearListKey,
        ];
        return known.Contains(key);
    }

    /// <summary>Every key of both tables, as "table:key"; board order keys without the table.</summary>
    private static List<string> StoredKeys(string path)
    {
        var keys = new List<string>();
        // Read-only, so the check cannot create or change the file. Without pooling the handle is
        // released on dispose, which lets the temporary folder be deleted on systems that lock
        // open files.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        foreach (var table in new[] { "prefs", "saves" })
        {
            using var command = connection.CreateCommand();
            // SQL parameters cannot stand for a table name, so it is put into the text; it comes
            // only from the fixed array above.
            command.CommandText = $"SELECT key FROM {table}";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                // Only order keys in prefs lose the table name. One found in saves keeps its
                // "saves:" and so counts as a stray.
                keys.Add(table == "prefs" && key.StartsWith(ItemsSpawner.OrderKeyPrefix, StringComparison.Ordinal) ? key : table + ":" + key);
            }
        }
        return keys;
    }
}
