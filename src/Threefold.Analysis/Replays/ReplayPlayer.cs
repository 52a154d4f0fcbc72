using System.Globalization;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Game.Shell;

namespace Threefold.Analysis.Replays;

public sealed record PlaybackOptions
{
    public required LevelFile Levels { get; init; }
    public ILog? Log { get; init; }
    /// <summary>Runs on every host after the game is set up, before its first scene (the same as the recording's).</summary>
    public Action<EngineHost>? Prepare { get; init; }
    /// <summary>Makes each engine (a window's); null makes silent headless ones.</summary>
    public Func<EngineHost>? NewEngine { get; init; }
}

/// <summary>How a replay went: whether it ended as recorded, and if not, the first frame where it parted and how.</summary>
public sealed record PlaybackResult(int Frames, int? PartedAt, string? Parting, string EndDigest, IReadOnlyList<StoreRow> Stores, IReadOnlyList<string> Notes)
{
    public bool Matched => PartedAt is null;

    public string Summary() => Matched
        ? string.Create(CultureInfo.InvariantCulture, $"replay: {Frames} frames, ended as recorded: {EndDigest}; {Stores.Count} stored values alike")
        : string.Create(CultureInfo.InvariantCulture, $"replay: parted from the recording at frame {PartedAt}: {Parting}");
}

/// <summary>
/// Plays a replay back into the game: each frame's inputs, then the frame with its recorded length, checking what the
/// game shows against the recording wherever the recording looked. One frame at a time (a window's loop), or all at
/// once headless (<see cref="Play"/>).
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Replay _replay;
    private readonly PlaybackOptions _options;
    private readonly GameDatabase _database;
    private readonly ScriptedReachability _net;
    private readonly List<string> _notes = new();
    private int _index;

    public ReplayPlayer(Replay replay, PlaybackOptions options)
    {
        _replay = replay;
        _options = options;
        _database = GameDatabase.OpenInMemory(options.Log);
        _database.Restore(replay.Stores);
        _net = new ScriptedReachability(replay.Events);
        if (replay.Version != GameVersion.Text) _notes.Add($"recorded with version {replay.Version}, played with {GameVersion.Text}");
        if (replay.LevelsSha256 != options.Levels.Sha256) _notes.Add($"recorded on the level file {replay.LevelsName} ({Short(replay.LevelsSha256)}), played on {options.Levels.Name} ({Short(options.Levels.Sha256)})");
        Engine = Boot(replay.Seed);
    }

    /// <summary>The host playing now (a restart in the replay makes a new one).</summary>
    public EngineHost Engine { get; private set; }

    public GameDatabase Database => _database;

    /// <summary>The next frame to play.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= _replay.Frames;

    public int? PartedAt { get; private set; }
    public string? Parting { get; private set; }

    /// <summary>What differs from the recording as it stands, before any check has parted (version, level file).</summary>
    public IReadOnlyList<string> Notes => _notes;

    /// <summary>Plays a whole replay headless.</summary>
    public static PlaybackResult Play(Replay replay, PlaybackOptions options)
    {
        var player = new ReplayPlayer(replay, options);
        while (!player.Finished) player.Engine.RunFrame(player.BeginFrame());
        return player.Result();
    }

    /// <summary>Hands the next frame's inputs to the game and answers its length; the caller runs the frame.</summary>
    public double BeginFrame()
    {
        var delta = _replay.FrameSeconds;
        var events = _replay.Events;
        for (; _index < events.Count && events[_index].Frame <= Frame; _index++)
        {
            var e = events[_index];
            switch (e.Kind)
            {
                case ReplayEventKind.Size: Engine.SetScreenSize(e.Width, e.Height); break;
                case ReplayEventKind.Press: Engine.QueuePointer(new PointerEvent(PointerAction.Press, e.Point)); break;
                case ReplayEventKind.Release: Engine.QueuePointer(new PointerEvent(PointerAction.Release, e.Point)); break;
                case ReplayEventKind.Move: Engine.QueuePointer(new PointerEvent(PointerAction.Move, e.Point)); break;
                case ReplayEventKind.Wheel: Engine.QueuePointer(new PointerEvent(PointerAction.Wheel, e.Point, e.Notches)); break;
                case ReplayEventKind.Navigation: Engine.QueueNavigation(e.Input); break;
                case ReplayEventKind.Focus: Engine.SetFocused(e.On); break;
                case ReplayEventKind.Delta: delta = e.Seconds; break;
                case ReplayEventKind.Restart: Engine = Boot(e.Seed); break;
                case ReplayEventKind.Check: Compare(e.Frame, e.Text ?? ""); break;
                case ReplayEventKind.Net: break;
            }
        }
        _net.Frame = Frame;
        Frame++;
        return delta;
    }

    public PlaybackResult Result()
    {
        var digest = ReplayDigest.Of(Engine);
        var stores = _database.Rows();
        if (PartedAt is null && _replay.End is { } end)
        {
            if (end.Digest != digest) Part(end.Frame, ReplayDigest.Difference(end.Digest, digest));
            else if (StoreDifference(end.Stores, stores) is { } different) Part(end.Frame, different);
        }
        return new PlaybackResult(Frame, PartedAt, Parting, digest, stores, _notes);
    }

    private void Compare(int frame, string recorded)
    {
        if (PartedAt is not null) return;
        var now = ReplayDigest.Of(Engine);
        if (now != recorded) Part(frame, ReplayDigest.Difference(recorded, now));
    }

    private void Part(int frame, string how)
    {
        PartedAt = frame;
        Parting = how;
    }

    private EngineHost Boot(int seed) =>
        HeadlessGame.Boot(new HeadlessGameOptions
        {
            Database = _database,
            Levels = _options.Levels.Data,
            Seed = seed,
            FrameSeconds = (float)_replay.FrameSeconds,
            Log = _options.Log,
            Reachability = _net,
            Prepare = engine =>
            {
                // The first level of the run as it was recorded: the level of the day of the recorded date.
                if (_replay.StartsDaily && _replay.Today is { } day && seed == _replay.Seed && !_booted)
                    engine.Services.Get<Game.Play.PlayModes>().Next = Game.Play.PlayMode.Daily(day);
                _booted = true;
                _options.Prepare?.Invoke(engine);
            },
            NewEngine = _options.NewEngine,
            // The day the run was recorded on, so the level of the day is the one it played.
            Services = _replay.Today is { } today ? (o, _) => o with { LocalTime = () => today.ToDateTime(new TimeOnly(12, 0)) } : null,
        }).Engine;

    private bool _booted;

    /// <summary>The first stored value that differs, in words; null when both hold the same rows.</summary>
    public static string? StoreDifference(IReadOnlyList<StoreRow> recorded, IReadOnlyList<StoreRow> now)
    {
        var a = new Dictionary<(string, string), StoreRow>();
        foreach (var r in recorded) a[(r.Table, r.Key)] = r;
        var b = new Dictionary<(string, string), StoreRow>();
        foreach (var r in now) b[(r.Table, r.Key)] = r;
        foreach (var (key, r) in a)
        {
            if (!b.TryGetValue(key, out var n)) return $"stored {r.Table} \"{r.Key}\" was {r.Value}, now missing";
            if (n.Type != r.Type || n.Value != r.Value) return $"stored {r.Table} \"{r.Key}\" was {r.Value}, now {n.Value}";
        }
        foreach (var (key, n) in b)
            if (!a.ContainsKey(key)) return $"stored {n.Table} \"{n.Key}\" is {n.Value}, not in the recording";
        return null;
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;

    /// <summary>The network as the recording saw it, frame by frame; reachable where it said nothing.</summary>
    private sealed class ScriptedReachability : IReachability
    {
        private readonly List<(int Frame, bool On)> _changes = new();

        public ScriptedReachability(List<ReplayEvent> events)
        {
            foreach (var e in events)
                if (e.Kind == ReplayEventKind.Net) _changes.Add((e.Frame, e.On));
        }

        public int Frame { get; set; }

        public bool IsReachable
        {
            get
            {
                var on = true;
                foreach (var (frame, value) in _changes)
                {
                    if (frame > Frame) break;
                    on = value;
                }
                return on;
            }
        }
    }
}
