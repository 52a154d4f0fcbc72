using System.Diagnostics;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Services.Local;

/// <summary>
/// The thread a desktop stand-in reports on, as the real service would report on one of its own: jobs run one at a
/// time, in the order they come due, on a background thread that starts when work arrives and ends when it has had
/// none for a while. Delays count on a clock of the caller's choice: the wall clock, or a host's fake clock in tests.
/// </summary>
public sealed class ServiceThread : IDisposable
{
    /// <summary>How long the thread waits for work before it ends (a new job starts it again).</summary>
    private static readonly TimeSpan IdleExit = TimeSpan.FromSeconds(1);
    /// <summary>The clock may be a fake one that moves by itself, so a pending job is looked at this often.</summary>
    private const int PollMilliseconds = 2;

    private readonly string _name;
    private readonly Func<double> _clock;
    private readonly Action<string>? _onFault;
    private readonly object _gate = new();
    private readonly List<Job> _jobs = new();
    private Thread? _thread;
    private long _sequence;
    private bool _busy;
    private bool _disposed;

    /// <param name="clock">Seconds, rising; the wall clock when null.</param>
    /// <param name="onFault">Told, in one line, about a job that threw; the thread goes on.</param>
    public ServiceThread(string name, Func<double>? clock = null, Action<string>? onFault = null)
    {
        _name = name;
        _clock = clock ?? WallClock();
        _onFault = onFault;
    }

    public static Func<double> WallClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    public double Now => _clock();

    /// <summary>Runs <paramref name="job"/> on the service's thread once <paramref name="delaySeconds"/> have passed on its clock.</summary>
    public void Post(Action job, double delaySeconds = 0)
    {
        var due = delaySeconds > 0 ? _clock() + delaySeconds : double.NegativeInfinity;
        lock (_gate)
        {
            if (_disposed) return;
            _jobs.Add(new Job(due, _sequence++, job));
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _name };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until every job already due has run (jobs due later on the clock are left waiting). For tests and tools
    /// that must see the service catch up with the present; false if it did not within <paramref name="timeout"/>.
    /// </summary>
    public bool WaitIdle(TimeSpan? timeout = null)
    {
        var limit = Stopwatch.StartNew();
        var wait = timeout ?? TimeSpan.FromSeconds(5);
        lock (_gate)
        {
            while (_busy || HasDueJob(_clock()))
            {
                var left = wait - limit.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Min(PollMilliseconds, left.TotalMilliseconds)));
            }
            return true;
        }
    }

    /// <summary>Jobs not yet run, due or not.</summary>
    public int Pending
    {
        get { lock (_gate) return _jobs.Count + (_busy ? 1 : 0); }
    }

    private bool HasDueJob(double now)
    {
        foreach (var j in _jobs)
            if (j.Due <= now) return true;
        return false;
    }

    private void Run()
    {
        var idle = Stopwatch.StartNew();
        while (true)
        {
            Action job;
            lock (_gate)
            {
                if (_disposed || (_jobs.Count == 0 && idle.Elapsed >= IdleExit))
                {
                    _thread = null;
                    Monitor.PulseAll(_gate);
                    return;
                }
                var next = Earliest();
                if (next < 0 || _jobs[next].Due > _clock())
                {
                    Monitor.Wait(_gate, next < 0 ? IdleExit : TimeSpan.FromMilliseconds(PollMilliseconds));
                    continue;
                }
                job = _jobs[next].Action;
                _jobs.RemoveAt(next);
                _busy = true;
            }
            try
            {
                job();
            }
            catch (Exception ex)
            {
                _onFault?.Invoke($"{_name}: {ex.GetType().Name}: {OutsideText.ForLog(ex.Message)}");
            }
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
            }
            idle.Restart();
        }
    }

    private int Earliest()
    {
        var best = -1;
        for (var i = 0; i < _jobs.Count; i++)
            if (best < 0 || _jobs[i].Due < _jobs[best].Due || (_jobs[i].Due == _jobs[best].Due && _jobs[i].Sequence < _jobs[best].Sequence))
                best = i;
        return best;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _jobs.Clear();
            Monitor.PulseAll(_gate);
        }
    }

    private readonly record struct Job(double Due, long Sequence, Action Action);
}
