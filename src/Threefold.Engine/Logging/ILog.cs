namespace Threefold.Engine.Logging;

/// <summary>
/// The game's log. Messages are final text: callers fill any {0} placeholders themselves,
/// and the text is written exactly as given (braces included).
/// </summary>
public interface ILog
{
    void Info(string message);
    void Error(string message);
    void Warning(string message);
}

public enum LogLevel { Info, Warning, Error }
