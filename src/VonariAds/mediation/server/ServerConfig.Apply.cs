using System.Text.Json.Nodes;

namespace Wakeline.Mediation.Server;

// Applying an answer to the facade, key by key in a fixed order. Absent keys change nothing,
// except "mediationMode" (absent switches logging off) and "isHideAds" (always recomputed).
public sealed partial class ServerConfig
{
    // Network id type code → id name in the inspector record (null: ignored) and whether Amazon
    // builds carry it.
    private static readonly (string? Name, bool Amazon)[] IdNames =
    {
        (null, false),
        ("AdmobBannerAdUnitID", true), ("AdmobInterstitialAdUnitID", true), ("LeadboltAppKey", true),
        ("RevmobMediaID", true), ("HeyzapID", true), ("ChartboostAppID", true), ("ChartboostAppSignature", true),
        ("AdcolonyAppID", true), ("AdcolonyInterstitialZoneID", true), ("UnityadsAppID", true),
        ("SupersonicAppKey", true), (null, false), (null, false), ("ApplovinID", true), (null, false),
        ("VonariadsAppKey", true), ("AdmobRewardedVideoAdUnitID", true), ("AdmobAppID", true),
        ("AdmobNativeAdUnitID", true), ("VungleID", false), ("TapJoyID", false), ("TapJoyPlacement", false),
        ("MobVistaAppKey", false), ("MobVistaAppID", false), ("MobVistaInterstitialID", false),
        ("MobVistaVideoID", false), ("FacebookInterstitialUnitId", false), ("FacebookRewardedUnitId", false),
        ("StartappDeveloperId", false), ("StartappApplicationId", false), ("KidozPubId", false),
        ("KidozSecToken", false), ("MopubIntesrstialAdUnit", false), ("MopubRewardedAdUnit", false),
        ("VunglePlacementName", false), ("FacebookBannerId", false), ("FacebookNativeId", false),
        ("AdcolonyRewardedZoneID", true), ("InmobiAccountID", false), ("InmobiInterstitialPlacement", false),
        ("InmobiRewardedVideoPlacement", false), ("InmobiBannerAdPlacement", false),
        ("MobfoxInterstitialAdUnit", false), ("MobfoxRewardedVideoAdUnit", false),
        ("MyTargetInterstitialSlotID", false), ("MyTargetBannerAdSlotID", false), ("OguryAPIKey", false),
        ("OguryInterstitialAdUnit", false), ("OguryRewardedVideoAdUnit", false),
    };

    internal void populateVonariAdsParamsFromResponse(JsonNode? responseArray, IVonariAdsHost VAInstance)
    {
        if (responseArray == null) return;
        var r = responseArray;
        var log = VALogManager.Instance;
        var prefs = VAInstance.RoutineHost.Engine.Prefs;
        const string m = "populateVonariAdsParamsFromResponse";

        var mode = VAJson.Get(r, "mediationMode");
        bool logOn = mode != null && VAJson.JsonText(mode).ToLowerInvariant().Contains("test", StringComparison.Ordinal);
        VAInstance.EnableLog(logOn);
        log.Log(VALogManager.LogType.INFO, ClassName, m, LogMessages.VONARIADS_LOG_STATUS, logOn ? "ON" : "OFF");

        if (VAJson.Has(r, "childDirected"))
        {
            VAInstance.ChildDirected = VAJson.Int(r, "childDirected") == 1;
            log.Log(VALogManager.LogType.INFO, ClassName, m, LogMessages.VONARIADS_COPPA_STATUS + (VAInstance.ChildDirected ? "True" : "False"), "");
        }
        if (VAJson.Has(r, "isRtb"))
        {
            if (VAJson.Int(r, "isRtb") == 1) VAInstance.setAutoMediation(true);
            log.Log(VALogManager.LogType.DEV, ClassName, m, "isRTB " + VAJson.Text(r, "isRtb"), "");
        }
        if (VAJson.Text(r, "supportURL") is { } support) VAInstance.supportEmail = support;
        if (VAJson.Text(r, "gpMoreAppsURL") is { } gpMore) VAInstance.gpMoreAppsURL = gpMore;
        if (VAJson.Text(r, "asMoreAppsURL") is { } asMore) VAInstance.asMoreAppsURL = asMore;
        if (VAJson.Text(r, "gpRateUsURL") is { } gpRate) VAInstance.gpRateUsURL = gpRate;
        if (VAJson.Text(r, "asRateUsURL") is { } asRate) VAInstance.asRateUsURL = asRate;
        if (VAJson.Text(r, "deviceID") is { } deviceId) prefs.SetString(KeyDeviceID, deviceId);
        if (VAJson.Text(r, "appID") is { } appId) prefs.SetString(KeyAppID, appId);
        if (VAJson.Text(r, "region") is { } region) prefs.SetString(KeyRegion, region);
        if (VAJson.Text(r, "package") is { } package) VAInstance.bundleIdentifier = package;
        if (VAJson.Text(r, "title") is { } title) VAInstance.productName = title;

        var queueType = VAJson.Get(r, "adsQueueType");
        if (queueType != null && VAJson.JsonText(queueType).Contains("priority", StringComparison.Ordinal))
        {
            VAInstance.setShowAdMechanism(VonariAdsShowAdMechanism.Priority);
            log.Log(VALogManager.LogType.DEV, ClassName, m, "ShowAd mechanism is " + VonariAdsShowAdMechanism.Priority, "");
        }

        VAInstance.isHideAds = prefs.GetInt(KeyHideAllAds, 0) == 1 || VAJson.Int(r, "isHideAds") == 1;
        log.Log(VALogManager.LogType.INFO, ClassName, m, "isHideAds " + (VAInstance.isHideAds ? "True" : "False"), "");

        if (VAJson.Get(r, "sequences") is JsonArray sequences)
        {
            var scenes = new VAScene[sequences.Count];
            for (int i = 0; i < scenes.Length; i++) scenes[i] = SceneFromJson(sequences[i]);
            VAInstance.scenesArray = scenes;
        }

        if (VAJson.Get(r, "adIDs") is JsonArray ids)
            foreach (var id in ids)
                setAdNetworkKey((NetworkAdIDType)VAJson.Int(id, "adValueType"), (Platform)VAJson.Int(id, "OS"),
                    VAJson.Text(id, "adValue") ?? "", VAInstance);
        // "analytics" is read and ignored.
    }

    internal static VAScene SceneFromJson(JsonNode? e)
    {
        var scene = new VAScene
        {
            placeholderName = (PlaceholderName)VAJson.Int(e, "seqTitleID"),
            interstitialAndVideoDetails = new VAInterstitialMediationDetails
            {
                skipFirst = VAJson.Int(e, "isFirstSkip") == 1,
                failOver = (AdNetworkNameInterstitial)VAJson.Int(e, "failOverAdID"),
                networkList = NetworkList<AdNetworkNameInterstitial>(VAJson.Get(e, "interstitialAndVideo")),
            },
            rewardedVideoDetails = new VARewardedVideoMediationDetails
            {
                skipFirst = VAJson.Int(e, "isFirstSkipRewardedVideo") == 1,
                failOver = (AdNetworkNameRewardedVideo)VAJson.Int(e, "failOverAdIDRewardedVideo"),
                networkList = NetworkList<AdNetworkNameRewardedVideo>(VAJson.Get(e, "rewardedVideo")),
            },
            nativeDetails = new VANativeMediationDetails(),
            bannerDetails = new VABannerMediationDetails(),
        };
        var native = VAJson.Get(e, "native");
        if (native != null)
        {
            scene.nativeDetails.adType = (AdNetworkNameNative)VAJson.Int(native, "adID");
            scene.nativeDetails.enabled = VAJson.Flag(native, "enabled");
            scene.nativeDetails.width = VAJson.Int(native, "width");
            scene.nativeDetails.height = VAJson.Int(native, "height");
            scene.nativeDetails.position = (NativeAdPosition)VAJson.Int(native, "position");
        }
        var banner = VAJson.Get(e, "banner");
        if (banner != null)
        {
            scene.bannerDetails.adType = (AdNetworkNameBanner)VAJson.Int(banner, "adID");
            scene.bannerDetails.enabled = VAJson.Flag(banner, "enabled");
            scene.bannerDetails.size = (BannerSize)VAJson.Int(banner, "size");
            scene.bannerDetails.position = (BannerPosition)VAJson.Int(banner, "position");
        }
        return scene;
    }

    /// <summary>The "adID" of each object of an array, in order; empty when there is no array.</summary>
    internal static T[] NetworkList<T>(JsonNode? list) where T : struct, Enum
    {
        if (list is not JsonArray arr) return Array.Empty<T>();
        var result = new T[arr.Count];
        for (int i = 0; i < result.Length; i++)
        {
            int code = VAJson.Int(arr[i], "adID");
            result[i] = System.Runtime.CompilerServices.Unsafe.As<int, T>(ref code);
        }
        return result;
    }

    /// <summary>Stores one network id in the field named by the store prefix and the id name.</summary>
    private void setAdNetworkKey(NetworkAdIDType type, Platform platform, string key, IVonariAdsHost VAInstance)
    {
        int code = (int)type;
        if (code < 1 || code >= IdNames.Length) return;
        var (name, amazon) = IdNames[code];
        if (name == null) return;
        string? prefix = platform switch
        {
            Platform.Google => "gp",
            Platform.Apple => "as",
            Platform.Amazon when amazon => "am",
            _ => null,
        };
        if (prefix != null) VAInstance.adIDList.Set(prefix, name, key);
    }
}
