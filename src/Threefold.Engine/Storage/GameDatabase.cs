using System.Globalization;
using Microsoft.Data.Sqlite;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Storage;

/// <summary>
/// The game's one SQLite file, holding the settings store (<see cref="Prefs"/>), the save store (<see cref="Saves"/>),
/// and the game's own records beside them: the statistics (<see cref="Stats"/>) and the personal bests (<see cref="Bests"/>).
/// </summary>
/// <remarks>
/// Schema (marked by application_id <see cref="ApplicationId"/> and user_version <see cref="SchemaVersion"/>):
/// <code>
///   prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID
///   saves (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID
///   stats (the same columns)
///   bests (the same columns)
/// </code>
/// type is one of int, string, bool, int-list, bool-list, real; value is the invariant text form: decimal ints,
/// "true"/"false", lists joined with commas ("" is the empty list), reals in their round-trip form. Text keeps the file
/// readable and hand-editable; a value that no longer parses reads as the default. The two record tables came later:
/// a store without them gets them when it is opened, and a game that knows only the first two tables leaves them be.
/// Every write is committed at once, unless it belongs to a <see cref="Batch"/>: the writes of one event (a win with
/// its way on, its coins and its statistics) are then committed together, so a killed process keeps all or none.
/// </remarks>
public sealed class GameDatabase : IDisposable
{
    /// <summary>"TFDB" in the SQLite header, so a foreign database is recognised as one.</summary>
    internal const int ApplicationId = 0x54464442;
    internal const int SchemaVersion = 1;

    private const string CreateSchemaSql = """
        CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE saves (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;
        """;

    private const string RecordTablesSql = """
        CREATE TABLE IF NOT EXISTS stats (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS bests (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;
        """;

    private readonly SqliteConnection _connection;
    private readonly KeyValueTable _prefsTable;
    private readonly KeyValueTable _savesTable;
    private readonly KeyValueTable _statsTable;
    private readonly KeyValueTable _bestsTable;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    private readonly ILog _log;
    private readonly object _gate;
    private bool _disposed;
    /// <summary>Batches open now, nested ones included; the outermost commits.</summary>
    private int _batchDepth;
    /// <summary>Whether the outermost batch's transaction began (a failed begin leaves its writes committed one by one).</summary>
    private bool _inTransaction;

    private GameDatabase(SqliteConnection connection, string? path, object gate, ILog log, KeyValueTable[] tables)
    {
        _connection = connection;
        _gate = gate;
        _log = log;
        _prefsTable = tables[0];
        _savesTable = tables[1];
        _statsTable = tables[2];
        _bestsTable = tables[3];
        FilePath = path;
        Prefs = new PrefsStore(_prefsTable);
        Saves = new SaveStore(_savesTable);
        Stats = new RecordStore(_statsTable);
        Bests = new RecordStore(_bestsTable);
        _begin = Command(connection, "BEGIN IMMEDIATE");
        _commit = Command(connection, "COMMIT");
        _rollback = Command(connection, "ROLLBACK");
    }

    /// <summary>The database file, or null for an in-memory database.</summary>
    public string? FilePath { get; }

    public PrefsStore Prefs { get; }
    public SaveStore Saves { get; }
    /// <summary>The statistics: what the player has done, counted in the same batch as the event it counts.</summary>
    public RecordStore Stats { get; }
    /// <summary>The personal bests, per level and per day.</summary>
    public RecordStore Bests { get; }

    internal KeyValueTable PrefsTable => _prefsTable;
    internal KeyValueTable SavesTable => _savesTable;

    /// <summary>For tests that need to make the connection fail.</summary>
    internal SqliteConnection Connection => _connection;

    /// <summary>
    /// Opens or creates the database at <paramref name="path"/>. A file that cannot be opened or read is moved
    /// aside to "&lt;name&gt;.broken-yyyyMMdd-HHmmss" with its bytes intact, one error line is logged, and a fresh
    /// database takes its place. Never throws for a bad file: at worst the stores live in memory for this run.
    /// </summary>
    public static GameDatabase Open(string path, ILog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        string fullPath = Path.GetFullPath(path);

        // A newer game's store is read from its header alone: opening it with SQLite could rewrite bytes.
        if (NewerVersionIn(fullPath) is { } newer) return OpenInstead(fullPath, newer, log);

        Exception failure;
        try
        {
            return OpenFile(fullPath, log);
        }
        catch (NewerStoreException e)
        {
            return OpenInstead(fullPath, e.Version, log);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            failure = e;
        }

        string reason = Describe(failure);
        if (failure is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED })
        {
            // Locked by another process: the file is probably fine, so leave it alone.
            log.Error($"Could not open the store {OutsideText.ForLog(fullPath)}: {reason} Progress is kept in memory only for this run.");
            return OpenInMemory(log);
        }

        string brokenPath;
        try
        {
            brokenPath = MoveAside(fullPath, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not open the store {OutsideText.ForLog(fullPath)}: {reason} It could not be moved aside either ({OutsideText.ForLog(e.Message)}); "
                + "progress is kept in memory only for this run.");
            return OpenInMemory(log);
        }

        try
        {
            var fresh = OpenFile(fullPath, log);
            log.Error($"Could not open the store {OutsideText.ForLog(fullPath)}: {reason} Moved it to {OutsideText.ForLog(brokenPath)} and started a fresh store.");
            return fresh;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            log.Error($"Could not open the store {OutsideText.ForLog(fullPath)}: {reason} Moved it to {OutsideText.ForLog(brokenPath)}, but a fresh store "
                + $"could not be created there either ({OutsideText.ForLog(e.Message)}); progress is kept in memory only for this run.");
            return OpenInMemory(log);
        }
    }

    /// <summary>A store a newer version of the game wrote: it stays as it is, and this run keeps its progress in memory.</summary>
    private static GameDatabase OpenInstead(string path, long version, ILog log)
    {
        log.Error($"The store {OutsideText.ForLog(path)} was saved by a newer version of Threefold (store version {version}, this version "
            + $"reads {SchemaVersion}); it is left untouched, and progress is kept in memory only for this run: it will not be saved.");
        return OpenInMemory(log);
    }

    /// <summary>The user_version of a Threefold store newer than this version reads, from the file's header; else null.</summary>
    private static long? NewerVersionIn(string path)
    {
        var header = new byte[100];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (!header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return null;
        // Both are big-endian 32-bit fields of the database header.
        long version = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(60, 4));
        long applicationId = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(68, 4));
        return applicationId == ApplicationId && version > SchemaVersion ? version : null;
    }

    /// <summary>A private in-memory database, for tests and headless runs.</summary>
    public static GameDatabase OpenInMemory(ILog? log = null)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
        return Load(connection, null, log ?? NullLog.Instance);
    }

    /// <summary>
    /// Every stored row of every table (prefs, saves, stats, bests, in that order), each table in key order: what the
    /// file holds, as text.
    /// </summary>
    public List<StoreRow> Rows()
    {
        var rows = new List<StoreRow>();
        _prefsTable.CopyRows(rows);
        _savesTable.CopyRows(rows);
        _statsTable.CopyRows(rows);
        _bestsTable.CopyRows(rows);
        return rows;
    }

    /// <summary>
    /// Opens a batch: the writes made until it is disposed are committed together when it is, so a process killed
    /// in between keeps none of them. Batches nest; the outermost commits. The values read back at once, as always.
    /// </summary>
    public StoreBatch Batch()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_batchDepth++ == 0) _inTransaction = Run(_begin, "begin a batch of writes");
        }
        return new StoreBatch(this);
    }

    internal void EndBatch()
    {
        lock (_gate)
        {
            if (_disposed || _batchDepth == 0) return;
            if (--_batchDepth > 0) return;
            if (!_inTransaction) return;
            _inTransaction = false;
            // Whatever did not commit stays in memory for this run, as a single write that fails does.
            if (!Run(_commit, "commit a batch of writes")) Run(_rollback, "roll back a batch of writes that did not commit");
        }
    }

    private bool Run(SqliteCommand command, string action)
    {
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            var where = FilePath is null ? "memory" : OutsideText.ForLog(FilePath);
            _log.Error($"Could not {action} (in {where}): {OutsideText.ForLog(e.Message)} The values are kept in memory for this run.");
            return false;
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>Writes rows exactly as given (type tag and text), each committed at once: a store brought back as it was.</summary>
    public void Restore(IEnumerable<StoreRow> rows)
    {
        foreach (var row in rows)
        {
            var table = row.Table switch
            {
                StoreRow.PrefsTable => _prefsTable,
                StoreRow.SavesTable => _savesTable,
                StoreRow.StatsTable => _statsTable,
                StoreRow.BestsTable => _bestsTable,
                _ => throw new ArgumentException($"no table {row.Table}", nameof(rows)),
            };
            table.Set(row.Key, new StoredValue(row.Type, row.Value));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // A batch left open (an exception on its way) keeps what it wrote.
            if (_inTransaction) Run(_commit, "commit a batch of writes");
            _inTransaction = false;
            _disposed = true;
            _prefsTable.Dispose();
            _savesTable.Dispose();
            _statsTable.Dispose();
            _bestsTable.Dispose();
            _begin.Dispose();
            _commit.Dispose();
            _rollback.Dispose();
            _connection.Dispose();
        }
    }

    /// <summary>Renames a broken store, and its write-ahead log if any, to a free "&lt;name&gt;.broken-…" name.</summary>
    internal static string MoveAside(string path, DateTime now)
    {
        string stem = $"{path}.broken-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{stem}-{n}";

        File.Move(path, target);
        // The log and journal belong to the broken file's bytes; a fresh file must not replay them.
        if (File.Exists(path + "-wal")) File.Move(path + "-wal", target + "-wal");
        if (File.Exists(path + "-journal")) File.Move(path + "-journal", target + "-journal");
        File.Delete(path + "-shm");
        return target;
    }

    private static GameDatabase OpenFile(string path, ILog log)
    {
        string? folder = Path.GetDirectoryName(path);
        if (folder is not null) Directory.CreateDirectory(folder);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, blocking a move aside or a reopen.
            Pooling = false,
        }.ToString());
        return Load(connection, path, log);
    }

    private static GameDatabase Load(SqliteConnection connection, string? path, ILog log)
    {
        var tables = new List<KeyValueTable>(4);
        try
        {
            connection.Open();
            EnsureSchema(connection);
            var gate = new object();
            tables.Add(new KeyValueTable(connection, StoreRow.PrefsTable, path, gate, log));
            tables.Add(new KeyValueTable(connection, StoreRow.SavesTable, path, gate, log));
            // Only once the first two tables have read as ours: a store from before the record tables gains them, and a
            // foreign file is moved aside as it was.
            Execute(connection, RecordTablesSql);
            tables.Add(new KeyValueTable(connection, StoreRow.StatsTable, path, gate, log));
            tables.Add(new KeyValueTable(connection, StoreRow.BestsTable, path, gate, log));
            if (path is not null)
            {
                // Only now that the file has proved readable: switching to WAL rewrites its header.
                // WAL commits reach the OS before a write returns, so they survive a killed process;
                // NORMAL only skips the fsync that guards against power loss.
                Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
            }
            return new GameDatabase(connection, path, gate, log, tables.ToArray());
        }
        catch
        {
            foreach (var table in tables) table.Dispose();
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Creates the tables in an empty file, or checks that a non-empty one is ours and intact.</summary>
    private static void EnsureSchema(SqliteConnection connection)
    {
        // Only reads until the file is known to be ours, so that a foreign file is moved aside byte for byte.
        long applicationId = Scalar<long>(connection, "PRAGMA application_id");
        long version = Scalar<long>(connection, "PRAGMA user_version");
        long objects = Scalar<long>(connection, "SELECT count(*) FROM sqlite_schema");
        if (applicationId == 0 && version == 0 && objects == 0)
        {
            using var transaction = connection.BeginTransaction();
            Execute(connection, CreateSchemaSql + RecordTablesSql
                + $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {SchemaVersion};", transaction);
            transaction.Commit();
            return;
        }
        if (applicationId == ApplicationId && version > SchemaVersion) throw new NewerStoreException(version);
        if (applicationId != ApplicationId || version != SchemaVersion)
            throw new InvalidDataException(
                $"it is not a Threefold store (application_id {applicationId}, user_version {version}).");
        string check = Scalar<string>(connection, "PRAGMA quick_check");
        if (check != "ok") throw new InvalidDataException($"its integrity check failed ({check}).");
    }

    private static T Scalar<T>(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (T)command.ExecuteScalar()!;
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static bool IsUnreadable(Exception e) =>
        e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException;

    // What the file or the system says goes into the line made safe: an integrity report quotes the file's own names.
    private static string Describe(Exception e) => OutsideText.ForLog(e is InvalidDataException ? e.Message : e.Message.TrimEnd('.') + ".");
}

/// <summary>The writes of one event, committed together when disposed (<see cref="GameDatabase.Batch"/>).</summary>
public sealed class StoreBatch : IDisposable
{
    private GameDatabase? _database;

    internal StoreBatch(GameDatabase database) => _database = database;

    public void Dispose()
    {
        var database = Interlocked.Exchange(ref _database, null);
        database?.EndBatch();
    }
}

/// <summary>The store was written by a newer version of the game, whose format this one must not touch.</summary>
internal sealed class NewerStoreException(long version) : Exception($"saved by a newer version (store version {version})")
{
    public long Version { get; } = version;
}
