/*
 * Saves small byte arrays through the folder picture saver and inspects what lies on disk
 * afterwards. Write is called directly where the path or the exception matters; SaveImageToGallery
 * is used where the permission, the completion callback or the log line matters, and there the
 * tests wait for the saver's thread to go idle before reading results. Links, blocked folders and
 * bad names are set up inside a temporary root, so a stray file can be looked for beside the
 * album. The last test resolves the Pictures folder from a made-up environment.
 */
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Services;

/// <summary>
/// The desktop's picture saver: it writes into the album's folder under the Pictures folder, never over a file, never
/// outside the album, and never leaves a half-written file; and where the Pictures folder is.
/// </summary>
public sealed class PictureSaverTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own folder and Dispose ends it.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Root => _folder.Path;

    /// <summary>
    /// Compared byte for byte after a save. The saver does not insist on this content: the same
    /// tests also save [9, 9] and [7].
    /// </summary>
    private static readonly byte[] Bytes = [0x89, 0x50, 0x4E, 0x47, 1, 2, 3];

    [Fact]
    public void Saves_go_into_the_album_and_a_name_taken_gets_the_next_number()
    {
        // Neither Pictures nor the album exists yet; the first save has to create both.
        var saver = new FolderPictureSaver(Path.Combine(Root, "Pictures"));
        var first = saver.Write(Bytes, "Game", "20240131_235959.png");
        // The content differs from the first save, so overwriting the first file would show. The
        // number goes before the extension and counts up from 1: _1, then _2.
        var second = saver.Write([9, 9], "Game", "20240131_235959.png");
        var third = saver.Write([7], "Game", "20240131_235959.png");

        var album = Path.Combine(Root, "Pictures", "Game");
        Assert.Equal(Path.Combine(album, "20240131_235959.png"), first);
        Assert.Equal(Path.Combine(album, "20240131_235959_1.png"), second);
        Assert.Equal(Path.Combine(album, "20240131_235959_2.png"), third);
        Assert.Equal(Bytes, File.ReadAllBytes(first));
        Assert.Equal([9, 9], File.ReadAllBytes(second));
        // Nothing but the pictures: the temporary files went with their moves.
        Assert.Equal(3, Directory.GetFiles(album).Length);
    }

    /// <summary>
    /// Covers parent steps, both kinds of slash and an empty value in the file name, then parent
    /// steps and an absolute path in the album name.
    /// </summary>
    [Theory]
    [InlineData("Game", "../outside.png")]
    [InlineData("Game", "..")]
    [InlineData("Game", "sub/inner.png")]
    [InlineData("Game", "sub\\inner.png")]
    [InlineData("Game", "")]
    [InlineData("..", "x.png")]
    [InlineData("Game/../..", "x.png")]
    [InlineData("/tmp", "x.png")]
    public void A_name_that_would_leave_the_album_is_refused_and_nothing_is_written(string album, string name)
    {
        var pictures = Path.Combine(Root, "Pictures");
        var saver = new FolderPictureSaver(pictures);
        Assert.Throws<ArgumentException>(() => saver.Write(Bytes, album, name));
        // Searches from the root and not just the album, because ../outside.png would land in
        // Pictures and the album Game/../.. would lead to the root itself.
        Assert.Empty(Directory.GetFiles(Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_refused_or_failed_save_reports_failure_through_its_completion()
    {
        // The Pictures folder is a file: no album can be made in it.
        var blocked = Path.Combine(Root, "not-a-folder");
        File.WriteAllText(blocked, "");
        var lines = new List<string>();
        // The lists are filled under a lock because the callbacks may run on the saver's own
        // thread.
        using var saver = new FolderPictureSaver(blocked, log: l => { lock (lines) lines.Add(l); });
        var results = new List<(bool, string?)>();
        // Granted answers only the question of permission. Whether the save worked is told later,
        // through the completion: here once for a folder that cannot be made and once for a
        // refused name.
        Assert.Equal(PicturePermission.Granted, saver.SaveImageToGallery(Bytes, "Game", "a.png", (ok, path) => { lock (results) results.Add((ok, path)); }));
        Assert.Equal(PicturePermission.Granted, saver.SaveImageToGallery(Bytes, "Game", "../a.png", (ok, path) => { lock (results) results.Add((ok, path)); }));
        // Without this wait the assertions could run before the completions have been called.
        Assert.True(saver.Thread.WaitIdle());
        Assert.Equal([(false, null), (false, null)], results);
        Assert.Equal(2, lines.Count);
    }

    /// <summary>
    /// Links are followed to where they lead: the album must end up inside the Pictures folder (which may itself be a
    /// link, the user's own choice), and nothing is ever written through a link at a file's place.
    /// </summary>
    [Theory]
    [InlineData("album links outside", false)]
    [InlineData("album links outside by a relative path", false)]
    [InlineData("album links outside through a chain", false)]
    [InlineData("album link dangles", false)]
    [InlineData("album links to a folder of the pictures", true)]
    [InlineData("pictures folder is a link", true)]
    [InlineData("a link lies where the picture would go", true)]
    public void An_album_that_leads_outside_the_pictures_is_refused_and_nothing_lands_outside(string setup, bool saves)
    {
        // Creating symbolic links on Windows needs special rights, so the cases run only
        // elsewhere.
        if (OperatingSystem.IsWindows()) return;
        var pictures = Path.Combine(Root, "Pictures");
        var outside = Directory.CreateDirectory(Path.Combine(Root, "outside")).FullName;
        var album = Path.Combine(pictures, "Game");
        Directory.CreateDirectory(pictures);
        // The real folder the picture must end up in. Cases where a permitted link leads elsewhere
        // change it.
        var expected = album;
        switch (setup)
        {
            case "album links outside":
                Directory.CreateSymbolicLink(album, outside);
                break;
            case "album links outside by a relative path":
                // A relative target is resolved from the folder holding the link, here Pictures,
                // so this too leads to the outside folder.
                Directory.CreateSymbolicLink(album, "../outside");
                break;
            case "album links outside through a chain":
                // Game leads to hop, and hop leads outside. Following only the first link would
                // end at a path that still looks to be inside Pictures.
                Directory.CreateSymbolicLink(Path.Combine(pictures, "hop"), outside);
                Directory.CreateSymbolicLink(album, "hop");
                break;
            case "album link dangles":
                // The target does not exist, so a check that only looks at existing folders would
                // find nothing there. The test later makes sure it was not created.
                Directory.CreateSymbolicLink(album, Path.Combine(outside, "missing"));
                break;
            case "album links to a folder of the pictures":
                // A link as such is no reason to refuse: this one stays inside Pictures, so the
                // save must succeed and land in Kept.
                expected = Directory.CreateDirectory(Path.Combine(pictures, "Kept")).FullName;
                Directory.CreateSymbolicLink(album, "Kept");
                break;
            case "pictures folder is a link":
                // The folder has to go first, since the link takes its name; it is still empty, so
                // a plain delete works.
                Directory.Delete(pictures);
                var real = Directory.CreateDirectory(Path.Combine(Root, "real-pictures")).FullName;
                Directory.CreateSymbolicLink(pictures, real);
                expected = Path.Combine(real, "Game");
                break;
            case "a link lies where the picture would go":
                Directory.CreateDirectory(album);
                // The link's target is missing, so opening a.png for writing in the usual way
                // would create the file in the outside folder.
                File.CreateSymbolicLink(Path.Combine(album, "a.png"), Path.Combine(outside, "a.png"));
                break;
        }

        var saver = new FolderPictureSaver(pictures);
        if (saves)
        {
            // The file name is taken from the returned path and not assumed to be a.png, because
            // that name may already be taken by the link.
            var path = saver.Write(Bytes, "Game", "a.png");
            // The picture sits, a plain file, in the real folder the album leads to; a new album is a real folder.
            var file = new FileInfo(Path.Combine(expected, Path.GetFileName(path)));
            Assert.True(file.Exists);
            Assert.Null(file.LinkTarget);
            Assert.Equal(Bytes, File.ReadAllBytes(file.FullName));
            Assert.Null(new DirectoryInfo(expected).LinkTarget);
        }
        else
        {
            // A bad location is reported as an IOException or a type derived from it, unlike a bad
            // name, which gives an ArgumentException.
            Assert.ThrowsAny<IOException>(() => saver.Write(Bytes, "Game", "a.png"));
            Assert.False(Directory.Exists(Path.Combine(outside, "missing")), "a dangling album link was followed");
        }
        // Holds for refused and successful saves alike, and counts files, folders and links.
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }

    /// <summary>A failed save is told in one line that names the file and the kind of failure, never a folder.</summary>
    [Theory]
    [InlineData("pictures folder is a file")]
    [InlineData("album links outside")]
    [InlineData("album is a file")]
    public void A_failed_save_logs_the_file_name_and_why_but_no_folder(string setup)
    {
        // Each setup makes the save fail at a different place: at the Pictures folder, at the
        // album's link target or at the album itself. Only the link case has to be skipped on
        // Windows.
        var pictures = Path.Combine(Root, "Pictures");
        switch (setup)
        {
            case "pictures folder is a file":
                File.WriteAllText(pictures, "");
                break;
            case "album links outside":
                if (OperatingSystem.IsWindows()) return;
                Directory.CreateDirectory(pictures);
                Directory.CreateSymbolicLink(Path.Combine(pictures, "Game"), Directory.CreateDirectory(Path.Combine(Root, "outside")).FullName);
                break;
            case "album is a file":
                Directory.CreateDirectory(pictures);
                File.WriteAllText(Path.Combine(pictures, "Game"), "");
                break;
        }
        var lines = new List<string>();
        using var saver = new FolderPictureSaver(pictures, log: l => { lock (lines) lines.Add(l); });
        var results = new List<bool>();
        saver.SaveImageToGallery(Bytes, "Game", "20240131_235959.png", (ok, _) => { lock (results) results.Add(ok); });
        Assert.True(saver.Thread.WaitIdle());
        Assert.Equal([false], results);
        var line = Assert.Single(lines);
        Assert.StartsWith("The picture 20240131_235959.png could not be saved: ", line);
        // System messages for failed file work often quote the full path, so passing one on
        // unchanged would break this check.
        Assert.DoesNotContain(Root, line, StringComparison.Ordinal);
        // Looks only at the reason, from the first colon onwards, and catches relative paths too,
        // which the check for the root would miss.
        Assert.DoesNotContain("/", line[line.IndexOf(": ", StringComparison.Ordinal)..], StringComparison.Ordinal);
    }

    [Fact]
    public void Completion_comes_through_the_main_thread_once_one_is_attached()
    {
        // Stands in for the main thread's queue: actions are collected here and run only when the
        // test calls them.
        var queued = new List<Action>();
        using var saver = new FolderPictureSaver(Root);
        saver.AttachMainThread(a => { lock (queued) queued.Add(a); });
        string? saved = null;
        // Three outcomes stay distinct: null means not called yet, "failed" means a failed save,
        // and anything else is the path.
        saver.SaveImageToGallery(Bytes, "Game", "b.png", (ok, path) => saved = ok ? path : "failed");
        Assert.True(saver.Thread.WaitIdle());
        // The saver's thread is done, yet the completion has not run; it waits as the single
        // queued action, which the next line takes out and calls.
        Assert.Null(saved);
        Assert.Single(queued)();
        Assert.Equal(Path.Combine(Root, "Game", "b.png"), saved);
    }

    /// <summary>
    /// HOME in an expected path is a marker the test replaces with its temporary home folder, and
    /// /chosen also tells it to set the override variable. The first column only names the case.
    /// </summary>
    public static TheoryData<string, string?, string> Folders() => new()
    {
        // what the user-dirs file says (null: no file), where pictures go
        { "override", null, "/chosen" },
        { "listed", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "HOME/Bilder" },
        { "listed absolute", "XDG_PICTURES_DIR=\"/data/photos\"", "/data/photos" },
        // The home folder itself means unset: not loose files in the home folder.
        { "home itself", "XDG_PICTURES_DIR=\"$HOME/\"", "HOME/Pictures" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_pictures_folder_is_the_override_or_the_users_listed_one(string _, string? userDirs, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = Path.Combine(Root, "home");
        var config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        // The comment line ahead of the entry checks that the reader skips lines that are not
        // settings.
        if (userDirs is not null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by a test\n" + userDirs + "\n");
        // Lookups go through this dictionary, so the variables of the real process are neither
        // read by the lookup nor changed.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = config };
        if (expected == "/chosen") env[PicturesFolder.OverrideVariable] = "/chosen";
        var resolved = PicturesFolder.Resolve(name => env.GetValueOrDefault(name));
        if (expected == "HOME/Pictures")
        {
            // With nothing listed the XDG tool may still answer from the real system; either way not the home folder.
            Assert.NotEqual(home, Path.TrimEndingDirectorySeparator(resolved));
            return;
        }
        // For the listed entry, HOME/Bilder becomes the Bilder folder under the temporary home;
        // absolute paths contain no marker and are compared as they stand.
        Assert.Equal(expected.Replace("HOME", home, StringComparison.Ordinal), resolved);
    }
}
