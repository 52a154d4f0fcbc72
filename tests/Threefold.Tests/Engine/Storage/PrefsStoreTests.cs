/*
 * Checks that integer and string settings written through a database's Prefs store read back
 * unchanged, both while the database is open and after its file is closed and opened again.
 * WithReopen carries the tests of what reaches the disk: it writes and checks on one database,
 * disposes it, checks again on a second one at the same path, and requires that neither opening
 * logged a line. Tests of defaults, type mismatches and separation need no file and use in-memory
 * databases. xUnit builds a new instance for each test case, so a case starts with its own folder
 * and log.
 */
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Xunit;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("threefold.db");

    /// <summary>
    /// The check runs twice, once before and once after the reopening, so it must only read: a
    /// check that changed the store would alter what its second run sees.
    /// </summary>
    private void WithReopen(Action<PrefsStore> write, Action<PrefsStore> check)
    {
        using (var db = GameDatabase.Open(DbPath, _log))
        {
            write(db.Prefs);
            check(db.Prefs);
        }
        // The using block above has disposed the first database by now, so these values can only
        // come from the file.
        using (var reopened = GameDatabase.Open(DbPath, _log)) check(reopened.Prefs);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The default of 12345 is none of the values tried, so a lost value can't pass for a stored
    /// one, not even 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-4)]
    [InlineData(196)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_round_trips(int value) =>
        WithReopen(p => p.SetInt("Level", value), p => Assert.Equal(value, p.GetInt("Level", 12345)));

    /// <summary>
    /// The values hold separators, format braces, quotes, SQL text, line breaks and non-ASCII
    /// characters, and each must come back as it was. The empty string must come back as itself and
    /// not as "default".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("True")]
    [InlineData("Purchased")]
    [InlineData("12")]
    [InlineData("a,b,,c")]
    [InlineData("{0} {Name} {{x}} }{")]
    [InlineData("it's \"quoted\"'); DROP TABLE prefs; --")]
    [InlineData("line one\nline two\ttab")]
    [InlineData("héllo ☃ 日本 🎲")]
    public void String_round_trips(string value) =>
        WithReopen(p => p.SetString("CanShuffle", value), p => Assert.Equal(value, p.GetString("CanShuffle", "default")));

    /// <summary>
    /// Without a default argument a missing key reads as 0 or as the empty string; with one, it
    /// reads as that argument.
    /// </summary>
    [Fact]
    public void Missing_keys_answer_the_default()
    {
        using var db = GameDatabase.OpenInMemory();
        Assert.Equal(0, db.Prefs.GetInt("MoneyAmount"));
        Assert.Equal(-4, db.Prefs.GetInt("itemsListIndex", -4));
        Assert.Equal("", db.Prefs.GetString("CanShuffle"));
        Assert.Equal("True", db.Prefs.GetString("CanIncrListIndex", "True"));
        Assert.False(db.Prefs.HasKey("Sound"));
    }

    /// <summary>
    /// Values are not converted between types: "5" stored as a string reads as 7 through GetInt,
    /// and 5 stored as an int reads as "d" through GetString. HasKey ignores the type.
    /// </summary>
    [Theory]
    // stored as, value, read as int (default 7) / string (default "d")
    [InlineData("int", "5", 5, "d")]
    [InlineData("string", "5", 7, "5")]
    [InlineData("string", "", 7, "")]
    public void A_key_read_as_the_other_type_answers_the_default(string storedAs, string value, int asInt, string asString)
    {
        using var db = GameDatabase.OpenInMemory();
        if (storedAs == "int") db.Prefs.SetInt("key", int.Parse(value));
        else db.Prefs.SetString("key", value);

        Assert.Equal(asInt, db.Prefs.GetInt("key", 7));
        Assert.Equal(asString, db.Prefs.GetString("key", "d"));
        Assert.True(db.Prefs.HasKey("key"));
    }

    /// <summary>
    /// A key holds one value of one type, so the later SetInt leaves no string behind and GetString
    /// falls back to "none".
    /// </summary>
    [Fact]
    public void Setting_a_key_with_another_type_replaces_it()
    {
        using var db = GameDatabase.OpenInMemory();
        db.Prefs.SetString("0", "Apple");
        db.Prefs.SetInt("0", 3);
        Assert.Equal(3, db.Prefs.GetInt("0"));
        Assert.Equal("none", db.Prefs.GetString("0", "none"));
    }

    [Fact]
    public void An_empty_string_value_makes_the_key_exist()
    {
        WithReopen(p => p.SetString("Sound", ""), p => Assert.True(p.HasKey("Sound")));
    }

    [Fact]
    public void Delete_key_removes_only_that_key_and_survives_reopen()
    {
        WithReopen(
            p =>
            {
                p.SetString("Sound", "");
                p.SetInt("Selected", 2);
                p.DeleteKey("Sound");
                // Deleting a key that was never set must neither throw nor disturb the others.
                p.DeleteKey("never there");
            },
            p =>
            {
                Assert.False(p.HasKey("Sound"));
                Assert.Equal("gone", p.GetString("Sound", "gone"));
                Assert.Equal(2, p.GetInt("Selected"));
            });
    }

    [Fact]
    public void Delete_all_clears_every_pref_and_leaves_the_saves_untouched()
    {
        using (var db = GameDatabase.Open(DbPath, _log))
        {
            db.Prefs.SetInt("MoneyAmount", 500);
            db.Prefs.SetString("3", "Purchased");
            db.Saves.SetInt("originLv", 9);
            db.Saves.SetBool("isTimeless", true);
            db.Saves.SetIntList("ingameItemList", [1, 2, 3, 4]);
            // A prefs key and a saves key of the same name are distinct.
            db.Prefs.SetInt("coin", 1);
            db.Saves.SetInt("coin", 100);

            db.Prefs.DeleteAll();

            Assert.False(db.Prefs.HasKey("MoneyAmount"));
            Assert.False(db.Prefs.HasKey("3"));
            Assert.False(db.Prefs.HasKey("coin"));
        }
        // The second opening shows that the deletion reached the file, and that the saves kept
        // there were not swept away with the prefs.
        using (var db = GameDatabase.Open(DbPath, _log))
        {
            Assert.False(db.Prefs.HasKey("MoneyAmount"));
            Assert.Equal(0, db.Prefs.GetInt("MoneyAmount"));
            Assert.Equal(9, db.Saves.GetInt("originLv"));
            Assert.True(db.Saves.GetBool("isTimeless"));
            Assert.Equal([1, 2, 3, 4], db.Saves.GetIntList("ingameItemList"));
            Assert.Equal(100, db.Saves.GetInt("coin"));

            // The emptied store must still accept new values.
            db.Prefs.SetInt("MoneyAmount", 5);
            Assert.Equal(5, db.Prefs.GetInt("MoneyAmount"));
        }
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Stores built separately over one database see the same data as its own Prefs and Saves
    /// properties.
    /// </summary>
    [Fact]
    public void Stores_made_from_the_database_share_its_values()
    {
        using var db = GameDatabase.OpenInMemory();
        new PrefsStore(db).SetInt("Selected", 4);
        new SaveStore(db).SetBool("isReviewShowed", true);
        Assert.Equal(4, db.Prefs.GetInt("Selected"));
        Assert.True(db.Saves.GetBool("isReviewShowed"));
    }

    [Fact]
    public void In_memory_databases_are_private()
    {
        using var first = GameDatabase.OpenInMemory();
        using var second = GameDatabase.OpenInMemory();
        first.Prefs.SetInt("Level", 3);
        Assert.False(second.Prefs.HasKey("Level"));
        Assert.Null(first.FilePath);
    }
}
