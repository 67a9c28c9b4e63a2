/*
 * Checks how AdNetworkFactory turns a network name into a configured adapter: its format, ordered
 * IDs, callback flags and initial load state. The Factory helper creates a facade with a registry
 * of stub classes, fills three ID groups with tagged text and runs setupAdNetworkIDs before
 * handing the factory out. Get sends a lookup to one of three tables, which lets the tests show
 * that a network is found only in its own table. The other tests cover the two house adapters, the
 * integration report and the default registry. Whoever calls Factory owns the returned engine and
 * must dispose it.
 */
using System.Text.Json.Nodes;
using Wakeline.Mediation;
using Wakeline.Mediation.Adapters;
using Wakeline.Platform;
using Facade = Wakeline.Mediation.VonariAds;

namespace VonariAds.Tests.Mediation.Factory;

public class FactoryTests
{
    /// <summary>
    /// Adds nothing to AdNetwork, so what a test reads from it was either set by the factory or is
    /// a base-class default.
    /// </summary>
    private sealed class Stub : AdNetwork { }

    /// <summary>A registry carrying the classes this build will carry once the SDK adapters land.</summary>
    private static AdNetworkRegistry BuildRegistry()
    {
        var r = new AdNetworkRegistry();
        // These strings are the keys the factory looks up, so a misspelt one shows as a null
        // adapter. There are 16 stubs here, and with the two real house classes added below the
        // registry holds 18.
        foreach (var cls in new[] { "VAAdmobInterstitial", "VAAdmobRewardedVideo", "VAAdmobBannerAd", "VAAdmobNative",
                     "VAFacebookInterstitial", "VAFacebookRewardedVideo", "VAFacebookBannerAd", "VAFacebookNative",
                     "VAChartBoost", "VAChartBoostRewardedVideo", "VAHeyzapInterstitial", "VAHeyzapVideo",
                     "VASupersonicInterstitial", "VASupersonicRewardedVideo", "VAUnityAds", "VAUnityAdsRewardedVideo" })
            r.Register(cls, () => new Stub());
        return r.Register<VAInterstitial>().Register<VARewardedVideo>();
    }

    private static (Engine, AdNetworkFactory) Factory(Platform platform = Platform.Google)
    {
        var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false });
        // Platform and registry are set in the configuration callback, so the facade has both by
        // the time Create returns and the factory is built from it.
        var ads = Facade.Create(engine, f => { f.platform = platform; f.adapterRegistry = BuildRegistry(); });
        // The tag shows which group an ID was read from: "gp" with suffix "AdmobAppID" stores
        // "G:AdmobAppID", and "am" stores "M:AdmobAppID". An "S:" in a result would mean the "as"
        // group was read, which no row expects.
        foreach (var (prefix, tag) in new[] { ("gp", "G"), ("am", "M"), ("as", "S") })
            foreach (var suffix in VAInspectorAdNetworkIDs.Suffixes)
                ads.adIDList.Set(prefix, suffix, tag + ":" + suffix);
        var factory = new AdNetworkFactory(ads);
        // Must come after the loop above, so that the IDs it sets up are the tagged ones, and
        // before any lookup that checks IDs.
        factory.setupAdNetworkIDs();
        return (engine, factory);
    }

    // network, table, class present, format, ids, click/request/initialize flags
    public static TheoryData<AdNetworkName, string, AdFormat, string, string> Rows => new()
    {
        { AdNetworkName.ADMOBINTERSTITIAL, "ad", AdFormat.INTERSTITIAL, "appID=G:AdmobAppID adUnitID=G:AdmobInterstitialAdUnitID", "110" },
        { AdNetworkName.CHARTBOOST, "ad", AdFormat.INTERSTITIAL, "appID=G:ChartboostAppID adUnitID=G:ChartboostAppSignature", "111" },
        { AdNetworkName.UNITYADS, "ad", AdFormat.INTERSTITIAL, "appID=G:UnityadsAppID", "000" },
        { AdNetworkName.HEYZAPVIDEO, "ad", AdFormat.INTERSTITIAL, "appID=G:HeyzapID", "110" },
        { AdNetworkName.SUPERSONICREWARDEDVIDEO, "ad", AdFormat.REWARDED, "appID=G:SupersonicAppKey", "010" },
        { AdNetworkName.UNITYADSREWARDEDVIDEO, "ad", AdFormat.REWARDED, "appID=G:UnityadsAppID", "010" },
        { AdNetworkName.FACEBOOKREWARDEDVIDEO, "ad", AdFormat.REWARDED, "adUnitID=G:FacebookRewardedUnitId", "110" },
        { AdNetworkName.VONARIADS, "ad", AdFormat.INTERSTITIAL, "appID=G:VonariadsAppKey", "101" },
        { AdNetworkName.VONARIADSREWARDEDVIDEO, "ad", AdFormat.REWARDED, "appID=G:VonariadsAppKey", "111" },
        { AdNetworkName.ADMOBBANNER, "banner", AdFormat.BANNER, "appID=G:AdmobAppID adUnitID=G:AdmobBannerAdUnitID", "000" },
        { AdNetworkName.FACEBOOKBANNER, "banner", AdFormat.BANNER, "adUnitID=G:FacebookBannerId", "000" },
        { AdNetworkName.ADMOBNATIVEAD, "native", AdFormat.NATIVE, "appID=G:AdmobAppID adUnitID=G:AdmobNativeAdUnitID", "010" },
        { AdNetworkName.FACEBOOKNATIVE, "native", AdFormat.NATIVE, "adUnitID=G:FacebookNativeId", "110" },
    };

    /// <summary>
    /// Interstitial and rewarded networks share the last arm. Any unknown table name also lands
    /// there, so a typo in a row does not fail by itself.
    /// </summary>
    private static AdNetwork? Get(AdNetworkFactory f, string table, AdNetworkName n) => table switch
    {
        "banner" => f.getBannerInstance(n),
        "native" => f.getNativeAdInstance(n),
        _ => f.getAdNetworkInstance(n),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Factory_rows_set_format_ids_in_order_and_callback_flags(AdNetworkName network, string table, AdFormat format, string ids, string flags)
    {
        var (engine, factory) = Factory();
        // Here the underscore is a real variable, not a discard, so the engine is disposed when
        // the test ends.
        using var _ = engine;
        var a = Get(factory, table, network)!;
        Assert.NotNull(a);
        Assert.Equal(network, a.networkName);
        Assert.Equal(format, a.format);
        // Joined in enumeration order, so the test pins the order of the IDs as well as their
        // values: adUnitID before appID would fail.
        Assert.Equal(ids, string.Join(" ", a.adIDs.Select(kv => kv.Key + "=" + kv.Value)));
        // One digit per flag: "101" for VONARIADS means click and initialize callbacks but no
        // request callback.
        Assert.Equal(flags, $"{(a.hasClickCallback ? 1 : 0)}{(a.hasRequestCallback ? 1 : 0)}{(a.hasInitializeCallback ? 1 : 0)}");
        // A new adapter has requested nothing and belongs to no scene, which is written as -1.
        Assert.Equal(RequestState.Idle, a.isAdLoaded);
        Assert.Equal(-1, a.loadedForPlaceholderIndex);
    }

    [Theory]
    [InlineData(AdNetworkName.LEADBOLTINTERSTITIAL, "ad")] // row exists, class not in this build
    [InlineData(AdNetworkName.EMPTY, "ad")]
    [InlineData(AdNetworkName.CHARTBOOSTMOREAPPS, "ad")]
    [InlineData(AdNetworkName.ADMOBBANNER, "ad")] // banner networks are not interstitial rows
    [InlineData(AdNetworkName.ADMOBINTERSTITIAL, "banner")]
    [InlineData((AdNetworkName)56, "ad")]
    [InlineData(AdNetworkName.APPLOVINBANNER, "banner")]
    public void Networks_without_a_row_or_without_their_class_yield_no_adapter(AdNetworkName network, string table)
    {
        var (engine, factory) = Factory();
        using var _ = engine;
        // A miss is a null result, not an exception, even for the number 56 cast to the enum, so
        // callers must check for null.
        Assert.Null(Get(factory, table, network));
    }

    [Theory]
    [InlineData(Platform.Google, "G:AdmobAppID")]
    [InlineData(Platform.Apple, "G:AdmobAppID")]
    [InlineData(Platform.Amazon, "M:AdmobAppID")]
    public void Ids_come_from_the_Amazon_group_for_Amazon_builds_and_the_Google_Play_group_otherwise(Platform platform, string expected)
    {
        var (engine, factory) = Factory(platform);
        using var _ = engine;
        Assert.Equal(expected, factory.getAdNetworkInstance(AdNetworkName.ADMOBREWARDEDVIDEO)!.adIDs[VAConstants.ADAPP_ID]);
        // The factory's own banner ID must follow the same group choice as the IDs on an adapter.
        // Apple reads "G:" although an "as" group was filled.
        Assert.Equal(platform == Platform.Amazon ? "M:AdmobBannerAdUnitID" : "G:AdmobBannerAdUnitID", factory.admobBannerID);
    }

    [Fact]
    public void The_house_adapters_are_built_even_when_the_registry_lacks_them()
    {
        var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false });
        using var _ = engine;
        // The registry is empty and setupAdNetworkIDs is not called, yet both house adapters come
        // out as their real types, while a network that depends on the registry gives null.
        var factory = new AdNetworkFactory(Facade.Create(engine), new AdNetworkRegistry());
        Assert.IsType<VAInterstitial>(factory.getAdNetworkInstance(AdNetworkName.VONARIADS));
        Assert.IsType<VARewardedVideo>(factory.getAdNetworkInstance(AdNetworkName.VONARIADSREWARDEDVIDEO));
        Assert.Null(factory.getAdNetworkInstance(AdNetworkName.ADMOBINTERSTITIAL));
    }

    [Fact]
    public void Integration_report_lists_the_asked_networks_it_lacks_and_every_network_it_carries()
    {
        // Of the asked numbers only 0 is carried. The repeated 2 is reported once, -1 is kept, and
        // the order of first asking is preserved, giving 2, -1.
        var (missing, report) = AdNetworkFactory.getIntegratedAdNetworksList(new[] { 2, 0, 2, -1 }, BuildRegistry());
        Assert.Equal(new[] { 2, -1 }, missing);
        var list = Assert.IsType<JsonArray>(report["appAdnetwork"]);
        Assert.Equal("{\"adID\":0,\"isAdavailable\":1}", list[0]!.ToJsonString());
        var ids = list.Select(e => (int)e!["adID"]!).ToArray();
        // 18 numbers for the 18 registered classes, in ascending order and not limited to the
        // asked ones. Registering another class in BuildRegistry can change this list.
        Assert.Equal(new[] { 0, 5, 7, 10, 12, 15, 19, 21, 22, 25, 26, 27, 28, 33, 34, 35, 43, 44 }, ids);
    }

    [Fact]
    public void Default_registry_carries_the_adapter_classes_compiled_into_the_build()
    {
        Assert.Contains("VAInterstitial", AdNetworkRegistry.Default.ClassNames);
        Assert.Contains("VARewardedVideo", AdNetworkRegistry.Default.ClassNames);
        // No registry is passed here, and both asked numbers still count as present.
        var (missing, _) = AdNetworkFactory.getIntegratedAdNetworksList(new[] { 19, 35 });
        Assert.Empty(missing);
    }
}
