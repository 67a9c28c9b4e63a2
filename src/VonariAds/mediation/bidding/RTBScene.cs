/*
 * Keeps two independent request states for one scene, and getSceneState and setSceneState choose
 * between them by ad format.
 */
namespace Wakeline.Mediation;

/// <summary>The bidding state of one scene: one request per format at a time.</summary>
public sealed class RTBScene
{
    public PlaceholderName placeholderName;
    public RequestState interstitialLoadState = RequestState.Idle;
    public RequestState rewardedLoadState = RequestState.Idle;

    public RTBScene(PlaceholderName p) => placeholderName = p;

    /// <summary>
    /// Every format other than INTERSTITIAL, VIDEO and BANNER included, reads the rewarded state;
    /// setSceneState splits the formats the same way.
    /// </summary>
    public RequestState getSceneState(AdFormat requestedAdType) =>
        requestedAdType == AdFormat.INTERSTITIAL ? interstitialLoadState : rewardedLoadState;

    public void setSceneState(AdFormat requestedAdType, RequestState state)
    {
        if (requestedAdType == AdFormat.INTERSTITIAL) interstitialLoadState = state;
        else rewardedLoadState = state;
    }
}
