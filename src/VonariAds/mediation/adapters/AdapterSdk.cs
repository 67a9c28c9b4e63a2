using Wakeline.Platform;

namespace Wakeline.Mediation.Adapters;

/// <summary>What the SDK adapters share: the engine and component of the facade they report to
/// (their SDK stand-ins and routines live there), their ids, and a guarded SDK start.</summary>
internal static class AdapterSdk
{
    public static Engine? EngineOf(AdNetwork adapter) => VAWrapper.EngineOf(adapter);

    /// <summary>The facade's component, on which the adapters' routines run.</summary>
    public static Behaviour? HostOf(AdNetwork adapter) => adapter.listener as Behaviour;

    /// <summary>The facade's scene object: the receiver the SDKs are told to call back through.</summary>
    public static SceneObject? ReceiverOf(AdNetwork adapter) => (adapter.listener as Component)?.SceneObject;

    public static string Id(AdNetwork adapter, string key) => adapter.adIDs.TryGetValue(key, out var v) ? v ?? "" : "";

    public static bool ChildDirected(Engine engine) => VonariAds.For(engine)?.ChildDirected ?? false;

    public static void Log(VALogManager.LogType type, string className, string method, string message, string value) =>
        VALogManager.Instance.Log(type, className, method, message, value);

    /// <summary>An adapter created without a facade has no SDK to talk to.</summary>
    public static void NoEngine(string className) =>
        Log(VALogManager.LogType.ERROR, className, "initialize", "no facade to report to; adapter not started", "");
}
