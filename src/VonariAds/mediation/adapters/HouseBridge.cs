namespace Wakeline.Mediation.Adapters;

/// <summary>The start step both house adapters share: the plug-in gets "init" once per engine,
/// from whichever adapter runs first.</summary>
internal static class HouseBridge
{
    /// <summary>False when the plug-in could not be started (logged); the adapter then stays unusable.</summary>
    public static bool Start(AdNetwork adapter, string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        var engine = VAWrapper.EngineOf(adapter);
        if (engine == null) return false;
        if (VAWrapper.sdkInitialized(engine)) return true;
        try
        {
            adapter.adIDs.TryGetValue(VAConstants.ADAPP_ID, out var appKey);
            VAWrapper.init(engine, appKey ?? "", gameObjectName, uniqueDeviceID, userConsent);
            return true;
        }
        catch (Exception e)
        {
            VALogManager.Instance.Log(VALogManager.LogType.DEV, adapter.GetType().Name, "initialize",
                "House plug-in not started: " + e.Message, "");
            return false;
        }
    }
}
