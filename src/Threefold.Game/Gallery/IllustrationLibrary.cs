using SkiaSharp;
using Threefold.Engine.Logging;
using Threefold.Engine.Rendering;
using Threefold.Game.Gallery.Drawing;

namespace Threefold.Game.Gallery;

/// <summary>The two pictures a level shows of its illustration: the win card's, and the softened one under the items.</summary>
public sealed record LevelPictures(Sprite Card, Sprite Backdrop);

/// <summary>
/// The stage illustrations for the whole run: each drawn once and kept as a PNG in the cache folder, so a later
/// start draws nothing. Once started, a low-priority worker draws ahead what the cache lacks, in the gallery's order
/// (entry 1 first), taking first what the game asks for soon (<see cref="Prefer"/>); a picture asked for before its
/// turn is drawn at once on the asking thread. The cache is read, never trusted: a file that is cut short or does not
/// decode is drawn again. Without a usable folder the pictures are kept in memory for the run, which the log says once.
/// </summary>
public sealed class IllustrationLibrary : IDisposable
{
    /// <summary>Width of the win card's copy (the gallery cell's 512 × 768).</summary>
    public const int CardWidth = 512;
    /// <summary>Width of the softened copy under the board: it is blurred anyway, so small is enough.</summary>
    public const int BackdropWidth = 384;
    public const float BackdropBlur = 2.5f;
    /// <summary>How many levels' pictures stay decoded: the current level's (a restart's too) and the next one's, its offer.</summary>
    private const int KeptLevels = 2;

    private enum State { Pending, Drawing, Ready }

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly State[] _states;
    private readonly TaskCompletionSource[] _done;
    private readonly byte[]?[] _memory;
    private readonly TaskCompletionSource _all = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<(int Index, LevelPictures Pictures)> _recent = new(KeptLevels + 1);
    private readonly IllustrationCache? _cache;
    /// <summary>Pictures asked for soon, taken by the worker before the gallery's order, in the order asked.</summary>
    private readonly List<int> _soon = new(8);
    private readonly bool[] _painting;
    private volatile bool _writable;
    private volatile bool _stopped;
    private bool _loggedUnwritable;
    private int _next, _ready, _generated;
    private Thread[]? _workers;

    public IllustrationLibrary(IllustrationSettings settings, ILog log)
    {
        if (settings.Problem() is { } problem) throw new ArgumentException(problem, nameof(settings));
        Settings = settings;
        _log = log;
        _states = new State[settings.Count];
        _done = new TaskCompletionSource[settings.Count];
        _memory = new byte[]?[settings.Count];
        _painting = new bool[settings.Count];
        var pictures = new Illustration[settings.Count];
        for (int i = 0; i < settings.Count; i++)
        {
            _done[i] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            pictures[i] = new Illustration(this, i);
        }
        Pictures = pictures;
        if (settings.CacheFolder is { } folder)
        {
            var cache = new IllustrationCache(folder, settings.Width, settings.Height);
            try
            {
                Directory.CreateDirectory(cache.Folder);
                _cache = cache;
                _writable = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                CannotWrite(e);
            }
        }
    }

    public IllustrationSettings Settings { get; }
    /// <summary>N, the number of illustrations.</summary>
    public int Count => Settings.Count;
    public int Width => Settings.Width;
    public int Height => Settings.Height;
    public IReadOnlyList<Illustration> Pictures { get; }
    public Illustration this[int index] => Pictures[index];

    /// <summary>The share of the illustrations ready to show, 0 to 1.</summary>
    public float Progress => Volatile.Read(ref _ready) / (float)Count;

    /// <summary>Done when every illustration is ready.</summary>
    public Task Ready => _all.Task;

    /// <summary>How many pictures this run has drawn (rather than found in the cache).</summary>
    public int Generated => Volatile.Read(ref _generated);

    /// <summary>Whether drawn pictures are kept in memory only, there being no folder to keep them in.</summary>
    public bool InMemory => !_writable;

    /// <summary>Starts drawing ahead on the worker threads, when the settings ask for it. Returns at once; again, nothing.</summary>
    public void Start()
    {
        var workers = new Thread[Settings.Workers];
        lock (_gate)
        {
            if (!Settings.Background || _workers is not null) return;
            for (int i = 0; i < workers.Length; i++)
            {
                // Below the game's own threads: the frame comes first, the drawing ahead takes what is left.
                workers[i] = new Thread(Work) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "illustrations " + i };
            }
            _workers = workers;
        }
        for (int i = 0; i < workers.Length; i++) workers[i].Start(i == 0);
    }

    /// <summary>Whether pictures not ready yet are on their way from the workers (so no one else need draw them).</summary>
    public bool DrawsAhead => Volatile.Read(ref _workers) is not null && !_stopped;

    /// <summary>Whether picture <paramref name="index"/> waits for the workers: drawn ahead, and not drawn yet.</summary>
    public bool AwaitsWorker(int index) => DrawsAhead && !IsReady(index);

    /// <summary>Has the workers take picture <paramref name="index"/> next, before the gallery's order.</summary>
    public void Prefer(int index)
    {
        if (index < 0 || index >= Count) return;
        lock (_gate)
        {
            if (_states[index] != State.Pending || _soon.Contains(index)) return;
            _soon.Add(index);
        }
    }

    public bool IsReady(int index)
    {
        lock (_gate) return _states[index] == State.Ready;
    }

    /// <summary>Whether picture <paramref name="index"/> is being painted now (rather than read from the cache).</summary>
    public bool IsPainting(int index) => Volatile.Read(ref _painting[index]);

    public Task ReadyTask(int index) => _done[index].Task;

    /// <summary>Makes sure picture <paramref name="index"/> is drawn or found in the cache; waits if a worker is drawing it.</summary>
    public void EnsureReady(int index)
    {
        bool mine = false;
        lock (_gate)
        {
            if (_states[index] == State.Ready) return;
            if (_states[index] == State.Pending)
            {
                _states[index] = State.Drawing;
                mine = true;
            }
        }
        if (mine) Produce(index);
        else _done[index].Task.Wait();
    }

    /// <summary>The encoded PNG of the whole picture at full size.</summary>
    public byte[] ReadPng(int index)
    {
        EnsureReady(index);
        return Volatile.Read(ref _memory[index]) ?? _cache?.Read(index) ?? Draw(index);
    }

    /// <summary>The whole picture at full size, decoded; drawn again if its file is damaged.</summary>
    public Sprite LoadFull(int index)
    {
        using var bitmap = Decode(index);
        return PictureFiles.ToSprite(bitmap, Pictures[index].Name);
    }

    /// <summary>The whole picture scaled to <paramref name="width"/> pixels across (gallery thumbnails).</summary>
    public Sprite LoadScaled(int index, int width)
    {
        using var bitmap = Decode(index);
        using var small = PictureFiles.Scaled(bitmap, width, IllustrationPainter.HeightFor(width));
        return PictureFiles.ToSprite(small, Pictures[index].Name);
    }

    /// <summary>The win card's and the board's copies of picture <paramref name="index"/>; the last few levels' stay decoded.</summary>
    public LevelPictures LevelPictures(int index)
    {
        lock (_recent)
            foreach (var (i, p) in _recent)
                if (i == index) return p;
        LevelPictures made;
        using (var full = Decode(index))
        {
            var name = Pictures[index].Name;
            using var card = PictureFiles.Scaled(full, Math.Min(CardWidth, Width), IllustrationPainter.HeightFor(Math.Min(CardWidth, Width)));
            int backdropWidth = Math.Min(BackdropWidth, Width);
            using var washed = PictureFiles.Washed();
            using var backdrop = PictureFiles.Scaled(full, backdropWidth, IllustrationPainter.HeightFor(backdropWidth), BackdropBlur * backdropWidth / BackdropWidth, washed);
            made = new LevelPictures(PictureFiles.ToSprite(card, name), PictureFiles.ToSprite(backdrop, name + " (board)"));
        }
        lock (_recent)
        {
            _recent.Add((index, made));
            if (_recent.Count > KeptLevels) _recent.RemoveAt(0);
        }
        return made;
    }

    /// <summary>Stops the drawing ahead after the pictures being drawn now.</summary>
    public void Dispose() => _stopped = true;

    private SKBitmap Decode(int index)
    {
        var bitmap = PictureFiles.Decode(ReadPng(index), Width, Height);
        if (bitmap is not null) return bitmap;
        _log.Warning($"Illustration {index + 1} could not be read from the cache; it is drawn again.");
        return PictureFiles.Decode(Draw(index), Width, Height)
            ?? throw new InvalidOperationException($"illustration {index + 1} does not decode right after being drawn");
    }

    private void Work(object? first)
    {
        if (first is true && _cache is not null && _writable) _cache.Prepare();
        while (!_stopped)
        {
            int index = -1;
            lock (_gate)
            {
                while (_soon.Count > 0 && index < 0)
                {
                    int i = _soon[0];
                    _soon.RemoveAt(0);
                    if (_states[i] != State.Pending) continue;
                    _states[i] = State.Drawing;
                    index = i;
                }
                while (_next < Count && index < 0)
                {
                    int i = _next++;
                    if (_states[i] != State.Pending) continue;
                    _states[i] = State.Drawing;
                    index = i;
                }
            }
            if (index < 0) return;
            Produce(index);
        }
    }

    /// <summary>Finds the picture in the cache or draws it, then marks it ready whatever happened.</summary>
    private void Produce(int index)
    {
        try
        {
            if (_cache is null || !_cache.LooksWhole(index)) Draw(index);
        }
        catch (Exception e)
        {
            // Left to be drawn again when it is asked for; one picture never stops the others.
            _log.Error($"Illustration {index + 1} could not be drawn: {OutsideText.ForLog(e.Message)}");
        }
        finally
        {
            lock (_gate) _states[index] = State.Ready;
            _done[index].TrySetResult();
            if (Interlocked.Increment(ref _ready) == Count) _all.TrySetResult();
        }
    }

    /// <summary>Draws the picture and keeps its PNG: in the cache folder, or in memory when the folder cannot take it.</summary>
    private byte[] Draw(int index)
    {
        byte[] png;
        Volatile.Write(ref _painting[index], true);
        try
        {
            using var bitmap = IllustrationPainter.Paint(index, Width);
            png = PictureFiles.EncodePng(bitmap);
        }
        finally
        {
            Volatile.Write(ref _painting[index], false);
        }
        Interlocked.Increment(ref _generated);
        if (_writable && _cache is not null)
        {
            try
            {
                _cache.Write(index, png);
                return png;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CannotWrite(e);
            }
        }
        Volatile.Write(ref _memory[index], png);
        return png;
    }

    private void CannotWrite(Exception e)
    {
        lock (_gate)
        {
            if (_loggedUnwritable) return;
            _loggedUnwritable = true;
            _writable = false;
        }
        _log.Warning($"The illustration cache cannot be written ({OutsideText.ForLog(e.Message)}); this run keeps its pictures in memory.");
    }
}

/// <summary>One stage illustration: entry i belongs to level i + 1. Its pixels are made when asked for.</summary>
public sealed class Illustration
{
    private readonly IllustrationLibrary _library;

    internal Illustration(IllustrationLibrary library, int index)
    {
        _library = library;
        Index = index;
        Name = $"Illustration {index + 1}";
    }

    public int Index { get; }
    /// <summary>The first level that shows it.</summary>
    public int Level => Index + 1;
    public string Name { get; }
    public bool IsReady => _library.IsReady(Index);
    public Task Ready => _library.ReadyTask(Index);
    /// <summary>Still to come from the worker that draws ahead: shown as a stand-in until then.</summary>
    public bool AwaitsWorker => _library.AwaitsWorker(Index);
    /// <summary>Has the worker draw this one next.</summary>
    public void Prefer() => _library.Prefer(Index);

    /// <summary>The win card's copy (512 pixels across) and the softened one that lies under the items.</summary>
    public LevelPictures Pictures() => _library.LevelPictures(Index);

    public Sprite Card => Pictures().Card;

    public Sprite LoadFull() => _library.LoadFull(Index);
    public Sprite LoadScaled(int width) => _library.LoadScaled(Index, width);
    public byte[] ReadPng() => _library.ReadPng(Index);

    public override string ToString() => Name;
}
