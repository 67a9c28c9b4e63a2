using System.Collections;

namespace Wakeline.Mediation.Adapters;

/// <summary>Heyzap interstitials; everything comes back through the SDK's display listener.</summary>
public sealed class VAHeyzapInterstitial : AdNetwork
{
    public const string ClassName = "VAHeyzapInterstitial";

    private VAHeyzapAdManager? _manager;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        myProfiler.Start(ClassName, "initialize", "");
        try
        {
            var engine = AdapterSdk.EngineOf(this) ?? throw new InvalidOperationException("no facade");
            var manager = VAHeyzapAdManager.Of(engine);
            manager.initialize(AdapterSdk.Id(this, VAConstants.ADAPP_ID), userConsent);
            manager.Sdk.Interstitial.SetDisplayListener((state, _) => HeyzapDisplayListener.Handle(this, format, state));
            _manager = manager;
            isInitialized = true;
            requestAd(PlaceholderName.None);
        }
        catch (Exception e) { HeyzapDisplayListener.LogStartFailure(ClassName, e); }
        yield return "success";
    }

    public override void requestAd(PlaceholderName placeholder)
    {
        if (_manager == null) return;
        _manager.fetchInterstitial();
        isAdLoaded = RequestState.Requested;
    }

    public override bool showAd() => _manager?.showInterstitial() ?? false;

    public override bool isAdAvailable(PlaceholderName placeholder) => _manager?.IsInterstitialAvailable() ?? false;
}
