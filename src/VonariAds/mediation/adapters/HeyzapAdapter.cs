using Wakeline.Sdks.Heyzap;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// Both Heyzap adapters: every start starts the SDK again (it allows that), takes the display
/// listener of the adapter's kind of ad and fetches at once. Everything after comes back through
/// that listener as state texts; a load result is reported before the adapter's own state changes.
/// </summary>
public abstract class HeyzapAdapter : SdkAdapter<VAHeyzapAdManager>
{
    private static readonly StartFailureLog Failure = new(VALogManager.LogType.ERROR, "Heyzap Exception: ", StartFailureLog.Trace.InMessage);

    private readonly AdFormat? _reportedFormat;

    /// <param name="reportedFormat">The format the callbacks name when it is not the mediated one.</param>
    protected HeyzapAdapter(string className, AdFormat? reportedFormat = null) : base(className, StartTiming.Started, Failure) =>
        _reportedFormat = reportedFormat;

    protected sealed override VAHeyzapAdManager Start(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        var manager = VAHeyzapAdManager.Of(RequireEngine());
        manager.initialize(AppId, userConsent);
        AdOf(manager.Sdk).SetDisplayListener((state, _) => OnDisplayState(state));
        // Ready before the first fetch, which needs the manager.
        Sdk = manager;
        isInitialized = true;
        requestAd(PlaceholderName.None);
        return manager;
    }

    /// <summary>The SDK's ad object of the adapter's kind.</summary>
    protected abstract HeyzapAd AdOf(HeyzapSdk sdk);

    public sealed override void requestAd(PlaceholderName placeholder)
    {
        if (Sdk == null) return;
        Fetch(Sdk);
        isAdLoaded = RequestState.Requested;
    }

    public sealed override bool showAd() => Sdk != null && Show(Sdk);

    public sealed override bool isAdAvailable(PlaceholderName placeholder) => Sdk != null && IsAvailable(Sdk);

    /// <summary>The manager's calls for the adapter's kind of ad.</summary>
    protected abstract void Fetch(VAHeyzapAdManager manager);
    protected abstract bool Show(VAHeyzapAdManager manager);
    protected abstract bool IsAvailable(VAHeyzapAdManager manager);

    internal void OnDisplayState(string state)
    {
        var l = listener;
        var n = networkName;
        var f = _reportedFormat ?? format;
        switch (state)
        {
            case "show": l?.onAdShowSuccess(n, f); break;
            case "failed": l?.onAdShowFailed(n, f); break;
            case "hide": l?.onAdClosed(n, f); break;
            case "click": l?.onAdClick(n, f); break;
            case "available":
                l?.onAdLoadSuccess(n, f);
                isAdLoaded = RequestState.Completed;
                break;
            case "fetch_failed":
                l?.onAdLoadFailed(n, f);
                isAdLoaded = RequestState.Failed;
                break;
        }
    }
}
