using System.Collections.Concurrent;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Timing;

/// <summary>The one way in from other threads: actions enqueued anywhere run on the main thread, in order, in a later frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Enqueue(Action action)
    {
        _queue.Enqueue(action);
        Wake?.Invoke();
    }

    /// <summary>Called, on the enqueuing thread, after each action is queued: a host waiting for events wakes up.</summary>
    public Action? Wake { get; set; }

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; actions queued while draining wait for the next frame.</summary>
    internal void Drain(ILog log)
    {
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                // One failing callback from a service must not cost the others their turn.
                log.Error($"main-thread action: {ex}");
            }
        }
    }
}
