/*
 * Checks the move of log and settings files out of the data folder into folders of their own. Each
 * test lays out files, calls FolderMoves and then looks at three things: which path is used, what
 * each folder holds and which notes were added. A file already in the new place is kept, a link is
 * not followed, and nothing moves when all the folders are the same one. Folders supplies three
 * separate folders under one temporary root.
 */
using Threefold.Desktop.Launch;
using Threefold.Engine.Hosting;
using Threefold.Tests.Support;

namespace Threefold.Tests.Desktop.Launch;

/// <summary>An earlier version's log and settings files, moved from the data folder to where this system keeps them, losing nothing.</summary>
public class FolderMovesTests
{
    private sealed class Folders : IDisposable
    {
        private readonly TempFolder _root = new();

        public Folders()
        {
            // Three different paths, so a moved file can be told from one that stayed. The folders
            // are created at once because File.WriteAllText does not make a missing folder.
            Of = new GameFolders(_root.File("data"), _root.File("state"), _root.File("config"));
            Directory.CreateDirectory(Of.Data);
            Directory.CreateDirectory(Of.Logs);
            Directory.CreateDirectory(Of.Settings);
        }

        public GameFolders Of { get; }

        public void Dispose() => _root.Dispose();
    }

    [Fact]
    public void The_old_log_and_the_files_it_rolled_over_to_move_to_the_log_folder_once()
    {
        using var folders = new Folders();
        File.WriteAllText(Path.Combine(folders.Of.Data, "threefold.log"), "recent");
        File.WriteAllText(Path.Combine(folders.Of.Data, "threefold_001.log"), "older");
        var notes = new List<string>();

        FolderMoves.MoveLog(folders.Of, notes);

        Assert.Equal("recent", File.ReadAllText(folders.Of.LogFile));
        Assert.Equal("older", File.ReadAllText(Path.Combine(folders.Of.Logs, "threefold_001.log")));
        // Nothing is left in the data folder, so the files were moved and not copied; the two of
        // them together give one note.
        Assert.Empty(Directory.GetFiles(folders.Of.Data));
        Assert.Equal([$"Moved the log from the data folder to {folders.Of.Logs}"], notes);

        // A log already in its new place (an older one came back from a backup, say) is never replaced.
        File.WriteAllText(Path.Combine(folders.Of.Data, "threefold.log"), "from a backup");
        FolderMoves.MoveLog(folders.Of, notes);
        Assert.Equal("recent", File.ReadAllText(folders.Of.LogFile));
        Assert.Equal("from a backup", File.ReadAllText(Path.Combine(folders.Of.Data, "threefold.log")));
        // Both calls share the list of notes, so a single entry means that the second call, which
        // moved nothing, added none.
        Assert.Single(notes);
    }

    public static TheoryData<string, string?, string?, bool, string, string?> Settings() => new()
    {
        // what, in the data folder, in the settings folder, the old one is a link, the file used (data or settings), what the settings folder holds after
        { "an old file is moved to the settings folder", "old", null, false, "settings", "old" },
        { "one already there wins, the old stays", "old", "new", false, "settings", "new" },
        { "none anywhere: the settings folder's name", null, null, false, "settings", null },
        { "a link is left alone and not followed", "old", null, true, "settings", null },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_settings_file_is_read_from_the_settings_folder_after_an_old_copy_is_moved_there(string what, string? inData, string? inSettings, bool link, string used,
        string? after)
    {
        using var folders = new Folders();
        var old = Path.Combine(folders.Of.Data, "consent.json");
        if (inData is not null)
        {
            if (link)
            {
                // The link gets a real target with readable text. If it were followed, "old" would
                // turn up in the settings folder, where this row expects no file.
                File.WriteAllText(old + ".target", inData);
                File.CreateSymbolicLink(old, old + ".target");
            }
            else File.WriteAllText(old, inData);
        }
        var wanted = folders.Of.SettingsFile("consent.json");
        // Written before the call, so the row with both files meets a settings folder where the
        // name is already taken.
        if (inSettings is not null) File.WriteAllText(wanted, inSettings);

        var path = FolderMoves.SettingsFile(folders.Of, "consent.json", new List<string>());

        Assert.True(path == (used == "settings" ? wanted : old), $"{what}: uses {path}");
        // A null in the row means that the settings folder must hold no such file, not that its
        // content is ignored.
        Assert.True(after == (File.Exists(wanted) ? File.ReadAllText(wanted) : null), what);
        // The old file may be gone only if its text is what the settings folder now holds. With
        // "old" moved the check is skipped; with "new" already there, or with a link, the old path
        // must still exist.
        if (inData is not null && after != inData) Assert.True(File.Exists(old), $"{what}: the old file is gone");
    }

    [Fact]
    public void With_one_folder_for_everything_nothing_moves()
    {
        using var root = new TempFolder();
        File.WriteAllText(root.File("threefold.log"), "kept");
        var notes = new List<string>();

        FolderMoves.MoveLog(GameFolders.AllIn(root.Path), notes);

        // No consent.json exists here, so the answer is just the path where it would be, in the
        // one shared folder.
        Assert.Equal(root.File("consent.json"), FolderMoves.SettingsFile(GameFolders.AllIn(root.Path), "consent.json", notes));
        Assert.Equal("kept", File.ReadAllText(root.File("threefold.log")));
        Assert.Empty(notes);
    }
}
