using System.Buffers;
using System.Globalization;
using System.Text;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting.Display;

namespace Threefold.Engine.Logging;

/// <summary>
/// The desktop log: console, plus a size-bounded rolling file when a path is given, and the last records in memory
/// when asked (a crash report quotes them).
/// </summary>
public sealed class SerilogLog : ILog, IDisposable
{
    private const string OutputTemplate = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";
    // The text travels as a property, never as the template, so braces in it are not parsed.
    private const string TextTemplate = "{Text:l}";
    private const long FileSizeLimitBytes = 1024 * 1024;
    private const int RetainedFileCount = 3;

    private readonly Logger _logger;
    private readonly RecentRecords? _recent;

    /// <param name="logFilePath">The log file; null logs to the console only.</param>
    /// <param name="consoleOnStandardError">Log lines go to stderr, leaving stdout to a program's own output.</param>
    /// <param name="keepRecent">How many of the last records to keep in memory, as written (<see cref="Recent"/>).</param>
    public SerilogLog(string? logFilePath, bool consoleOnStandardError = false, int keepRecent = 0)
    {
        var config = new LoggerConfiguration()
            .MinimumLevel.Information()
            .WriteTo.Console(outputTemplate: OutputTemplate, formatProvider: CultureInfo.InvariantCulture,
                standardErrorFromLevel: consoleOnStandardError ? LogEventLevel.Verbose : null);
        if (keepRecent > 0)
        {
            _recent = new RecentRecords(keepRecent);
            config = config.WriteTo.Sink(_recent);
        }
        if (logFilePath is not null)
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(logFilePath));
            if (folder is not null) Directory.CreateDirectory(folder);
            config = config.WriteTo.File(
                logFilePath,
                outputTemplate: OutputTemplate,
                formatProvider: CultureInfo.InvariantCulture,
                fileSizeLimitBytes: FileSizeLimitBytes,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: RetainedFileCount);
        }
        _logger = config.CreateLogger();
    }

    /// <summary>The last records as they were written (oldest first, at most the number asked for); empty when none are kept.</summary>
    public IReadOnlyList<string> Recent() => _recent?.Snapshot() ?? [];

    public void Info(string message) => _logger.Information(TextTemplate, Indented(message));
    public void Error(string message) => _logger.Error(TextTemplate, Indented(message));
    public void Warning(string message) => _logger.Warning(TextTemplate, Indented(message));

    private static readonly SearchValues<char> Breaks = SearchValues.Create("\r\n\v\f\u001c\u001d\u001e\u0085\u2028\u2029");

    /// <summary>
    /// A message of several lines (an exception and its stack) keeps them, each after the first indented, so that no
    /// text inside a message can pass for a line of its own; outside text is made one line before it gets here.
    /// </summary>
    internal static string Indented(string message)
    {
        if (message.AsSpan().IndexOfAny(Breaks) < 0) return message;
        var sb = new StringBuilder(message.Length + 16);
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (!Breaks.Contains(c))
            {
                sb.Append(c);
                continue;
            }
            if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n') i++;
            sb.Append(Environment.NewLine).Append("  ");
        }
        return sb.ToString();
    }

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose() => _logger.Dispose();

    /// <summary>The last records, formatted as the file has them (a record of several lines stays one entry).</summary>
    private sealed class RecentRecords(int capacity) : ILogEventSink
    {
        private readonly MessageTemplateTextFormatter _format = new(OutputTemplate, CultureInfo.InvariantCulture);
        private readonly Queue<string> _records = new(capacity);

        public void Emit(LogEvent logEvent)
        {
            using var text = new StringWriter(CultureInfo.InvariantCulture);
            _format.Format(logEvent, text);
            var record = text.ToString().TrimEnd('\r', '\n');
            lock (_records)
            {
                if (_records.Count == capacity) _records.Dequeue();
                _records.Enqueue(record);
            }
        }

        public string[] Snapshot()
        {
            lock (_records) return _records.ToArray();
        }
    }
}
