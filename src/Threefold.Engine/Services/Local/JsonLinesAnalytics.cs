using System.Globalization;
using System.Text.Json;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Services.Local;

/// <summary>
/// The desktop's analytics: each event is appended as one JSON line to a file of the data folder (kept in memory
/// only without one). The dependency check finishes on a worker thread, as the real one does.
/// </summary>
public sealed class JsonLinesAnalytics(string? path = null, DependencyStatus status = DependencyStatus.Available, Action<string>? log = null) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly object _gate = new();
    private readonly List<string> _events = new();
    private bool _failed;
    private bool _claimed;

    public AnalyticsApp DefaultApp { get; } = new("[DEFAULT]");

    /// <summary>The events recorded in this run, oldest first.</summary>
    public IReadOnlyList<string> Events
    {
        get { lock (_gate) return _events.ToArray(); }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => status);

    public void LogEvent(string name)
    {
        lock (_gate)
        {
            _events.Add(name);
            if (path is null || _failed) return;
            var line = JsonSerializer.Serialize(new Line(DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture), name));
            try
            {
                if (!_claimed)
                {
                    // The file is the service's own: a link or a pipe planted at its name is set aside, never written through.
                    _claimed = true;
                    if (SmallFile.SetAsideUnlessPlain(path) is { } aside)
                        log?.Invoke($"analytics: {OutsideText.FileName(path)} was no plain file; it was set aside as {OutsideText.FileName(aside)}");
                }
                File.AppendAllText(path, line + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // One line, then the run goes on without a file.
                _failed = true;
                log?.Invoke($"analytics: events cannot be written to {OutsideText.ForLog(path)} ({OutsideText.Reason(ex)}); they are kept in memory for this run");
            }
        }
    }

    private sealed record Line(string time, string @event);
}
