using Threefold.Engine.Hosting;

namespace Threefold.Engine.Scenes;

/// <summary>A scene built in code: a name, a build position and the code that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<EngineHost> Build)
{
    /// <summary>
    /// What a background load of the scene waits for before it may come in (pictures, models, files made on worker
    /// threads); null: the scene needs nothing made ahead.
    /// </summary>
    public Func<EngineHost, ISceneLoadWork>? Prepare { get; init; }
}

/// <summary>Work a background load waits for, done off the main thread; read once a frame.</summary>
public interface ISceneLoadWork
{
    /// <summary>How much is done, 0 to 1; 1 only once all of it is done. Read on the main thread.</summary>
    float Progress { get; }
}

/// <summary>
/// A background load: progress climbs to 0.9 as the scene's preparation gets done (or over a few frames when it has
/// none), then waits for <see cref="AllowSceneActivation"/>.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, ISceneLoadWork? work)
    {
        BuildIndex = buildIndex;
        Work = work;
    }

    internal int BuildIndex { get; }
    internal ISceneLoadWork? Work { get; }
    internal int FramesLoading;
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
}

public readonly record struct ActiveScene(string Name, int BuildIndex);

/// <summary>Scenes by name and build position; loads happen at the end of the frame that asks for them.</summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public const int BackgroundLoadFrames = 6;

    private readonly List<SceneDefinition> _scenes = new();
    private readonly EngineHost _host;
    private int? _pendingLoad;
    private SceneLoadOperation? _background;

    internal SceneManager(EngineHost host) => _host = host;

    public event Action<ActiveScene>? SceneLoaded;

    public ActiveScene Active { get; private set; } = new("", -1);

    public int SceneCount => _scenes.Count;

    /// <summary>A load is asked for or under way.</summary>
    public bool IsLoading => _pendingLoad is not null || _background is not null;

    public void Register(SceneDefinition scene)
    {
        foreach (var s in _scenes)
            if (s.Name == scene.Name) throw new InvalidOperationException($"scene {scene.Name} is registered twice");
        _scenes.Add(scene);
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }

    public void LoadScene(string name) => LoadScene(RequireIndex(name));

    /// <summary>Asks for a load at the end of this frame; the next frame starts in the new scene.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        _pendingLoad = buildIndex;
    }

    /// <summary>Starts loading a scene in the background: its preparation begins now, and it comes in once allowed and ready.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var index = RequireIndex(name);
        var work = _scenes[index].Prepare?.Invoke(_host);
        _background = new SceneLoadOperation(index, work) { AllowSceneActivation = true };
        return _background;
    }

    private int RequireIndex(string name)
    {
        var i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named {name}", nameof(name));
        return i;
    }

    /// <summary>Builds a scene at once, outside the frame loop (the host's first scene).</summary>
    internal void LoadNow(int buildIndex) => Activate(buildIndex);

    internal void EndOfFrame()
    {
        if (_background is { } op)
        {
            op.FramesLoading++;
            op.Progress = op.Work is { } work ? WorkProgress(work.Progress) : Math.Min(0.9f, 0.9f * op.FramesLoading / BackgroundLoadFrames);
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                _background = null;
                Activate(op.BuildIndex);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (_pendingLoad is { } index)
        {
            _pendingLoad = null;
            Activate(index);
        }
    }

    /// <summary>0.9 only once the work is all done: a share that rounds up must not let the scene in early.</summary>
    private static float WorkProgress(float done) =>
        done >= 1f ? 0.9f : float.IsFinite(done) ? Math.Clamp(0.9f * done, 0f, 0.899f) : 0f;

    private void Activate(int index)
    {
        var def = _scenes[index];
        _host.UnloadScene();
        // A scene's physics starts on a whole step: how long the scene before it ran never shifts what it plays.
        _host.Time.PhysicsAccumulator = 0;
        Active = new ActiveScene(def.Name, index);
        _host.BuildScene(def);
        SceneLoaded?.Invoke(Active);
    }
}

/// <summary>Templates loaded by name from the game's resources.</summary>
public sealed class ResourceLibrary
{
    private readonly Dictionary<string, GameObject> _templates = new();

    public void Register(string name, GameObject template) => _templates[name] = template;

    public GameObject? Load(string name) => _templates.TryGetValue(name, out var t) ? t : null;
}
