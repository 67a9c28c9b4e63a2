using Wakeline.Platform;

namespace Wakeline.Sdks.Facebook;

/// <summary>An Audience Network rewarded video: as the interstitial, and <see cref="RewardedVideoAdComplete"/>
/// once the video has run its countdown (before <see cref="FacebookFullscreenAd.DidClose"/>).</summary>
public sealed class FacebookRewardedVideoAd : FacebookFullscreenAd
{
    public FacebookRewardedVideoAd(Engine engine, string placementId) : base(engine, placementId, "rewarded") { }

    public event Action? RewardedVideoAdComplete;

    private protected override string FormatLabel => "Rewarded video";
    private protected override FullscreenKind Kind => FullscreenKind.RewardedVideo;
    private protected override void OnVideoComplete() => RewardedVideoAdComplete?.Invoke();
}
