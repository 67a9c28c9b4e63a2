/*
 * Follows the banners from creation after an init, through loading hidden and showing on request,
 * to their replacement at the next init. A second test goes from the menu to the race and back, to
 * prove that the manager and the facade outlive a scene change without being duplicated. The
 * current banners and the consent are static members of AdsManager, so they are read from the
 * class and not from the instance.
 */
using Wakeline.Mediation;
using Wakeline.Sdks;

namespace Wakeline.Game.Tests.Frontend.Ads;

/// <summary>The banner manager on the AdMob banner stand-in, without a mediation server.</summary>
[Collection("Menu")]
public sealed class AdsManagerTests
{
    private const string NoServer = "http://127.0.0.1:1/admin";

    [Fact]
    public void Banners_are_made_after_each_init_load_hidden_and_show_only_on_request()
    {
        using var fx = new GameAdsFixture(NoServer);
        var ads = AdsManager.For(fx.Engine)!;
        Assert.Null(AdsManager.admobBanner);            // created 0.1 s after the init
        ads.ShowAdmobBanner();                           // nothing to show yet
        fx.Step(1.5f);

        // The manager's own init and the consent's came in the same frame: one banner of each kind.
        Assert.Equal(2, SdkRuntime.Of(fx.Engine).Overlays.Banners.Count());
        // Held in locals because the next init puts new banners in the static fields, and the old
        // one is still checked after that.
        var small = AdsManager.admobBanner!;
        var large = AdsManager.admobBannerLarge!;
        Assert.True(small.IsLoaded && large.IsLoaded);
        Assert.False(small.IsVisible || large.IsVisible);
        Assert.Equal("SmartBanner Bottom", $"{small.Size} {small.Position}");
        Assert.Equal("MediumRectangle BottomRight", $"{large.Size} {large.Position}");

        ads.ShowAdmobBanner();
        ads.ShowAdmobBannerLarge();
        // After both banners are shown, this one call leaves the small one visible and the large
        // one not.
        ads.HideAdmobBanner();
        Assert.True(small.IsVisible);
        Assert.False(large.IsVisible);

        // A new init hides the visible banner at once and creates its replacement later. The
        // replacement starts hidden, although the old banner was showing.
        ads.AllAdsInit(false);
        Assert.False(small.IsVisible);
        Assert.False(AdsManager.userConsent);
        fx.Step(1.5f);
        Assert.NotSame(small, AdsManager.admobBanner);
        Assert.False(AdsManager.admobBanner!.IsVisible);
    }

    [Fact]
    public void Later_menu_builds_keep_the_one_manager_and_facade()
    {
        using var fx = new GameAdsFixture(NoServer);
        var manager = AdsManager.For(fx.Engine);
        var facade = fx.Ads;
        fx.Engine.Scenes.LoadNow(WakelineGame.RaceScene);
        fx.Engine.RunFrame(1 / 60f);
        fx.Engine.Scenes.LoadNow(WakelineGame.MenuScene);
        fx.Step(0.5f);

        Assert.Same(manager, AdsManager.For(fx.Engine));
        Assert.Same(facade, VonariAds.For(fx.Engine));
        // Inactive objects are counted too, so a duplicate that was merely switched off would
        // still fail the test.
        Assert.Single(fx.Engine.FindObjectsOfType<AdsManager>(includeInactive: true));
        Assert.Single(fx.Engine.FindObjectsOfType<VonariAds>(includeInactive: true));
    }
}
