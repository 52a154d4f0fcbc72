using Threefold.Engine.Rendering;

namespace Threefold.Game.Gallery;

/// <summary>
/// The gallery's small copies of the illustrations, each made once per run on worker threads and kept, so the grid
/// opens at once and a second opening costs no decoding. A copy asked for before it exists is handed to its asker on
/// the main thread when it is made.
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
        _maxWorkers = workers ?? Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
    }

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
            if (list is null)
            {
                _waiting[index] = list = new List<Action<Sprite>>(1);
                _queue.Enqueue(index);
                if (_workers < _maxWorkers)
                {
                    _workers++;
                    ThreadPool.UnsafeQueueUserWorkItem(static self => self.Work(), this, preferLocal: false);
                }
            }
            list.Add(ready);
            return null;
        }
    }

    /// <summary>Makes every copy not made yet, on the calling thread (benchmarks and tools).</summary>
    public void MakeAll()
    {
        for (var i = 0; i < _made.Length; i++)
            if (Cached(i) is null) Store(i, Make(i));
    }

    /// <summary>Forgets every copy (a benchmark's cold start).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_made);
            _madeCount = 0;
        }
    }

    private Sprite Make(int index)
    {
        var sprite = _library.LoadScaled(index, Width);
        return sprite;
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
