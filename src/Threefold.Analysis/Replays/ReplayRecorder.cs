using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Game.Shell;

namespace Threefold.Analysis.Replays;

/// <summary>
/// Writes down a run as it happens: every call through the runtime's seam with the number of the frame it belongs
/// to, what the game showed before each frame that had input (and every <see cref="CheckEvery"/> frames), and the
/// network as the game saw it. Attach it to a host before the game's first frame.
/// </summary>
public sealed class ReplayRecorder : IInputRecorder, IRunRecorder
{
    public const int CheckEvery = 30;

    private readonly GameDatabase _database;
    private EngineHost? _engine;
    /// <summary>The frame that the next call through the seam belongs to.</summary>
    private int _next;
    private bool _input;

    /// <param name="today">The player's date the run begins on (null: the system's); <paramref name="daily"/>: the run starts on its level of the day.</param>
    public ReplayRecorder(GameDatabase database, int seed, LevelFile levels, double frameSeconds, string? note = null, DateOnly? today = null, bool daily = false)
    {
        _database = database;
        Replay = new Replay
        {
            Today = today ?? DateOnly.FromDateTime(DateTime.Now),
            StartsDaily = daily,
            Version = GameVersion.Text,
            Seed = seed,
            LevelsName = levels.Name,
            LevelsSha256 = levels.Sha256,
            FrameSeconds = frameSeconds,
            Stores = database.Rows(),
            Note = note,
        };
    }

    public Replay Replay { get; }

    /// <summary>Frames run since the recording began.</summary>
    public int FramesRun => _next;

    /// <summary>Records into <paramref name="engine"/> from now on; its screen size so far is the first line.</summary>
    public void Attach(EngineHost engine)
    {
        _engine = engine;
        engine.Recorder = this;
        Add(new ReplayEvent(_next, ReplayEventKind.Size) { Width = engine.ScreenWidth, Height = engine.ScreenHeight });
        if (!engine.IsFocused) Add(new ReplayEvent(_next, ReplayEventKind.Focus) { On = false });
    }

    /// <summary>The program starts again on the same stores, its game set up with <paramref name="seed"/>; attach the new host next.</summary>
    public void Restart(int seed)
    {
        if (_engine is { } old && ReferenceEquals(old.Recorder, this)) old.Recorder = null;
        _engine = null;
        Add(new ReplayEvent(_next, ReplayEventKind.Restart) { Seed = seed });
    }

    /// <summary>Ends the recording with what the game shows and every stored row.</summary>
    public Replay Finish()
    {
        if (_engine is { } engine)
        {
            Replay.End = new ReplayEnd(_next, ReplayDigest.Of(engine), _database.Rows());
            if (ReferenceEquals(engine.Recorder, this)) engine.Recorder = null;
        }
        return Replay;
    }

    /// <summary>A reachability that tells this recording each time the game's reading changes.</summary>
    public IReachability Watch(IReachability inner) => new WatchedReachability(this, inner);

    public void ScreenSize(int width, int height) => Input(new ReplayEvent(_next, ReplayEventKind.Size) { Width = width, Height = height });

    public void Pointer(PointerEvent e)
    {
        var kind = e.Action switch
        {
            PointerAction.Press => ReplayEventKind.Press,
            PointerAction.Release => ReplayEventKind.Release,
            PointerAction.Wheel => ReplayEventKind.Wheel,
            _ => ReplayEventKind.Move,
        };
        if (kind == ReplayEventKind.Wheel)
        {
            Input(new ReplayEvent(_next, kind) { Point = e.Position, Notches = e.Wheel });
            return;
        }
        // A mouse moving changes only what is outlined and whether the focus ring shows, never what the game holds: no check for it.
        if (kind == ReplayEventKind.Move) Add(new ReplayEvent(_next, kind) { Point = e.Position });
        else Input(new ReplayEvent(_next, kind) { Point = e.Position });
    }

    public void Navigation(NavInput input) => Input(new ReplayEvent(_next, ReplayEventKind.Navigation) { Input = input });

    public void Focus(bool focused) => Input(new ReplayEvent(_next, ReplayEventKind.Focus) { On = focused });

    public void Frame(double realDeltaSeconds)
    {
        if ((_input || _next % CheckEvery == 0) && _engine is { } engine)
            Add(new ReplayEvent(_next, ReplayEventKind.Check) { Text = ReplayDigest.Of(engine) });
        if (realDeltaSeconds != Replay.FrameSeconds) Add(new ReplayEvent(_next, ReplayEventKind.Delta) { Seconds = realDeltaSeconds });
        _input = false;
        _next++;
    }

    private void Input(ReplayEvent e)
    {
        _input = true;
        Add(e);
    }

    private void Add(ReplayEvent e) => Replay.Events.Add(e);

    private void NetChanged(bool reachable) =>
        // Read during the frame that is running, the one before the next call's.
        Add(new ReplayEvent(Math.Max(0, _next - 1), ReplayEventKind.Net) { On = reachable });

    private sealed class WatchedReachability(ReplayRecorder recorder, IReachability inner) : IReachability
    {
        private bool? _last;

        public bool IsReachable
        {
            get
            {
                var now = inner.IsReachable;
                if (_last != now)
                {
                    _last = now;
                    recorder.NetChanged(now);
                }
                return now;
            }
        }
    }
}
