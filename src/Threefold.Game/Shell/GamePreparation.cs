using Threefold.Engine.Logging;
using Threefold.Engine.Scenes;
using Threefold.Engine.Storage;
using Threefold.Game.Content;
using Threefold.Game.Gallery;
using Threefold.Game.Progress;
using Threefold.Game.Text;

namespace Threefold.Game.Shell;

/// <summary>
/// What the first level waits for behind the loading overlay, made on worker threads from the frame after the window's
/// first: the interface's pictures, the catalogue with every kind's model, and the illustrations that level shows (its
/// own, under the board and on the win card, and the next level's, on the special-stage offer), painted first when the
/// cache lacks them. Once those two are ready the illustrations' worker draws the rest while the player plays.
/// <see cref="Progress"/> is the real share done, weighted by what each part costs. A repeatable run (one with a seed)
/// waits for what the level needs when the load first asks, so the scene comes in at the same frame every time.
/// </summary>
public sealed class GamePreparation : ISceneLoadWork
{
    // What one unit of each part costs, roughly, in the same unit: an illustration painted is the most by far.
    private const float IconWeight = 1f;
    private const float CatalogueWeight = 6f;
    private const float KindWeight = 0.05f;
    private const float PictureWeight = 6f;

    private readonly IllustrationLibrary _library;
    private readonly ILog _log;
    private readonly bool _repeatable;
    private readonly int _iconCount;
    private readonly int _kindCount;
    private readonly int _index;
    private readonly int _nextIndex;
    private readonly Lock _beginGate = new();
    private Task _icons = Task.CompletedTask;
    private Task _kinds = Task.CompletedTask;
    private Task _picture = Task.CompletedTask;
    private Task _nextPicture = Task.CompletedTask;
    private volatile bool _begun;
    private readonly float _total;
    private int _iconsDone;
    private int _kindsDone;
    private volatile bool _catalogueDone;
    private bool _faultLogged;

    private GamePreparation(IllustrationLibrary library, int level, ILog log, bool repeatable)
    {
        _library = library;
        _log = log;
        _repeatable = repeatable;
        var ids = Enum.GetValues<UiIconId>();
        _iconCount = ids.Length;
        _kindCount = ItemCatalogue.Count;
        _index = ImageManager.IllustrationIndex(level, library.Count);
        _nextIndex = ImageManager.IllustrationIndex(level + 1, library.Count);
        _total = _iconCount * IconWeight + CatalogueWeight + _kindCount * KindWeight + 2 * PictureWeight;
    }

    /// <summary>
    /// Starts the work on worker threads and returns at once; again, nothing. The loading overlay begins it once the
    /// window's first frame is out, which the workers would otherwise slow down.
    /// </summary>
    public void Begin()
    {
        lock (_beginGate)
        {
            if (_begun) return;
            var ids = Enum.GetValues<UiIconId>();
            _icons = Task.Run(() => Parallel.ForEach(ids, id =>
            {
                UiIcons.Get(id);
                Interlocked.Increment(ref _iconsDone);
            }));
            _kinds = Task.Run(() =>
            {
                var kinds = ItemCatalogue.Shared;
                _catalogueDone = true;
                Parallel.For(0, kinds.Count, i =>
                {
                    _ = kinds[i].Model;
                    Interlocked.Increment(ref _kindsDone);
                });
            });
            var library = _library;
            var index = _index;
            var next = _nextIndex;
            _picture = Task.Run(() => library[index].Pictures());
            _nextPicture = index == next ? _picture : Task.Run(() => library[next].Pictures());
            // The rest are drawn while the level is played, not before: the first start is as quick as a later one.
            Task.WhenAll(_picture, _nextPicture).ContinueWith(static (_, l) => ((IllustrationLibrary)l!).Start(), library, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            _begun = true;
        }
    }

    /// <summary>The work for the level the stores say comes first; <see cref="Begin"/> starts it.</summary>
    public static GamePreparation For(IllustrationLibrary library, SaveStore saves, ILog log, bool repeatable) =>
        new(library, saves.GetInt("originLv", 1, 1, StoredBounds.MaxLevel), log, repeatable);

    /// <inheritdoc />
    public float Progress
    {
        get
        {
            if (_repeatable)
            {
                WaitForLevel();
                return 1f;
            }
            // Asked for by a load no overlay started: the work starts now.
            Begin();
            var done = Volatile.Read(ref _iconsDone) * IconWeight + (_catalogueDone ? CatalogueWeight : 0f)
                + Volatile.Read(ref _kindsDone) * KindWeight + (_picture.IsCompleted ? PictureWeight : 0f) + (_nextPicture.IsCompleted ? PictureWeight : 0f);
            var all = _icons.IsCompleted && _kinds.IsCompleted && _picture.IsCompleted && _nextPicture.IsCompleted;
            if (all)
            {
                LogFaults();
                return 1f;
            }
            return Math.Min(0.999f, done / _total);
        }
    }

    /// <summary>What is being made, for the line under the bar: the level's picture while it is being painted.</summary>
    public string Status =>
        (!_picture.IsCompleted && _library.IsPainting(_index)) || (!_nextPicture.IsCompleted && _library.IsPainting(_nextIndex))
            ? Texts.Get("Loading.Painting") : Texts.Get("Loading.Board");

    /// <summary>Waits for what the first level needs (not the drawing ahead).</summary>
    public void WaitForLevel()
    {
        Begin();
        try
        {
            Task.WaitAll(_icons, _kinds, _picture, _nextPicture);
        }
        catch (AggregateException)
        {
            // Each part is made again where it is needed; what failed is said once below.
        }
        LogFaults();
    }

    private void LogFaults()
    {
        if (_faultLogged) return;
        _faultLogged = true;
        foreach (var (task, what) in new[] { (_icons, "the interface pictures"), (_kinds, "the item models"), (_picture, "the level's picture"), (_nextPicture, "the next level's picture") })
            if (task.Exception?.GetBaseException() is { } e)
                _log.Warning($"Preparing {what} failed ({OutsideText.ForLog(e.Message)}); the level makes them when it needs them.");
    }
}
