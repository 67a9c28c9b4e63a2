using Wakeline.Platform;
using Wakeline.Sdks.Facebook;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// The Audience Network adapters. The SDK needs no start: its ads are made on the facade's
/// engine, one object per load, and call back through the facade's scene object. A start cannot
/// fail, so the adapter is ready even without a facade (it then never loads).
/// </summary>
public abstract class FacebookAdapter : SdkAdapter<Engine>
{
    protected FacebookAdapter(string className, StartTiming timing) : base(className, timing, startFailure: null) { }

    protected override Engine? Start(string gameObjectName, string uniqueDeviceID, bool userConsent) => Engine;

    /// <summary>Replaces the held full-screen ad with a new one for the adapter's ad unit, wired to
    /// the reports, and loads it. Without a facade nothing happens and the held ad stays.</summary>
    /// <param name="attach">Handlers of the ad's own further events, attached before the load.</param>
    protected TAd? LoadFullscreen<TAd>(TAd? held, Func<Engine, string, TAd> create, Action<TAd>? attach = null)
        where TAd : FacebookFullscreenAd
    {
        var engine = Engine;
        if (engine == null) return held;
        Time("requestAd");
        held?.Dispose();
        var ad = create(engine, AdUnitId);
        if (Receiver is { } receiver) ad.Register(receiver);
        ad.DidLoad += ReportLoadSuccess;
        ad.DidFailWithError += m => ReportLoadFailed(m);
        ad.WillLogImpression += ReportShowSuccess;
        ad.DidClick += ReportClick;
        ad.DidClose += ReportClosed;
        attach?.Invoke(ad);
        ad.LoadAd();
        isAdLoaded = RequestState.Requested;
        return ad;
    }

    /// <summary>The SDK says whether the held ad showed.</summary>
    protected bool ShowFullscreen(FacebookFullscreenAd? held)
    {
        Time("showAd");
        return held?.Show() ?? false;
    }
}
