using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace Wakeline.Mediation;

// What the server link reads and writes: the configured (editor) values that an applied answer
// overwrites, the switches it sets, and the bidding results that come back through here.
public sealed partial class VonariAds : IVonariAdsHost
{
    Behaviour IVonariAdsHost.RoutineHost => this;
    string IVonariAdsHost.bundleIdentifier { get => bundleIdentifier; set => bundleIdentifier = value ?? ""; }
    string IVonariAdsHost.productName { get => productName; set => productName = value ?? ""; }
    string IVonariAdsHost.userSignature => userSignature;
    Platform IVonariAdsHost.platform => platform;
    string IVonariAdsHost.gpRateUsURL { get => gpRateUsURL; set => gpRateUsURL = value ?? ""; }
    string IVonariAdsHost.asRateUsURL { get => asRateUsURL; set => asRateUsURL = value ?? ""; }
    string IVonariAdsHost.gpMoreAppsURL { get => gpMoreAppsURL; set => gpMoreAppsURL = value ?? ""; }
    string IVonariAdsHost.asMoreAppsURL { get => asMoreAppsURL; set => asMoreAppsURL = value ?? ""; }
    string IVonariAdsHost.supportEmail { get => supportEmail; set => supportEmail = value ?? ""; }
    bool IVonariAdsHost.isHideAds { get => isHideAds; set => isHideAds = value; }
    bool IVonariAdsHost.ShowLog => ShowLog;
    bool IVonariAdsHost.ChildDirected { get => ChildDirected; set => ChildDirected = value; }
    VAScene[] IVonariAdsHost.scenesArray { get => scenesArray; set => scenesArray = value ?? Array.Empty<VAScene>(); }
    VAInspectorAdNetworkIDs IVonariAdsHost.adIDList => adIDList;

    void IVonariAdsHost.setImpressionValues(Dictionary<(PlaceholderName Place, AdNetworkName Network), double> values) =>
        impressionValues = values ?? new();

    public void setShowAdMechanism(VonariAdsShowAdMechanism type) => showAdMechanism = type;

    /// <summary>Real-time bidding on or off.</summary>
    public void setAutoMediation(bool isEnabled) => isRTB = isEnabled;

    /// <summary>Blocks until the request is done; only the tooling calls use it.</summary>
    public WebRequest postAppJson(WebRequest www) => NetworkLayer.postAppJson(this, www);

    public void onGetRTBSuccess(AdFormat adType, int index, VAScene scene_new)
    {
        try { mediationManager?.onGetRTBSuccess(adType, index, scene_new); }
        catch (Exception e) { Fault("onGetRTBSuccess", e); }
    }

    public void onGetRTBFail(AdFormat requestedAdType, int index)
    {
        try { mediationManager?.onGetRTBFail(requestedAdType, index); }
        catch (Exception e) { Fault("onGetRTBFail", e); }
    }

    private string? GetStore() => platform switch
    {
        Platform.Google => "google",
        Platform.Apple => "apple",
        Platform.Amazon => "amazon",
        _ => null,
    };

    /// <summary>The store name sent where the server wants one.</summary>
    public string? Store => GetStore();
}
