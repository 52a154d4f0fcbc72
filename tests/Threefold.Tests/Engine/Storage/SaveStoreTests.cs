/*
 * Checks that integers, booleans and lists of either written through a database's Saves store come
 * back unchanged, and that a missing key or one of another type yields the default. WithReopen
 * runs the same check on the database that was written and on a second one opened from the same
 * file, then requires an empty log. Tests that don't depend on the file use an in-memory database.
 * The folder and the log belong to one test case, because xUnit builds a new instance for each,
 * and Dispose releases the folder.
 */
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Xunit;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Storage;

public sealed class SaveStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The check is called on both databases and must therefore only read. The first is disposed
    /// before the second opens, which makes the second check depend on the file alone.
    /// </summary>
    private void WithReopen(Action<SaveStore> write, Action<SaveStore> check)
    {
        string path = _folder.File("threefold.db");
        using (var db = GameDatabase.Open(path, _log))
        {
            write(db.Saves);
            check(db.Saves);
        }
        using (var reopened = GameDatabase.Open(path, _log)) check(reopened.Saves);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_round_trips(int value) =>
        WithReopen(s => s.SetInt("originLv", value), s => Assert.Equal(value, s.GetInt("originLv", 12345)));

    /// <summary>
    /// The default is the opposite of the stored value, so a value that was lost would show as a
    /// failure.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Bool_round_trips(bool value, bool defaultValue) =>
        WithReopen(s => s.SetBool("isTimeless", value), s => Assert.Equal(value, s.GetBool("isTimeless", defaultValue)));

    /// <summary>
    /// The empty array matters here: it must come back as an empty list and not as null, which is
    /// the answer for a missing key.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 3, 3, 3, 3 })]
    [InlineData(new[] { 1, -2, 0, 40 })]
    [InlineData(new[] { int.MinValue, int.MaxValue })]
    public void Int_list_round_trips(int[] values) =>
        WithReopen(s => s.SetIntList("ingameItemList", values), s => Assert.Equal(values, s.GetIntList("ingameItemList")));

    [Theory]
    [InlineData(new bool[0])]
    [InlineData(new[] { false })]
    [InlineData(new[] { true, false, false, true, true })]
    public void Bool_list_round_trips(bool[] values) =>
        WithReopen(s => s.SetBoolList("specialUnlockedList", values), s => Assert.Equal(values, s.GetBoolList("specialUnlockedList")));

    [Fact]
    public void A_long_list_round_trips()
    {
        var flags = new List<bool>();
        // Indexes 0, 3, 6 and so on are true, so a shifted, cut or reordered list would differ
        // from the one stored.
        for (int i = 0; i < 1000; i++) flags.Add(i % 3 == 0);
        WithReopen(s => s.SetBoolList("specialClearList", flags), s => Assert.Equal(flags, s.GetBoolList("specialClearList")));
    }

    /// <summary>
    /// The list getters are called without a default and answer null for a missing key, which keeps
    /// it apart from a stored empty list.
    /// </summary>
    [Fact]
    public void Missing_keys_answer_the_default()
    {
        using var db = GameDatabase.OpenInMemory();
        Assert.Equal(0, db.Saves.GetInt("currentLevel"));
        Assert.Equal(100, db.Saves.GetInt("coin", 100));
        Assert.False(db.Saves.GetBool("isReviewShowed"));
        Assert.True(db.Saves.GetBool("isReviewShowed", true));
        Assert.Null(db.Saves.GetIntList("ingameItemList"));
        Assert.Null(db.Saves.GetBoolList("specialClearList"));
        Assert.False(db.Saves.HasKey("originLv"));
    }

    public static TheoryData<string> StoredTypes => new() { "int", "bool", "int-list", "bool-list" };

    /// <summary>
    /// One key is stored as one type and read through all four getters, and only the matching
    /// getter may find it. Stored as "bool", it reads as 7 through GetInt, as true through GetBool
    /// and as null through both list getters.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredTypes))]
    public void A_key_read_as_another_type_answers_the_default(string storedAs)
    {
        using var db = GameDatabase.OpenInMemory();
        var saves = db.Saves;
        switch (storedAs)
        {
            case "int": saves.SetInt("key", 1); break;
            case "bool": saves.SetBool("key", true); break;
            case "int-list": saves.SetIntList("key", [1]); break;
            case "bool-list": saves.SetBoolList("key", [true]); break;
        }

        Assert.True(saves.HasKey("key"));
        Assert.Equal(storedAs == "int" ? 1 : 7, saves.GetInt("key", 7));
        Assert.Equal(storedAs == "bool", saves.GetBool("key", false));
        Assert.Equal(storedAs == "int-list", saves.GetIntList("key") is not null);
        Assert.Equal(storedAs == "bool-list", saves.GetBoolList("key") is not null);
    }

    [Fact]
    public void Lists_are_copies_both_ways()
    {
        using var db = GameDatabase.OpenInMemory();
        var counts = new List<int> { 1, 1, 1, 1 };
        db.Saves.SetIntList("ingameItemList", counts);
        // Changing the caller's list after the call must not reach the store.
        counts[2] = 99;

        var read = db.Saves.GetIntList("ingameItemList")!;
        // A list handed out belongs to the caller, so adding 5 to it must not show in the next
        // read.
        read.Add(5);

        Assert.Equal([1, 1, 1, 1], db.Saves.GetIntList("ingameItemList"));
        // Two reads in a row return two separate lists, even though nothing was written between
        // them.
        Assert.NotSame(db.Saves.GetIntList("ingameItemList"), db.Saves.GetIntList("ingameItemList"));
    }

    /// <summary>
    /// After the deletion the key falls back to the default of 100, while its neighbour keeps 10,
    /// also in the reopened file.
    /// </summary>
    [Fact]
    public void Delete_key_removes_it_for_good()
    {
        WithReopen(
            s =>
            {
                s.SetInt("coin", 5);
                s.SetInt("freeCoinNum", 10);
                s.DeleteKey("coin");
            },
            s =>
            {
                Assert.False(s.HasKey("coin"));
                Assert.Equal(100, s.GetInt("coin", 100));
                Assert.Equal(10, s.GetInt("freeCoinNum"));
            });
    }

    [Fact]
    public void Overwriting_keeps_the_last_value()
    {
        WithReopen(
            s =>
            {
                // These are 21 writes to one key, from 0 to 20, and only the last may remain.
                for (int i = 0; i <= 20; i++) s.SetInt("currentLevel", i);
                s.SetBoolList("specialUnlockedList", [false, false]);
                // The new list is longer than the one it replaces, so it must take the place of
                // the old entries entirely and not merge with them.
                s.SetBoolList("specialUnlockedList", [true, false, false]);
            },
            s =>
            {
                Assert.Equal(20, s.GetInt("currentLevel"));
                Assert.Equal([true, false, false], s.GetBoolList("specialUnlockedList"));
            });
    }
}
