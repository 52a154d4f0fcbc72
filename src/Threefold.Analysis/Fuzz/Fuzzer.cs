using System.Diagnostics;
using System.Numerics;
using Threefold.Analysis.Replays;
using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Engine.UI;
using Threefold.Game.AutoPlay;
using Threefold.Game.Shell;

namespace Threefold.Analysis.Fuzz;

public sealed record FuzzOptions
{
    public required LevelFile Levels { get; init; }
    public int Actions { get; init; } = 20_000;
    /// <summary>Seeds the actions and the game alike: one seed, one run.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Runs on every host after the game is set up, before its first scene (a test plants a fault here).</summary>
    public Action<EngineHost>? Prepare { get; init; }
    /// <summary>Most replays of shorter action lists tried while shrinking a fault.</summary>
    public int ShrinkTrials { get; init; } = 400;
    /// <summary>Most wall time spent shrinking.</summary>
    public TimeSpan ShrinkTime { get; init; } = TimeSpan.FromMinutes(2);
    /// <summary>Called every 100 actions with the actions done.</summary>
    public Action<int>? Progress { get; init; }
    /// <summary>House ads on the game's clock (revives, offers and interstitials pay and show); null plays without ads.</summary>
    public Engine.Services.Local.AdNetworkSettings? Ads { get; init; }
}

/// <summary>A fuzz run: how far it got, the first fault it found, that fault's shortest action list and its replay.</summary>
public sealed record FuzzRun(int Actions, long Frames, FuzzFault? Fault, IReadOnlyList<FuzzAction> Shrunk, Replay? Replay, TimeSpan Wall, IReadOnlyDictionary<FuzzActionKind, int> Done)
{
    /// <summary>Levels that ended won, lost, or were left before either (skipped, restarted, the program closed).</summary>
    public (int Won, int Lost, int Left) Levels { get; init; }

    public double ActionsPerSecond => Actions / Math.Max(1e-9, Wall.TotalSeconds);
}

/// <summary>
/// Plays the game headless the way no sensible player would: random presses and releases anywhere, keys, focus
/// changes, resizes, waits, stalls, stretches of real play and restarts of the program, all through the input path a
/// player uses. After every action it checks the game's rules (<see cref="FuzzChecks"/>). A broken rule stops the run,
/// which then shrinks itself to a short action list and records that as a replay.
/// </summary>
public static class Fuzzer
{
    public static FuzzRun Run(FuzzOptions options)
    {
        var wall = Stopwatch.StartNew();
        var rng = new Random(options.Seed);
        var actions = new List<FuzzAction>();
        var done = new Dictionary<FuzzActionKind, int>();
        FuzzFault? fault;
        long frames;
        (int, int, int) levels;
        using (var session = new FuzzSession(options, null))
        {
            fault = session.Check();
            while (fault is null && actions.Count < options.Actions)
            {
                var action = FuzzAction.Next(rng);
                actions.Add(action);
                done[action.Kind] = done.GetValueOrDefault(action.Kind) + 1;
                fault = session.Do(action);
                if (actions.Count % 100 == 0) options.Progress?.Invoke(actions.Count);
            }
            frames = session.Frames;
            levels = session.Levels;
        }
        if (fault is null) return new FuzzRun(actions.Count, frames, null, [], null, wall.Elapsed, done) { Levels = levels };
        var shrunk = Shrink(options, actions, fault.Kind);
        var (replay, shrunkFault) = Record(options, shrunk);
        return new FuzzRun(actions.Count, frames, shrunkFault ?? fault, shrunk, replay, wall.Elapsed, done) { Levels = levels };
    }

    /// <summary>Plays <paramref name="actions"/> from a fresh start; the first fault, or null.</summary>
    public static FuzzFault? Replay(FuzzOptions options, IReadOnlyList<FuzzAction> actions)
    {
        using var session = new FuzzSession(options, null);
        var fault = session.Check();
        for (var i = 0; fault is null && i < actions.Count; i++) fault = session.Do(actions[i]);
        return fault;
    }

    /// <summary>Plays the actions again while recording, so the fault can be watched; the replay ends where the fault shows.</summary>
    public static (Replay Replay, FuzzFault? Fault) Record(FuzzOptions options, IReadOnlyList<FuzzAction> actions)
    {
        var log = new MemoryLog();
        using var db = GameDatabase.OpenInMemory(log);
        var recorder = new ReplayRecorder(db, options.Seed, options.Levels, FuzzSession.FrameSeconds, null);
        FuzzFault? fault;
        using (var session = new FuzzSession(options, recorder, db, log))
        {
            fault = session.Check();
            for (var i = 0; fault is null && i < actions.Count; i++) fault = session.Do(actions[i]);
        }
        var replay = recorder.Finish();
        var note = fault is null ? "fuzz: no fault" : $"fuzz: {fault.Kind}: {fault.What}";
        var withNote = new Replay
        {
            Version = replay.Version, Seed = replay.Seed, LevelsName = replay.LevelsName, LevelsSha256 = replay.LevelsSha256,
            FrameSeconds = replay.FrameSeconds, Stores = replay.Stores, Note = note, Events = replay.Events, End = replay.End,
        };
        return (withNote, fault);
    }

    /// <summary>
    /// The shortest action list found that still breaks a rule of the same kind: first the shortest run of the last
    /// actions alone, then chunks of ever smaller size taken out wherever the fault survives without them.
    /// </summary>
    public static List<FuzzAction> Shrink(FuzzOptions options, List<FuzzAction> failing, FaultKind kind)
    {
        var clock = Stopwatch.StartNew();
        var trials = 0;
        bool Fails(List<FuzzAction> candidate)
        {
            trials++;
            return Replay(options, candidate) is { } f && f.Kind == kind;
        }
        bool Budget() => trials < options.ShrinkTrials && clock.Elapsed < options.ShrinkTime;

        var current = new List<FuzzAction>(failing);
        for (var tail = 1; tail < current.Count && Budget(); tail *= 2)
        {
            var suffix = current.GetRange(current.Count - tail, tail);
            if (!Fails(suffix)) continue;
            current = suffix;
            break;
        }
        var chunks = 2;
        while (current.Count > 1 && Budget())
        {
            var size = Math.Max(1, current.Count / chunks);
            var removed = false;
            for (var start = 0; start < current.Count && Budget(); start += size)
            {
                var candidate = new List<FuzzAction>(current.Count);
                for (var i = 0; i < current.Count; i++)
                    if (i < start || i >= start + size) candidate.Add(current[i]);
                if (candidate.Count == 0 || !Fails(candidate)) continue;
                current = candidate;
                removed = true;
                break;
            }
            if (removed) chunks = Math.Max(2, chunks - 1);
            else if (size == 1) break;
            else chunks = Math.Min(current.Count, chunks * 2);
        }
        return current;
    }
}

/// <summary>One fuzzed game: the stores, the current host (a restart makes a new one), the checks, and how each action is done.</summary>
internal sealed class FuzzSession : IDisposable
{
    public const float FrameSeconds = HeadlessGameOptions.FastestStableFrame;
    private static readonly Vector2 FullScreenSize = new(1920, 1080);

    /// <summary>The inputs that act without the focus, and the focus's own, Activate twice as often as each other.</summary>
    private static readonly NavInput[] s_keys = [NavInput.Back, NavInput.PowerUp1, NavInput.PowerUp2, NavInput.PowerUp3, NavInput.PowerUp4, NavInput.Menu, NavInput.PageUp, NavInput.PageDown];
    private static readonly NavInput[] s_focusInputs = [NavInput.Up, NavInput.Down, NavInput.Left, NavInput.Right, NavInput.Next, NavInput.Previous, NavInput.Activate, NavInput.Activate];

    private readonly FuzzOptions _options;
    private readonly ReplayRecorder? _recorder;
    private readonly GameDatabase _database;
    private readonly bool _ownsDatabase;
    private readonly MemoryLog _log;
    private readonly FuzzChecks _checks;
    private readonly List<SeenItem> _seen = new();
    private readonly List<UiButton> _buttons = new();
    private HeadlessGame _boot;
    private Vector2? _windowed;

    public FuzzSession(FuzzOptions options, ReplayRecorder? recorder, GameDatabase? database = null, MemoryLog? log = null)
    {
        _options = options;
        _recorder = recorder;
        _log = log ?? new MemoryLog();
        _ownsDatabase = database is null;
        _database = database ?? GameDatabase.OpenInMemory(_log);
        _checks = new FuzzChecks(_log, _database);
        _boot = Boot(options.Seed, 540, 960);
    }

    public long Frames { get; private set; }

    public (int Won, int Lost, int Left) Levels => (_checks.Won, _checks.Lost, _checks.Left);

    private EngineHost Engine => _boot.Engine;

    private HeadlessGame Boot(int seed, int width, int height) => HeadlessGame.Boot(new HeadlessGameOptions
    {
        Database = _database,
        Levels = _options.Levels.Data,
        Seed = seed,
        Width = width,
        Height = height,
        FrameSeconds = FrameSeconds,
        Log = _log,
        Recorder = _recorder,
        Prepare = _options.Prepare,
        Ads = _options.Ads,
    });

    public FuzzFault? Check()
    {
        try
        {
            return _checks.Check(Engine);
        }
        catch (Exception e)
        {
            return new FuzzFault(FaultKind.Crash, "a check met " + e.GetType().Name + ": " + e.Message);
        }
    }

    public FuzzFault? Do(FuzzAction a)
    {
        try
        {
            Act(a);
        }
        catch (Exception e)
        {
            return new FuzzFault(FaultKind.Crash, $"{a} threw {e.GetType().Name}: {e.Message}");
        }
        return Check();
    }

    private void Act(FuzzAction a)
    {
        Engine.MakeCurrent();
        int w = Engine.ScreenWidth, h = Engine.ScreenHeight;
        switch (a.Kind)
        {
            case FuzzActionKind.TapItem:
                new AutoPlayEyes(Engine).SeeBoard(_seen);
                if (_seen.Count == 0) goto case FuzzActionKind.PressAnywhere;
                PressAndRelease(_seen[(int)((uint)a.Pick % (uint)_seen.Count)].Point, a);
                break;
            case FuzzActionKind.PressButton:
                if (FuzzChecks.Pressable(Engine, _buttons) == 0) goto case FuzzActionKind.PressAnywhere;
                PressAndRelease(_buttons[(int)((uint)a.Pick % (uint)_buttons.Count)].ScreenRect.Center, a);
                break;
            case FuzzActionKind.PressAnywhere:
                PressAndRelease(new Vector2(a.X * w, a.Y * h), a);
                break;
            case FuzzActionKind.Move:
                Engine.QueuePointer(new PointerEvent(PointerAction.Move, new Vector2(a.X * w, a.Y * h)));
                Run(1);
                break;
            case FuzzActionKind.Key:
                Engine.QueueNavigation(s_keys[(int)((uint)a.Pick % (uint)s_keys.Length)]);
                Run(a.Frames);
                break;
            case FuzzActionKind.Navigate:
                Engine.QueueNavigation(s_focusInputs[(int)((uint)a.Pick % (uint)s_focusInputs.Length)]);
                Run(a.Frames);
                break;
            case FuzzActionKind.FullScreen:
                if (_windowed is { } back)
                {
                    _windowed = null;
                    Engine.SetScreenSize((int)back.X, (int)back.Y);
                }
                else
                {
                    _windowed = new Vector2(w, h);
                    Engine.SetScreenSize((int)FullScreenSize.X, (int)FullScreenSize.Y);
                }
                Run(a.Frames);
                break;
            case FuzzActionKind.Letter:
                // The desktop host hands the game no letter: a frame passes and nothing else.
                Run(a.Frames);
                break;
            case FuzzActionKind.FocusLoss:
                Engine.SetFocused(false);
                Run(a.Frames);
                Engine.SetFocused(true);
                Run(1);
                break;
            case FuzzActionKind.Resize:
                _windowed = null;
                Engine.SetScreenSize(200 + (int)((uint)a.Pick % 1800u), 200 + (int)((uint)a.Pick / 1800u % 1800u));
                Run(a.Frames);
                break;
            case FuzzActionKind.Wait:
                Run(a.Frames);
                break;
            case FuzzActionKind.Stall:
                Run(a.Frames, 0.1 + (uint)a.Pick % 24u / 100.0);
                break;
            case FuzzActionKind.AutoPlay:
                // Half the time an offered special stage is played for an ad, half the time skipped; the pointer, the keys or a pad in turn.
                var player = new AutoPlayer(Engine, AutoPlaySettings.Fastest with { PlaySpecialByAd = (a.Pick & 1) == 0, Hands = (AutoPlayHands)((uint)a.Pick / 2u % 3u) });
                for (var i = 0; i < a.Frames; i++)
                {
                    player.Tick();
                    Run(1);
                }
                break;
            case FuzzActionKind.Restart:
                _recorder?.Restart(a.Pick);
                _boot = Boot(a.Pick, w, h);
                _checks.Restarted();
                Run(a.Frames);
                break;
        }
    }

    private void PressAndRelease(Vector2 at, FuzzAction a)
    {
        Engine.QueuePointer(new PointerEvent(PointerAction.Press, at));
        if (a.Hold > 0) Run(a.Hold);
        var up = a.ReleasedInPlace ? at : new Vector2(a.ReleaseX * Engine.ScreenWidth, a.ReleaseY * Engine.ScreenHeight);
        Engine.QueuePointer(new PointerEvent(PointerAction.Release, up));
        Run(a.Frames);
    }

    private void Run(int frames, double seconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            _boot.Host.RunFrame(seconds);
            Frames++;
        }
    }

    public void Dispose()
    {
        if (_ownsDatabase) _database.Dispose();
    }
}
