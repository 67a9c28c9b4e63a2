using System.Collections;
using Wakeline.Mediation;
using Wakeline.Platform;

namespace VonariBench;

/// <summary>
/// One interstitial show through the facade: the request, the strategy's walk, the adapter's show,
/// and the network's shown and closed reports with the next load, all delivered at once by an
/// adapter that answers synchronously. "Plain" is the facade at its defaults (nothing listening,
/// no caps); "full" has a handler on every event with data and a cap rule that the place checks
/// on every request without reaching it. Both have the inspector closed, as a shipped game does;
/// it costs a key check per frame and nothing per show.
/// </summary>
internal static class ShowBench
{
    private sealed class InstantAdapter : AdNetwork
    {
        public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
        {
            isInitialized = true;
            yield return "success";
        }

        public override void requestAd(PlaceholderName placeholder)
        {
            isAdLoaded = RequestState.Requested;
            ReportLoadSuccess();
        }

        public override bool showAd()
        {
            ReportShowSuccess();
            return true;
        }

        /// <summary>The player closes the ad: the next one loads at once.</summary>
        public void Close() => ReportClosed();
    }

    public static (Engine Engine, Wakeline.Mediation.VonariAds Ads) Make(bool full)
    {
        var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 });
        var registry = new AdNetworkRegistry();
        registry.Register("VAAdmobInterstitial", () => new InstantAdapter());
        var ads = Wakeline.Mediation.VonariAds.Create(engine, f =>
        {
            f.adapterRegistry = registry;
            f.ShowLog = false;
            f.scenesArray = new[]
            {
                new VAScene
                {
                    placeholderName = PlaceholderName.OnPause,
                    interstitialAndVideoDetails = new VAInterstitialMediationDetails { networkList = new[] { AdNetworkNameInterstitial.ADMOBINTERSTITIAL } },
                    rewardedVideoDetails = new VARewardedVideoMediationDetails { networkList = Array.Empty<AdNetworkNameRewardedVideo>() },
                    nativeDetails = new VANativeMediationDetails(),
                    bannerDetails = new VABannerMediationDetails(),
                },
            };
            if (full) f.frequencyCaps.Set(PlaceholderName.OnPause, int.MaxValue, 0);
        });
        ads.initialize(true);
        for (int i = 0; i < 10 && !ads.IsReady; i++) engine.RunFrame(1 / 60f);
        if (!ads.IsReady) throw new InvalidOperationException("the facade did not start");
        return (engine, ads);
    }

    /// <summary>One show, then its close (after the show has returned, as a real close comes).</summary>
    public static void ShowOnce(Wakeline.Mediation.VonariAds ads)
    {
        ads.ShowInterstitial(0);
        ((InstantAdapter)ads.getFromAdNetworkList(AdNetworkName.ADMOBINTERSTITIAL)!).Close();
    }

    public static int Handled;
    public static void Count(VAAdEvent e) => Handled++;

    public static void Subscribe(bool on)
    {
        Action<VAAdEvent> h = Count;
        if (on)
        {
            Wakeline.Mediation.VonariAds.onAdShownEvent += h;
            Wakeline.Mediation.VonariAds.onAdClosedEvent += h;
            Wakeline.Mediation.VonariAds.onAdLoadedEvent += h;
            Wakeline.Mediation.VonariAds.onAdFailedToShowEvent += h;
            Wakeline.Mediation.VonariAds.onAdEvent += h;
        }
        else
        {
            Wakeline.Mediation.VonariAds.onAdShownEvent -= h;
            Wakeline.Mediation.VonariAds.onAdClosedEvent -= h;
            Wakeline.Mediation.VonariAds.onAdLoadedEvent -= h;
            Wakeline.Mediation.VonariAds.onAdFailedToShowEvent -= h;
            Wakeline.Mediation.VonariAds.onAdEvent -= h;
        }
    }
}
