using Wakeline.Platform;
using Wakeline.Sdks.Facebook;

namespace Wakeline.Sdks.Tests.Facebook;

public class FacebookTests
{
    /// <summary>
    /// A refused show is told by the false return value alone: the showFails row ends after load
    /// with no failure event. A rewarded video closed early differs from a watched one by the
    /// missing complete event. A rule under "facebook" reaches the interstitial just as one under
    /// "facebook.interstitial" does.
    /// </summary>
    public static TheoryData<string, bool, string, bool, string[]> FullscreenCases => new()
    {
        // profile, rewarded, how it ends ("close", "watch", "none"), Show() answer, events
        { "{}", false, "close", true, new[] { "load", "impression", "close" } },
        { """{"rules":{"facebook":{"fill":false,"failureMessage":"No fill"}}}""", false, "none", false, new[] { "fail(No fill)" } },
        { """{"rules":{"facebook.interstitial":{"click":true,"clickAfter":0.1}}}""", false, "close", true, new[] { "load", "impression", "click", "close" } },
        { """{"rules":{"facebook":{"showFails":true}}}""", false, "none", false, new[] { "load" } },
        { "{}", true, "watch", true, new[] { "load", "impression", "complete", "close" } },
        { "{}", true, "close", true, new[] { "load", "impression", "close" } },
    };

    [Theory]
    [MemberData(nameof(FullscreenCases))]
    public void Fullscreen_event_sequence_per_outcome(string profile, bool rewarded, string end, bool shows, string[] expected)
    {
        using var h = new SdkTestHost(profile);
        FacebookFullscreenAd ad = rewarded ? new FacebookRewardedVideoAd(h.Engine, "p") : new FacebookInterstitialAd(h.Engine, "p");
        ad.Register(h.Engine.CreateObject("VonariAds"));
        ad.DidLoad += h.Rec("load");
        ad.DidFailWithError += h.Rec<string>("fail");
        ad.WillLogImpression += h.Rec("impression");
        ad.DidClick += h.Rec("click");
        ad.DidClose += h.Rec("close");
        // The complete event exists on the rewarded type, not on the shared base, hence the type
        // check.
        if (ad is FacebookRewardedVideoAd rv) rv.RewardedVideoAdComplete += h.Rec("complete");
        ad.LoadAd();
        h.Step(0.6);
        Assert.Equal(shows, ad.Show());
        // 5.2 seconds lets a rewarded video finish. 0.5 is too short for that but leaves room for
        // a click set at 0.1.
        h.Step(end == "watch" ? 5.2 : 0.5);
        if (end != "none") h.CloseOverlay();
        h.Frames(1);
        Assert.Equal(expected, h.Events);
    }

    [Fact]
    public void Disposed_ads_and_gone_receivers_hear_nothing_and_bad_input_fails_by_event()
    {
        using var h = new SdkTestHost();
        var disposed = new FacebookInterstitialAd(h.Engine, "p");
        disposed.DidLoad += h.Rec("disposed-load");
        disposed.LoadAd();
        // Disposed while the load is still pending, so the step further down must not raise
        // DidLoad.
        disposed.Dispose();
        Assert.False(disposed.Show());

        var receiver = h.Engine.CreateObject("receiver");
        var orphan = new FacebookRewardedVideoAd(h.Engine, "p");
        orphan.Register(receiver);
        orphan.DidLoad += h.Rec("orphan-load");
        orphan.LoadAd();
        // The ad itself is never disposed. Destroying the object it was registered to is enough to
        // keep its pending load from being reported.
        h.Engine.Destroy(receiver);

        var empty = new FacebookInterstitialAd(h.Engine, "");
        empty.DidFailWithError += h.Rec<string>("empty-fail");
        empty.LoadAd();
        // The empty placement does not throw: Show answers false, and the error arrives by event
        // during the step, the single event expected from all three ads.
        Assert.False(empty.Show());
        h.Step(1);
        Assert.Equal(new[] { $"empty-fail({FacebookSdk.InvalidPlacement})" }, h.Events);
    }

    /// <summary>
    /// The expected rectangles follow from a 1024 by 576 layout. A bottom banner of height 50
    /// starts at 576 - 50 = 526, and the 300 by 250 rectangle sits at y = 576 - 250 = 326 and is
    /// centred at x = (1024 - 300) / 2 = 362. The other two sizes span the full width.
    /// </summary>
    [Theory]
    [InlineData(FacebookAdSize.BannerHeight50, FacebookAdPosition.Bottom, 0, 526, 1024, 50)]
    [InlineData(FacebookAdSize.BannerHeight90, FacebookAdPosition.Top, 0, 0, 1024, 90)]
    [InlineData(FacebookAdSize.RectangleHeight250, FacebookAdPosition.Bottom, 362, 326, 300, 250)]
    public void Banner_shows_at_its_size_code_and_position_after_load(FacebookAdSize size, FacebookAdPosition pos, float x, float y, float w, float hh)
    {
        using var h = new SdkTestHost();
        var view = new FacebookAdView(h.Engine, "b", size);
        // Showing from inside the load handler works, whereas the same call before LoadAd is
        // refused. The event is added before Show so that load is listed ahead of the impression.
        view.DidLoad += () => { h.Events.Add("load"); view.Show(pos); };
        view.WillLogImpression += h.Rec("impression");
        view.DidClick += h.Rec("click");
        Assert.False(view.Show(pos)); // nothing loaded yet
        view.LoadAd();
        h.Step(0.6);
        Assert.True(view.IsVisible);
        var (rect, _) = h.Engine.UI.Layout(view.View!.GetComponent<UIRect>()!);
        Assert.Equal(new System.Numerics.Vector4(x, y, w, hh), rect);
        h.Engine.UI.ClickByName(view.View.SceneObject.Name);
        Assert.Equal(new[] { "load", "impression", "click" }, h.Events);
        // Disposing the view must also take its banner off the host's overlay list.
        view.Dispose();
        Assert.Empty(h.Runtime.Overlays.Banners);
    }

    [Fact]
    public void Native_ad_fills_texts_reports_media_impression_and_clicks_on_registered_parts()
    {
        using var h = new SdkTestHost();
        // Builds a small panel with a canvas and a button, which lets the test click the
        // call-to-action part by name as a player would.
        var panel = h.Engine.CreateObject("NativePanel");
        panel.AddComponent<UICanvas>();
        var cta = h.Engine.CreateObject("CallToAction", panel.Transform);
        cta.AddComponent<UIRect>();
        cta.AddComponent<UIButton>();
        var ad = new FacebookNativeAd(h.Engine, "native");
        ad.RegisterGameObject(panel);
        // Parts are registered once the ad has loaded, because an earlier registration is ignored,
        // as the failure test below exercises.
        ad.DidLoad += () => { h.Events.Add("load"); ad.RegisterGameObjectsForInteraction(null, cta); };
        ad.MediaDownloaded += h.Rec("media");
        ad.WillLogImpression += h.Rec("impression");
        ad.DidClick += h.Rec("click");
        // Texts are null until a load succeeds, and Dispose clears them again, as the Body check
        // at the end shows.
        Assert.Null(ad.AdvertiserName);
        ad.LoadAd();
        h.Step(0.6);
        Assert.False(string.IsNullOrEmpty(ad.AdvertiserName));
        Assert.Equal("Sponsored", ad.Sponsored);
        Assert.False(string.IsNullOrEmpty(ad.CallToAction));
        h.Engine.UI.ClickByName("CallToAction");
        Assert.Equal(new[] { "load", "media", "impression", "click" }, h.Events);

        ad.Dispose();
        // The button outlives the ad, so this click still lands on it but must add no fifth event.
        h.Engine.UI.ClickByName("CallToAction");
        Assert.Null(ad.Body);
        Assert.Equal(4, h.Events.Count);
    }

    [Fact]
    public void Native_ad_failure_carries_the_profile_message()
    {
        using var h = new SdkTestHost("""{"rules":{"facebook.native":{"fill":false,"failureMessage":"No fill"}}}""");
        var ad = new FacebookNativeAd(h.Engine, "native");
        ad.DidFailWithError += h.Rec<string>("fail");
        ad.RegisterGameObjectsForInteraction(h.Engine.CreateObject("x")); // before a load: ignored, no throw
        ad.LoadAd();
        h.Step(0.6);
        Assert.Equal(new[] { "fail(No fill)" }, h.Events);
    }
}
