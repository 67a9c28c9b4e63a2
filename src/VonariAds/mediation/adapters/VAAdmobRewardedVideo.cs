using System.Collections;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Mediation.Adapters;

/// <summary>AdMob rewarded videos on the SDK's one rewarded-video object, kept for the whole run.</summary>
public sealed class VAAdmobRewardedVideo : AdNetwork
{
    public const string ClassName = "VAAdmobRewardedVideo";

    public AdMobRewardedVideoAd? rewardBasedVideo;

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
            if (rewardBasedVideo == null)
            {
                var video = AdMobRewardedVideoAd.GetInstance(engine);
                video.Loaded += ReportLoadSuccess;
                video.FailedToLoad += OnFailedToLoad;
                video.Opening += ReportShowSuccess;
                video.Started += () => { };
                video.Closed += ReportClosed;
                video.Rewarded += r => ReportRewardEarned(r.Type, r.Amount);
                video.LeavingApplication += ReportClick;
                rewardBasedVideo = video;
            }
            isInitialized = true;
        }
        catch (Exception e)
        {
            AdapterSdk.Log(VALogManager.LogType.INFO, ClassName, "initialize", "ADMOB Exception: " + e.Message, e.StackTrace ?? "");
        }
        myProfiler.Stop(ClassName, "initialize", "");
        yield return "success";
    }

    private void OnFailedToLoad(string message)
    {
        if (VAAdmobInterstitial.IsNetworkError(message)) return;
        ReportLoadFailed(message);
    }

    public override void requestAd(PlaceholderName placeholder)
    {
        var engine = AdapterSdk.EngineOf(this);
        if (engine == null || rewardBasedVideo == null) return;
        if (myProfiler != null && !myProfiler.IsRunning()) myProfiler.Start(ClassName, "requestAd", "");
        rewardBasedVideo.LoadAd(VAAdmob.Of(engine).createAdRequest(), AdapterSdk.Id(this, VAConstants.ADUNIT_ID));
        isAdLoaded = RequestState.Requested;
    }

    public override bool showAd()
    {
        if (rewardBasedVideo == null || !rewardBasedVideo.IsLoaded()) return false;
        myProfiler?.Start(ClassName, "showAd", "");
        rewardBasedVideo.Show();
        return true;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => rewardBasedVideo?.IsLoaded() ?? false;
}
