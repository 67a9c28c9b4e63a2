using Wakeline.Sdks.Chartboost;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// The start of both Chartboost adapters: the SDK's events are attached once, the SDK is created
/// (automatic caching off) unless it already runs, and the consent answer is passed on. The
/// adapter becomes usable with the SDK's start report, which also stops the start's stopwatch.
/// </summary>
public abstract class ChartboostAdapter : SdkAdapter<ChartboostSdk>
{
    private static readonly StartFailureLog Failure = new(VALogManager.LogType.ERROR, "Chartboost Exception: ", StartFailureLog.Trace.AsValue);

    protected ChartboostAdapter(string className) : base(className, StartTiming.Started, Failure) { }

    protected override bool ReadyWhenStarted => false;

    protected sealed override ChartboostSdk Start(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        var sdk = ChartboostSdk.Of(RequireEngine());
        if (Sdk == null)
        {
            sdk.DidInitialize += OnInitialized;
            Attach(sdk);
            // Held before the SDK's own start, which may throw.
            Sdk = sdk;
        }
        if (!sdk.IsInitialized())
        {
            sdk.CreateWithAppId(AppId, AdUnitId);
            sdk.SetAutoCacheAds(false);
        }
        setUserConsent(userConsent);
        return sdk;
    }

    /// <summary>Attaches the adapter's handlers of the SDK's events for its format.</summary>
    protected abstract void Attach(ChartboostSdk sdk);

    private void OnInitialized(bool status)
    {
        Sdk?.SetAutoCacheAds(false);
        isInitialized = status;
        StopTiming("initialize");
        if (status) OnReady();
    }

    /// <summary>After a successful start report.</summary>
    protected virtual void OnReady() { }

    public sealed override void setUserConsent(bool userConsent) => Sdk?.RestrictDataCollection(!userConsent);

    public sealed override void requestAd(PlaceholderName placeholder)
    {
        if (Sdk == null) return;
        TimeRequest();
        Cache(Sdk);
        isAdLoaded = RequestState.Requested;
    }

    /// <summary>Starts the stopwatch for a load.</summary>
    protected virtual void TimeRequest() => Time("requestAd");

    public sealed override bool showAd() => ShowIf(Sdk != null && Has(Sdk), () => Show(Sdk!));

    public sealed override bool isAdAvailable(PlaceholderName placeholder) => Sdk != null && Has(Sdk);

    /// <summary>The SDK's calls for the adapter's format, at the default location.</summary>
    protected abstract void Cache(ChartboostSdk sdk);
    protected abstract bool Has(ChartboostSdk sdk);
    protected abstract void Show(ChartboostSdk sdk);
}
