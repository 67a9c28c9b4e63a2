using System.Collections;
using Wakeline.Sdks.UnityAds;

namespace Wakeline.Mediation.Adapters;

/// <summary>Unity Ads videos on the default placement, mediated as interstitials and reported as
/// videos. The SDK loads by itself; a show's result is the only report.</summary>
public sealed class VAUnityAds : AdNetwork
{
    public const string ClassName = "VAUnityAds";

    private UnityAdsSdk? _sdk;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        myProfiler.Start(ClassName, "initialize", "");
        _sdk = UnityAdsStart.Start(this, ClassName);
        myProfiler.Stop(ClassName, "initialize", "");
        yield return "success";
    }

    public override bool showAd()
    {
        if (_sdk == null || !_sdk.IsSupported() || !_sdk.IsReady()) return false;
        myProfiler?.Start(ClassName, "showAd", "");
        _sdk.Show(new UnityAdsShowOptions { ResultCallback = OnResult });
        return true;
    }

    private void OnResult(UnityAdsShowResult result)
    {
        if (result == UnityAdsShowResult.Failed)
        {
            listener?.onAdShowFailed(networkName, AdFormat.VIDEO);
            return;
        }
        listener?.onAdShowSuccess(networkName, AdFormat.VIDEO);
        listener?.onAdClosed(networkName, AdFormat.VIDEO);
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => _sdk != null && _sdk.IsSupported() && _sdk.IsReady();
}
