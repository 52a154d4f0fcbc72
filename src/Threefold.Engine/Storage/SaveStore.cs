namespace Threefold.Engine.Storage;

/// <summary>
/// The save store: int, bool, int-list and bool-list values under string keys. Every write is committed
/// before it returns. A key read with another type than it was stored with answers the default (null for lists).
/// </summary>
public sealed class SaveStore
{
    private readonly KeyValueTable _table;

    internal SaveStore(KeyValueTable table) => _table = table;

    /// <summary>The save store of <paramref name="database"/> (the same one as <see cref="GameDatabase.Saves"/>).</summary>
    public SaveStore(GameDatabase database) : this(database.SavesTable) { }

    public int GetInt(string key, int defaultValue = 0) =>
        _table.TryGet(key, out var stored) && stored.TryGetInt(out int value) ? value : defaultValue;

    public void SetInt(string key, int value) => _table.Set(key, StoredValue.FromInt(value));

    public bool GetBool(string key, bool defaultValue = false) =>
        _table.TryGet(key, out var stored) && stored.TryGetBool(out bool value) ? value : defaultValue;

    public void SetBool(string key, bool value) => _table.Set(key, StoredValue.FromBool(value));

    /// <summary>A new list with the stored values, or null when the key holds no int list.</summary>
    public List<int>? GetIntList(string key) => _table.TryGet(key, out var stored) ? stored.GetIntList() : null;

    public void SetIntList(string key, IReadOnlyList<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _table.Set(key, StoredValue.FromIntList(values));
    }

    /// <summary>A new list with the stored values, or null when the key holds no bool list.</summary>
    public List<bool>? GetBoolList(string key) => _table.TryGet(key, out var stored) ? stored.GetBoolList() : null;

    public void SetBoolList(string key, IReadOnlyList<bool> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _table.Set(key, StoredValue.FromBoolList(values));
    }

    /// <summary>True if the key holds a value of any type.</summary>
    public bool HasKey(string key) => _table.ContainsKey(key);

    public void DeleteKey(string key) => _table.Delete(key);
}
