using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Scenes;

namespace Threefold.Tests.Support;

/// <summary>One step a component went through, in the frame it happened (frame 0 is the load before any frame).</summary>
public readonly record struct Call(long Frame, string Who, string Step)
{
    public override string ToString() => $"{Who}.{Step}";
}

/// <summary>Every step the probes of one host went through, in order. Registered as a service of the host.</summary>
public sealed class CallLog
{
    private readonly List<Call> _calls = new();

    public IReadOnlyList<Call> All => _calls;

    /// <summary>Physics steps come at their own pace; only tests about them want them in the log.</summary>
    public bool NoteFixedUpdates { get; set; }

    public void Add(Call call) => _calls.Add(call);

    public void Clear() => _calls.Clear();

    /// <summary>"Who.Step" of every call, optionally only those of one frame.</summary>
    public List<string> Steps(long? frame = null)
    {
        var list = new List<string>();
        foreach (var c in _calls)
            if (frame is null || c.Frame == frame) list.Add(c.ToString());
        return list;
    }

    /// <summary>"Who.Step" of every call whose step is one of <paramref name="steps"/>.</summary>
    public List<string> Only(params string[] steps)
    {
        var list = new List<string>();
        foreach (var c in _calls)
            if (Array.IndexOf(steps, c.Step) >= 0) list.Add(c.ToString());
        return list;
    }

    /// <summary>Frames in which <paramref name="who"/> went through <paramref name="step"/>.</summary>
    public List<long> FramesOf(string who, string step)
    {
        var list = new List<long>();
        foreach (var c in _calls)
            if (c.Who == who && c.Step == step) list.Add(c.Frame);
        return list;
    }

    public int Count(string who, string step) => FramesOf(who, step).Count;
}

/// <summary>
/// A component that writes each of its steps into the host's <see cref="CallLog"/>, under its object's name,
/// and runs an optional hook per step. Hooks set on a template are shared by its copies.
/// </summary>
public class Probe : Component
{
    public Dictionary<string, Action<Probe>> Hooks = new();

    /// <summary>Name written in the log; the object's name unless set.</summary>
    public string? Label;

    private void Note(string step)
    {
        var log = Host.Services.Get<CallLog>();
        if (step != "FixedUpdate" || log.NoteFixedUpdates) log.Add(new Call(Host.Time.FrameCount, Label ?? GameObject.Name, step));
        if (Hooks.TryGetValue(step, out var hook)) hook(this);
    }

    public Probe On(string step, Action<Probe> hook)
    {
        Hooks[step] = hook;
        return this;
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnPointerDown() => Note("OnPointerDown");
    protected internal override void OnPointerUp() => Note("OnPointerUp");

    /// <summary>Logs a custom step (from coroutines, delayed calls, callbacks).</summary>
    public void Mark(string step) => Note(step);
}

/// <summary>A headless host on a fake clock with a call log, scenes built in code and helpers to make objects.</summary>
public sealed class EngineRig
{
    public EngineRig(float frameSeconds = 1f / 60f)
    {
        Log = new MemoryLog();
        Host = new HeadlessHost(Log, frameSeconds);
        Engine.Services.Add(Calls);
    }

    public HeadlessHost Host { get; }
    public EngineHost Engine => Host.Engine;
    public MemoryLog Log { get; }
    public CallLog Calls { get; } = new();
    public long Frame => Engine.Time.FrameCount;

    public EngineRig Scene(string name, Action<EngineHost> build)
    {
        Engine.Scenes.Register(new SceneDefinition(name, build));
        return this;
    }

    /// <summary>A rig whose first scene is built by <paramref name="build"/> and already loaded.</summary>
    public static EngineRig WithScene(Action<EngineHost> build, float frameSeconds = 1f / 60f)
    {
        var rig = new EngineRig(frameSeconds).Scene("Main", build);
        rig.Engine.LoadFirstScene();
        return rig;
    }

    /// <summary>A rig with an empty scene loaded, for tests that make their objects as they go.</summary>
    public static EngineRig Empty(float frameSeconds = 1f / 60f) => WithScene(static _ => { }, frameSeconds);

    /// <summary>An object with a probe, made now (outside a frame it wakes at once).</summary>
    public Probe Probe(string name, Transform? parent = null)
    {
        var go = Engine.CreateObject(name, parent);
        return go.AddComponent<Probe>();
    }

    public void RunFrame() => Host.RunFrame();
    public void RunFrames(int n) => Host.RunFrames(n);

    /// <summary>Component faults are logged, not thrown; a test that expects none says so.</summary>
    public void AssertNoErrors()
    {
        var errors = new List<string>();
        foreach (var e in Log.Entries)
            if (e.Level == LogLevel.Error) errors.Add(e.Message);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}

/// <summary>Builds a probe in a scene definition (awake is deferred there, so hooks set here run).</summary>
public static class SceneBuild
{
    public static Probe Probe(this EngineHost host, string name, Transform? parent = null) =>
        host.CreateObject(name, parent).AddComponent<Probe>();
}
