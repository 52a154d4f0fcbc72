using System.Globalization;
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

    public void Info(string message) => _logger.Information(TextTemplate, message);
    public void Error(string message) => _logger.Error(TextTemplate, message);
    public void Warning(string message) => _logger.Warning(TextTemplate, message);

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose() => _logger.Dispose();
}
