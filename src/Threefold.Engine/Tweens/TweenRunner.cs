using Threefold.Engine.Logging;
using Threefold.Engine.Timing;

namespace Threefold.Engine.Tweens;

/// <summary>Advances the host's tweens once a frame and runs their completion callbacks.</summary>
public sealed class TweenRunner
{
    private readonly GameTime _time;
    private readonly ILog _log;
    private readonly List<Tween> _tweens = new(256);

    public TweenRunner(GameTime time, ILog? log = null)
    {
        _time = time;
        _log = log ?? NullLog.Instance;
    }

    public int ActiveCount => _tweens.Count;

    public T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = _time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween on <paramref name="target"/>.</summary>
    public void KillAll(Scenes.GameObject target)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Target, target)) t.Kill();
    }

    internal void Advance()
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || t.IsComplete) continue;
            if (t.Target is { IsDestroyed: true })
            {
                t.Kill();
                continue;
            }
            // A tween counts from the moment it was made, so one made this frame starts moving next frame.
            if (t.CreatedFrame == _time.FrameCount) continue;
            t.Elapsed += t.UsesRealTime ? _time.UnscaledDeltaTime : _time.DeltaTime;
            if (t.Elapsed + 1e-6f < t.Delay) continue;
            try
            {
                Step(t);
            }
            catch (Exception ex)
            {
                // A tween whose setter or callback throws is dropped; the other tweens and the frame go on.
                t.Kill();
                _log.Error($"tween on {t.Target?.Name ?? "(no target)"}: {ex}");
            }
        }
        _tweens.RemoveAll(static t => t.IsKilled || t.IsComplete);
    }

    private static void Step(Tween t)
    {
        if (!t.Begun)
        {
            t.Begun = true;
            t.Begin();
        }
        var p = t.Duration <= 0 ? 1f : Math.Clamp((t.Elapsed - t.Delay) / t.Duration, 0f, 1f);
        if (t.Elapsed - t.Delay >= t.Duration - 1e-5f) p = 1f;
        if (p < 1f)
        {
            t.Apply(Easing.Evaluate(t.Ease, p));
            return;
        }
        t.ApplyEnd();
        t.IsComplete = true;
        t.Completed?.Invoke();
    }

    /// <summary>
    /// The first tween that moves on a running clock, or null; a tween still in its delay lowers <paramref name="due"/>
    /// to the real seconds until it starts.
    /// </summary>
    internal Tween? Next(float scale, ref double due)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || t.IsComplete || t.Target is { IsDestroyed: true }) continue;
            var rate = t.UsesRealTime ? 1f : scale;
            if (rate <= 0f) continue;
            var wait = t.Delay - t.Elapsed;
            if (wait <= 1e-6f) return t;
            var at = wait / rate;
            if (at < due) due = at;
        }
        return null;
    }

    internal void DropDead() => _tweens.RemoveAll(static t => t.IsKilled || t.Target is { IsDestroyed: true });
}
