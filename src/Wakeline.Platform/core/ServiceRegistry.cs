namespace Wakeline.Platform;

/// <summary>Process-wide services of one engine by type (analytics, the ad facade, the banner
/// manager...), so subsystems find each other without statics that tests would share.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public bool Remove<T>() where T : class => _services.Remove(typeof(T));
}
