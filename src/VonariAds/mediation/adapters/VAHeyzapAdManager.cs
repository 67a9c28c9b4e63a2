using Wakeline.Platform;
using Wakeline.Sdks.Heyzap;

namespace Wakeline.Mediation.Adapters;

/// <summary>The Heyzap calls of the two Heyzap adapters. Each adapter's start starts the SDK again;
/// the SDK allows that. One per engine.</summary>
public sealed class VAHeyzapAdManager
{
    public const string ClassName = "VAHeyzapAdManager";

    private readonly HeyzapSdk _sdk;

    private VAHeyzapAdManager(Engine engine) => _sdk = HeyzapSdk.Of(engine);

    public static VAHeyzapAdManager Of(Engine engine) => engine.Services.GetOrAdd(static e => new VAHeyzapAdManager(e));

    public static VAHeyzapAdManager? Instance => VonariAds.Instance is { } f ? Of(f.Engine) : null;

    internal HeyzapSdk Sdk => _sdk;

    /// <summary>Throws when the SDK's start does.</summary>
    public void initialize(string appkey, bool userConsent)
    {
        VALogManager.Instance.Log(VALogManager.LogType.INFO, ClassName, "initialize",
            "VAHeyzapAdManager: setting userConsent " + (userConsent ? "True" : "False"), "");
        _sdk.SetGdprConsent(userConsent);
        _sdk.Start(appkey, HeyzapSdk.DisableAutomaticFetch);
        _sdk.HideDebugLogs();
    }

    /// <summary>A changed answer after the start; the SDK takes it at any time.</summary>
    public void setUserConsent(bool userConsent)
    {
        VALogManager.Instance.Log(VALogManager.LogType.INFO, ClassName, "setUserConsent",
            "VAHeyzapAdManager: setting userConsent " + (userConsent ? "True" : "False"), "");
        _sdk.SetGdprConsent(userConsent);
    }

    public bool showInterstitial() => ShowIfAvailable(_sdk.Interstitial);

    public void fetchInterstitial() => _sdk.Interstitial.Fetch();
    public bool IsInterstitialAvailable() => _sdk.Interstitial.IsAvailable();

    public bool showVideoAd() => ShowIfAvailable(_sdk.Video);

    public void fetchVideoAd() => _sdk.Video.Fetch();
    public bool IsVideoAdAvailable() => _sdk.Video.IsAvailable();

    private static bool ShowIfAvailable(HeyzapAd ad)
    {
        if (!ad.IsAvailable()) return false;
        ad.Show();
        return true;
    }
}
