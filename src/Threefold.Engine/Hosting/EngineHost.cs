using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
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
/// The running engine: objects, components, the clock, physics, step sequences, delayed calls, tweens,
/// scenes and input, stepped one frame at a time in a fixed order (see ARCHITECTURE.md).
/// The desktop host drives it from its window loop; the headless host drives it on a fake clock.
/// </summary>
public sealed class EngineHost : IGameRuntime
{
    [ThreadStatic] private static EngineHost? t_current;

    // Shared by every host; hosts on parallel threads (tests) add to it at the same time.
    private static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate, bool lateUpdate)> s_overrides = new();

    private readonly List<GameObject> _objects = new(1024);
    private readonly List<Component> _updates = new(1024);
    private readonly List<Component> _fixedUpdates = new(256);
    private readonly List<Component> _lateUpdates = new(256);
    private readonly List<Component> _pendingStart = new(256);
    private readonly List<Component> _pendingAwake = new(256);
    private readonly Stack<List<Component>> _awakeBatches = new();
    private readonly List<GameObject> _toDestroy = new(64);
    private readonly List<PointerEvent> _pointerQueue = new(8);
    private int _deferAwake;
    private int _sceneGeneration;
    private GameObject? _pressed;
    private UiElement? _pressedUi;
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
        Ui = new UiSystem(this);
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
    public UiSystem Ui { get; }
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

    /// <summary>The camera that draws the board and turns pointer positions into rays.</summary>
    public Camera? MainCamera { get; internal set; }

    internal readonly List<MeshRenderer> Renderers = new(1024);
    internal readonly List<ParticleEmitter> Emitters = new(32);

    public IReadOnlyList<GameObject> Objects => _objects;

    public void RequestQuit() => QuitRequested = true;

    // ---- objects -------------------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, isTemplate: false) { SceneGeneration = _sceneGeneration };
        _objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>A template lives outside every scene and only serves to be cloned.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var firstNew = _pendingAwake.Count;
        _deferAwake++;
        GameObject copy;
        try
        {
            copy = CloneTree(template, null);
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: true);
        }
        finally
        {
            _deferAwake--;
        }
        if (_deferAwake == 0) FlushAwake(firstNew);
        return copy;
    }

    public GameObject Instantiate(GameObject template) => Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    private GameObject CloneTree(GameObject source, Transform? parent)
    {
        var go = new GameObject(this, source.Name, isTemplate: false) { SceneGeneration = _sceneGeneration };
        _objects.Add(go);
        if (!source.ActiveSelf) go.SetActiveSilently(false);
        var t = go.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        if (parent is not null) t.SetParent(parent, worldPositionStays: false);
        foreach (var c in source.Components)
        {
            var copy = c.CloneShallow();
            copy.Awoken = false;
            copy.Started = false;
            copy.EnableCalled = false;
            copy.IsAlive = true;
            go.AttachComponent(copy);
            copy.OnCloned(c);
        }
        foreach (var child in source.Transform.Children)
            CloneTree(child.GameObject, t);
        return go;
    }

    /// <summary>Removes the object and its children at the end of this frame, or at once.</summary>
    public void Destroy(GameObject go, bool immediate = false)
    {
        if (go.IsDestroyed || go.IsTemplate) return;
        if (immediate) DestroyNow(go);
        else if (!_toDestroy.Contains(go)) _toDestroy.Add(go);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        MarkKept(root.GameObject);
    }

    private static void MarkKept(GameObject go)
    {
        go.KeptAcrossLoads = true;
        foreach (var c in go.Transform.Children) MarkKept(c.GameObject);
    }

    internal void OnParentChanged(GameObject go)
    {
        if (go.Transform.Parent is { } p && p.GameObject.KeptAcrossLoads) MarkKept(go);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--)
            DestroyNow(go.Transform.GetChild(i).GameObject);
        var wasActive = go.ActiveInHierarchy;
        foreach (var c in go.Components)
        {
            if (!c.IsAlive) continue;
            if (wasActive && c.EnableCalled) CallDisable(c);
            if (c.Awoken) SafeCall(c, static x => x.OnDestroy());
            c.IsAlive = false;
            Instances.Forget(c);
        }
        go.IsDestroyed = true;
        go.Transform.DetachChildrenOnDestroy();
        if (ReferenceEquals(_pressed, go)) _pressed = null;
    }

    // ---- components ----------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        var o = s_overrides.GetOrAdd(c.GetType(),
            static type => (Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate")));
        c.HasUpdate = o.update;
        c.HasFixedUpdate = o.fixedUpdate;
        c.HasLateUpdate = o.lateUpdate;
        if (c.GameObject.IsTemplate) return;
        if (o.update) _updates.Add(c);
        if (o.fixedUpdate) _fixedUpdates.Add(c);
        if (o.lateUpdate) _lateUpdates.Add(c);
        _pendingAwake.Add(c);
        if (_deferAwake == 0) FlushAwake(_pendingAwake.Count - 1);
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Awake (then OnEnable) for the components added from <paramref name="first"/> on whose objects are shown;
    /// the rest wait until shown. Only this batch is taken: components still waiting from before (hidden, or
    /// a scene being built around an Awake that instantiates) keep their own turn.
    /// </summary>
    private void FlushAwake(int first)
    {
        if (first >= _pendingAwake.Count) return;
        // Taken out first: an Awake may create, show or destroy objects, which changes the pending list.
        var batch = _awakeBatches.Count > 0 ? _awakeBatches.Pop() : new List<Component>(16);
        for (var i = first; i < _pendingAwake.Count; i++) batch.Add(_pendingAwake[i]);
        _pendingAwake.RemoveRange(first, batch.Count);
        foreach (var c in batch)
        {
            if (!c.IsAlive || c.GameObject.IsDestroyed || c.Awoken) continue;
            if (!c.GameObject.ActiveInHierarchy)
            {
                _pendingAwake.Add(c);
                continue;
            }
            AwakeAndEnable(c);
        }
        batch.Clear();
        _awakeBatches.Push(batch);
    }

    private void AwakeAndEnable(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        SafeCall(c, static x => x.Awake());
        if (c.IsAlive && c.Enabled && c.GameObject.ActiveInHierarchy) CallEnable(c);
        if (c.IsAlive) _pendingStart.Add(c);
    }

    internal void CallEnable(Component c)
    {
        if (c.EnableCalled) return;
        c.EnableCalled = true;
        SafeCall(c, static x => x.OnEnable());
    }

    internal void CallDisable(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        SafeCall(c, static x => x.OnDisable());
    }

    internal void PropagateActive(GameObject go, bool active)
    {
        if (active)
        {
            // Components awake for the first time when their object is first shown.
            foreach (var c in go.Components)
            {
                if (!c.IsAlive) continue;
                if (!c.Awoken)
                {
                    // While a scene or a copy is being built, creation steps wait for the build to finish.
                    if (_deferAwake > 0) continue;
                    _pendingAwake.Remove(c);
                    AwakeAndEnable(c);
                }
                else if (c.Enabled) CallEnable(c);
            }
        }
        else
        {
            foreach (var c in go.Components)
            {
                if (!c.IsAlive) continue;
                CallDisable(c);
                // Hiding ends the object's sequences at once, so showing it again in the same frame does not revive them.
                Scheduler.StopCoroutines(c);
            }
        }
        foreach (var child in go.Transform.Children)
            if (child.GameObject.ActiveSelf) PropagateActive(child.GameObject, active);
    }

    private void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            // One faulty component must not take the frame down; the fault is logged with its place.
            Log.Error($"{c.GetType().Name} on {c.GameObject.Name}: {ex}");
        }
    }

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>Builds the scene at <paramref name="buildIndex"/> immediately (the first scene of a run).</summary>
    public void LoadFirstScene(int buildIndex = 0)
    {
        t_current = this;
        Scenes.LoadNow(buildIndex);
    }

    internal void UnloadScene()
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.IsDestroyed || go.KeptAcrossLoads) continue;
            if (go.Transform.Parent is null) DestroyNow(go);
        }
        for (var i = 0; i < _objects.Count; i++)
            if (!_objects[i].IsDestroyed && !_objects[i].KeptAcrossLoads) DestroyNow(_objects[i]);
        Compact();
        Scheduler.DropDead();
        Tweens.DropDead();
        _pressed = null;
        _pressedUi = null;
    }

    internal void BuildScene(SceneDefinition def)
    {
        _sceneGeneration++;
        var firstNew = _pendingAwake.Count;
        _deferAwake++;
        try
        {
            def.Build(this);
        }
        finally
        {
            _deferAwake--;
        }
        FlushAwake(firstNew);
    }

    // ---- frame ---------------------------------------------------------------------------------

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void QueuePointer(PointerEvent e) => _pointerQueue.Add(e);

    public void QueueKey(Input.GameKey key) => Keys.Queue(key);

    /// <summary>The keys pressed in this frame.</summary>
    public Input.Keyboard Keys { get; } = new();

    public void SetFocused(bool focused) => _focused = focused;

    /// <summary>One frame, in the order the game relies on. An unfocused window's frame changes nothing.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        t_current = this;
        if (!_focused)
        {
            _pointerQueue.Clear();
            Keys.Clear();
            return;
        }
        Time.Advance(realDeltaSeconds);
        Keys.BeginFrame();
        MainThread.Drain(Log);
        RunStarts();
        RunPhysics();
        RunInput();
        RunUpdates();
        Scheduler.RunCoroutines();
        Scheduler.RunDelayedCalls();
        Tweens.Advance();
        RunLateUpdates();
        Shake.Advance(Time.UnscaledDeltaTime);
        EndOfFrame();
    }

    private void RunStarts()
    {
        var n = _pendingStart.Count;
        var i = 0;
        var seen = 0;
        while (seen < n && i < _pendingStart.Count)
        {
            seen++;
            var c = _pendingStart[i];
            if (!c.IsAlive)
            {
                _pendingStart.RemoveAt(i);
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                i++;
                continue;
            }
            _pendingStart.RemoveAt(i);
            c.Started = true;
            SafeCall(c, static x => x.Start());
        }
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
            var count = _fixedUpdates.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _fixedUpdates[i];
                if (c.Started && c.IsActiveAndEnabled) SafeCall(c, static x => x.FixedUpdate());
            }
            Physics.Step(GameTime.FixedStep);
        }
        // Physics never tries to catch up a backlog it dropped: a stall costs time, not a burst of steps.
        if (steps == GameTime.MaxPhysicsStepsPerFrame && Time.PhysicsAccumulator > GameTime.FixedStep) Time.PhysicsAccumulator = 0;
        Time.DeltaTime = frameDelta;
    }

    private void RunInput()
    {
        if (_pointerQueue.Count == 0) return;
        for (var i = 0; i < _pointerQueue.Count; i++)
        {
            var e = _pointerQueue[i];
            switch (e.Action)
            {
                case PointerAction.Press:
                    var ui = UiSystem.PointerTarget(Ui.HitTest(e.Position));
                    if (ui is not null)
                    {
                        _pressedUi = ui;
                        ui.HandlePointerDown();
                        break;
                    }
                    var hit = PickObject(e.Position);
                    if (hit is not null)
                    {
                        _pressed = hit;
                        foreach (var c in hit.Components)
                            if (c.IsActiveAndEnabled) SafeCall(c, static x => x.OnPointerDown());
                    }
                    break;
                case PointerAction.Release:
                    if (_pressedUi is { } pu)
                    {
                        _pressedUi = null;
                        pu.HandlePointerUp(ReferenceEquals(UiSystem.PointerTarget(Ui.HitTest(e.Position)), pu));
                    }
                    if (_pressed is { } p)
                    {
                        _pressed = null;
                        if (!p.IsDestroyed)
                            foreach (var c in p.Components)
                                if (c.IsAlive) SafeCall(c, static x => x.OnPointerUp());
                    }
                    break;
            }
        }
        _pointerQueue.Clear();
    }

    /// <summary>The nearest enabled collision shape under a screen point, or null.</summary>
    public GameObject? PickObject(Vector2 screen)
    {
        if (MainCamera is not { } cam) return null;
        var ray = cam.ScreenPointToRay(screen, ScreenWidth, ScreenHeight);
        return Physics.Raycast(ray.Origin, ray.Direction, out var body, out _) ? body!.GameObject : null;
    }

    private void RunUpdates()
    {
        var count = _updates.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updates[i];
            if (c.Started && c.IsActiveAndEnabled) SafeCall(c, static x => x.Update());
        }
    }

    private void RunLateUpdates()
    {
        var count = _lateUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _lateUpdates[i];
            if (c.Started && c.IsActiveAndEnabled) SafeCall(c, static x => x.LateUpdate());
        }
    }

    private void EndOfFrame()
    {
        if (_toDestroy.Count > 0)
        {
            // Destroying can queue more destruction (OnDestroy handlers); take them in the same pass.
            for (var i = 0; i < _toDestroy.Count; i++) DestroyNow(_toDestroy[i]);
            _toDestroy.Clear();
            Compact();
        }
        Scenes.EndOfFrame();
    }

    private void Compact()
    {
        _objects.RemoveAll(static o => o.IsDestroyed);
        _updates.RemoveAll(static c => !c.IsAlive);
        _fixedUpdates.RemoveAll(static c => !c.IsAlive);
        _lateUpdates.RemoveAll(static c => !c.IsAlive);
        _pendingStart.RemoveAll(static c => !c.IsAlive);
        _pendingAwake.RemoveAll(static c => !c.IsAlive);
        Renderers.RemoveAll(static r => !r.IsAlive);
        Emitters.RemoveAll(static e => !e.IsAlive);
    }

    // ---- drawing -------------------------------------------------------------------------------

    public void FillRenderList(RenderList list)
    {
        t_current = this;
        list.Clear();
        if (MainCamera is { IsAlive: true } cam)
        {
            var aspect = (float)ScreenWidth / ScreenHeight;
            list.View = cam.ViewMatrix;
            list.Projection = cam.ProjectionMatrix(aspect);
            list.CameraPosition = cam.Transform.Position;
            list.Background = cam.Background;
        }
        foreach (var r in Renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
            list.Meshes.Add(new MeshDraw
            {
                Mesh = r.Mesh,
                World = r.Transform.WorldMatrix,
                Tint = r.Tint,
                Outline = r.Outline,
                ContactShadow = r.ContactShadow,
            });
        }
        foreach (var e in Emitters)
            if (e.IsActiveAndEnabled) e.Fill(list.Particles);
        Ui.Fill(list.Ui);
        if (!_focused && PausedText is { Length: > 0 } paused) AddPausedCard(list, paused);
        list.ShakeOffset = Shake.Offset;
    }

    /// <summary>Shown over the frame while the window has no focus and the game stands still; null shows nothing.</summary>
    public string? PausedText { get; set; } = "Paused";

    public bool Focused => _focused;

    private void AddPausedCard(RenderList list, string text)
    {
        var w = (float)ScreenWidth;
        var h = (float)ScreenHeight;
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 0, Y = 0, Width = w, Height = h, Color = new Color(0.12f, 0.10f, 0.18f, 0.45f) });
        var cardW = MathF.Min(w * 0.6f, h * 0.5f);
        var cardH = cardW * 0.36f;
        list.Ui.Add(new UiCommand
        {
            Kind = UiCommandKind.Rect, X = (w - cardW) / 2f, Y = (h - cardH) / 2f, Width = cardW, Height = cardH,
            Color = new Color(1f, 0.985f, 0.965f), Radius = cardH * 0.25f, Shadow = cardH * 0.12f,
        });
        list.Ui.Add(new UiCommand
        {
            Kind = UiCommandKind.Text, X = (w - cardW) / 2f, Y = (h - cardH) / 2f, Width = cardW, Height = cardH,
            Color = new Color(0.22f, 0.20f, 0.30f), Text = text, FontSize = cardH * 0.42f, Bold = true, Align = TextAlign.Center,
        });
    }
}
