using Threefold.Desktop.Hosting;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;

namespace Threefold.Desktop.Launch;

/// <summary>
/// Files an earlier version kept in the data folder, moved to where this system expects them: the log (with the files
/// it rolled over to) into the log folder, a settings file into the settings folder. Nothing already in the new place is
/// replaced, a link is left alone, and a file that cannot be moved stays where it is and is still used there.
/// </summary>
internal static class FolderMoves
{
    /// <summary>Moves the old log files before the log opens; what was done is said in <paramref name="notes"/>, for the log once it is open.</summary>
    public static void MoveLog(GameFolders folders, List<string> notes)
    {
        if (SameFolder(folders.Data, folders.Logs)) return;
        var stem = Path.GetFileNameWithoutExtension(DataPaths.LogFileName);
        var pattern = stem + "*" + Path.GetExtension(DataPaths.LogFileName);
        string[] old;
        try
        {
            // Started afresh there already (or moved before): the old files are left for the player to read.
            if (Directory.EnumerateFiles(folders.Logs, pattern).Any()) return;
            old = Directory.GetFiles(folders.Data, pattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var moved = 0;
        foreach (var file in old)
        {
            if (Move(file, Path.Combine(folders.Logs, Path.GetFileName(file))) is { } problem)
            {
                notes.Add($"The old log {OutsideText.FileName(file)} stays in the data folder: {problem}");
                continue;
            }
            moved++;
        }
        if (moved > 0) notes.Add($"Moved the log from the data folder to {OutsideText.ForLog(folders.Logs)}");
    }

    /// <summary>
    /// Where the settings file <paramref name="name"/> is read and written: the settings folder, after moving an old
    /// copy there from the data folder; the old copy itself when it cannot be moved.
    /// </summary>
    public static string SettingsFile(GameFolders folders, string name, List<string> notes)
    {
        var wanted = folders.SettingsFile(name);
        if (SameFolder(folders.Data, folders.Settings)) return wanted;
        var old = Path.Combine(folders.Data, name);
        if (File.Exists(wanted) || Directory.Exists(wanted) || !IsPlainFile(old)) return wanted;
        if (Move(old, wanted) is { } problem)
        {
            notes.Add($"{OutsideText.ForLog(name)} stays in the data folder: {problem}");
            return old;
        }
        notes.Add($"Moved {OutsideText.ForLog(name)} from the data folder to {OutsideText.ForLog(folders.Settings)}");
        return wanted;
    }

    private static string? Move(string from, string to)
    {
        if (!IsPlainFile(from)) return "it is not a plain file";
        try
        {
            File.Move(from, to, overwrite: false);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OutsideText.Reason(e);
        }
    }

    private static bool IsPlainFile(string path) => OutputFile.KindOf(path) == OutputFile.Kind.Regular;

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
}
