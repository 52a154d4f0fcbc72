using System.Collections;
using Threefold.Engine.Logging;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.Timing;

/// <summary>A named delayed call. Cancel it by handle or, through its owner, by name.</summary>
public sealed class ScheduledCall
{
    /// <summary>
    /// The due value is a point on the game clock, not a delay. A repeat of zero or less means the
    /// call runs once.
    /// </summary>
    internal ScheduledCall(Component owner, string name, Action action, double due, float repeat)
    {
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
        Repeat = repeat;
    }

    public Component Owner { get; }
    public string Name { get; }
    internal Action Action { get; }
    internal double Due { get; set; }
    internal float Repeat { get; }
    public bool IsCancelled { get; private set; }
    public void Cancel() => IsCancelled = true;
}

/// <summary>Runs the host's step sequences and delayed calls, in the frame phases the game relies on.</summary>
public sealed class Scheduler
{
    private readonly GameTime _time;
    private readonly ILog _log;
    private readonly List<Coroutine> _coroutines = new(64);
    private readonly List<ScheduledCall> _calls = new(64);

    public Scheduler(GameTime time, ILog? log = null)
    {
        _time = time;
        _log = log ?? NullLog.Instance;
    }

    public int CoroutineCount => _coroutines.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // The first step runs before Start returns, so a routine that ends or throws before its
        // first wait comes back done and is not listed.
        Step(co);
        if (!co.IsDone) _coroutines.Add(co);
        return co;
    }

    public ScheduledCall Invoke(Component owner, string name, Action action, float delay, float repeat = -1f)
    {
        var call = new ScheduledCall(owner, name, action, _time.Time + Math.Max(0f, delay), repeat);
        _calls.Add(call);
        return call;
    }

    /// <summary>
    /// A null name cancels all of the owner's calls.
    /// </summary>
    public void CancelInvoke(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name))
                c.Cancel();
    }

    public bool IsInvoking(Component owner, string name)
    {
        foreach (var c in _calls)
            if (!c.IsCancelled && ReferenceEquals(c.Owner, owner) && c.Name == name)
                return true;
        return false;
    }

    public void StopCoroutines(Component owner)
    {
        foreach (var co in _coroutines)
            if (ReferenceEquals(co.Owner, owner)) co.Stop();
    }

    /// <summary>Resumes every sequence whose wait is over; sequences started during this pass wait for the next frame.</summary>
    internal void RunCoroutines()
    {
        // Steps may start sequences, which append to the list. That would break a foreach, and the
        // fixed count leaves the new ones out of this pass.
        var count = _coroutines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _coroutines[i];
            if (co.IsDone) continue;
            // Hiding the owner ends the sequence for good; showing it again does not resume it.
            // Delayed calls check only that the owner is alive, so they still run while it is
            // hidden.
            if (!co.Owner.IsAlive || !co.Owner.GameObject.ActiveInHierarchy)
            {
                co.Stop();
                continue;
            }
            if (co.IsReady(_time)) Step(co);
        }
        _coroutines.RemoveAll(static c => c.IsDone);
    }

    internal void RunDelayedCalls()
    {
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.IsCancelled) continue;
            if (!call.Owner.IsAlive)
            {
                call.Cancel();
                continue;
            }
            if (_time.Time + GameTime.DueTolerance < call.Due) continue;
            // Settled before the action runs, so an action that cancels its own repeat is obeyed.
            // The next time counts from the last due time, not from now, so lateness does not add
            // up: due at 1.0, repeating every 0.5 and run at 1.02, it is next due at 1.5. A call
            // runs at most once a pass, even when several repeats are overdue.
            if (call.Repeat > 0) call.Due += call.Repeat;
            else call.Cancel();
            try
            {
                call.Action();
            }
            catch (Exception ex)
            {
                // Ends a repeating call too, so a failing action is not tried again.
                call.Cancel();
                _log.Error($"delayed call {call.Name} of {call.Owner.GetType().Name} on {call.Owner.GameObject.Name}: {ex}");
            }
        }
        _calls.RemoveAll(static c => c.IsCancelled);
    }

    /// <summary>One step of a sequence; a sequence that throws is logged and ends, the frame goes on.</summary>
    private void Step(Coroutine co)
    {
        try
        {
            co.Step(_time);
        }
        catch (Exception ex)
        {
            co.Stop();
            _log.Error($"sequence of {co.Owner.GetType().Name} on {co.Owner.GameObject.Name}: {ex}");
        }
    }

    /// <summary>
    /// The first live sequence resumed every frame (or waiting on a condition), or null; otherwise lowers
    /// <paramref name="due"/> to the real seconds until the next wait or delayed call falls due.
    /// </summary>
    internal Coroutine? NextDue(float scale, ref double due)
    {
        for (var i = 0; i < _coroutines.Count; i++)
        {
            var co = _coroutines[i];
            if (co.IsDone || !co.Owner.IsAlive || !co.Owner.GameObject.ActiveInHierarchy) continue;
            var at = co.DueIn(_time, scale);
            if (at <= 0) return co;
            if (at < due) due = at;
        }
        if (scale <= 0) return null;
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.IsCancelled || !call.Owner.IsAlive) continue;
            var at = (call.Due - _time.Time) / scale;
            if (at < due) due = at;
        }
        return null;
    }

    /// <summary>Drops everything owned by components that did not survive a scene load.</summary>
    internal void DropDead()
    {
        foreach (var co in _coroutines)
            if (!co.Owner.IsAlive) co.Stop();
        _coroutines.RemoveAll(static c => c.IsDone);
        foreach (var c in _calls)
            if (!c.Owner.IsAlive) c.Cancel();
        _calls.RemoveAll(static c => c.IsCancelled);
    }
}
