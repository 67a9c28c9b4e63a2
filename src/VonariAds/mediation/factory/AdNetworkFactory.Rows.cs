/*
 * Tables that tie each network name to the adapter class serving it, its ad format, the ids it
 * takes and its callback flags. Build looks up a row by network name and configures a new adapter
 * from it. The id columns hold functions of a factory instead of strings, so the static tables are
 * filled once while each Build call reads the ids its own factory holds at that moment. The
 * integration report uses class names alone: it walks the network names, resolves each through
 * AdapterClassName and asks a registry whether that class is present, so it needs neither a
 * factory nor any ids.
 */
using System.Text.Json.Nodes;
using Wakeline.Mediation.Adapters;

namespace Wakeline.Mediation;

// The three row tables and the integration report. Flags are click / load results / start report.
public sealed partial class AdNetworkFactory
{
    /// <summary>
    /// ClassName must equal the registry key exactly, since that lookup is ordinal; on a mismatch
    /// the report counts the network as absent and Build returns null, unless Direct is set. Direct
    /// creates the adapter without asking the registry, and SharedRevmob makes Build ignore Ids.
    /// </summary>
    private sealed record Row(
        string ClassName,
        AdFormat Format,
        (string Key, Func<AdNetworkFactory, string> Value)[] Ids,
        bool Click,
        bool Request,
        bool Initialize,
        bool SharedRevmob = false,
        Func<AdNetwork>? Direct = null);

    /// <summary>
    /// These four keys are slots more than exact meanings: the Chartboost rows put the signature
    /// under adUnitID, the Kidoz rows put their token there, and the MoPub rows put the ad unit
    /// under appID. An adapter has to read the slot its row fills, so change the two together.
    /// </summary>
    private const string AppKey = VAConstants.ADAPP_KEY;
    private const string AppId = VAConstants.ADAPP_ID;
    private const string Unit = VAConstants.ADUNIT_ID;
    private const string Extra = VAConstants.EXTRA_ID_1;
    /// <summary>
    /// Stays above AdRows because static initializers run in textual order and Revmob reads this
    /// field while AdRows is being filled; declared lower, it would still be null at that point.
    /// </summary>
    private static readonly (string, Func<AdNetworkFactory, string>)[] NoIds = Array.Empty<(string, Func<AdNetworkFactory, string>)>();

    /// <summary>
    /// Gives the lambdas in a row their target type, so that rows need not spell out the array
    /// type.
    /// </summary>
    private static (string, Func<AdNetworkFactory, string>)[] Ids(params (string, Func<AdNetworkFactory, string>)[] ids) => ids;

    /// <summary>
    /// Takes the flags as 1 or 0 to keep the table columns narrow; a value other than 1 counts as
    /// false. For example, a row ending in 0, 1, 0 gets Click false, Request true and Initialize
    /// false.
    /// </summary>
    private static Row Ad(string cls, AdFormat format, (string, Func<AdNetworkFactory, string>)[] ids, int c, int r, int i) =>
        new(cls, format, ids, c == 1, r == 1, i == 1);

    /// <summary>
    /// RevMob rows carry no ids of their own, because Build hands their adapters the factory's
    /// shared revmobIds dictionary; all three flags are on.
    /// </summary>
    private static Row Revmob(string cls, AdFormat format) => new(cls, format, NoIds, true, true, true, SharedRevmob: true);

    /// <summary>
    /// Interstitial, rewarded and offer-wall rows. A repeated key in this index form silently
    /// replaces the earlier row instead of throwing. The two AdColony rows show the id slots at
    /// work: both set appID to the app id, but ADCOLONY puts the interstitial zone in adUnitID and
    /// the rewarded zone in extraID_1, while ADCOLONYREWARDEDVIDEO swaps the two zones. The two
    /// VonariAds rows call the Row constructor themselves because Ad has no argument for Direct.
    /// </summary>
    private static readonly Dictionary<AdNetworkName, Row> AdRows = new()
    {
        [AdNetworkName.ADMOBINTERSTITIAL] = Ad("VAAdmobInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.admobApID), (Unit, f => f.admobInterstitialID)), 1, 1, 0),
        [AdNetworkName.LEADBOLTINTERSTITIAL] = Ad("VALeadboltInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.leadboltAppKey)), 1, 1, 0),
        [AdNetworkName.LEADBOLTREWARDEDVIDEO] = Ad("VALeadboltRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.leadboltAppKey)), 1, 1, 0),
        [AdNetworkName.CHARTBOOST] = Ad("VAChartBoost", AdFormat.INTERSTITIAL, Ids((AppId, f => f.chartboostID), (Unit, f => f.chartboostSignature)), 1, 1, 1),
        [AdNetworkName.HEYZAPINTERSTITIAL] = Ad("VAHeyzapInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.heyzapID)), 1, 1, 0),
        [AdNetworkName.REVMOBFULLSCREEN] = Revmob("VARevmobFullScreen", AdFormat.INTERSTITIAL),
        [AdNetworkName.ADCOLONY] = Ad("VAAdColonyInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.adColonyAppID), (Unit, f => f.adColonyInterstitialZoneID), (Extra, f => f.adColonyRewardedZoneID)), 1, 1, 1),
        [AdNetworkName.UNITYADS] = Ad("VAUnityAds", AdFormat.INTERSTITIAL, Ids((AppId, f => f.unityAdsID)), 0, 0, 0),
        [AdNetworkName.REVMOBVIDEO] = Revmob("VARevmobVideo", AdFormat.INTERSTITIAL),
        [AdNetworkName.SUPERSONICINTERSTITIAL] = Ad("VASupersonicInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.supersonicAppKey)), 1, 1, 0),
        [AdNetworkName.SUPERSONICOFFERWALL] = Ad("VASupersonicOfferwall", AdFormat.OFFERWALL, Ids((AppId, f => f.supersonicAppKey)), 0, 0, 0),
        [AdNetworkName.SUPERSONICREWARDEDVIDEO] = Ad("VASupersonicRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.supersonicAppKey)), 0, 1, 0),
        [AdNetworkName.APPLOVININTERSTITIAL] = Ad("VAApplovinInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.appLovinID)), 0, 1, 0),
        [AdNetworkName.VONARIADS] = new("VAInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.vonariadsAppKey)), true, false, true, Direct: static () => new VAInterstitial()),
        [AdNetworkName.APPLOVINREWARDEDVIDEO] = Ad("VAApplovinRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.appLovinID)), 0, 1, 0),
        [AdNetworkName.ADMOBREWARDEDVIDEO] = Ad("VAAdmobRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.admobApID), (Unit, f => f.admobRewardedVideoID)), 1, 1, 0),
        [AdNetworkName.HEYZAPVIDEO] = Ad("VAHeyzapVideo", AdFormat.INTERSTITIAL, Ids((AppId, f => f.heyzapID)), 1, 1, 0),
        [AdNetworkName.REVMOBREWARDEDVIDEO] = Revmob("VARevmobRewardedVideo", AdFormat.REWARDED),
        [AdNetworkName.CHARTBOOSTREWARDEDVIDEO] = Ad("VAChartBoostRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.chartboostID), (Unit, f => f.chartboostSignature)), 1, 1, 1),
        [AdNetworkName.UNITYADSREWARDEDVIDEO] = Ad("VAUnityAdsRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.unityAdsID)), 0, 1, 0),
        [AdNetworkName.VUNGLEADS] = Ad("VAVungleAds", AdFormat.INTERSTITIAL, Ids((AppId, f => f.vungleAdsID), (Unit, f => f.vunglePlacementName)), 1, 1, 0),
        [AdNetworkName.TAPJOYADS] = Ad("VATapJoyAds", AdFormat.INTERSTITIAL, Ids((AppId, f => f.tapJoyAdsID), (Unit, f => f.tapJoyAdsPlacement)), 1, 1, 1),
        [AdNetworkName.MOBVISTAINTERSTITIAL] = Ad("VAMVInterstitial", AdFormat.INTERSTITIAL, Ids((AppKey, f => f.mobvistaAppKey), (AppId, f => f.mobvistaAppID), (Unit, f => f.mvInterstitialUnitID)), 1, 1, 0),
        [AdNetworkName.MOBVISTAREWARDEDVIDEO] = Ad("VAMVRewardedVideo", AdFormat.REWARDED, Ids((AppKey, f => f.mobvistaAppKey), (AppId, f => f.mobvistaAppID), (Unit, f => f.mvVideoUnitID)), 1, 1, 0),
        [AdNetworkName.FACEBOOKINTERSTITIAL] = Ad("VAFacebookInterstitial", AdFormat.INTERSTITIAL, Ids((Unit, f => f.facebookInterstitialId)), 1, 1, 0),
        [AdNetworkName.FACEBOOKREWARDEDVIDEO] = Ad("VAFacebookRewardedVideo", AdFormat.REWARDED, Ids((Unit, f => f.facebookRewardedId)), 1, 1, 0),
        [AdNetworkName.VONARIADSREWARDEDVIDEO] = new("VARewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.vonariadsAppKey)), true, true, true, Direct: static () => new VARewardedVideo()),
        [AdNetworkName.STARTAPPINTERSTITIAL] = Ad("VAStartAppInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.startAppApplicationId), (Unit, f => f.startAppDeveloperId)), 1, 1, 0),
        [AdNetworkName.STARTAPPREWARDEDVIDEO] = Ad("VAStartAppRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.startAppApplicationId), (Unit, f => f.startAppDeveloperId)), 1, 1, 0),
        [AdNetworkName.KIDOZINTERSTITIAL] = Ad("VAKidozInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.kidozPubId), (Unit, f => f.kidozSecToken)), 0, 1, 1),
        [AdNetworkName.KIDOZREWARDEDVIDEO] = Ad("VAKidozRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.kidozPubId), (Unit, f => f.kidozSecToken)), 0, 1, 1),
        [AdNetworkName.MOPUBINTERSTITIAL] = Ad("VAMopubInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.mopubIntesrstialAdUnit)), 1, 1, 1),
        [AdNetworkName.MOPUBREWARDEDVIDEO] = Ad("VAMopubRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.mopubRewardedAdUnit)), 1, 1, 1),
        [AdNetworkName.ADCOLONYREWARDEDVIDEO] = Ad("VAAdColonyRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.adColonyAppID), (Unit, f => f.adColonyRewardedZoneID), (Extra, f => f.adColonyInterstitialZoneID)), 1, 1, 1),
        [AdNetworkName.INMOBIINTERSTITIAL] = Ad("VAInmobiInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.inmobiAccountID), (Unit, f => f.inmobiInterstitialPlacement)), 1, 1, 0),
        [AdNetworkName.INMOBIREWARDEDVIDEO] = Ad("VAInmobiRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.inmobiAccountID), (Unit, f => f.inmobiRewardedVideoPlacement)), 1, 1, 0),
        [AdNetworkName.MOBFOXINTERSTITIAL] = Ad("VAMobfoxInterstitial", AdFormat.INTERSTITIAL, Ids((Unit, f => f.mobfoxInterstitialAdUnit)), 1, 1, 0),
        [AdNetworkName.MOBFOXREWARDEDVIDEO] = Ad("VAMobfoxRewardedVideo", AdFormat.REWARDED, Ids((Unit, f => f.mobfoxRewardedVideoAdUnit)), 1, 1, 0),
        [AdNetworkName.MYTARGETINTERSTITIAL] = Ad("VAMyTargetInterstitial", AdFormat.INTERSTITIAL, Ids((Unit, f => f.myTargetInterstitialSlotID)), 1, 1, 0),
        [AdNetworkName.OGURYINTERSTITIAL] = Ad("VAOguryInterstitial", AdFormat.INTERSTITIAL, Ids((AppId, f => f.oguryAPIKey), (Unit, f => f.oguryInterstitialAdUnit)), 1, 1, 0),
        [AdNetworkName.OGURYREWARDEDVIDEO] = Ad("VAOguryRewardedVideo", AdFormat.REWARDED, Ids((AppId, f => f.oguryAPIKey), (Unit, f => f.oguryRewardedVideoAdUnit)), 1, 1, 0),
    };

    /// <summary>
    /// Banner rows leave all three flags off. Their keys are the networks that AdNetworkNameBanner
    /// lists under the same numbers, so a new banner network needs an entry in both enums and a row
    /// here.
    /// </summary>
    private static readonly Dictionary<AdNetworkName, Row> BannerRows = new()
    {
        [AdNetworkName.ADMOBBANNER] = Ad("VAAdmobBannerAd", AdFormat.BANNER, Ids((AppId, f => f.admobApID), (Unit, f => f.admobBannerID)), 0, 0, 0),
        [AdNetworkName.APPLOVINBANNER] = Ad("VAApplovinBannerAd", AdFormat.BANNER, Ids((AppId, f => f.appLovinID)), 0, 0, 0),
        [AdNetworkName.FACEBOOKBANNER] = Ad("VAFacebookBannerAd", AdFormat.BANNER, Ids((Unit, f => f.facebookBannerId)), 0, 0, 0),
        [AdNetworkName.INMOBIBANNERAD] = Ad("VAInmobiBannerAd", AdFormat.BANNER, Ids((AppId, f => f.inmobiAccountID), (Unit, f => f.inmobiBannerAdPlacement)), 0, 0, 0),
        [AdNetworkName.MYTARGETBANNERAD] = Ad("VAMyTargetBannerAd", AdFormat.BANNER, Ids((Unit, f => f.myTargetBannerAdSlotID)), 0, 0, 0),
    };

    /// <summary>
    /// Kept apart from AdRows, so a native network asked for through getAdNetworkInstance finds no
    /// row and yields null.
    /// </summary>
    private static readonly Dictionary<AdNetworkName, Row> NativeRows = new()
    {
        [AdNetworkName.ADMOBNATIVEAD] = Ad("VAAdmobNative", AdFormat.NATIVE, Ids((AppId, f => f.admobApID), (Unit, f => f.admobNativeAdID)), 0, 1, 0),
        [AdNetworkName.FACEBOOKNATIVE] = Ad("VAFacebookNative", AdFormat.NATIVE, Ids((Unit, f => f.facebookNativeId)), 1, 1, 0),
    };

    // Network names read as unsigned 32-bit numbers: 0, 2, ... 55, then EMPTY.
    private static readonly AdNetworkName[] UnsignedOrder =
        Enum.GetValues<AdNetworkName>().OrderBy(v => unchecked((uint)(int)v)).ToArray();

    /// <summary>Which adapter classes the build carries: the given networks whose class is
    /// missing (in walking order), and {"appAdnetwork": [{"adID": n, "isAdavailable": 1}, ...]}
    /// for every network whose class is present.</summary>
    public static (List<int> Missing, JsonObject Report) getIntegratedAdNetworksList(
        IEnumerable<int> exileAdNetworkList, AdNetworkRegistry? registry = null)
    {
        registry ??= AdNetworkRegistry.Default;
        // A null list asks for nothing and so leaves Missing empty; the set also makes a number
        // given twice count once.
        var asked = new HashSet<int>(exileAdNetworkList ?? Array.Empty<int>());
        var missing = new List<int>();
        var present = new JsonArray();
        foreach (var value in UnsignedOrder)
        {
            // A name without a class resolves to null, for which Contains is false, so it is
            // missing if asked for. If 28 is asked for and the registry lacks VAAdmobBannerAd,
            // Missing gets 28; if the registry has it, the report gets adID 28 instead, and would
            // do so even if nobody had asked.
            if (registry.Contains(AdapterClassName(value)))
                present.Add(new JsonObject { ["adID"] = (int)value, ["isAdavailable"] = 1 });
            else if (asked.Contains((int)value))
                missing.Add((int)value);
        }
        // An asked number that AdNetworkName does not define is never walked, so it appears in
        // neither result.
        return (missing, new JsonObject { ["appAdnetwork"] = present });
    }
}
