using Wakeline.Mediation;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// Stands for the banner manager until the first menu scene creates it: that build makes the ad
/// facade (editor values from the "ads" section, with its transport) and the <see cref="AdsManager"/>,
/// both surviving scene loads; the manager then takes over both seams. Ad calls made before
/// that do nothing.
/// </summary>
public sealed class AdsBootstrap : IAdsStartup, IGameAds
{
    public void MenuSceneCreated(Engine engine)
    {
        if (AdsManager.For(engine) is { } manager)
        {
            manager.MenuSceneCreated(engine);
            return;
        }
        if (VonariAds.For(engine) == null)
        {
            var facade = VonariAds.Create(engine, f => VonariAdsEditorValues.Apply(f, engine.Config, engine.Log));
            facade.SceneObject.AddComponent<NetworkLayer>();
        }
        string Id(string key) => engine.Config.GetString("ads.admob." + key, "");
        engine.CreateObject(AdsManager.ObjectName).AddComponent<AdsManager>(m =>
        {
            m.AdmobAppId = Id("appId");
            m.AdmobBannerId = Id("bannerId");
            m.AdMobBannerLargeID = Id("bannerLargeId");
        });
    }

    public void AllAdsInit(bool userconsent_new) { }
    public void InitializeFacade(bool userConsent) { }
    public void ShowInterstitial(int sceneIndex) { }
    public void ShowAdmobBanner() { }
    public void ShowAdmobBannerLarge() { }
    public void HidebannerSmall() { }
    public void hidebannerLarge() { }
}
