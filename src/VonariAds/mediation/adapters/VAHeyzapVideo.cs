using System.Collections;

namespace Wakeline.Mediation.Adapters;

/// <summary>Heyzap videos, mediated as interstitials and reported as videos.</summary>
public sealed class VAHeyzapVideo : AdNetwork
{
    public const string ClassName = "VAHeyzapVideo";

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
            manager.Sdk.Video.SetDisplayListener((state, _) => HeyzapDisplayListener.Handle(this, AdFormat.VIDEO, state));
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
        _manager.fetchVideoAd();
        isAdLoaded = RequestState.Requested;
    }

    public override bool showAd() => _manager?.showVideoAd() ?? false;

    public override bool isAdAvailable(PlaceholderName placeholder) => _manager?.IsVideoAdAvailable() ?? false;
}
