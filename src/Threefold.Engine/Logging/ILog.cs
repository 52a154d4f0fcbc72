namespace Threefold.Engine.Logging;

public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();
    public void Info(string message) { }
    public void Warning(string message) { }
    public void Error(string message) { }
}
