namespace Threefold.Engine.Storage;

/// <summary>One stored row as the file holds it: its table ("prefs", "saves", "stats" or "bests"), key, type tag and text.</summary>
public readonly record struct StoreRow(string Table, string Key, string Type, string Value)
{
    public const string PrefsTable = "prefs";
    public const string SavesTable = "saves";
    public const string StatsTable = "stats";
    public const string BestsTable = "bests";
}
