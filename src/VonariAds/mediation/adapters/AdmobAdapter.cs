using Wakeline.Platform;

namespace Wakeline.Mediation.Adapters;

/// <summary>The start of the four AdMob adapters: <see cref="VAAdmob"/> starts the SDK once for
/// all of them and takes the consent answer that every later ad request carries.</summary>
public abstract class AdmobAdapter : SdkAdapter<VAAdmob>
{
    /// <summary>The AdMob adapters' words for a start that threw, in their three forms.</summary>
    protected static readonly StartFailureLog WithTrace = new(VALogManager.LogType.DEV, "Admob Exception: ", StartFailureLog.Trace.InMessage);
    protected static readonly StartFailureLog WithoutTrace = new(VALogManager.LogType.DEV, "Admob Exception: ", StartFailureLog.Trace.Omitted);
    protected static readonly StartFailureLog TraceAsValue = new(VALogManager.LogType.INFO, "ADMOB Exception: ", StartFailureLog.Trace.AsValue);

    protected AdmobAdapter(string className, StartTiming timing, StartFailureLog startFailure)
        : base(className, timing, startFailure) { }

    protected sealed override VAAdmob Start(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        var engine = RequireEngine();
        var admob = VAAdmob.Of(engine);
        admob.initialize(AppId);
        admob.userConsent = userConsent;
        OnStarted(engine);
        return admob;
    }

    /// <summary>After the SDK's start, still within the guarded part.</summary>
    protected virtual void OnStarted(Engine engine) { }
}
