namespace Threefold.Engine.Logging;

/// <summary>A log that drops every line.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();

    public void Info(string message) { }
    public void Error(string message) { }
    public void Warning(string message) { }
}
