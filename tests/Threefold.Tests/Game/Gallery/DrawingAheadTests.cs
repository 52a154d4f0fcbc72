/*
 * Checks the order in which a picture library with one worker paints, and how the gallery's small
 * copies follow it. The painting tests start the worker, wait for Ready and only then compare the
 * write times of the finished files. xUnit creates the class anew for each test, so every test has
 * its own folder, which Dispose gives up afterwards.
 */
using Threefold.Engine.Logging;
using Threefold.Engine.Rendering;
using Threefold.Game.Gallery;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Gallery;

/// <summary>
/// The pictures a first start leaves to the worker: nothing drawn before it is started, then what is asked for soon,
/// then the gallery's order; a gallery copy of a picture still to come waits for that worker instead of painting it.
/// </summary>
public sealed class DrawingAheadTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private IllustrationLibrary Library(int count, int width) =>
        new(new IllustrationSettings { Count = count, Width = width, CacheFolder = _folder.File("illustrations"), Workers = 1 }, NullLog.Instance);

    /// <summary>
    /// The path mirrors the library's cache layout: index 4 at width 96 ends in
    /// -96/illustration-005.png. Keep the two in step, because GetLastWriteTimeUtc answers a
    /// missing file with a very old time instead of an error.
    /// </summary>
    private string FileOf(int index, int width) =>
        Path.Combine(_folder.File("illustrations"), $"v{Threefold.Game.Gallery.Drawing.IllustrationPainter.Version}-{width}", $"illustration-{index + 1:000}.png");

    [Fact]
    public async Task The_worker_waits_to_be_started_then_paints_what_is_asked_for_soon_and_then_the_gallery_in_order()
    {
        const int count = 6, width = 96;
        using var library = Library(count, width);
        Assert.False(library.DrawsAhead);
        Assert.Equal(0, library.Generated);

        // Neither request is the gallery's first picture, and the later one is asked for first, so
        // the expected sequence 4, 2, 0, 1, 3, 5 differs from plain gallery order.
        library.Prefer(4);
        library.Prefer(2);
        library.Start();
        await library.Ready.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(count, library.Generated);
        // One worker writes them one after another: the order of their files is the order they were painted in.
        var written = new List<(DateTime At, int Index)>();
        for (var i = 0; i < count; i++) written.Add((File.GetLastWriteTimeUtc(FileOf(i, width)), i));
        DateTime At(int index) => written[index].At;
        Assert.True(At(4) <= At(2), "entry 5, asked for first, came after entry 3");
        Assert.True(At(2) <= At(0), "the pictures asked for came after the gallery's first");
        // Only neighbours that were both not asked for are compared; with 2 and 4 taken out of
        // six, that is the pair 0 and 1.
        for (var i = 1; i < count; i++)
            if (i is not 2 and not 4 && i - 1 is not 2 and not 4) Assert.True(At(i - 1) <= At(i), $"entry {i + 1} came before entry {i}");
    }

    [Fact]
    public async Task A_gallery_copy_asked_for_before_its_picture_is_painted_comes_once_the_worker_has_painted_it_first()
    {
        const int count = 30, last = count - 1, width = 96;
        using var library = Library(count, width);
        library.Start();
        // The hand-over runs its action at once on the calling thread, so no game loop is needed;
        // the callback may come on a worker's thread, hence the event.
        var thumbnails = new GalleryThumbnails(library, action => action(), width: 32, workers: 1);
        using var arrived = new ManualResetEventSlim();
        Sprite? copy = null;
        var paintedWhenAsked = library.IsReady(last);
        var readyWhenArrived = false;
        var at = thumbnails.Request(last, sprite =>
        {
            readyWhenArrived = library.IsReady(last);
            copy = sprite;
            arrived.Set();
        });

        Assert.False(paintedWhenAsked);
        Assert.Null(at);
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(60)), "the copy never came");
        Assert.True(readyWhenArrived, "the copy was made before its picture was painted");
        Assert.Equal((32, 48), (copy!.Width, copy.Height));
        await library.Ready.WaitAsync(TimeSpan.FromSeconds(60));
        // Asked for, it jumped the queue: one worker, so the files' order is the painting's.
        var painted = File.GetLastWriteTimeUtc(FileOf(last, width));
        var before = 0;
        for (var i = 0; i < last; i++)
            if (File.GetLastWriteTimeUtc(FileOf(i, width)) < painted) before++;
        // In gallery order all 29 others would come first. Some are allowed, up to 14, because the
        // worker may already be painting when the request comes.
        Assert.True(before < count / 2, $"{before} pictures were painted before the one asked for");
        thumbnails.Dispose();
    }

    [Fact]
    public void A_closed_gallery_keeps_only_the_copies_of_its_first_screenfuls()
    {
        // Four pictures more than are kept, so Release has something to drop; the last two checks
        // pin the edge between the last copy kept and the first dropped.
        using var library = new IllustrationLibrary(IllustrationSettings.Thumbnails with { Count = GalleryThumbnails.KeptOnClose + 4, Width = 16 }, NullLog.Instance);
        var thumbnails = new GalleryThumbnails(library, action => action(), width: 8, workers: 1);
        thumbnails.MakeAll();
        Assert.Equal(library.Count, thumbnails.Made);

        thumbnails.Release();

        Assert.Equal(GalleryThumbnails.KeptOnClose, thumbnails.Made);
        Assert.NotNull(thumbnails.Cached(GalleryThumbnails.KeptOnClose - 1));
        Assert.Null(thumbnails.Cached(GalleryThumbnails.KeptOnClose));
        thumbnails.Dispose();
    }

    public void Dispose() => _folder.Dispose();
}
