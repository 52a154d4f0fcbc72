using Threefold.Engine.Logging;

namespace Threefold.Desktop.Launch;

/// <summary>
/// A log that holds its lines until <see cref="Release"/>, then writes them and everything after straight through.
/// Work started before the launch line is written (the store opens while the window does) keeps its lines after it.
/// </summary>
internal sealed class HeldLog(ILog inner) : ILog
{
    private readonly Lock _gate = new();
    private List<(LogLevel Level, string Message)>? _held = new();

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the held lines in order; from now on every line goes straight to the log.</summary>
    public void Release()
    {
        lock (_gate)
        {
            if (_held is null) return;
            foreach (var (level, message) in _held) Pass(level, message);
            _held = null;
        }
    }

    private void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_held is not null)
            {
                _held.Add((level, message));
                return;
            }
        }
        Pass(level, message);
    }

    private void Pass(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error: inner.Error(message); break;
            case LogLevel.Warning: inner.Warning(message); break;
            default: inner.Info(message); break;
        }
    }
}
