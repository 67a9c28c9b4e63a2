/*
 * Runs rewarded videos on the fullscreen helpers of the base class. requestAd keeps the ad that
 * LoadFullscreen returns, and showAd passes that same ad to ShowFullscreen.
 */
using Wakeline.Sdks.Facebook;

namespace Wakeline.Mediation.Adapters;

/// <summary>Audience Network rewarded videos: as the interstitial, plus the video-complete reward.</summary>
public sealed class VAFacebookRewardedVideo : FacebookAdapter
{
    public FacebookRewardedVideoAd? rewardedVideoAd;

    public VAFacebookRewardedVideo() : base(nameof(VAFacebookRewardedVideo), StartTiming.Created) { }

    private void OnVideoComplete() => ReportRewardEarned();

    /// <summary>
    /// The current ad goes in and the returned one takes its place in the field, so showAd works
    /// with the latest result. The last argument hooks up the reward.
    /// </summary>
    public override void requestAd(PlaceholderName placeholder) =>
        rewardedVideoAd = LoadFullscreen(rewardedVideoAd, static (engine, id) => new FacebookRewardedVideoAd(engine, id),
            ad => ad.RewardedVideoAdComplete += OnVideoComplete);

    public override bool showAd() => ShowFullscreen(rewardedVideoAd);

    public override bool isAdAvailable(PlaceholderName placeholder) => isAdLoaded == RequestState.Completed;
}
