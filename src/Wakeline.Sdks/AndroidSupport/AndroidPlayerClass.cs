using Wakeline.Platform;

namespace Wakeline.Sdks.AndroidSupport;

/// <summary>
/// The engine's Android player class, from which plug-in bridges read the current activity:
/// static "currentActivity" returns an activity object whose "getPackageName" is the package id.
/// </summary>
public sealed class AndroidPlayerClass : INativeObject
{
    public const string ClassName = "com.wakeline.player.NativePlayer";

    private readonly Engine _engine;

    private AndroidPlayerClass(Engine engine) => _engine = engine;

    internal static void Register(Engine engine)
    {
        var activity = new AndroidPlayerClass(engine);
        engine.Native.Register(ClassName, null, (method, args) =>
        {
            if (method == "currentActivity") return activity;
            engine.Log.Warning($"{ClassName}: no method {method}.");
            return null;
        });
    }

    public object? Call(string method, params object?[] args) => method switch
    {
        "getPackageName" => _engine.Device.PackageId,
        _ => null,
    };
}
