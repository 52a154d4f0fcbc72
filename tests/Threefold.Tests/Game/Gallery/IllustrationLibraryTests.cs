/*
 * Runs IllustrationLibrary against a real temporary folder and judges it by its Generated count,
 * its log and the files it leaves. Started() builds and starts a library, and waits for all
 * pictures when drawing ahead is on. Starting another one with the same settings stands for a
 * later run of the game, so tests that compare runs dispose the first before opening the next. The
 * folder and log are shared by the libraries within one test, while xUnit builds a new instance of
 * the class for each test.
 */
using Threefold.Engine.Logging;
using Threefold.Game.Gallery;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Gallery;

/// <summary>The cache of drawn pictures: filled once, trusted never, and done without when it cannot be written.</summary>
public sealed class IllustrationLibraryTests : IDisposable
{
    private const int Count = 6;
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    /// <summary>
    /// A subfolder that does not exist yet, so the library has to create it.
    /// </summary>
    private string CacheRoot => _folder.File("illustrations");

    private IllustrationSettings Settings(bool background = true) =>
        new() { Count = Count, Width = 48, CacheFolder = CacheRoot, Background = background, Workers = 2 };

    private IllustrationLibrary Started(IllustrationSettings settings)
    {
        var library = new IllustrationLibrary(settings, _log);
        library.Start();
        // With background drawing off there is no wait, so the caller sees the library before any
        // picture has been asked for. The time limit turns a stuck worker into a failure instead
        // of a hang.
        if (settings.Background) Assert.True(library.Ready.Wait(TimeSpan.FromSeconds(30)), "the pictures were never all ready");
        return library;
    }

    /// <summary>
    /// Mirrors the library's layout: the folder carries painter version and width, and the file
    /// number is one above the index, so index 4 is illustration-005.png.
    /// </summary>
    private string FileOf(int index) => Path.Combine(CacheRoot, $"v{Threefold.Game.Gallery.Drawing.IllustrationPainter.Version}-48", $"illustration-{index + 1:000}.png");

    [Fact]
    public void The_first_start_draws_every_picture_on_the_workers_and_a_second_start_draws_none()
    {
        using (var first = Started(Settings()))
        {
            Assert.Equal(Count, first.Generated);
            Assert.Equal(1f, first.Progress);
            for (int i = 0; i < Count; i++) Assert.True(File.Exists(FileOf(i)), $"picture {i + 1} was not kept");
        }
        using var second = Started(Settings());
        Assert.Equal(1f, second.Progress);
        var picture = second[3].LoadFull();
        Assert.Equal((48, 72), (picture.Width, picture.Height));
        // Checked after LoadFull, so it shows that the picture was loaded from its file as well as
        // that the start drew nothing.
        Assert.Equal(0, second.Generated);
        Assert.False(second.InMemory);
    }

    [Fact]
    public void A_cut_short_or_damaged_file_is_drawn_again_and_written_whole()
    {
        // Only fills the cache; the library is disposed before its files are tampered with.
        using (Started(Settings())) { }
        var cut = File.ReadAllBytes(FileOf(1));
        File.WriteAllBytes(FileOf(1), cut[..(cut.Length / 2)]);
        // Damage inside, with the start and the end of the file as they were: only decoding finds it.
        var damaged = File.ReadAllBytes(FileOf(4));
        // Overwrites half the file's length from byte 60 on. In a 1000-byte file that is bytes 60
        // to 559, leaving the signature, header and closing chunk intact.
        Array.Fill(damaged, (byte)0x5A, 60, damaged.Length / 2);
        File.WriteAllBytes(FileOf(4), damaged);

        using (var second = Started(Settings()))
        {
            Assert.Equal(1, second.Generated); // the cut one, seen at start
            var picture = second[4].LoadFull();
            Assert.Equal(48, picture.Width);
            // Loading index 4 found the inner damage that the start had missed, so the count rises
            // from 1 to 2.
            Assert.Equal(2, second.Generated);
            Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Illustration 5 could not be read from the cache; it is drawn again.");
        }
        // A third run drawing nothing proves that both repairs reached the disk and were not just
        // held in memory.
        using var third = Started(Settings());
        third[1].LoadFull();
        third[4].LoadFull();
        Assert.Equal(0, third.Generated);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_keeps_the_pictures_in_memory_and_says_so_once()
    {
        // A file where the folder should go: no user, root included, can make the folder.
        File.WriteAllText(_folder.File("blocked"), "not a folder");
        // The path runs through the plain file just written, so creating the directory fails.
        var settings = Settings() with { CacheFolder = Path.Combine(_folder.File("blocked"), "illustrations") };
        using var library = Started(settings);
        Assert.True(library.InMemory);
        Assert.Equal(Count, library.Generated);
        Assert.Equal(48, library[2].LoadFull().Width);
        Assert.NotEmpty(library[2].ReadPng());
        // Still 6 after a load and a PNG read: both were served from memory without drawing again.
        Assert.Equal(Count, library.Generated);
        var warnings = _log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // One warning covers the whole run, although none of the six pictures could be stored.
        Assert.Single(warnings);
        Assert.StartsWith("The illustration cache cannot be written (", warnings[0].Message);
        Assert.EndsWith("); this run keeps its pictures in memory.", warnings[0].Message);
    }

    [Fact]
    public void Pictures_of_another_painter_version_or_size_and_half_written_files_are_cleared_away()
    {
        var stale = Path.Combine(CacheRoot, "v0-48");
        var otherSize = Path.Combine(CacheRoot, "v" + Threefold.Game.Gallery.Drawing.IllustrationPainter.Version + "-1024");
        Directory.CreateDirectory(stale);
        Directory.CreateDirectory(otherSize);
        File.WriteAllText(Path.Combine(stale, "illustration-001.png"), "old");
        // What a run killed while writing leaves behind.
        var half = FileOf(0) + ".77.1.part";
        // No library has run yet, so the current version's folder must be made by hand to hold the
        // leftover.
        Directory.CreateDirectory(Path.GetDirectoryName(half)!);
        File.WriteAllText(half, "half");
        using var library = Started(Settings());
        Assert.False(File.Exists(half));
        Assert.False(Directory.Exists(stale));
        Assert.False(Directory.Exists(otherSize));
        // The leftovers count for nothing: all six pictures are drawn, including the first, which
        // had only a partial file.
        Assert.Equal(Count, library.Generated);
    }

    [Fact]
    public void Without_drawing_ahead_a_picture_is_drawn_when_first_asked_for_and_only_then()
    {
        using var library = Started(Settings(background: false));
        Assert.Equal(0, library.Generated);
        Assert.Equal(0f, library.Progress);
        Assert.False(library[2].IsReady);
        var pictures = library[2].Pictures();
        Assert.True(library[2].IsReady);
        Assert.Equal(1, library.Generated);
        // One of six pictures is ready, so progress is 1/6; the same division as the library's is
        // needed for the exact float comparison.
        Assert.Equal(1f / Count, library.Progress);
        // The level's two copies: the win card's, and the softened one for the board.
        Assert.Equal(("Illustration 3", 48), (pictures.Card.Name, pictures.Card.Width));
        Assert.Equal("Illustration 3 (board)", pictures.Backdrop.Name);
        // A repeated call returns the same object, so callers share one pair of copies.
        Assert.Same(pictures, library[2].Pictures());
    }

    [Theory]
    [InlineData(0, 48, "there must be at least one illustration, not 0")]
    [InlineData(5, 4, "illustrations must be at least 8 pixels wide, not 4")]
    public void Settings_that_cannot_serve_a_level_are_refused(int count, int width, string problem)
    {
        // The constructor itself throws, before Start is called. Each row breaks one limit and
        // keeps the other value valid, so the message can be tied to its cause.
        var e = Assert.Throws<ArgumentException>(() => new IllustrationLibrary(new IllustrationSettings { Count = count, Width = width }, _log));
        Assert.StartsWith(problem, e.Message);
    }

    public void Dispose() => _folder.Dispose();
}
