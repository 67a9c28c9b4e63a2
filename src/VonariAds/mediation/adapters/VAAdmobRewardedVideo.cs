/*
 * OnStarted fetches the SDK's shared video object and wires it to the reports; requests, shows and
 * availability then all use it. Until that has run, requestAd does nothing and showAd returns
 * false.
 */
using Wakeline.Platform;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Mediation.Adapters;

/// <summary>AdMob rewarded videos on the SDK's one rewarded-video object, kept for the whole run.</summary>
public sealed class VAAdmobRewardedVideo : AdmobAdapter
{
    public AdMobRewardedVideoAd? rewardBasedVideo;

    public VAAdmobRewardedVideo() : base(nameof(VAAdmobRewardedVideo), StartTiming.Timed, TraceAsValue) { }

    protected override void OnStarted(Engine engine)
    {
        // The object outlives single loads, so its handlers must be added only once. A second pass
        // would add them again and report one reward twice.
        if (rewardBasedVideo != null) return;
        var video = AdMobRewardedVideoAd.GetInstance(engine);
        video.Loaded += ReportLoadSuccess;
        video.FailedToLoad += m => { if (!VAAdmobInterstitial.IsNetworkError(m)) ReportLoadFailed(m); };
        video.Opening += ReportShowSuccess;
        video.Started += () => { };
        video.Closed += ReportClosed;
        video.Rewarded += r => ReportRewardEarned(r.Type, r.Amount);
        video.LeavingApplication += ReportClick;
        // Assigned last, so a non-null field means the wiring is complete.
        rewardBasedVideo = video;
    }

    public override void requestAd(PlaceholderName placeholder)
    {
        var engine = Engine;
        if (engine == null || rewardBasedVideo == null) return;
        TimeUnlessRunning("requestAd");
        // The ad unit goes with each load, as the shared object is fetched without one.
        rewardBasedVideo.LoadAd(VAAdmob.Of(engine).createAdRequest(), AdUnitId);
        isAdLoaded = RequestState.Requested;
    }

    /// <summary>
    /// The "!" holds because ShowIf runs the action only when IsLoaded gave true, which a null
    /// video cannot.
    /// </summary>
    public override bool showAd() => ShowIf(rewardBasedVideo?.IsLoaded() ?? false, () => rewardBasedVideo!.Show());

    public override bool isAdAvailable(PlaceholderName placeholder) => rewardBasedVideo?.IsLoaded() ?? false;
}
