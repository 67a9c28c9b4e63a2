using Wakeline.Sdks.UnityAds;

namespace Wakeline.Mediation.Adapters;

/// <summary>Unity Ads videos on the default placement, mediated as interstitials and reported as
/// videos. The SDK loads by itself; a show's result is the only report.</summary>
public sealed class VAUnityAds : SdkAdapter<UnityAdsSdk>
{
    public VAUnityAds() : base(nameof(VAUnityAds), StartTiming.Timed, UnityAdsStart.Failure) { }

    protected override UnityAdsSdk Start(string gameObjectName, string uniqueDeviceID, bool userConsent) =>
        UnityAdsStart.Start(RequireEngine(), AppId);

    public override bool showAd() => ShowIf(isAdAvailable(PlaceholderName.None), () => Sdk!.Show(new UnityAdsShowOptions { ResultCallback = OnResult }));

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

    public override bool isAdAvailable(PlaceholderName placeholder) => Sdk != null && Sdk.IsSupported() && Sdk.IsReady();
}
