namespace Wakeline.Game;

/// <summary>The ad calls of the game's screens: interstitials by scene index through the ad
/// facade, and the game's own small and large banners.</summary>
public interface IGameAds
{
    void ShowInterstitial(int sceneIndex);
    void ShowAdmobBanner();
    void ShowAdmobBannerLarge();
    void HidebannerSmall();
    void hidebannerLarge();
}
