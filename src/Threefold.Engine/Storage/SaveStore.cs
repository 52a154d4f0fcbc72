namespace Threefold.Engine.Storage;

/// <summary>
/// The save store: int, bool, int-list and bool-list values under string keys. Every write is committed
/// before it returns. A key read with another type than it was stored with, or holding text that does not parse,
/// answers the default (null for lists); so does a value outside the bounds a read gives. Such a value is logged
/// once, naming the key.
/// </summary>
public sealed class SaveStore
{
    private readonly KeyValueTable _table;

    internal SaveStore(KeyValueTable table) => _table = table;

    /// <summary>The save store of <paramref name="database"/> (the same one as <see cref="GameDatabase.Saves"/>).</summary>
    public SaveStore(GameDatabase database) : this(database.SavesTable) { }

    public int GetInt(string key, int defaultValue = 0) => BoundedReads.Int(_table, key, defaultValue, int.MinValue, int.MaxValue);

    /// <summary>The stored int if it lies within <paramref name="min"/> to <paramref name="max"/>, else the default.</summary>
    public int GetInt(string key, int defaultValue, int min, int max) => BoundedReads.Int(_table, key, defaultValue, min, max);

    public void SetInt(string key, int value) => _table.Set(key, StoredValue.FromInt(value));

    public bool GetBool(string key, bool defaultValue = false) => BoundedReads.Bool(_table, key, defaultValue);

    public void SetBool(string key, bool value) => _table.Set(key, StoredValue.FromBool(value));

    /// <summary>A new list with the stored values, or null when the key holds no int list.</summary>
    public List<int>? GetIntList(string key)
    {
        if (!_table.TryGet(key, out var stored)) return null;
        var list = stored.GetIntList();
        if (list is null) _table.ReportUnusable(key, $"is {BoundedReads.Describe(stored)}, not a list of whole numbers; reading none.");
        return list;
    }

    /// <summary>
    /// A new list of exactly as many entries as <paramref name="fallback"/>: each stored entry that is a whole number
    /// from <paramref name="min"/> to <paramref name="max"/>, else the fallback's entry. Null when the key is absent.
    /// </summary>
    public List<int>? GetIntList(string key, IReadOnlyList<int> fallback, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(fallback);
        return BoundedReads.IntList(_table, key, fallback, min, max);
    }

    public void SetIntList(string key, IReadOnlyList<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _table.Set(key, StoredValue.FromIntList(values));
    }

    /// <summary>A new list with the stored values, or null when the key holds no bool list.</summary>
    public List<bool>? GetBoolList(string key)
    {
        if (!_table.TryGet(key, out var stored)) return null;
        var list = stored.GetBoolList();
        if (list is null) _table.ReportUnusable(key, $"is {BoundedReads.Describe(stored)}, not a list of true or false; reading none.");
        return list;
    }

    /// <summary>The stored flags, at most <paramref name="maxLength"/>, an unreadable one as false. Null when the key is absent.</summary>
    public List<bool>? GetBoolList(string key, int maxLength) => BoundedReads.BoolList(_table, key, maxLength);

    public void SetBoolList(string key, IReadOnlyList<bool> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _table.Set(key, StoredValue.FromBoolList(values));
    }

    /// <summary>True if the key holds a value of any type.</summary>
    public bool HasKey(string key) => _table.ContainsKey(key);

    public void DeleteKey(string key) => _table.Delete(key);
}
