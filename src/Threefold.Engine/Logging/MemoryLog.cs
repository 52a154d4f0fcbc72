namespace Threefold.Engine.Logging;

/// <summary>A log that keeps every line in memory, in order; for tests. Safe to use from any thread.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogEntry> _entries = new();

    public void Info(string message) => Add(LogLevel.Info, message);
    public void Error(string message) => Add(LogLevel.Error, message);
    public void Warning(string message) => Add(LogLevel.Warning, message);

    /// <summary>A snapshot of every entry so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    /// <summary>A snapshot of the message texts so far, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_entries)
            {
                var lines = new string[_entries.Count];
                for (int i = 0; i < lines.Length; i++) lines[i] = _entries[i].Message;
                return lines;
            }
        }
    }

    /// <summary>True if any message contains <paramref name="text"/> (ordinal comparison).</summary>
    public bool Contains(string text)
    {
        lock (_entries)
        {
            foreach (var entry in _entries)
                if (entry.Message.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>The number of entries logged at <paramref name="level"/>.</summary>
    public int Count(LogLevel level)
    {
        lock (_entries)
        {
            int count = 0;
            foreach (var entry in _entries)
                if (entry.Level == level) count++;
            return count;
        }
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    private void Add(LogLevel level, string message)
    {
        lock (_entries) _entries.Add(new LogEntry(level, message));
    }
}

public readonly record struct LogEntry(LogLevel Level, string Message);
