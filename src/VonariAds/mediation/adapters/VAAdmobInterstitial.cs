using System.Collections;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Mediation.Adapters;

/// <summary>AdMob interstitials: a new interstitial object for every load. A load failure whose
/// message names a network error is not reported, so the adapter stays "requested".</summary>
public sealed class VAAdmobInterstitial : AdNetwork
{
    public const string ClassName = "VAAdmobInterstitial";
    public const string NetworkErrorText = "Network Error";

    public AdMobInterstitial? interstitial;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        myProfiler.Start(ClassName, "initialize", "");
        try
        {
            var engine = AdapterSdk.EngineOf(this) ?? throw new InvalidOperationException("no facade");
            var admob = VAAdmob.Of(engine);
            admob.initialize(AdapterSdk.Id(this, VAConstants.ADAPP_ID));
            admob.userConsent = userConsent;
            isInitialized = true;
        }
        catch (Exception e)
        {
            AdapterSdk.Log(VALogManager.LogType.DEV, ClassName, "initialize", "Admob Exception: " + e.Message + " " + e.StackTrace, "");
        }
        myProfiler.Stop(ClassName, "initialize", "");
        yield return "success";
    }

    public override void requestAd(PlaceholderName placeholder)
    {
        var engine = AdapterSdk.EngineOf(this);
        if (engine == null) return;
        myProfiler?.Start(ClassName, "requestAd", "");
        interstitial?.Destroy();
        var ad = new AdMobInterstitial(engine, AdapterSdk.Id(this, VAConstants.ADUNIT_ID));
        interstitial = ad;
        ad.Loaded += ReportLoadSuccess;
        ad.FailedToLoad += OnFailedToLoad;
        ad.Opening += ReportShowSuccess;
        ad.Closed += ReportClosed;
        ad.LeavingApplication += ReportClick;
        ad.LoadAd(VAAdmob.Of(engine).createAdRequest());
        isAdLoaded = RequestState.Requested;
    }

    private void OnFailedToLoad(string message)
    {
        if (IsNetworkError(message)) return;
        ReportLoadFailed(message);
    }

    internal static bool IsNetworkError(string? message) => message != null && message.Contains(NetworkErrorText, StringComparison.Ordinal);

    public override bool showAd()
    {
        myProfiler?.Start(ClassName, "showAd", "");
        interstitial?.Show();
        return true;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => interstitial?.IsLoaded() ?? false;
}
