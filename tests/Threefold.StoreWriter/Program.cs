// Writes groups of values to a store and reports each committed group, so a test can kill it mid-write.
// Usage: Threefold.StoreWriter <dbPath> <count>   (count 0 writes forever; otherwise it writes count groups and waits to be killed)
using System.Globalization;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;

if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
{
    Console.Error.WriteLine("usage: Threefold.StoreWriter <dbPath> <count>");
    return 2;
}

using var database = GameDatabase.Open(args[0], new StandardErrorLog());
for (int i = 0; count == 0 || i < count; i++)
{
    database.Prefs.SetInt($"k{i}", i);
    database.Prefs.SetString($"s{i}", $"v{i}");
    database.Saves.SetIntList($"l{i}", [i, i + 1]);
    database.Saves.SetBool($"b{i}", i % 2 == 0);
    Console.Out.WriteLine($"committed {i}");
    Console.Out.Flush();
}
Thread.Sleep(Timeout.Infinite);
return 0;

/// <summary>Keeps stdout for the "committed" lines.</summary>
internal sealed class StandardErrorLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine($"[INF] {message}");
    public void Error(string message) => Console.Error.WriteLine($"[ERR] {message}");
    public void Warning(string message) => Console.Error.WriteLine($"[WRN] {message}");
}
