namespace Threefold.Engine.Storage;

/// <summary>
/// A store of the game's own records beside the settings and the saves (the statistics, the personal bests): ints,
/// reals, bools, strings and int lists under string keys, in a table of its own. Every write is committed before it
/// returns, or with the batch it belongs to (<see cref="GameDatabase.Batch"/>). A value of another type, one that does
/// not parse or one outside the bounds a read gives answers the default, logged once naming the key.
/// </summary>
public sealed class RecordStore
{
    private readonly KeyValueTable _table;

    internal RecordStore(KeyValueTable table) => _table = table;

    /// <summary>The table's name in the file.</summary>
    public string Name => _table.Name;

    public int GetInt(string key, int defaultValue, int min, int max) => BoundedReads.Int(_table, key, defaultValue, min, max);

    public void SetInt(string key, int value) => _table.Set(key, StoredValue.FromInt(value));

    /// <summary>The stored number if it lies within <paramref name="min"/> to <paramref name="max"/>, else the default.</summary>
    public double GetReal(string key, double defaultValue, double min, double max) => BoundedReads.Real(_table, key, defaultValue, min, max);

    /// <summary>Stores a finite number so that it reads back to the same bits; anything else is refused.</summary>
    public void SetReal(string key, double value) => _table.Set(key, StoredValue.FromReal(value));

    public bool GetBool(string key, bool defaultValue) => BoundedReads.Bool(_table, key, defaultValue);

    public void SetBool(string key, bool value) => _table.Set(key, StoredValue.FromBool(value));

    public string GetString(string key, string defaultValue) => BoundedReads.String(_table, key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _table.Set(key, StoredValue.FromString(value));
    }

    /// <summary>A new list with the stored values, or null when the key holds no list of whole numbers (logged once).</summary>
    public List<int>? GetIntList(string key)
    {
        if (!_table.TryGet(key, out var stored)) return null;
        var list = stored.GetIntList();
        if (list is null) _table.ReportUnusable(key, $"is {BoundedReads.Describe(stored)}, not a list of whole numbers; reading none.");
        return list;
    }

    public void SetIntList(string key, IReadOnlyList<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _table.Set(key, StoredValue.FromIntList(values));
    }

    /// <summary>True if the key holds a value of any type.</summary>
    public bool HasKey(string key) => _table.ContainsKey(key);

    public void DeleteKey(string key) => _table.Delete(key);
}
