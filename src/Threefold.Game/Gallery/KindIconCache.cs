using Threefold.Engine.Rendering;
using Threefold.Game.Content;

namespace Threefold.Game.Gallery;

/// <summary>
/// The icons of the kinds one scene shows, each drawn the first time it is needed: begun on a worker when the level
/// makes a kind's first item, otherwise drawn when first asked for, and always finished before it is handed out.
/// They go with the scene, so a long run holds only what its current level showed.
/// </summary>
public sealed class KindIconCache
{
    private readonly IReadOnlyList<ItemKind> _kinds;
    private readonly int _size;
    private readonly Sprite?[] _drawn;
    private readonly Task<Sprite>?[] _drawing;
    private readonly object _gate = new();

    public KindIconCache(IReadOnlyList<ItemKind> kinds, int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
        _kinds = kinds;
        _size = size;
        _drawn = new Sprite?[kinds.Count];
        _drawing = new Task<Sprite>?[kinds.Count];
    }

    /// <summary>How many kinds there are icons for; ids run from 0 to one less.</summary>
    public int Count => _kinds.Count;

    /// <summary>Begins drawing the icon on a worker unless it is drawn or being drawn.</summary>
    public void Start(int id)
    {
        if ((uint)id >= (uint)_kinds.Count) return;
        lock (_gate)
        {
            if (_drawn[id] is null) _drawing[id] ??= Task.Run(() => ItemIcons.Render(_kinds[id], _size));
        }
    }

    /// <summary>The kind's icon, finished; the same picture every time for this cache; null for an id out of range.</summary>
    public Sprite? Get(int id)
    {
        if ((uint)id >= (uint)_kinds.Count) return null;
        Task<Sprite>? drawing;
        lock (_gate)
        {
            if (_drawn[id] is { } drawn) return drawn;
            drawing = _drawing[id];
        }
        // Not begun: drawing it here is quicker than queueing it behind whatever the workers are doing.
        var sprite = drawing is null ? ItemIcons.Render(_kinds[id], _size) : drawing.GetAwaiter().GetResult();
        lock (_gate)
        {
            // A worker begun meanwhile by another thread may have finished first: keep one picture.
            _drawn[id] ??= sprite;
            _drawing[id] = null;
            return _drawn[id]!;
        }
    }
}
