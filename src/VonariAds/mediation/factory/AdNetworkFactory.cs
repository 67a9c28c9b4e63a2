/*
 * Keeps the id strings of the ad networks and hands them to newly created adapters. The
 * constructor only picks the host and the registry, so setupAdNetworkIDs has to run before the
 * getters, or adapters receive empty ids. The three getters differ only in the table they pass to
 * Build, which finds the row, creates the adapter, gives it ids and then sets its name, format,
 * flags and listener. Ids are handed over at that moment, so a later setup affects adapters built
 * afterwards and not those already given out.
 */
namespace Wakeline.Mediation;

/// <summary>
/// Turns a network name into a ready adapter: finds its class in the registry, creates it, fills
/// its ids from the current store's group of the facade's id record and sets its format and
/// callback flags. A network whose class the build lacks yields null, silently. The id cache is
/// filled once by <see cref="setupAdNetworkIDs"/>; the row tables are in AdNetworkFactory.Rows.cs.
/// Main thread only.
/// </summary>
public sealed partial class AdNetworkFactory
{
    /// <summary>
    /// May be null: setup then reads a new id record with the "gp" group, and adapters are built
    /// with a null listener.
    /// </summary>
    private readonly VonariAds? _host;
    private readonly AdNetworkRegistry _registry;

    /// <summary>
    /// An explicit registry wins over the host's, and the shared Default comes last. The choice is
    /// made once here, so a registry assigned to the host later is not picked up by this factory.
    /// </summary>
    public AdNetworkFactory(VonariAds? host, AdNetworkRegistry? registry = null)
    {
        _host = host;
        _registry = registry ?? host?.adapterRegistry ?? AdNetworkRegistry.Default;
    }

    public AdNetworkRegistry Registry => _registry;

    /// <summary>
    /// These two are private behind read-only properties, so code outside the class can't set them,
    /// unlike the public fields below.
    /// </summary>
    private string _admobBannerID = "";
    private string _admobNativeAdID = "";
    public string admobBannerID => _admobBannerID;
    public string admobNativeAdID => _admobNativeAdID;
    /// <summary>
    /// The fields from here on are empty until setup and are read by the row functions on each
    /// Build, so a value assigned by hand reaches the next adapter built, until setup overwrites
    /// it.
    /// </summary>
    public string admobApID = "";
    public string admobInterstitialID = "";
    public string admobRewardedVideoID = "";
    public string heyzapID = "";
    public string chartboostID = "";
    public string chartboostSignature = "";
    public string adColonyAppID = "";
    public string adColonyInterstitialZoneID = "";
    public string adColonyRewardedZoneID = "";
    public string unityAdsID = "";
    public string leadboltAppKey = "";
    public string supersonicAppKey = "";
    public string appLovinID = "";
    public string vonariadsAppKey = "";
    public string tapJoyAdsID = "";
    public string tapJoyAdsPlacement = "";
    public string vungleAdsID = "";
    public string mobvistaAppKey = "";
    public string mobvistaAppID = "";
    public string mvInterstitialUnitID = "";
    public string mvVideoUnitID = "";
    public string facebookBannerId = "";
    public string facebookInterstitialId = "";
    public string facebookRewardedId = "";
    public string facebookNativeId = "";
    public string startAppDeveloperId = "";
    public string startAppApplicationId = "";
    public string kidozPubId = "";
    public string kidozSecToken = "";
    public string mopubIntesrstialAdUnit = "";
    public string mopubRewardedAdUnit = "";
    public string vunglePlacementName = "";
    /// <summary>Shared by every RevMob adapter.</summary>
    public Dictionary<string, string> revmobIds = new(StringComparer.Ordinal);
    public string inmobiAccountID = "";
    public string inmobiInterstitialPlacement = "";
    public string inmobiRewardedVideoPlacement = "";
    public string inmobiBannerAdPlacement = "";
    public string mobfoxInterstitialAdUnit = "";
    public string mobfoxRewardedVideoAdUnit = "";
    public string myTargetInterstitialSlotID = "";
    public string myTargetBannerAdSlotID = "";
    public string oguryAPIKey = "";
    public string oguryInterstitialAdUnit = "";
    public string oguryRewardedVideoAdUnit = "";

    /// <summary>Fills the id cache from the facade's id record: the Amazon group for Amazon
    /// builds, the Google Play group otherwise (Apple builds too).</summary>
    public void setupAdNetworkIDs()
    {
        var ids = _host?.adIDList ?? new VAInspectorAdNetworkIDs();
        string p = _host != null && _host.platform == Platform.Amazon ? "am" : "gp";
        // Turns an id the record lacks into an empty string, so no id field is null after setup
        // and adapters get an empty entry instead of a missing one.
        string Id(string suffix) => ids.Get(p, suffix) ?? "";

        _admobBannerID = Id("AdmobBannerAdUnitID");
        admobApID = Id("AdmobAppID");
        admobInterstitialID = Id("AdmobInterstitialAdUnitID");
        admobRewardedVideoID = Id("AdmobRewardedVideoAdUnitID");
        _admobNativeAdID = Id("AdmobNativeAdUnitID");
        heyzapID = Id("HeyzapID");
        chartboostID = Id("ChartboostAppID");
        chartboostSignature = Id("ChartboostAppSignature");
        adColonyAppID = Id("AdcolonyAppID");
        adColonyInterstitialZoneID = Id("AdcolonyInterstitialZoneID");
        adColonyRewardedZoneID = Id("AdcolonyRewardedZoneID");
        unityAdsID = Id("UnityadsAppID");
        leadboltAppKey = Id("LeadboltAppKey");
        supersonicAppKey = Id("SupersonicAppKey");
        appLovinID = Id("ApplovinID");
        vonariadsAppKey = Id("VonariadsAppKey");
        tapJoyAdsID = Id("TapJoyID");
        tapJoyAdsPlacement = Id("TapJoyPlacement");
        vungleAdsID = Id("VungleID");
        mobvistaAppKey = Id("MobVistaAppKey");
        mobvistaAppID = Id("MobVistaAppID");
        mvInterstitialUnitID = Id("MobVistaInterstitialID");
        mvVideoUnitID = Id("MobVistaVideoID");
        facebookBannerId = Id("FacebookBannerId");
        facebookInterstitialId = Id("FacebookInterstitialUnitId");
        facebookRewardedId = Id("FacebookRewardedUnitId");
        facebookNativeId = Id("FacebookNativeId");
        startAppDeveloperId = Id("StartappDeveloperId");
        startAppApplicationId = Id("StartappApplicationId");
        kidozPubId = Id("KidozPubId");
        kidozSecToken = Id("KidozSecToken");
        mopubIntesrstialAdUnit = Id("MopubIntesrstialAdUnit");
        mopubRewardedAdUnit = Id("MopubRewardedAdUnit");
        vunglePlacementName = Id("VunglePlacementName");
        // The key is "Android" for both store groups; on an Amazon build it holds the "am" media
        // id. Setup makes a new dictionary instead of changing the old one, so RevMob adapters
        // built earlier keep the previous ids.
        revmobIds = new Dictionary<string, string>(StringComparer.Ordinal) { ["Android"] = Id("RevmobMediaID") };
        inmobiAccountID = Id("InmobiAccountID");
        inmobiInterstitialPlacement = Id("InmobiInterstitialPlacement");
        inmobiRewardedVideoPlacement = Id("InmobiRewardedVideoPlacement");
        inmobiBannerAdPlacement = Id("InmobiBannerAdPlacement");
        mobfoxInterstitialAdUnit = Id("MobfoxInterstitialAdUnit");
        mobfoxRewardedVideoAdUnit = Id("MobfoxRewardedVideoAdUnit");
        myTargetInterstitialSlotID = Id("MyTargetInterstitialSlotID");
        myTargetBannerAdSlotID = Id("MyTargetBannerAdSlotID");
        oguryAPIKey = Id("OguryAPIKey");
        oguryInterstitialAdUnit = Id("OguryInterstitialAdUnit");
        oguryRewardedVideoAdUnit = Id("OguryRewardedVideoAdUnit");
    }

    /// <summary>Interstitial, rewarded and offer-wall adapters.</summary>
    public AdNetwork? getAdNetworkInstance(AdNetworkName type) => Build(AdRows, type);

    /// <summary>
    /// Searches the banner table alone, so an interstitial name yields null. AdNetworkNameBanner
    /// values can be cast for this call: 28 finds the ADMOBBANNER row, while NONE, which is -1,
    /// finds no row and gives null.
    /// </summary>
    public AdNetwork? getBannerInstance(AdNetworkName type) => Build(BannerRows, type);

    public AdNetwork? getNativeAdInstance(AdNetworkName type) => Build(NativeRows, type);

    /// <summary>
    /// Makes a new adapter on each call and keeps no reference to it, so the caller owns the
    /// instance and must hold on to it.
    /// </summary>
    private AdNetwork? Build(Dictionary<AdNetworkName, Row> rows, AdNetworkName type)
    {
        if (!rows.TryGetValue(type, out var row)) return null;
        // Direct comes first, so the two VonariAds networks can be built even with a registry that
        // doesn't list them.
        AdNetwork? adapter = row.Direct != null ? row.Direct() : _registry.Create(row.ClassName);
        if (adapter == null) return null;
        // RevMob adapters get the dictionary itself, so an entry changed through one shows up in
        // the others built since the last setup. Other adapters keep their own dictionary and have
        // the row's keys written into it, replacing entries under the same key and leaving the
        // rest.
        if (row.SharedRevmob) adapter.adIDs = revmobIds;
        else
            foreach (var (key, value) in row.Ids)
                adapter.adIDs[key] = value(this);
        // Set from the requested type and the row, so these values replace whatever the adapter's
        // constructor put there.
        adapter.networkName = type;
        adapter.format = row.Format;
        adapter.hasClickCallback = row.Click;
        adapter.hasRequestCallback = row.Request;
        adapter.hasInitializeCallback = row.Initialize;
        adapter.listener = _host;
        return adapter;
    }

    /// <summary>The class that serves a network in any of the three tables (plus the more-apps
    /// class), or null.</summary>
    public static string? AdapterClassName(AdNetworkName type) =>
        AdRows.TryGetValue(type, out var r) ? r.ClassName
        : BannerRows.TryGetValue(type, out r) ? r.ClassName
        : NativeRows.TryGetValue(type, out r) ? r.ClassName
        : type == AdNetworkName.CHARTBOOSTMOREAPPS ? "VAChartBoostMoreApps"
        : null;
}
