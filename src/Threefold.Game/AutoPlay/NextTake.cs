using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Game.Board;
using Threefold.Game.Play;

namespace Threefold.Game.AutoPlay;

/// <summary>
/// The board item the autoplayer would take next, from what the screen shows: the item a hint points at. It looks
/// when asked (after a tap, once an idle wait is over), never every frame, and takes no action itself.
/// </summary>
public sealed class NextTake
{
    private readonly AutoPlayEyes _eyes;
    private readonly List<SeenItem> _seen = new(256);
    private readonly Dictionary<int, int> _visible = new();
    private readonly Dictionary<int, int> _targets = new();
    private readonly List<int> _platform = new(GameRules.TraySlots);

    private readonly EngineHost _engine;

    public NextTake(EngineHost engine)
    {
        _engine = engine;
        _eyes = new AutoPlayEyes(engine);
    }

    /// <summary>
    /// The item to take next and where to tap it: of the kind the autoplayer would take, the item that shows most of
    /// itself (a tap near the middle of what shows lands on it, not on a neighbour lying over its edge). Null when no
    /// item on the board can be tapped.
    /// </summary>
    public SeenItem? Look(float worldRadius)
    {
        if (PlatformManager.Instance is not { } platform) return null;
        _platform.Clear();
        foreach (var item in platform.items) _platform.Add(item.id);
        _targets.Clear();
        for (var j = 0; j < platform.targetNoList.Count && j < platform.targetList.Count; j++)
            if (platform.targetList[j] > 0) _targets[platform.targetNoList[j]] = platform.targetList[j];
        _eyes.SeeBoard(_seen);
        _visible.Clear();
        foreach (var s in _seen) _visible[s.Item.id] = _visible.GetValueOrDefault(s.Item.id) + 1;
        var choice = AutoPlayStrategy.Choose(_platform, _targets, _visible, AutoPlayMode.Win);
        return choice.IsNone ? null : LookFor(choice.Kind, worldRadius);
    }

    /// <summary>Shares of an item's radius at which a part of it may show from under others: its middle first, then round it.</summary>
    private static readonly Vector2[] s_probes =
    [
        Vector2.Zero, new(0.55f, 0f), new(-0.55f, 0f), new(0f, 0.55f), new(0f, -0.55f),
        new(0.4f, 0.4f), new(-0.4f, 0.4f), new(0.4f, -0.4f), new(-0.4f, -0.4f),
    ];

    /// <summary>
    /// What to take for one more of <paramref name="kind"/>: the item of that kind on the board that shows most of itself,
    /// and a window point where a tap takes it (amid what shows); when every one lies buried, the item over one of them,
    /// whose taking uncovers it. Null when neither can be tapped.
    /// </summary>
    public SeenItem? LookFor(int kind, float worldRadius)
    {
        if (ItemsSpawner.Instance is not { } spawner || _engine.MainCamera is not { } camera) return null;
        int w = _engine.ScreenWidth, h = _engine.ScreenHeight;
        _engine.Ui.Layout();
        var board = spawner.BoardItems;
        SeenItem? best = null;
        var bestShown = 0;
        SeenItem? uncovering = null;
        for (var i = 0; i < board.Count; i++)
        {
            var go = board[i].GameObject;
            if (go.GetComponent<Item>() is not { IsOnBoard: true, IsAlive: true, IsMerging: false } item || item.id != kind || !go.ActiveInHierarchy) continue;
            var centre = camera.WorldToScreenPoint(go.Transform.Position, w, h);
            var radius = Vector2.Distance(centre, camera.WorldToScreenPoint(go.Transform.Position + new Vector3(worldRadius, 0f, 0f), w, h));
            var shown = 0;
            var sum = Vector2.Zero;
            for (var k = 0; k < s_probes.Length; k++)
            {
                var p = centre + s_probes[k] * radius;
                _hits[k] = false;
                if (!(p.X >= 0 && p.Y >= 0 && p.X < w && p.Y < h) || _engine.Ui.HitTestLaidOut(p) is not null) continue;
                var hit = _engine.PickObject(p);
                if (ReferenceEquals(hit, go))
                {
                    _hits[k] = true;
                    shown++;
                    sum += p;
                }
                else if (k == 0 && uncovering is null && hit?.GetComponent<Item>() is { IsOnBoard: true, IsAlive: true, IsMerging: false } over)
                {
                    uncovering = new SeenItem(over, p);
                }
            }
            if (shown <= bestShown) continue;
            bestShown = shown;
            // Of the points that show it, the one nearest the middle of them all.
            var middle = sum / shown;
            var at = centre;
            var nearest = float.MaxValue;
            for (var k = 0; k < s_probes.Length; k++)
            {
                if (!_hits[k]) continue;
                var p = centre + s_probes[k] * radius;
                var d = Vector2.DistanceSquared(p, middle);
                if (d >= nearest) continue;
                nearest = d;
                at = p;
            }
            best = new SeenItem(item, at);
        }
        return best ?? uncovering;
    }

    private readonly bool[] _hits = new bool[s_probes.Length];
}
