using System.Reflection;

namespace Wakeline.Mediation;

/// <summary>
/// The adapter classes a build carries, by class name ("VAAdmobInterstitial"), each with its
/// constructor. <see cref="Default"/> holds every concrete <see cref="AdNetwork"/> of this assembly,
/// found once at first use, so an adapter added to mediation/adapters/ is available without
/// touching this file; <see cref="Register{T}"/> adds more (tests use a registry of their own).
/// Main thread only.
/// </summary>
public sealed class AdNetworkRegistry
{
    private static AdNetworkRegistry? _default;
    private readonly Dictionary<string, Func<AdNetwork>> _constructors = new(StringComparer.Ordinal);

    /// <summary>The adapters compiled into this assembly.</summary>
    public static AdNetworkRegistry Default => _default ??= FromAssembly(typeof(AdNetwork).Assembly);

    public IReadOnlyCollection<string> ClassNames => _constructors.Keys;

    /// <summary>Registers <typeparamref name="T"/> under its class name.</summary>
    public AdNetworkRegistry Register<T>() where T : AdNetwork, new() => Register(typeof(T).Name, static () => new T());

    /// <summary>Registers a constructor under a class name; a later registration replaces an earlier one.</summary>
    public AdNetworkRegistry Register(string className, Func<AdNetwork> constructor)
    {
        _constructors[className] = constructor;
        return this;
    }

    public bool Contains(string? className) => className != null && _constructors.ContainsKey(className);

    /// <summary>A new adapter of the class, or null when the build does not carry it.</summary>
    public AdNetwork? Create(string? className) =>
        className != null && _constructors.TryGetValue(className, out var ctor) ? ctor() : null;

    public static AdNetworkRegistry FromAssembly(Assembly assembly)
    {
        var registry = new AdNetworkRegistry();
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(AdNetwork).IsAssignableFrom(type)) continue;
            var ctor = type.GetConstructor(Type.EmptyTypes);
            if (ctor == null) continue;
            registry.Register(type.Name, () => (AdNetwork)ctor.Invoke(null));
        }
        return registry;
    }
}
