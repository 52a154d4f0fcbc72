using System.Numerics;
using Threefold.Engine.Input;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.UI;

/// <summary>
/// Something the focus can rest on: a button, or an object a provider offers (a board item), with where it is seen
/// on screen (window pixels) and the rectangle it covers there.
/// </summary>
public readonly record struct FocusTarget(UiButton? Button, GameObject? Object, Vector2 Point, RectF Rect)
{
    public bool IsEmpty => Button is null && Object is null;

    /// <summary>The same button or object, wherever each was seen.</summary>
    public bool Same(in FocusTarget other) => ReferenceEquals(Button, other.Button) && ReferenceEquals(Object, other.Object);

    public static FocusTarget Of(UiButton button) => new(button, null, button.ScreenRect.Center, button.ScreenRect);

    /// <summary>An object seen at <paramref name="point"/>, covering a square of <paramref name="size"/> pixels there.</summary>
    public static FocusTarget Of(GameObject obj, Vector2 point, float size) =>
        new(null, obj, point, new RectF(point.X - size / 2f, point.Y - size / 2f, size, size));
}

/// <summary>
/// Where a direction or Tab leads from one target among those on screen, as the eye sees them. Pure, so the
/// engine's focus and a player who plans its way (the autoplayer) agree, and it is tested without a host.
/// </summary>
public static class FocusNavigation
{
    /// <summary>How much a step aside counts against a step the right way: the nearest in line wins over the nearest.</summary>
    public const float AsideWeight = 2.5f;
    /// <summary>Wrapping, the far edge matters more: the farthest the other way wins unless it lies far aside.</summary>
    public const float WrapAsideWeight = 1f;

    /// <summary>
    /// The target a direction leads to from <paramref name="from"/>: the one further that way with the least of
    /// distance that way plus <see cref="AsideWeight"/> times the distance aside; with nothing further that way, it
    /// wraps to the farthest the other way, near the line (<see cref="WrapAsideWeight"/>). A button that is no
    /// <see cref="UiButton.DirectionStop"/> is passed by. −1 when no other target is there.
    /// </summary>
    public static int Step(IReadOnlyList<FocusTarget> targets, int from, NavInput direction)
    {
        if (from < 0 || from >= targets.Count) return -1;
        var d = Direction(direction);
        var p = targets[from].Point;
        int best = -1, wrap = -1;
        float bestScore = float.PositiveInfinity, wrapScore = float.PositiveInfinity;
        for (var i = 0; i < targets.Count; i++)
        {
            if (i == from || targets[i].Same(targets[from]) || targets[i].Button is { DirectionStop: false }) continue;
            var v = targets[i].Point - p;
            var along = Vector2.Dot(v, d);
            var aside = MathF.Abs(v.X * d.Y - v.Y * d.X);
            if (along > MinStep)
            {
                var score = along + aside * AsideWeight;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
            else if (along + aside * WrapAsideWeight < wrapScore)
            {
                wrapScore = along + aside * WrapAsideWeight;
                wrap = i;
            }
        }
        return best >= 0 ? best : wrap;
    }

    /// <summary>Pixels a target must lie further the asked way to count as lying that way.</summary>
    private const float MinStep = 1f;

    /// <summary>
    /// The next (or, backwards, the previous) button in reading order, left to right along rows from the top,
    /// wrapping at the ends; from something that is not a button, the first (or the last). −1 without buttons.
    /// </summary>
    public static int Cycle(IReadOnlyList<FocusTarget> targets, int from, bool forward)
    {
        var hasFrom = from >= 0 && from < targets.Count && targets[from].Button is not null;
        int best = -1, end = -1;
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i].Button is null || i == from) continue;
            // The first past the current one that way; failing that, the first of all (the wrap).
            var order = forward ? 1 : -1;
            if (end < 0 || ReadingOrder(targets[i], targets[end]) * order < 0) end = i;
            if (!hasFrom || ReadingOrder(targets[i], targets[from]) * order <= 0) continue;
            if (best < 0 || ReadingOrder(targets[i], targets[best]) * order < 0) best = i;
        }
        return best >= 0 ? best : end;
    }

    /// <summary>Negative when <paramref name="a"/> comes first: rows from the top (within half the lower one's height), then left to right.</summary>
    public static int ReadingOrder(in FocusTarget a, in FocusTarget b)
    {
        var tolerance = MathF.Max(1f, MathF.Min(a.Rect.Height, b.Rect.Height) / 2f);
        var dy = a.Point.Y - b.Point.Y;
        if (MathF.Abs(dy) > tolerance) return dy < 0 ? -1 : 1;
        var dx = a.Point.X - b.Point.X;
        return dx < 0 ? -1 : dx > 0 ? 1 : dy < 0 ? -1 : dy > 0 ? 1 : 0;
    }

    /// <summary>The target nearest <paramref name="point"/>, or −1 for none.</summary>
    public static int Nearest(IReadOnlyList<FocusTarget> targets, Vector2 point)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < targets.Count; i++)
        {
            // What the directions pass by is never where the focus lands by itself: only a click or Tab reaches it.
            if (targets[i].Button is { DirectionStop: false }) continue;
            var distance = Vector2.DistanceSquared(targets[i].Point, point);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = i;
        }
        return best;
    }

    /// <summary>Where <paramref name="target"/> is among <paramref name="targets"/>, or −1.</summary>
    public static int IndexOf(IReadOnlyList<FocusTarget> targets, in FocusTarget target)
    {
        for (var i = 0; i < targets.Count; i++)
            if (targets[i].Same(target)) return i;
        return -1;
    }

    /// <summary>A direction input as a unit step on screen (y down).</summary>
    public static Vector2 Direction(NavInput direction) => direction switch
    {
        NavInput.Up => new Vector2(0f, -1f),
        NavInput.Down => new Vector2(0f, 1f),
        NavInput.Left => new Vector2(-1f, 0f),
        NavInput.Right => new Vector2(1f, 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "not a direction"),
    };
}
