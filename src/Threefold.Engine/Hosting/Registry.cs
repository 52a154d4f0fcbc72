namespace Threefold.Engine.Hosting;

/// <summary>
/// Per-host storage behind the managers' static <c>Instance</c> properties, so that two hosts
/// (two parallel tests) never see each other's managers.
/// </summary>
public sealed class InstanceRegistry
{
    private readonly Dictionary<Type, object> _items = new();

    public T? Get<T>() where T : class => _items.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void Set<T>(T? value) where T : class
    {
        if (value is null) _items.Remove(typeof(T));
        else _items[typeof(T)] = value;
    }

    /// <summary>Forgets <paramref name="value"/> wherever it is still published.</summary>
    internal void Forget(object value)
    {
        Type? found = null;
        foreach (var kv in _items)
            if (ReferenceEquals(kv.Value, value)) { found = kv.Key; break; }
        if (found is not null) _items.Remove(found);
    }
}

/// <summary>Services the host offers (stores, log, audio, device facts), looked up by type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Add<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"service {typeof(T).Name} is not registered");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
