using System.Collections;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.Timing;

/// <summary>
/// A resumable step sequence. Yield null to wait a frame, a wait object for time or a condition,
/// another enumerator to run it to its end first, or a <see cref="Coroutine"/> to wait for it.
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private double _resumeGameTime = double.NegativeInfinity;
    private double _resumeRealTime = double.NegativeInfinity;
    private Func<bool>? _until;
    private bool _untilValue;
    private Coroutine? _waitFor;
    private long _resumeFrame;
    // Resumed every frame it can be: a frame wait, or a condition checked each frame.
    private bool _everyFrame;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal void StopFromOwner() => Stop();

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    internal bool IsReady(GameTime time)
    {
        if (time.FrameCount < _resumeFrame) return false;
        if (time.Time + GameTime.DueTolerance < _resumeGameTime) return false;
        if (time.UnscaledTime + GameTime.DueTolerance < _resumeRealTime) return false;
        if (_waitFor is not null && !_waitFor.IsDone) return false;
        if (_until is not null && _until() != _untilValue) return false;
        return true;
    }

    /// <summary>
    /// Real seconds until the sequence's wait is over: 0 for one resumed every frame, infinity for one waiting on
    /// another sequence (which answers for itself) or on game time while it stands still.
    /// </summary>
    internal double DueIn(GameTime time, float scale)
    {
        if (_everyFrame) return 0;
        var due = double.PositiveInfinity;
        if (_resumeRealTime > double.NegativeInfinity) due = Math.Min(due, _resumeRealTime - time.UnscaledTime);
        if (_resumeGameTime > double.NegativeInfinity && scale > 0) due = Math.Min(due, (_resumeGameTime - time.Time) / scale);
        return due;
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    internal void Step(GameTime time)
    {
        _resumeGameTime = double.NegativeInfinity;
        _resumeRealTime = double.NegativeInfinity;
        _until = null;
        _waitFor = null;
        _everyFrame = false;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            var more = top.MoveNext();
            // The step may have stopped this very sequence (StopAllCoroutines, hiding its object).
            if (IsDone) return;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _everyFrame = true;
                    _resumeFrame = time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    _resumeGameTime = time.Time + w.Seconds;
                    _resumeFrame = time.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime w:
                    _resumeRealTime = time.UnscaledTime + w.Seconds;
                    _resumeFrame = time.FrameCount + 1;
                    return;
                case WaitUntil w:
                    _until = w.Condition;
                    _untilValue = true;
                    _everyFrame = true;
                    _resumeFrame = time.FrameCount + 1;
                    return;
                case WaitWhile w:
                    _until = w.Condition;
                    _untilValue = false;
                    _everyFrame = true;
                    _resumeFrame = time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    // A nested sequence runs at once, inside this one, to its own end.
                    _stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    _waitFor = other;
                    _resumeFrame = time.FrameCount + 1;
                    return;
                default:
                    _everyFrame = true;
                    _resumeFrame = time.FrameCount + 1;
                    return;
            }
        }
        IsDone = true;
    }
}
