using System.Numerics;
using Threefold.Engine.Audio;
using Threefold.Engine.Logging;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Timing;
using Threefold.Engine.Tweens;
using Threefold.Engine.UI;

namespace Threefold.Engine.Hosting;

/// <summary>
/// The running engine, stepped one frame at a time in a fixed order (see ARCHITECTURE.md). Its parts each do
/// one job: <see cref="Lifecycle"/> (objects and components), <see cref="Pointer"/> (input routing and picking),
/// <see cref="Rendering"/> (what a frame shows), <see cref="Ui"/>, the clock, physics, scheduler and tweens.
/// The desktop host drives it from its window loop; the headless host drives it on a fake clock.
/// </summary>
public sealed class EngineHost : IGameRuntime
{
    [ThreadStatic] private static EngineHost? t_current;

    private bool _focused = true;

    public EngineHost(ILog? log = null, IAudioBackend? audio = null)
    {
        t_current = this;
        Log = log ?? NullLog.Instance;
        Audio = audio ?? new RecordingAudioBackend();
        Time = new GameTime();
        Scheduler = new Scheduler(Time, Log);
        Tweens = new TweenRunner(Time, Log);
        Physics = new PhysicsWorld();
        Scenes = new SceneManager(this);
        Lifecycle = new ObjectLifecycle(this);
        Pointer = new PointerRouter(this);
        Rendering = new RenderCollector(this);
        Ui = new UiSystem(this);
        Motion = new MotionWatch(this);
        Services.Add(Log);
        Services.Add(Audio);
    }

    /// <summary>The host that is running on this thread; the managers' static instances live in it.</summary>
    public static EngineHost Current => t_current ?? throw new InvalidOperationException("no engine host is running on this thread");

    public static EngineHost? CurrentOrNull => t_current;

    /// <summary>Makes this host the current one on the calling thread.</summary>
    public void MakeCurrent() => t_current = this;

    public ILog Log { get; }
    public IAudioBackend Audio { get; }
    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public ObjectLifecycle Lifecycle { get; }
    public PointerRouter Pointer { get; }
    public RenderCollector Rendering { get; }
    public UiSystem Ui { get; }
    /// <summary>Whether anything moves after the frame just run (see <see cref="IGameRuntime.Motion"/>).</summary>
    public MotionWatch Motion { get; }
    public MainThreadQueue MainThread { get; } = new();
    public InstanceRegistry Instances { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public ResourceLibrary Resources { get; } = new();
    public CameraShake Shake { get; } = new();

    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;

    public int TargetFrameRate => Time.TargetFrameRate;
    public bool QuitRequested { get; private set; }

    /// <inheritdoc cref="IGameRuntime.ReadyToShow"/>
    public bool ReadyToShow { get; set; } = true;
    public bool IsFocused => _focused;
    public bool Focused => _focused;

    /// <summary>The camera that draws the board and turns pointer positions into rays.</summary>
    public Camera? MainCamera { get; internal set; }

    public IReadOnlyList<GameObject> Objects => Lifecycle.Objects;

    public void RequestQuit() => QuitRequested = true;

    // ---- objects -------------------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent = null) => Lifecycle.CreateObject(name, parent);

    /// <summary>A template lives outside every scene and only serves to be cloned.</summary>
    public GameObject CreateTemplate(string name) => Lifecycle.CreateTemplate(name);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Lifecycle.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(GameObject template) => Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>Removes the object and its children at the end of this frame, or at once.</summary>
    public void Destroy(GameObject go, bool immediate = false) => Lifecycle.Destroy(go, immediate);

    public void DontDestroyOnLoad(GameObject go) => ObjectLifecycle.DontDestroyOnLoad(go);

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>Builds the scene at <paramref name="buildIndex"/> immediately (the first scene of a run).</summary>
    public void LoadFirstScene(int buildIndex = 0)
    {
        t_current = this;
        Scenes.LoadNow(buildIndex);
    }

    internal void UnloadScene()
    {
        Lifecycle.UnloadScene();
        Rendering.Compact();
        Scheduler.DropDead();
        Tweens.DropDead();
        Pointer.ForgetPress();
        Ui.Focus.Forget();
    }

    internal void BuildScene(SceneDefinition def) => Lifecycle.BuildScene(def);

    // ---- frame ---------------------------------------------------------------------------------

    /// <summary>Told of every call through the seam (screen size, pointer, navigation, focus, frames), for replays.</summary>
    public IInputRecorder? Recorder { get; set; }

    public void SetScreenSize(int width, int height)
    {
        Recorder?.ScreenSize(width, height);
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Queues a pointer event for the next frame; an unfocused window's events are dropped.</summary>
    public void QueuePointer(PointerEvent e)
    {
        Recorder?.Pointer(e);
        if (_focused) Pointer.Queue(e);
    }

    /// <summary>Queues a navigation input (a key's or the pad's) for the next frame; an unfocused window's are dropped with its frame.</summary>
    public void QueueNavigation(Input.NavInput input)
    {
        Recorder?.Navigation(input);
        Navigation.Queue(input);
    }

    /// <summary>The navigation inputs of this frame.</summary>
    public Input.NavigationInputs Navigation { get; } = new();

    /// <summary>
    /// Losing focus drops the press being held: its release goes to another window, and a later click must
    /// not complete it.
    /// </summary>
    public void SetFocused(bool focused)
    {
        Recorder?.Focus(focused);
        if (_focused && !focused) Pointer.Cancel();
        _focused = focused;
    }

    /// <summary>One frame, in the order the game relies on. An unfocused window's frame changes nothing.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        t_current = this;
        Recorder?.Frame(realDeltaSeconds);
        if (!_focused)
        {
            Pointer.ClearQueue();
            Navigation.Clear();
            return;
        }
        Time.Advance(realDeltaSeconds);
        Navigation.BeginFrame();
        MainThread.Drain(Log);
        Lifecycle.RunStarts();
        RunPhysics();
        Pointer.Run();
        Ui.Focus.Run(Navigation);
        Lifecycle.RunUpdates();
        Scheduler.RunCoroutines();
        Scheduler.RunDelayedCalls();
        Tweens.Advance();
        Lifecycle.RunLateUpdates();
        Shake.Advance(Time.UnscaledDeltaTime);
        Ui.Focus.Settle();
        EndOfFrame();
    }

    private void RunPhysics()
    {
        var steps = 0;
        var frameDelta = Time.DeltaTime;
        while (Time.PhysicsAccumulator >= GameTime.FixedStep - 1e-7 && steps < GameTime.MaxPhysicsStepsPerFrame)
        {
            Time.PhysicsAccumulator -= GameTime.FixedStep;
            steps++;
            Time.DeltaTime = GameTime.FixedStep;
            Lifecycle.RunFixedUpdates();
            Physics.Step(GameTime.FixedStep);
        }
        // Physics never tries to catch up a backlog it dropped: a stall costs time, not a burst of steps.
        if (steps == GameTime.MaxPhysicsStepsPerFrame && Time.PhysicsAccumulator > GameTime.FixedStep) Time.PhysicsAccumulator = 0;
        Time.DeltaTime = frameDelta;
    }

    FrameMotion IGameRuntime.Motion => Motion.Check();

    Action? IGameRuntime.Wake
    {
        get => MainThread.Wake;
        set => MainThread.Wake = value;
    }

    /// <summary>The nearest enabled collision shape under a screen point, or null.</summary>
    public GameObject? PickObject(Vector2 screen) => Pointer.PickObject(screen);

    private void EndOfFrame()
    {
        if (Lifecycle.DestroyPending()) Rendering.Compact();
        Scenes.EndOfFrame();
    }

    // ---- drawing -------------------------------------------------------------------------------

    public void FillRenderList(RenderList list)
    {
        t_current = this;
        Rendering.Fill(list);
    }
}
