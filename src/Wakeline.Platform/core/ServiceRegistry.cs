namespace Wakeline.Platform;

/// <summary>Process-wide services of one engine by type (analytics, the ad facade, the banner
/// manager...), so subsystems find each other without statics that tests would share.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly Engine _engine;

    internal ServiceRegistry(Engine engine) => _engine = engine;

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    /// <summary>The engine's service of type <typeparamref name="T"/>, made by <paramref name="create"/>
    /// and registered on first use. <paramref name="create"/> is given this registry's engine, so a
    /// static lambda serves and a lookup allocates nothing. It may itself look up other services
    /// (an SDK its runtime) but must not ask for <typeparamref name="T"/> again.</summary>
    public T GetOrAdd<T>(Func<Engine, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(_engine);
        _services[typeof(T)] = made;
        return made;
    }
}
