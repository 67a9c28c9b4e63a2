using Wakeline.Platform;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// The calls on the house network's native plug-in ("com.vonariads.sdk.LumioUnityPlugin"),
/// reached through the engine's native bridge. The plug-in is started once per engine by
/// <see cref="init"/>; until it exists every query answers false and every command does nothing.
/// The scene ids passed are placeholders, not scene indices. Main thread only.
/// </summary>
public static class VAWrapper
{
    public const string PluginClass = "com.vonariads.sdk.LumioUnityPlugin";

    /// <summary>What one engine's bridge holds: the activity, the plug-in object and whether
    /// "init" has been sent.</summary>
    public sealed class PluginState
    {
        public object? activityContext;
        public INativeObject? plugin;
        public bool sdkInitialized;
    }

    public static PluginState State(Engine engine)
    {
        var state = engine.Services.Get<PluginState>();
        if (state == null) engine.Services.Set(state = new PluginState());
        return state;
    }

    public static bool sdkInitialized(Engine engine) => State(engine).sdkInitialized;

    /// <summary>Starts the plug-in with the app key, the activity and the object that receives its
    /// messages. The device id is not passed on. Throws when the activity or the plug-in cannot be
    /// had, and then leaves the plug-in unstarted.</summary>
    public static void init(Engine engine, string appKey, string gameObjectName, string deviceID, bool userConsent)
    {
        var state = State(engine);
        state.activityContext = AndroidPlayer.CurrentActivity(engine);
        var plugin = engine.Native.CallStatic(PluginClass, "instance") as INativeObject
            ?? throw new InvalidOperationException(PluginClass + " is not available");
        state.plugin = plugin;
        plugin.Call("init", appKey, state.activityContext, gameObjectName, userConsent);
        state.sdkInitialized = true;
    }

    public static bool showInterstitial(Engine engine, int sceneID) => Ask(engine, "showInterstitial", sceneID);

    public static bool hasInterstitialForScene(Engine engine, int sceneID) => Ask(engine, "isInterstitialLoaded", sceneID);

    public static void loadInterstitialForScene(Engine engine, int sceneID) => Tell(engine, "loadInterstitialForScene", sceneID);

    public static bool showRewardedVideo(Engine engine, int sceneID) => Ask(engine, "showRewardedVideo", sceneID);

    public static bool isRewardedVideoAvailable(Engine engine, int sceneID) => Ask(engine, "isRewardedVideoAvailable", sceneID);

    public static void requestRewardedVideo(Engine engine, int sceneID) => Tell(engine, "requestRewardedVideo", sceneID);

    public static void DumpSDKData(Engine engine) => State(engine).plugin?.Call("dumpSDKData");

    private static bool Ask(Engine engine, string method, int sceneID) =>
        State(engine).plugin?.Call(method, sceneID) is true;

    private static void Tell(Engine engine, string method, int sceneID) => State(engine).plugin?.Call(method, sceneID);
}
