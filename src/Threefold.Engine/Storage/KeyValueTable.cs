using Microsoft.Data.Sqlite;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Storage;

/// <summary>
/// One key-value table of the database: every row cached in memory at open, every write committed
/// at once through prepared commands. A write that fails is logged and kept in memory.
/// </summary>
internal sealed class KeyValueTable : IDisposable
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    /// <summary>Keys whose stored value was reported unusable; each is reported once until it is written again.</summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly object _gate;
    private readonly ILog _log;
    private readonly string _description;
    private readonly string? _filePath;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private bool _disposed;

    /// <param name="filePath">The database file, null in memory.</param>
    /// <param name="gate">Lock shared by every user of <paramref name="connection"/>.</param>
    public KeyValueTable(SqliteConnection connection, string table, string? filePath, object gate, ILog log)
    {
        _gate = gate;
        _log = log;
        _filePath = filePath;
        _description = $"{table} in {(filePath is null ? "memory" : OutsideText.ForLog(filePath))}";
        Name = table;
        Load(connection, table);
        _upsert = Prepare(connection,
            $"INSERT INTO {table} (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value",
            "$key", "$type", "$value");
        _delete = Prepare(connection, $"DELETE FROM {table} WHERE key = $key", "$key");
        _deleteAll = Prepare(connection, $"DELETE FROM {table}");
    }

    /// <summary>The table's name: "prefs", "saves", "stats" or "bests".</summary>
    public string Name { get; }

    /// <summary>Logs one warning about a stored value that cannot be used as it is, once per key until it is written.</summary>
    public void ReportUnusable(string key, string problem)
    {
        lock (_gate)
        {
            if (_reported.Add(key)) _log.Warning($"Stored \"{key}\" ({Name}) {problem}");
        }
    }

    public bool TryGet(string key, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _values.TryGetValue(key, out value);
        }
    }

    public bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _values.ContainsKey(key);
        }
    }

    public void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values[key] = value;
            _reported.Remove(key);
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = value.Type;
            _upsert.Parameters[2].Value = value.Text;
            Execute(_upsert, $"save key \"{key}\"");
        }
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values.Remove(key);
            _reported.Remove(key);
            _delete.Parameters[0].Value = key;
            Execute(_delete, $"delete key \"{key}\"");
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values.Clear();
            _reported.Clear();
            Execute(_deleteAll, "delete all keys");
        }
    }

    /// <summary>Appends every row, in key order, as stored (an unusable value too).</summary>
    public void CopyRows(List<StoreRow> into)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var start = into.Count;
            foreach (var (key, value) in _values) into.Add(new StoreRow(Name, key, value.Type, value.Text));
            into.Sort(start, into.Count - start, RowOrder.Instance);
        }
    }

    private sealed class RowOrder : IComparer<StoreRow>
    {
        public static readonly RowOrder Instance = new();
        public int Compare(StoreRow a, StoreRow b) => string.CompareOrdinal(a.Key, b.Key);
    }

    public void Dispose()
    {
        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
    }

    private void Load(SqliteConnection connection, string table)
    {
        using var select = connection.CreateCommand();
        select.CommandText = $"SELECT key, type, value FROM {table}";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            // Hand-edited rows with a NULL type or value are kept with an empty text; they read as the default.
            string key = reader.GetString(0);
            string type = reader.IsDBNull(1) ? "" : reader.GetString(1);
            string text = reader.IsDBNull(2) ? "" : reader.GetString(2);
            _values[key] = new StoredValue(type, text);
        }
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameters) command.Parameters.Add(name, SqliteType.Text);
        command.Prepare();
        return command;
    }

    private void Execute(SqliteCommand command, string action)
    {
        // SQLite keeps writing to a file deleted under it (on Unix) without an error, so look first.
        if (_filePath is not null && !File.Exists(_filePath))
        {
            _log.Error($"Could not {action} ({_description}): the file is gone. The value is kept in memory for this run.");
            return;
        }
        try
        {
            // Autocommit: the statement is its own transaction, committed before this returns.
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.Error($"Could not {action} ({_description}): {OutsideText.ForLog(e.Message)} The value is kept in memory for this run.");
        }
    }
}
