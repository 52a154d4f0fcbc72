namespace Threefold.Engine.Storage;

/// <summary>
/// The settings store: int and string values under string keys. Every write is committed before it returns.
/// A key read with the other type than it was stored with, or holding text that does not parse, answers the
/// default; so does an int outside the bounds a read gives. Such a value is logged once, naming the key.
/// </summary>
public sealed class PrefsStore
{
    private readonly KeyValueTable _table;

    internal PrefsStore(KeyValueTable table) => _table = table;

    /// <summary>The settings store of <paramref name="database"/> (the same one as <see cref="GameDatabase.Prefs"/>).</summary>
    public PrefsStore(GameDatabase database) : this(database.PrefsTable) { }

    public int GetInt(string key, int defaultValue = 0) => BoundedReads.Int(_table, key, defaultValue, int.MinValue, int.MaxValue);

    /// <summary>The stored int if it lies within <paramref name="min"/> to <paramref name="max"/>, else the default.</summary>
    public int GetInt(string key, int defaultValue, int min, int max) => BoundedReads.Int(_table, key, defaultValue, min, max);

    public void SetInt(string key, int value) => _table.Set(key, StoredValue.FromInt(value));

    public string GetString(string key, string defaultValue = "") => BoundedReads.String(_table, key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _table.Set(key, StoredValue.FromString(value));
    }

    /// <summary>True if the key holds a value of any type.</summary>
    public bool HasKey(string key) => _table.ContainsKey(key);

    public void DeleteKey(string key) => _table.Delete(key);

    /// <summary>Deletes every settings key; the save store is not touched.</summary>
    public void DeleteAll() => _table.DeleteAll();
}
