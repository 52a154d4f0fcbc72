/*
 * Ties a transform and a list of components to one host, and works out whether the object counts
 * as active. Visibility is stored as the object's own flag, while the effective state is computed
 * on demand from that flag and those of its ancestors. SetActive and OnParentChanged compare the
 * effective state before and after a change and pass a difference to the host's lifecycle.
 * Component searches use the same transform tree, but downwards.
 */
using Threefold.Engine.Hosting;

namespace Threefold.Engine.Scenes;

/// <summary>An object of a scene: a transform, components, shown or hidden, kept across loads or not.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    internal GameObject(EngineHost host, string name, bool isTemplate)
    {
        Host = host;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public EngineHost Host { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Templates are never part of a scene: they only serve to be cloned.</summary>
    public bool IsTemplate { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by DontDestroyOnLoad: the object survives scene loads.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>Scene generation this object belongs to.</summary>
    internal int SceneGeneration;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks from this object's own transform up to the root, so one hidden ancestor is enough to
    /// make it false. Nothing is cached, so a reading is only valid until a flag or parent changes.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate || IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// Sets the flag without telling the lifecycle; use SetActive where components must hear of the
    /// change.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Showing a child under a hidden parent reads false before and after, so only the flag
        // changes and nothing is propagated.
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Host.Lifecycle.PropagateActive(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // The owner must be set first, because a component reaches its host and transform through
        // it.
        c.GameObject = this;
        _components.Add(c);
        Host.Lifecycle.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    /// <summary>
    /// Searches depth first, this object before its children, and hidden objects count too.
    /// </summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) results.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>
    /// The caller measures wasActive before relinking, since the old ancestors can no longer be
    /// reached from here.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        // Objects under a kept parent are kept too; a moved object takes the activity of its new place.
        ObjectLifecycle.OnParentChanged(this);
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Host.Lifecycle.PropagateActive(this, isActive);
    }

    public override string ToString() => Name;
}
