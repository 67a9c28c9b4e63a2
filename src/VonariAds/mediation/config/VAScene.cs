namespace Wakeline.Mediation;

/// <summary>
/// One place of the game in the scene table. A new scene has every details record empty; the
/// configuration parser gives each scene all four, the bidding answer only the one it asked for.
/// </summary>
public sealed class VAScene
{
    public PlaceholderName placeholderName;
    public bool isSessionStart;
    public VAInterstitialMediationDetails? interstitialAndVideoDetails;
    public VARewardedVideoMediationDetails? rewardedVideoDetails;
    public VANativeMediationDetails? nativeDetails;
    public VABannerMediationDetails? bannerDetails;

    /// <summary>Set just before a statistic is recorded for this place so that it counts as the
    /// first of a scene session, cleared right after.</summary>
    public bool IsSessionStart
    {
        get => isSessionStart;
        set => isSessionStart = value;
    }
}
