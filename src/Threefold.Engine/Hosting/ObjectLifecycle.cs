using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.Hosting;

/// <summary>
/// The life of a host's objects and components: creation and cloning, the Awake / OnEnable / Start bookkeeping,
/// showing and hiding, destruction at the end of a frame, and the per-step lists the frame walks.
/// </summary>
public sealed class ObjectLifecycle
{
    // Shared by every host; hosts on parallel threads (tests) add to it at the same time.
    private static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate, bool lateUpdate)> s_overrides = new();

    private readonly EngineHost _host;
    private readonly List<GameObject> _objects = new(1024);
    private readonly List<Component> _updates = new(1024);
    private readonly List<Component> _fixedUpdates = new(256);
    private readonly List<Component> _lateUpdates = new(256);
    private readonly List<Component> _pendingStart = new(256);
    private readonly List<Component> _pendingAwake = new(256);
    private readonly Stack<List<Component>> _awakeBatches = new();
    private readonly List<GameObject> _toDestroy = new(64);
    private int _deferAwake;
    private int _sceneGeneration;

    internal ObjectLifecycle(EngineHost host) => _host = host;

    public IReadOnlyList<GameObject> Objects => _objects;

    // ---- objects -------------------------------------------------------------------------------

    internal GameObject CreateObject(string name, Transform? parent)
    {
        var go = new GameObject(_host, name, isTemplate: false) { SceneGeneration = _sceneGeneration };
        _objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    internal GameObject CreateTemplate(string name) => new(_host, name, isTemplate: true);

    internal GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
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

    private GameObject CloneTree(GameObject source, Transform? parent)
    {
        var go = new GameObject(_host, source.Name, isTemplate: false) { SceneGeneration = _sceneGeneration };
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

    internal void Destroy(GameObject go, bool immediate)
    {
        if (go.IsDestroyed || go.IsTemplate) return;
        if (immediate) DestroyNow(go);
        else if (!_toDestroy.Contains(go)) _toDestroy.Add(go);
    }

    internal static void DontDestroyOnLoad(GameObject go)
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

    internal static void OnParentChanged(GameObject go)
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
            _host.Instances.Forget(c);
        }
        go.IsDestroyed = true;
        go.Transform.DetachChildrenOnDestroy();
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
                _host.Scheduler.StopCoroutines(c);
            }
        }
        foreach (var child in go.Transform.Children)
            if (child.GameObject.ActiveSelf) PropagateActive(child.GameObject, active);
    }

    internal void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            // One faulty component must not take the frame down; the fault is logged with its place.
            _host.Log.Error($"{c.GetType().Name} on {c.GameObject.Name}: {ex}");
        }
    }

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>Destroys every object not kept across loads, roots first.</summary>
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
    }

    /// <summary>Runs the scene's build code, then every creation step it queued, in creation order.</summary>
    internal void BuildScene(SceneDefinition def)
    {
        _sceneGeneration++;
        var firstNew = _pendingAwake.Count;
        _deferAwake++;
        try
        {
            def.Build(_host);
        }
        finally
        {
            _deferAwake--;
        }
        FlushAwake(firstNew);
    }

    // ---- frame steps ---------------------------------------------------------------------------

    /// <summary>Start of every component created (and shown) before this pass; ones made during it wait for the next.</summary>
    internal void RunStarts()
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

    internal void RunFixedUpdates() => Run(_fixedUpdates, static x => x.FixedUpdate());

    internal void RunUpdates() => Run(_updates, static x => x.Update());

    internal void RunLateUpdates() => Run(_lateUpdates, static x => x.LateUpdate());

    private void Run(List<Component> list, Action<Component> step)
    {
        // Components added during the pass wait for the next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) SafeCall(c, step);
        }
    }

    /// <summary>Whether the next frame has lifecycle work: a shown component to start, or an object to remove.</summary>
    internal bool HasPendingWork(out object? what)
    {
        what = null;
        if (_toDestroy.Count > 0)
        {
            what = _toDestroy[0];
            return true;
        }
        foreach (var c in _pendingStart)
        {
            if (!c.IsActiveAndEnabled) continue;
            what = c;
            return true;
        }
        return false;
    }

    /// <summary>Removes the objects destroyed during the frame; true when anything went.</summary>
    internal bool DestroyPending()
    {
        if (_toDestroy.Count == 0) return false;
        // Destroying can queue more destruction (OnDestroy handlers); take them in the same pass.
        for (var i = 0; i < _toDestroy.Count; i++) DestroyNow(_toDestroy[i]);
        _toDestroy.Clear();
        Compact();
        return true;
    }

    private void Compact()
    {
        _objects.RemoveAll(static o => o.IsDestroyed);
        _updates.RemoveAll(static c => !c.IsAlive);
        _fixedUpdates.RemoveAll(static c => !c.IsAlive);
        _lateUpdates.RemoveAll(static c => !c.IsAlive);
        _pendingStart.RemoveAll(static c => !c.IsAlive);
        _pendingAwake.RemoveAll(static c => !c.IsAlive);
    }
}
