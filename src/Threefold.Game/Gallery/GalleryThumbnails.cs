using Threefold.Engine.Rendering;

namespace Threefold.Game.Gallery;

/// <summary>
/// The gallery's small copies of the illustrations, made on worker threads and kept, so the grid opens at once and a
/// second opening costs no decoding. Beside the illustrations' cache they are kept as files too, so a later run reads
/// each small file instead of decoding the whole picture again. A copy asked for before it exists is handed to its
/// asker on the main thread when it is made; one whose picture the illustrations' worker has not painted yet is made
/// once it has (asked for first), and its cell shows its stand-in until then.
/// </summary>
public sealed class GalleryThumbnails : IDisposable
{
    /// <summary>Pixels across: sharp in a cell of a third of a 1080-wide screen.</summary>
    public const int DefaultWidth = 256;

    private readonly object _gate = new();
    private readonly IllustrationLibrary _library;
    private readonly Action<Action> _deliver;
    private readonly Sprite?[] _made;
    private readonly List<Action<Sprite>>?[] _waiting;
    private readonly Queue<int> _queue = new();
    private readonly int _maxWorkers;
    private int _workers;
    private int _madeCount;
    private bool _disposed;

    /// <param name="deliver">Runs a finished copy's handlers: the host's main-thread queue.</param>
    public GalleryThumbnails(IllustrationLibrary library, Action<Action> deliver, int width = DefaultWidth, int? workers = null)
    {
        _library = library;
        _deliver = deliver;
        Width = Math.Clamp(width, 8, library.Width);
        _made = new Sprite?[library.Count];
        _waiting = new List<Action<Sprite>>?[library.Count];
        // Each copy made from its whole picture decodes all of it (6 MB): one at a time keeps that small beside the game.
        _maxWorkers = Math.Max(1, workers ?? 1);
        if (library.Settings.CacheFolder is { } cache)
            Folder = Path.Combine(cache, IllustrationCache.GenerationName(library.Width), "thumbnails-" + Width.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Where the small copies are kept between runs; null when the illustrations have no cache folder.</summary>
    public string? Folder { get; }

    /// <summary>How many copies this run read from their files rather than making them from the whole picture.</summary>
    public int Read => Volatile.Read(ref _readCount);

    private int _readCount;

    public int Width { get; }

    /// <summary>How many copies this run has made.</summary>
    public int Made => Volatile.Read(ref _madeCount);

    /// <summary>The copy of picture <paramref name="index"/> if it is made, else null.</summary>
    public Sprite? Cached(int index)
    {
        lock (_gate) return index >= 0 && index < _made.Length ? _made[index] : null;
    }

    /// <summary>
    /// The copy of picture <paramref name="index"/> when it is made already; otherwise null, and
    /// <paramref name="ready"/> runs on the main thread once it is.
    /// </summary>
    public Sprite? Request(int index, Action<Sprite> ready)
    {
        if (index < 0 || index >= _made.Length) return null;
        lock (_gate)
        {
            if (_made[index] is { } done) return done;
            if (_disposed) return null;
            var list = _waiting[index];
            if (list is null) _waiting[index] = list = new List<Action<Sprite>>(1);
            list.Add(ready);
            if (list.Count > 1) return null;
        }
        if (_library.AwaitsWorker(index))
        {
            // Painted by the illustrations' own low-priority worker, this picture next: no second painter here.
            _library.Prefer(index);
            _library.ReadyTask(index).ContinueWith(static (_, state) =>
            {
                var (self, i) = ((GalleryThumbnails, int))state!;
                self.Enqueue(i);
            }, (this, index), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        else Enqueue(index);
        return null;
    }

    private void Enqueue(int index)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _queue.Enqueue(index);
            if (_workers >= _maxWorkers) return;
            _workers++;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static self => self.Work(), this, preferLocal: false);
    }

    /// <summary>Makes every copy not made yet, on the calling thread (benchmarks and tools).</summary>
    public void MakeAll()
    {
        for (var i = 0; i < _made.Length; i++)
            if (Cached(i) is null) Store(i, Make(i));
    }

    /// <summary>
    /// Forgets the copies from entry <paramref name="keep"/> on, which a reopening reads again from their files: a
    /// closed gallery holds only its first screenfuls, what it shows first when it opens again.
    /// </summary>
    public void Release(int keep = KeptOnClose)
    {
        lock (_gate)
        {
            for (var i = Math.Max(0, keep); i < _made.Length; i++)
            {
                if (_made[i] is null) continue;
                _made[i] = null;
                _madeCount--;
            }
        }
    }

    /// <summary>Copies a closed gallery keeps: its first four screenfuls of a 1080 × 1920 window.</summary>
    public const int KeptOnClose = 36;

    /// <summary>Forgets every copy (a benchmark's cold start), with <paramref name="files"/> their files too.</summary>
    public void Clear(bool files = false)
    {
        lock (_gate)
        {
            Array.Clear(_made);
            _madeCount = 0;
            _readCount = 0;
        }
        if (files && Folder is { } folder && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string? PathOf(int index) => Folder is null ? null : Path.Combine(Folder, $"illustration-{index + 1:000}.png");

    private Sprite Make(int index)
    {
        var path = PathOf(index);
        var height = Drawing.IllustrationPainter.HeightFor(Width);
        if (path is not null && File.Exists(path))
        {
            try
            {
                // A file cut short or of another size does not decode to this size: it is made again below.
                using var kept = PictureFiles.Decode(File.ReadAllBytes(path), Width, height);
                if (kept is not null)
                {
                    Interlocked.Increment(ref _readCount);
                    return PictureFiles.ToSprite(kept, _library[index].Name);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var sprite = _library.LoadScaled(index, Width);
        if (path is not null) Keep(path, sprite);
        return sprite;
    }

    /// <summary>Writes the copy's file whole (a temporary name moved into place); a folder that refuses it only costs the next run a decode.</summary>
    private static void Keep(string path, Sprite sprite)
    {
        var temporary = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(sprite.Width, sprite.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul)))
            {
                sprite.Rgba.AsSpan().CopyTo(bitmap.GetPixelSpan());
                File.WriteAllBytes(temporary, PictureFiles.EncodePng(bitmap));
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    private void Work()
    {
        while (true)
        {
            int index;
            lock (_gate)
            {
                if (_disposed || _queue.Count == 0)
                {
                    _workers--;
                    return;
                }
                index = _queue.Dequeue();
            }
            Sprite? sprite = null;
            try
            {
                sprite = Make(index);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The cell keeps its stand-in picture; the next opening asks again.
                lock (_gate) _waiting[index] = null;
                _deliver(() => Failed?.Invoke(index, e.Message));
                continue;
            }
            Store(index, sprite);
        }
    }

    /// <summary>Told on the main thread when a copy could not be made.</summary>
    public event Action<int, string>? Failed;

    private void Store(int index, Sprite sprite)
    {
        List<Action<Sprite>>? waiting;
        lock (_gate)
        {
            if (_made[index] is null) _madeCount++;
            _made[index] = sprite;
            waiting = _waiting[index];
            _waiting[index] = null;
        }
        if (waiting is null) return;
        _deliver(() =>
        {
            foreach (var ready in waiting) ready(sprite);
        });
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _queue.Clear();
        }
    }
}
