/*
 * Keeps at most one interstitial: requestAd destroys the held one, wires a new one to the reports
 * and loads it with the shared consent-aware request. Showing and availability then work on that
 * held object, so both depend on an earlier requestAd. Load failures pass through a text filter
 * first, which the rewarded-video adapter uses too.
 */
using Wakeline.Sdks.AdMob;

namespace Wakeline.Mediation.Adapters;

/// <summary>AdMob interstitials: a new interstitial object for every load. A load failure whose
/// message names a network error is not reported, so the adapter stays "requested".</summary>
public sealed class VAAdmobInterstitial : AdmobAdapter
{
    public const string NetworkErrorText = "Network Error";

    public AdMobInterstitial? interstitial;

    public VAAdmobInterstitial() : base(nameof(VAAdmobInterstitial), StartTiming.Timed, WithTrace) { }

    public override void requestAd(PlaceholderName placeholder)
    {
        var engine = Engine;
        if (engine == null) return;
        Time("requestAd");
        interstitial?.Destroy();
        var ad = new AdMobInterstitial(engine, AdUnitId);
        interstitial = ad;
        // Handlers go on before LoadAd, so no event of this load can come before they are
        // attached.
        ad.Loaded += ReportLoadSuccess;
        ad.FailedToLoad += OnFailedToLoad;
        ad.Opening += ReportShowSuccess;
        ad.Closed += ReportClosed;
        // Leaving the application is what counts as the click here.
        ad.LeavingApplication += ReportClick;
        ad.LoadAd(VAAdmob.Of(engine).createAdRequest());
        isAdLoaded = RequestState.Requested;
    }

    private void OnFailedToLoad(string message)
    {
        if (IsNetworkError(message)) return;
        ReportLoadFailed(message);
    }

    /// <summary>
    /// The match is case-sensitive and finds the text anywhere: "Network Error: timeout" matches,
    /// "network error" does not. A null message is no match, so that failure is reported.
    /// </summary>
    internal static bool IsNetworkError(string? message) => message != null && message.Contains(NetworkErrorText, StringComparison.Ordinal);

    public override bool showAd()
    {
        Time("showAd");
        interstitial?.Show();
        return true;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => interstitial?.IsLoaded() ?? false;
}
