using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Board;

namespace Threefold.Game.AutoPlay;

/// <summary>An item on the board that a person could tap, and the window point to tap it at.</summary>
public readonly record struct SeenItem(Item Item, Vector2 Point);

/// <summary>
/// What a person sees of the scene: buttons that are really on top where they are drawn, and board items that are
/// the nearest thing under their own screen point with no interface in front of them.
/// </summary>
public sealed class AutoPlayEyes
{
    /// <summary>How long a name lookup is trusted before the scene is searched again (objects can appear later).</summary>
    private const double LookupLifetime = 1.0;

    private readonly EngineHost _engine;
    private readonly Dictionary<string, GameObject?> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<UiButton, RectF> _lastRects = new();
    private double _lookupsAt = double.NegativeInfinity;

    public AutoPlayEyes(EngineHost engine) => _engine = engine;

    /// <summary>Forgets everything of the previous scene.</summary>
    public void Reset()
    {
        _byName.Clear();
        _lastRects.Clear();
        _lookupsAt = double.NegativeInfinity;
    }

    /// <summary>The first live object of that name that is shown, or null.</summary>
    public GameObject? Shown(string name)
    {
        var now = _engine.Time.UnscaledTime;
        if (now - _lookupsAt > LookupLifetime)
        {
            _byName.Clear();
            _lookupsAt = now;
        }
        if (!_byName.TryGetValue(name, out var go) || go is { IsDestroyed: true })
        {
            go = null;
            var objects = _engine.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed || o.Name != name) continue;
                go = o;
                if (o.ActiveInHierarchy) break;
            }
            _byName[name] = go;
        }
        return go is { ActiveInHierarchy: true } ? go : null;
    }

    /// <summary>
    /// A button a person can press now: shown (inside <paramref name="panel"/> when one is named), taking input,
    /// the topmost element at its centre, and (with <paramref name="steady"/>) laid out where it was at the last look,
    /// so not still growing in.
    /// </summary>
    public bool TrySeeButton(string? panel, string button, out Vector2 point, bool steady = true)
    {
        point = default;
        UiButton? b;
        if (panel is null)
        {
            b = Shown(button)?.GetComponent<UiButton>();
        }
        else
        {
            if (Shown(panel) is not { } root) return false;
            b = FindInside(root.Transform, button);
        }
        if (b is not { Interactable: true, IsActiveAndEnabled: true }) return false;
        if (!_engine.Ui.TakesPress(b, b.ScreenRect.Center)) return false;
        var rect = b.ScreenRect;
        var still = _lastRects.TryGetValue(b, out var last) && last == rect;
        _lastRects[b] = rect;
        if (steady && !still) return false;
        point = rect.Center;
        return true;
    }

    private static UiButton? FindInside(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (child.GameObject.Name == name && child.GameObject.GetComponent<UiButton>() is { } b) return b;
            if (FindInside(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>Fills <paramref name="into"/> with the board items a tap at their screen point would reach.</summary>
    public void SeeBoard(List<SeenItem> into)
    {
        into.Clear();
        if (ItemsSpawner.Instance?.itemContainer is not { } container || _engine.MainCamera is not { } camera) return;
        int w = _engine.ScreenWidth, h = _engine.ScreenHeight;
        _engine.Ui.Layout();
        var c = container.Transform;
        for (var i = 0; i < c.ChildCount; i++)
        {
            var go = c.GetChild(i).GameObject;
            if (go.GetComponent<Item>() is not { IsOnBoard: true, IsAlive: true } item || !go.ActiveInHierarchy) continue;
            var p = camera.WorldToScreenPoint(go.Transform.Position, w, h);
            if (!(p.X >= 0 && p.Y >= 0 && p.X < w && p.Y < h)) continue;
            if (!ReferenceEquals(_engine.PickObject(p), go)) continue;
            if (_engine.Ui.HitTestLaidOut(p) is not null) continue;
            into.Add(new SeenItem(item, p));
        }
    }

    /// <summary>The fastest an item on the board is moving, m/s (0 for an empty board).</summary>
    public float FastestOnBoard()
    {
        if (ItemsSpawner.Instance?.itemContainer is not { } container) return 0f;
        var fastest = 0f;
        var c = container.Transform;
        for (var i = 0; i < c.ChildCount; i++)
            if (c.GetChild(i).GameObject.GetComponent<PhysicsBody>() is { IsKinematic: false } body)
                fastest = MathF.Max(fastest, body.Velocity.Length());
        return fastest;
    }

    /// <summary>Items under the board's container, tappable or not.</summary>
    public int OnBoardCount() => ItemsSpawner.Instance?.itemContainer?.Transform.ChildCount ?? 0;
}
