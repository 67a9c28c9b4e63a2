using Wakeline.Mediation;
using Wakeline.Platform;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Game;

/// <summary>
/// The game's banner manager: two AdMob banners of its own (a smart banner at the bottom, a
/// medium rectangle at the bottom right) beside the ad facade, and the game's way to the facade.
/// One per process on an object that survives scene loads; a second copy destroys itself. Every
/// init re-creates both banners 0.1 s of game time later; a loaded banner stays hidden until a
/// show call. Main thread.
/// </summary>
public sealed class AdsManager : Behaviour, IAdsStartup, IGameAds
{
    public const string ObjectName = "AdsManager";
    public const float BannerDelay = 0.1f;

    public static AdsManager? instance;
    /// <summary>Consent last passed to <see cref="AllAdsInit"/>; the store's rewarded video reads it.</summary>
    public static bool userConsent;
    public static AdMobBannerView? admobBanner;
    public static AdMobBannerView? admobBannerLarge;

    public string AdmobAppId = "";
    public string AdmobBannerId = "";
    public string AdMobBannerLargeID = "";

    private bool _duplicate;

    /// <summary>The live manager of an engine, if its menu scene has been built.</summary>
    public static AdsManager? For(Engine engine) =>
        instance is { IsDestroyed: false } i && i.Engine == engine ? i : null;

    protected override void Awake()
    {
        if (For(Engine) != null)
        {
            _duplicate = true;
            Engine.Destroy(SceneObject);
            return;
        }
        // Banners of an earlier engine (tests run many) are not this one's.
        admobBanner = null;
        admobBannerLarge = null;
        instance = this;
        Engine.DontDestroyOnLoad(SceneObject);
        Engine.Services.Set<IAdsStartup>(this);
        Engine.Services.Set<IGameAds>(this);
        // The stored answer, not a blanket yes: the facade starts every network with the first
        // consent it is given, and a player who has not answered yet counts as not consenting.
        AllAdsInit(ConsentScript.getuserconsent(Prefs));
    }

    protected override void OnDestroy()
    {
        if (_duplicate) return;
        if (instance == this) instance = null;
    }

    // ---- start-up ----

    /// <summary>The facade and this manager exist already; nothing more to create.</summary>
    public void MenuSceneCreated(Engine engine) { }

    public void AllAdsInit(bool userconsent_new)
    {
        userConsent = userconsent_new;
        InitializeFacade(userconsent_new);
        InitializeAdmob();
    }

    /// <summary>Starts the facade with the answer, or hands a changed answer to a running one.</summary>
    public void InitializeFacade(bool consent)
    {
        var facade = VonariAds.For(Engine);
        facade?.initialize(consent);
        facade?.setUserConsent(consent);
    }

    public void InitializeAdmob()
    {
        try { AdMobSdk.Of(Engine).Initialize(AdmobAppId); }
        catch (Exception e) { Log.Warning("AdMob start failed: " + e.Message); }
        InitAdmobBanner();
        InitAdmobLarge();
    }

    public void InitAdmobBanner()
    {
        DestroyBannerSmall();
        // A second init inside the delay replaces the pending creation, so only one banner is made.
        CancelInvoke(nameof(ABanner));
        Invoke(nameof(ABanner), ABanner, BannerDelay);
    }

    public void InitAdmobLarge()
    {
        DestroyBannerLarge();
        CancelInvoke(nameof(ABannerLarge));
        Invoke(nameof(ABannerLarge), ABannerLarge, BannerDelay);
    }

    private void ABanner()
    {
        DestroyBannerSmall();
        var banner = new AdMobBannerView(Engine, AdmobBannerId, AdMobAdSize.SmartBanner, AdMobAdPosition.Bottom);
        admobBanner = banner;
        banner.LoadAd(BannerRequest());
        banner.Loaded += () =>
        {
            Log.Info("HandleAdLoaded event received");
            if (admobBanner == banner) HidebannerSmall();
        };
        banner.FailedToLoad += HandleFailedToReceiveAd;
    }

    private void ABannerLarge()
    {
        DestroyBannerLarge();
        var banner = new AdMobBannerView(Engine, AdMobBannerLargeID, AdMobAdSize.MediumRectangle, AdMobAdPosition.BottomRight);
        admobBannerLarge = banner;
        banner.LoadAd(BannerRequest());
        banner.Loaded += () =>
        {
            Log.Info("HandleAdLoaded event received");
            if (admobBannerLarge == banner) hidebannerLarge();
        };
        banner.FailedToLoad += HandleFailedToReceiveAd;
    }

    // Without consent the banners ask for non-personalised ads, as the facade's AdMob requests do.
    private static AdMobAdRequest BannerRequest() =>
        userConsent ? new AdMobAdRequest() : new AdMobAdRequest().AddExtra("npa", "1");

    private void HandleFailedToReceiveAd(string message) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    // ---- the banners ----

    public void ShowAdmobBanner() => admobBanner?.Show();
    public void ShowAdmobBannerLarge() => admobBannerLarge?.Show();
    public void HidebannerSmall() => admobBanner?.Hide();
    public void hidebannerLarge() => admobBannerLarge?.Hide();
    /// <summary>Hides the large banner, as <see cref="hidebannerLarge"/> does.</summary>
    public void HideAdmobBanner() => admobBannerLarge?.Hide();

    public void DestroyBannerSmall()
    {
        admobBanner?.Destroy();
        admobBanner = null;
    }

    private static void DestroyBannerLarge()
    {
        admobBannerLarge?.Destroy();
        admobBannerLarge = null;
    }

    public void RequestBanner() { }
    public void RemoveLogs() { }

    // ---- interstitials through the facade ----

    public void ShowInterstitial(int sceneIndex) => VonariAds.For(Engine)?.ShowInterstitial(sceneIndex);
}
