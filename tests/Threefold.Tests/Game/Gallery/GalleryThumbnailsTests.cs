/*
 * Checks that GalleryThumbnails stores its copies as PNG files which a second instance over the
 * same folder reads back, and that overlapping requests share one result. Library() points its
 * libraries at the test's own temporary folder, which is how two "runs" within one test meet. The
 * delegate given to each GalleryThumbnails decides where finished callbacks run: at once in the
 * first test, in a hand-drained list in the second.
 */
using Threefold.Engine.Logging;
using Threefold.Game.Gallery;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Gallery;

/// <summary>The gallery's small copies: made once, kept as files beside the illustrations, read back by a later run, made again when a file is damaged.</summary>
public sealed class GalleryThumbnailsTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string Folder => _temp.Path;

    private IllustrationLibrary Library() =>
        new(IllustrationSettings.Thumbnails with { Width = 96, Count = 6, CacheFolder = Folder }, new MemoryLog());

    [Fact]
    public void A_later_run_reads_the_copies_from_their_files_and_makes_a_damaged_one_again()
    {
        using var first = Library();
        using var made = new GalleryThumbnails(first, a => a(), width: 48);
        made.MakeAll();
        Assert.Equal((6, 0), (made.Made, made.Read));
        var files = Directory.GetFiles(made.Folder!, "*.png");
        Assert.Equal(6, files.Length);
        // Three bytes cannot be a PNG, so this copy has to fail to decode while its file still
        // exists.
        File.WriteAllBytes(files[2], [1, 2, 3]);

        using var second = Library();
        using var again = new GalleryThumbnails(second, a => a(), width: 48);
        again.MakeAll();
        // Made counts every copy obtained, Read those that came from files: 6 in all, 5 read, so
        // just the damaged one was made again.
        Assert.Equal((6, 5), (again.Made, again.Read));
        for (var i = 0; i < 6; i++)
        {
            var copy = again.Cached(i)!;
            Assert.Equal((48, 72), (copy.Width, copy.Height));
            Assert.Equal(made.Cached(i)!.Rgba, copy.Rgba);
        }
        // The damaged file was written whole again.
        Assert.True(new FileInfo(files[2]).Length > 100);
    }

    [Fact]
    public void A_copy_asked_for_twice_before_it_is_made_is_made_once_and_handed_to_both()
    {
        using var library = Library();
        var queued = new List<Action>();
        // The actions arrive from a worker thread, hence the lock; storing them instead of running
        // them lets the test choose when callbacks fire.
        using var thumbnails = new GalleryThumbnails(library, a => { lock (queued) queued.Add(a); }, width: 48);
        var got = new List<string>();
        Assert.Null(thumbnails.Request(3, s => got.Add("a " + s.Name)));
        Assert.Null(thumbnails.Request(3, s => got.Add("b " + s.Name)));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (thumbnails.Cached(3) is null) Assert.True(DateTime.UtcNow < deadline, "the copy was never made");
        // Handed over on the main thread's queue, not on the worker.
        Assert.True(SpinWait.SpinUntil(() => { lock (queued) return queued.Count > 0; }, 5000));
        Assert.Empty(got);
        lock (queued) foreach (var a in queued) a();
        Assert.Equal(["a Illustration 4", "b Illustration 4"], got);
        Assert.Equal(1, thumbnails.Made);
        // A finished copy is returned directly as the same instance; the throwing callback proves
        // it is not called again.
        Assert.Same(thumbnails.Cached(3), thumbnails.Request(3, _ => throw new InvalidOperationException("asked again")));
    }
}
