/*
 * Checks what the typed getters answer when a stored row has the wrong type, does not parse or
 * lies outside its bounds, and that one warning explains it. StoreWith plants a row with raw SQL,
 * Reads turns a short name into a getter call, and the theory compares both the answer and the log
 * line. Two more tests cover a value that is written again and a file marked as coming from a
 * newer version. The temporary folder and the log are fresh for each case, because xUnit builds a
 * new instance of the class every time.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Xunit;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Storage;

/// <summary>Stored values read with their bounds: what is read, and the one line that says why.</summary>
public sealed class BoundedReadTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("threefold.db");

    /// <summary>
    /// Runs SQL on a connection of its own. With Pooling=False, disposing it really closes the
    /// file, so no pooled handle is left when the store is opened, hashed or listed afterwards.
    /// </summary>
    private static void Exec(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A store with one row written by hand (value is an SQL literal), reopened for reading.</summary>
    private GameDatabase StoreWith(string table, string key, string type, string valueSql)
    {
        // Opened and closed once only to have the tables created; the INSERT below needs them.
        using (GameDatabase.Open(DbPath, _log)) { }
        // The value goes in without quotes of its own, so a case can store text ('12'), a number
        // (3.5) or a blob (X'00FF').
        Exec(DbPath, $"INSERT INTO {table} (key, type, value) VALUES ('{key}', '{type}', {valueSql});");
        return GameDatabase.Open(DbPath, _log);
    }

    private delegate string Read(GameDatabase db);

    /// <summary>
    /// Every answer becomes a string so that one theory can compare numbers, flags and lists. The
    /// bounds and defaults given here are quoted in the expected log lines below, so the two must
    /// be changed together.
    /// </summary>
    private static readonly Dictionary<string, Read> Reads = new()
    {
        ["level"] = db => db.Prefs.GetInt("Level", 1, 1, 99_999).ToString(),
        ["coins"] = db => db.Prefs.GetInt("MoneyAmount", 0, 0, 999_999).ToString(),
        ["flag"] = db => db.Saves.GetBool("isTimeless", false).ToString(),
        ["text"] = db => db.Prefs.GetString("CanShuffle", "False"),
        ["counts"] = db => string.Join(",", db.Saves.GetIntList("ingameItemList", [3, 3, 3, 3], 0, 999)!),
        ["flags"] = db => string.Join(",", db.Saves.GetBoolList("specialClearList", 3)!),
    };

    /// <summary>
    /// Int lists are mended entry by entry: in '7,x,9,0' only x is bad and takes the default's 3 at
    /// that index, giving 7,3,9,0. A short list is filled up from the default ('5,6' gives 5,6,3,3)
    /// and a long one is cut. Bool lists have no default to draw on, so a bad entry reads as false.
    /// </summary>
    [Theory]
    // table, key, stored type, stored value (SQL), read as, answer, the one line logged (null: none)
    [InlineData("prefs", "Level", "int", "'12'", "level", "12", null)]
    [InlineData("prefs", "Level", "int", "'2147483647'", "level", "1", "Stored \"Level\" (prefs) is the int \"2147483647\", outside 1 to 99999; using 1.")]
    [InlineData("prefs", "Level", "int", "'-3'", "level", "1", "Stored \"Level\" (prefs) is the int \"-3\", outside 1 to 99999; using 1.")]
    [InlineData("prefs", "Level", "int", "'0'", "level", "1", "Stored \"Level\" (prefs) is the int \"0\", outside 1 to 99999; using 1.")]
    [InlineData("prefs", "Level", "int", "'three'", "level", "1", "Stored \"Level\" (prefs) is the int \"three\", not a whole number; using 1.")]
    [InlineData("prefs", "Level", "int", "'3.5'", "level", "1", "Stored \"Level\" (prefs) is the int \"3.5\", not a whole number; using 1.")]
    [InlineData("prefs", "Level", "int", "3.5", "level", "1", "Stored \"Level\" (prefs) is the int \"3.5\", not a whole number; using 1.")]
    [InlineData("prefs", "Level", "int", "X'00FF'", "level", "1", "Stored \"Level\" (prefs) is the int \"?\uFFFD\", not a whole number; using 1.")]
    [InlineData("prefs", "Level", "string", "'7'", "level", "1", "Stored \"Level\" (prefs) is the string \"7\", not a whole number; using 1.")]
    [InlineData("prefs", "MoneyAmount", "int", "'1000000'", "coins", "0", "Stored \"MoneyAmount\" (prefs) is the int \"1000000\", outside 0 to 999999; using 0.")]
    [InlineData("prefs", "MoneyAmount", "int", "'999999'", "coins", "999999", null)]
    [InlineData("saves", "isTimeless", "bool", "'yes'", "flag", "False", "Stored \"isTimeless\" (saves) is the bool \"yes\", not true or false; using false.")]
    [InlineData("prefs", "CanShuffle", "int", "'5'", "text", "False", "Stored \"CanShuffle\" (prefs) is the int \"5\", not a string; using \"False\".")]
    [InlineData("saves", "ingameItemList", "int-list", "'3,x,-2,5000'", "counts", "3,3,3,3", "Stored \"ingameItemList\" (saves) is the int-list \"3,x,-2,5000\", 3 of its entries not a whole number from 0 to 999; using \"3,3,3,3\".")]
    [InlineData("saves", "ingameItemList", "int-list", "'7,x,9,0'", "counts", "7,3,9,0", "Stored \"ingameItemList\" (saves) is the int-list \"7,x,9,0\", 1 of its entries not a whole number from 0 to 999; using \"7,3,9,0\".")]
    [InlineData("saves", "ingameItemList", "int-list", "'5,6'", "counts", "5,6,3,3", "Stored \"ingameItemList\" (saves) is the int-list \"5,6\", 2 entries instead of 4; using \"5,6,3,3\".")]
    [InlineData("saves", "ingameItemList", "int-list", "'1,2,3,4,5'", "counts", "1,2,3,4", "Stored \"ingameItemList\" (saves) is the int-list \"1,2,3,4,5\", 5 entries instead of 4; using \"1,2,3,4\".")]
    [InlineData("saves", "ingameItemList", "bool-list", "'true'", "counts", "3,3,3,3", "Stored \"ingameItemList\" (saves) is the bool-list \"true\", not a list of whole numbers; using \"3,3,3,3\".")]
    [InlineData("saves", "specialClearList", "bool-list", "'true,maybe'", "flags", "True,False", "Stored \"specialClearList\" (saves) is the bool-list \"true,maybe\", 1 of its entries not true or false (read as false).")]
    [InlineData("saves", "specialClearList", "bool-list", "'true,false,true,true'", "flags", "True,False,True", "Stored \"specialClearList\" (saves) is the bool-list \"true,false,true,true\", 4 entries, more than 3 (the rest dropped).")]
    public void An_unusable_value_reads_as_the_default_and_says_so_once(string table, string key, string type, string valueSql, string readAs, string answer, string? line)
    {
        using var db = StoreWith(table, key, type, valueSql);
        // Only lines from the reads may count below, not any from setting up the store.
        _log.Clear();

        Assert.Equal(answer, Reads[readAs](db));
        // The second read has to give the same answer without a second line.
        Assert.Equal(answer, Reads[readAs](db));

        Assert.Equal(line is null ? [] : [line], _log.Lines);
        Assert.All(_log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
    }

    [Fact]
    public void A_value_written_again_is_reported_again_when_it_is_unusable_again()
    {
        using var db = GameDatabase.OpenInMemory(_log);
        db.Prefs.SetInt("Level", -1);
        db.Prefs.GetInt("Level", 1, 1, 9);
        db.Prefs.GetInt("Level", 1, 1, 9);
        db.Prefs.SetInt("Level", 10);
        Assert.Equal(1, db.Prefs.GetInt("Level", 1, 1, 9));
        db.Prefs.SetInt("Level", 5);
        Assert.Equal(5, db.Prefs.GetInt("Level", 1, 1, 9));
        // Of the four reads, the first reports -1 and the second stays quiet. Writing 10 makes the
        // key reportable again, so the third read adds a line, and 5 is within 1 to 9 and adds
        // none: two lines in all.
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void A_store_saved_by_a_newer_version_is_left_untouched_and_this_run_keeps_progress_in_memory()
    {
        using (var db = GameDatabase.Open(DbPath, _log)) db.Saves.SetInt("originLv", 30);
        // One above SchemaVersion makes the file look as if a later version had written it.
        Exec(DbPath, $"PRAGMA user_version = {GameDatabase.SchemaVersion + 1};");
        // Taken while no connection is open and compared after the second store is disposed, so a
        // changed byte, a file moved aside or a leftover -wal file would fail the test.
        var before = SHA256.HashData(File.ReadAllBytes(DbPath));
        var files = Directory.GetFiles(_folder.Path);

        using (var db = GameDatabase.Open(DbPath, _log))
        {
            // A null FilePath tells that the store lives in memory. The 30 in the file is not
            // carried over, and the 31 written below is gone once this store is disposed.
            Assert.Null(db.FilePath);
            Assert.False(db.Saves.HasKey("originLv"));
            db.Saves.SetInt("originLv", 31);
            Assert.Equal(31, db.Saves.GetInt("originLv"));
        }

        var line = Assert.Single(_log.Lines);
        // The versions 2 and 1 are spelled out here, so this text has to follow when SchemaVersion
        // changes.
        Assert.Equal($"The store {DbPath} was saved by a newer version of Threefold (store version 2, this version reads 1); "
            + "it is left untouched, and progress is kept in memory only for this run: it will not be saved.", line);
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(DbPath)));
        Assert.Equal(files, Directory.GetFiles(_folder.Path));
    }
}
