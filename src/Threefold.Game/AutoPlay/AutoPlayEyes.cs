using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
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
    private readonly EngineHost _engine;
    private readonly Dictionary<UiButton, RectF> _lastRects = new();

    public AutoPlayEyes(EngineHost engine) => _engine = engine;

    /// <summary>Forgets everything of the previous scene.</summary>
    public void Reset() => _lastRects.Clear();

    /// <summary>
    /// Whether a person can press <paramref name="button"/> now: shown, taking input, the topmost element at its
    /// centre, and (with <paramref name="steady"/>) laid out where it was at the last look, so not still growing in.
    /// </summary>
    public bool TrySeeButton(UiButton? button, out Vector2 point, bool steady = true)
    {
        point = default;
        if (button is not { Interactable: true, IsActiveAndEnabled: true }) return false;
        if (!_engine.Ui.TakesPress(button, button.ScreenRect.Center)) return false;
        var rect = button.ScreenRect;
        var still = _lastRects.TryGetValue(button, out var last) && last == rect;
        _lastRects[button] = rect;
        if (steady && !still) return false;
        point = rect.Center;
        return true;
    }

    /// <summary>Fills <paramref name="into"/> with the board items a tap at their screen point would reach.</summary>
    public void SeeBoard(List<SeenItem> into)
    {
        into.Clear();
        if (ItemsSpawner.Instance is not { } spawner || _engine.MainCamera is not { } camera) return;
        int w = _engine.ScreenWidth, h = _engine.ScreenHeight;
        _engine.Ui.Layout();
        var board = spawner.BoardItems;
        for (var i = 0; i < board.Count; i++)
        {
            var go = board[i].GameObject;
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
        if (ItemsSpawner.Instance is not { } spawner) return 0f;
        var fastest = 0f;
        var board = spawner.BoardItems;
        for (var i = 0; i < board.Count; i++)
            if (board[i].GameObject.GetComponent<PhysicsBody>() is { IsKinematic: false } body)
                fastest = MathF.Max(fastest, body.Velocity.Length());
        return fastest;
    }

    /// <summary>Items under the board's container, tappable or not.</summary>
    public int OnBoardCount() => ItemsSpawner.Instance?.BoardItems.Count ?? 0;
}
