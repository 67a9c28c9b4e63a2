using Wakeline.Platform;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// Both house adapters. Their start sends the plug-in "init" once per engine, from whichever runs
/// first; they become usable with the plug-in's "didInitializeEvent" (which also stops the start's
/// stopwatch), not with the start. A start that fails ends the routine without its "success" step.
/// </summary>
public abstract class HouseAdapter : SdkAdapter<Engine>
{
    /// <summary>Only the plug-in's own failure is logged (in <see cref="Start"/>); a missing facade is not.</summary>
    protected HouseAdapter(string className) : base(className, StartTiming.Started, startFailure: null) { }

    protected override bool ReadyWhenStarted => false;

    protected override bool EndsWhenStartFails => true;

    protected sealed override Engine Start(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        var engine = RequireEngine();
        if (VAWrapper.sdkInitialized(engine)) return engine;
        try
        {
            VAWrapper.init(engine, AppId, gameObjectName, uniqueDeviceID, userConsent);
        }
        catch (Exception e)
        {
            Log(VALogManager.LogType.DEV, "initialize", "House plug-in not started: " + e.Message, "");
            throw;
        }
        return engine;
    }

    public sealed override void setUserConsent(bool userConsent) { }
}
