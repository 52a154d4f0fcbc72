using System.Buffers;
using System.Globalization;
using System.Text;
using Serilog;
using Serilog.Core;

namespace Threefold.Engine.Logging;

/// <summary>The desktop log: console, plus a size-bounded rolling file when a path is given.</summary>
public sealed class SerilogLog : ILog, IDisposable
{
    private const string OutputTemplate = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";
    // The text travels as a property, never as the template, so braces in it are not parsed.
    private const string TextTemplate = "{Text:l}";
    private const long FileSizeLimitBytes = 1024 * 1024;
    private const int RetainedFileCount = 3;

    private readonly Logger _logger;

    /// <param name="logFilePath">The log file; null logs to the console only.</param>
    /// <param name="consoleOnStandardError">Log lines go to stderr, leaving stdout to a program's own output.</param>
    public SerilogLog(string? logFilePath, bool consoleOnStandardError = false)
    {
        var config = new LoggerConfiguration()
            .MinimumLevel.Information()
            .WriteTo.Console(outputTemplate: OutputTemplate, formatProvider: CultureInfo.InvariantCulture,
                standardErrorFromLevel: consoleOnStandardError ? Serilog.Events.LogEventLevel.Verbose : null);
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
}
