/*
 * Checks the store against real SQLite files: creating, committing, batching and reopening, and
 * what is left when the file or the disk fails. The tests write through GameDatabase and look at
 * the result from outside over a raw connection, or they damage the file with raw SQL or bytes and
 * open it again. The log is part of the contract, so most tests count its entries as well as
 * checking values. The temporary folder and the log belong to one test instance and are not shared
 * between tests.
 */
using Microsoft.Data.Sqlite;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Xunit;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Storage;

public sealed class GameDatabaseTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("threefold.db");

    /// <summary>
    /// The caller owns the open connection and must dispose it. Pooling is off so that disposing
    /// releases the file at once; a pooled handle could get in the way when the store is later
    /// moved aside or deleted.
    /// </summary>
    private static SqliteConnection RawConnection(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Exec(string path, string sql)
    {
        using var connection = RawConnection(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void Open_creates_the_file_and_its_folder()
    {
        // Neither of the two inner folders exists yet, so Open has to create both levels.
        string path = Path.Combine(_folder.Path, "nested", "deeper", "threefold.db");
        using (var db = GameDatabase.Open(path, _log))
        {
            Assert.Equal(path, db.FilePath);
            db.Saves.SetInt("originLv", 4);
        }
        Assert.True(File.Exists(path));
        using (var db = GameDatabase.Open(path, _log)) Assert.Equal(4, db.Saves.GetInt("originLv"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Reads the first column of the first row over a separate connection, which sees committed
    /// data only. The result is null when there is no row, when the value is NULL and when it is
    /// not text.
    /// </summary>
    private static string? Scalar(string path, string sql)
    {
        using var raw = RawConnection(path);
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// The writes of one event go to the file together: none is seen from outside until the outermost batch ends,
    /// nested batches inside it commit nothing of their own, every value reads back at once meanwhile, and after the
    /// batch each write commits alone again.
    /// </summary>
    [Fact]
    public void A_batch_commits_its_writes_together_when_the_outermost_ends()
    {
        using var db = GameDatabase.Open(DbPath, _log);
        // Joins the three values with bars. Without coalesce a single missing key would turn the
        // whole string into NULL; with it, "-|-|-" says that nothing has been committed yet.
        const string seen = "SELECT coalesce((SELECT value FROM prefs WHERE key = 'Level'), '-') || '|' || coalesce((SELECT value FROM saves WHERE key = 'originLv'), '-')"
            + " || '|' || coalesce((SELECT value FROM stats WHERE key = 'levelsWon'), '-')";
        using (db.Batch())
        {
            db.Prefs.SetInt("Level", 2);
            // The inner batch ends on this line while the outer one is still open. If it
            // committed, the outside read below would already show 2 for Level and originLv.
            using (db.Batch()) db.Saves.SetInt("originLv", 2);
            db.Stats.SetInt("levelsWon", 1);
            Assert.Equal("-|-|-", Scalar(DbPath, seen));
            Assert.Equal(2, db.Saves.GetInt("originLv"));
            Assert.Equal(1, db.Stats.GetInt("levelsWon", 0, 0, 9));
        }
        Assert.Equal("2|2|1", Scalar(DbPath, seen));
        db.Prefs.SetInt("Level", 3);
        Assert.Equal("3|2|1", Scalar(DbPath, seen));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// A store written before the record tables existed keeps every row and gains the tables; their rows come after
    /// the design's in <see cref="GameDatabase.Rows"/>, and a real number reads back to the same bits.
    /// </summary>
    [Fact]
    public void A_store_from_before_the_record_tables_gains_them_and_keeps_its_rows()
    {
        // Builds a store by hand with only prefs and saves. It carries the right application_id
        // and the current SchemaVersion, so Open must take it as its own and add the missing
        // tables without a change of version to prompt it.
        Exec(DbPath, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID; "
            + "CREATE TABLE saves (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID; "
            + "INSERT INTO saves VALUES ('originLv', 'int', '12'); "
            + $"PRAGMA application_id = {GameDatabase.ApplicationId}; PRAGMA user_version = {GameDatabase.SchemaVersion};");
        // One third has no exact finite form in binary or decimal, so it only compares equal after
        // reopening if its stored form keeps enough digits.
        var third = 1.0 / 3.0;
        using (var db = GameDatabase.Open(DbPath, _log))
        {
            Assert.Equal(12, db.Saves.GetInt("originLv"));
            db.Stats.SetReal("playSeconds", third);
            db.Bests.SetInt("level.3.taps", 27);
        }
        using (var db = GameDatabase.Open(DbPath, _log))
        {
            Assert.Equal(third, db.Stats.GetReal("playSeconds", 0, 0, 10));
            // One row each from saves, stats and bests, in that order; prefs holds no rows and so
            // does not appear.
            Assert.Equal([StoreRow.SavesTable, StoreRow.StatsTable, StoreRow.BestsTable], db.Rows().ConvertAll(r => r.Table));
            // A real outside its bounds, or not a number, reads as the default with one line.
            db.Stats.SetString("playSeconds", "NaN");
            Assert.Equal(5, db.Stats.GetReal("playSeconds", 5, 0, 10));
            // A real that is not finite is refused with an exception when it is written, whereas
            // an unusable value already stored is replaced by the default when it is read.
            Assert.Throws<ArgumentOutOfRangeException>(() => db.Stats.SetReal("x", double.PositiveInfinity));
        }
        Assert.Single(_log.Lines, l => l.Contains("\"playSeconds\" (stats)", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_write_is_on_disk_before_it_returns()
    {
        using var db = GameDatabase.Open(DbPath, _log);
        db.Prefs.SetInt("MoneyAmount", 250);
        db.Saves.SetBoolList("specialClearList", [true, false]);

        // A second connection sees the rows while the first is still open: nothing is held back.
        using var raw = RawConnection(DbPath);
        using var command = raw.CreateCommand();
        command.CommandText = "SELECT (SELECT value FROM prefs WHERE key = 'MoneyAmount') || '|' || (SELECT value FROM saves WHERE key = 'specialClearList')";
        // Joining with a missing row would give NULL, so this text proves that both rows are
        // there. It also pins the stored form of a bool list: lower case, separated by commas.
        Assert.Equal("250|true,false", command.ExecuteScalar());
    }

    [Fact]
    public void Hand_edited_values_that_do_not_parse_read_as_the_default_with_one_warning_each()
    {
        using (var db = GameDatabase.Open(DbPath, _log))
        {
            db.Prefs.SetInt("Level", 3);
            db.Saves.SetInt("coin", 3);
            db.Saves.SetBool("isTimeless", true);
            db.Saves.SetIntList("ingameItemList", [1, 2]);
            db.Saves.SetBoolList("specialClearList", [true]);
            db.Saves.SetIntList("empty", []);
        }
        // The rows are written in good form first and spoiled while the store is closed.
        // 9999999999 is above the int maximum of 2147483647, '1,,2' has an empty entry in the
        // middle, a single blank is not the empty list that was saved, and originLv has the type
        // float, which GetInt does not take.
        Exec(DbPath, """
            UPDATE prefs SET value = 'three' WHERE key = 'Level';
            UPDATE saves SET value = '9999999999' WHERE key = 'coin';
            UPDATE saves SET value = 'yes' WHERE key = 'isTimeless';
            UPDATE saves SET value = '1,,2' WHERE key = 'ingameItemList';
            UPDATE saves SET value = 'true,maybe' WHERE key = 'specialClearList';
            UPDATE saves SET value = ' ' WHERE key = 'empty';
            INSERT INTO saves (key, type, value) VALUES ('originLv', 'float', '2.5');
            """);

        using (var db = GameDatabase.Open(DbPath, _log))
        {
            // The second round must give the same answers; the count after the loop shows that it
            // logs nothing new.
            for (var read = 0; read < 2; read++)
            {
                Assert.Equal(1, db.Prefs.GetInt("Level", 1));
                Assert.Equal(100, db.Saves.GetInt("coin", 100));
                Assert.False(db.Saves.GetBool("isTimeless"));
                // Without a default or a length to go by, the list getters answer null for a list
                // with a bad entry instead of mending it.
                Assert.Null(db.Saves.GetIntList("ingameItemList"));
                Assert.Null(db.Saves.GetBoolList("specialClearList"));
                Assert.Null(db.Saves.GetIntList("empty"));
                Assert.Equal(1, db.Saves.GetInt("originLv", 1));
                // HasKey asks only whether the row exists, so an unusable value still counts as
                // present.
                Assert.True(db.Saves.HasKey("originLv"));
            }

            db.Prefs.SetInt("Level", 4);
            Assert.Equal(4, db.Prefs.GetInt("Level"));
        }
        string[] keys = ["Level", "coin", "isTimeless", "ingameItemList", "specialClearList", "empty", "originLv"];
        Assert.Equal(keys.Length, _log.Entries.Count);
        foreach (var key in keys) Assert.Single(_log.Lines, l => l.StartsWith($"Stored \"{key}\" ", StringComparison.Ordinal));
        Assert.All(_log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
    }

    /// <summary>
    /// These names are also the cases of WriteBrokenFile, and the two must match: an unknown name
    /// writes no file there, and the test would then fail on reading its bytes.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new() { "random bytes", "unrelated schema", "store with wrong columns", "truncated store" };

    private void WriteBrokenFile(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "unrelated schema":
                // A sound SQLite file that lacks the store's application_id, so it must be
                // recognised as foreign although it opens without an error.
                Exec(DbPath, "CREATE TABLE players (name TEXT, score INTEGER); INSERT INTO players VALUES ('ann', 3);");
                break;
            case "store with wrong columns":
                // Both header numbers are right here, so only the columns can give the file away.
                Exec(DbPath, $"CREATE TABLE prefs (key TEXT PRIMARY KEY, data BLOB); CREATE TABLE saves (key TEXT PRIMARY KEY, data BLOB); "
                    + $"PRAGMA application_id = {GameDatabase.ApplicationId}; PRAGMA user_version = {GameDatabase.SchemaVersion};");
                break;
            case "truncated store":
                // Two thousand lists spread the store over many pages, so cutting the file in half
                // leaves a header that counts more pages than there are. NullLog keeps this
                // preparation out of _log, where the test expects exactly one entry.
                using (var db = GameDatabase.Open(DbPath, NullLog.Instance))
                    for (int i = 0; i < 2000; i++) db.Saves.SetIntList($"list{i}", [i, i, i, i, i, i, i, i]);
                byte[] whole = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_moved_aside_with_its_bytes_and_a_fresh_store_starts(string kind)
    {
        WriteBrokenFile(kind);
        byte[] original = File.ReadAllBytes(DbPath);

        using (var db = GameDatabase.Open(DbPath, _log))
        {
            var error = Assert.Single(_log.Entries);
            Assert.Equal(LogLevel.Error, error.Level);
            string moved = Assert.Single(Directory.GetFiles(_folder.Path, "threefold.db.broken-*"));
            Assert.Matches(@"threefold\.db\.broken-\d{8}-\d{6}$", moved);
            Assert.Contains(DbPath, error.Message);
            Assert.Contains(moved, error.Message);
            Assert.Equal(original, File.ReadAllBytes(moved));

            // In the truncated case list0 was written to the old file; its absence shows that the
            // new store starts empty and salvages nothing.
            Assert.False(db.Saves.HasKey("list0"));
            db.Prefs.SetString("CanShuffle", "True");
            db.Saves.SetIntList("ingameItemList", [3, 3, 3, 3]);
        }

        // The second opening must find a sound store: no log line, and still just one file moved
        // aside.
        _log.Clear();
        using (var db = GameDatabase.Open(DbPath, _log))
        {
            Assert.Equal("True", db.Prefs.GetString("CanShuffle"));
            Assert.Equal([3, 3, 3, 3], db.Saves.GetIntList("ingameItemList"));
        }
        Assert.Empty(_log.Lines);
        Assert.Single(Directory.GetFiles(_folder.Path, "threefold.db.broken-*"));
    }

    [Fact]
    public void An_empty_file_is_taken_as_a_new_store()
    {
        // SQLite itself treats a file of zero bytes as an empty database, so there is nothing here
        // to move aside or report.
        File.WriteAllBytes(DbPath, []);
        using var db = GameDatabase.Open(DbPath, _log);
        db.Saves.SetInt("originLv", 2);
        Assert.Equal(2, db.Saves.GetInt("originLv"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Moving_aside_picks_a_free_name_and_takes_the_write_ahead_log_along()
    {
        // A fixed time makes the new name predictable: 2025-03-07 14:05:09 becomes
        // 20250307-140509. That name is taken below, so the move has to add "-1" and leave the
        // earlier file alone.
        var now = new DateTime(2025, 3, 7, 14, 5, 9);
        File.WriteAllText(DbPath, "second");
        File.WriteAllText(DbPath + "-wal", "log");
        File.WriteAllText(DbPath + "-shm", "index");
        File.WriteAllText(DbPath + ".broken-20250307-140509", "first");

        string moved = GameDatabase.MoveAside(DbPath, now);

        Assert.Equal(DbPath + ".broken-20250307-140509-1", moved);
        Assert.Equal("second", File.ReadAllText(moved));
        // SQLite finds a write-ahead log by the database's name plus "-wal", so the log must take
        // the new name too, or the moved store would lose what only the log holds.
        Assert.Equal("log", File.ReadAllText(moved + "-wal"));
        Assert.Equal("first", File.ReadAllText(DbPath + ".broken-20250307-140509"));
        Assert.False(File.Exists(DbPath));
        // A log left at the old name would lie beside the fresh store created there next.
        Assert.False(File.Exists(DbPath + "-wal"));
        Assert.False(File.Exists(DbPath + "-shm"));
    }

    [Fact]
    public void A_path_that_cannot_hold_a_store_falls_back_to_memory_with_one_error()
    {
        Directory.CreateDirectory(DbPath); // a folder where the file should be: it can be neither opened nor moved

        using var db = GameDatabase.Open(DbPath, _log);

        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(DbPath, error.Message);
        // The null path marks the fallback to memory, where writes and reads go on working for
        // this run.
        Assert.Null(db.FilePath);
        db.Saves.SetInt("originLv", 6);
        Assert.Equal(6, db.Saves.GetInt("originLv"));
    }

    [Fact]
    public void A_failed_write_logs_one_error_keeps_the_value_in_memory_and_does_not_throw()
    {
        using (var db = GameDatabase.Open(DbPath, _log))
        {
            db.Prefs.SetInt("MoneyAmount", 10);
            // Cap the file at its present size: the next write that needs a new page fails with SQLITE_FULL, as on a full disk.
            using (var command = db.Connection.CreateCommand())
            {
                // SQLite does not lower this limit below the present size, so asking for 1 pins it
                // at the current page count, and the first statement returns that count. The limit
                // belongs to the connection and is not saved in the file, which is why it is set
                // through db.Connection.
                command.CommandText = "PRAGMA max_page_count = 1; PRAGMA max_page_count;";
                Assert.True((long)command.ExecuteScalar()! > 1);
            }
            // Far more text than the free space in the existing pages can take, so the write needs
            // new pages.
            string big = new('x', 200_000);

            db.Prefs.SetString("big", big);

            var error = Assert.Single(_log.Entries);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.Contains("big", error.Message);
            Assert.Equal(big, db.Prefs.GetString("big"));
            Assert.Equal(10, db.Prefs.GetInt("MoneyAmount"));
        }
        using (var db = GameDatabase.Open(DbPath, _log))
        {
            // Reopening shows what reached the disk: the failed value was held in memory only, and
            // the earlier one was not harmed.
            Assert.False(db.Prefs.HasKey("big"));
            Assert.Equal(10, db.Prefs.GetInt("MoneyAmount"));
        }
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_write_after_the_file_was_removed_logs_one_error_and_keeps_the_value_in_memory()
    {
        using var db = GameDatabase.Open(DbPath, _log);
        db.Saves.SetInt("originLv", 3);
        // Takes every file in the folder, so any -wal or -shm file goes along with the database
        // while the store still has it open.
        foreach (string file in Directory.GetFiles(_folder.Path)) File.Delete(file);

        db.Saves.SetInt("originLv", 4);

        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("originLv", error.Message);
        Assert.Equal(4, db.Saves.GetInt("originLv"));
    }

    [Fact]
    public void A_disposed_database_refuses_use()
    {
        var db = GameDatabase.OpenInMemory();
        // Taken before disposal, to show that a table object kept by a caller stops working
        // together with its database.
        var prefs = db.Prefs;
        db.Dispose();
        // A second Dispose must do nothing and not throw.
        db.Dispose();
        Assert.Throws<ObjectDisposedException>(() => prefs.SetInt("Level", 1));
        Assert.Throws<ObjectDisposedException>(() => prefs.GetInt("Level"));
    }
}
