/*
 * Stores the network ids as plain string fields and makes them reachable by a name put together at
 * run time. Set and Get join a prefix and a suffix, look the result up in a reflection map built
 * once per process, and then write or read that field on the instance they are called on. The
 * names are therefore data: the field names, the Prefixes and Suffixes lists and the keys used in
 * configuration have to agree letter for letter. FieldNames builds its names from the two lists
 * and not from the fields, so it follows the declarations only while both are edited together.
 */
using System.Reflection;

namespace Wakeline.Mediation;

/// <summary>
/// The ids of every network for every store: 138 texts, three groups of 46 with the prefixes
/// "gp" (Google Play), "am" (Amazon) and "as" (Apple App Store). Empty unless set as an editor
/// value or written by the configuration parser. <see cref="Get"/> and <see cref="Set"/> reach a
/// field by prefix and suffix for the parser and the factory.
/// </summary>
public sealed class VAInspectorAdNetworkIDs
{
    /// <summary>Group prefixes in field order.</summary>
    public static readonly IReadOnlyList<string> Prefixes = new[] { "gp", "am", "as" };

    /// <summary>Id names within each group, in field order.</summary>
    public static readonly IReadOnlyList<string> Suffixes = new[]
    {
        "VonariadsAppKey",
        "ChartboostAppID",
        "ChartboostAppSignature",
        "AdmobAppID",
        "AdmobBannerAdUnitID",
        "AdmobInterstitialAdUnitID",
        "AdmobRewardedVideoAdUnitID",
        "AdmobNativeAdUnitID",
        "LeadboltAppKey",
        "HeyzapID",
        "RevmobMediaID",
        "UnityadsAppID",
        "AdcolonyAppID",
        "AdcolonyInterstitialZoneID",
        "AdcolonyRewardedZoneID",
        "SupersonicAppKey",
        "ApplovinID",
        "VungleID",
        "TapJoyID",
        "TapJoyPlacement",
        "MobVistaAppID",
        "MobVistaAppKey",
        "MobVistaInterstitialID",
        "MobVistaVideoID",
        "FacebookBannerId",
        "FacebookInterstitialUnitId",
        "FacebookRewardedUnitId",
        "FacebookNativeId",
        "StartappDeveloperId",
        "StartappApplicationId",
        "KidozPubId",
        "KidozSecToken",
        "MopubIntesrstialAdUnit",
        "MopubRewardedAdUnit",
        "VunglePlacementName",
        "InmobiAccountID",
        "InmobiInterstitialPlacement",
        "InmobiRewardedVideoPlacement",
        "InmobiBannerAdPlacement",
        "MobfoxInterstitialAdUnit",
        "MobfoxRewardedVideoAdUnit",
        "MyTargetInterstitialSlotID",
        "MyTargetBannerAdSlotID",
        "OguryInterstitialAdUnit",
        "OguryRewardedVideoAdUnit",
        "OguryAPIKey",
    };

    /// <summary>
    /// Built once, when the type is initialised, because reflection on each lookup would be
    /// needless work. BindingFlags.Instance keeps the static Prefixes and Suffixes out, and the
    /// type filter admits string fields only, so a field of another type could not be reached
    /// through Get or Set. The map holds field descriptions and no values, which is why one static
    /// copy serves all instances. Matching is ordinal: "gp" + "AdmobAppID" finds gpAdmobAppID,
    /// while "GP" or "admobAppID" finds nothing.
    /// </summary>
    private static readonly Dictionary<string, FieldInfo> Fields =
        typeof(VAInspectorAdNetworkIDs).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string))
            .ToDictionary(f => f.Name, StringComparer.Ordinal);

    // ---- Google Play ----
    public string gpVonariadsAppKey = "";
    /// <summary>
    /// The fields follow the order of Suffixes, and the other two groups repeat it. Adding an id
    /// takes one new suffix and one field in each group, so one more id means 47 suffixes and 141
    /// fields. With a field forgotten, Set returns false for that store and Get returns null.
    /// </summary>
    public string gpChartboostAppID = "";
    public string gpChartboostAppSignature = "";
    public string gpAdmobAppID = "";
    public string gpAdmobBannerAdUnitID = "";
    public string gpAdmobInterstitialAdUnitID = "";
    public string gpAdmobRewardedVideoAdUnitID = "";
    public string gpAdmobNativeAdUnitID = "";
    public string gpLeadboltAppKey = "";
    public string gpHeyzapID = "";
    public string gpRevmobMediaID = "";
    public string gpUnityadsAppID = "";
    public string gpAdcolonyAppID = "";
    public string gpAdcolonyInterstitialZoneID = "";
    public string gpAdcolonyRewardedZoneID = "";
    public string gpSupersonicAppKey = "";
    public string gpApplovinID = "";
    public string gpVungleID = "";
    public string gpTapJoyID = "";
    public string gpTapJoyPlacement = "";
    public string gpMobVistaAppID = "";
    public string gpMobVistaAppKey = "";
    public string gpMobVistaInterstitialID = "";
    public string gpMobVistaVideoID = "";
    /// <summary>
    /// The four ids from here end in "Id" where many others end in "ID". Case counts in the lookup,
    /// so a configuration key "FacebookBannerID" is refused as unknown.
    /// </summary>
    public string gpFacebookBannerId = "";
    public string gpFacebookInterstitialUnitId = "";
    public string gpFacebookRewardedUnitId = "";
    public string gpFacebookNativeId = "";
    public string gpStartappDeveloperId = "";
    public string gpStartappApplicationId = "";
    public string gpKidozPubId = "";
    public string gpKidozSecToken = "";
    /// <summary>
    /// The spelling of this name is part of the lookup key and equals its entry in Suffixes.
    /// Changing it in one place only would make FieldNames yield a name that Get answers with null,
    /// and configuration that uses the present key would stop matching.
    /// </summary>
    public string gpMopubIntesrstialAdUnit = "";
    public string gpMopubRewardedAdUnit = "";
    public string gpVunglePlacementName = "";
    public string gpInmobiAccountID = "";
    public string gpInmobiInterstitialPlacement = "";
    public string gpInmobiRewardedVideoPlacement = "";
    public string gpInmobiBannerAdPlacement = "";
    public string gpMobfoxInterstitialAdUnit = "";
    public string gpMobfoxRewardedVideoAdUnit = "";
    public string gpMyTargetInterstitialSlotID = "";
    public string gpMyTargetBannerAdSlotID = "";
    public string gpOguryInterstitialAdUnit = "";
    public string gpOguryRewardedVideoAdUnit = "";
    /// <summary>
    /// Entry 46 closes the group; the next name from FieldNames is the first one with the prefix
    /// "am".
    /// </summary>
    public string gpOguryAPIKey = "";

    // ---- Amazon ----
    public string amVonariadsAppKey = "";
    /// <summary>
    /// Stores do not fall back on one another. With only gpChartboostAppID filled in, Get("am",
    /// "ChartboostAppID") still returns an empty text, so an id shared by several stores has to be
    /// set in each group.
    /// </summary>
    public string amChartboostAppID = "";
    public string amChartboostAppSignature = "";
    public string amAdmobAppID = "";
    public string amAdmobBannerAdUnitID = "";
    public string amAdmobInterstitialAdUnitID = "";
    public string amAdmobRewardedVideoAdUnitID = "";
    public string amAdmobNativeAdUnitID = "";
    public string amLeadboltAppKey = "";
    public string amHeyzapID = "";
    public string amRevmobMediaID = "";
    public string amUnityadsAppID = "";
    public string amAdcolonyAppID = "";
    public string amAdcolonyInterstitialZoneID = "";
    public string amAdcolonyRewardedZoneID = "";
    public string amSupersonicAppKey = "";
    public string amApplovinID = "";
    public string amVungleID = "";
    public string amTapJoyID = "";
    public string amTapJoyPlacement = "";
    public string amMobVistaAppID = "";
    public string amMobVistaAppKey = "";
    public string amMobVistaInterstitialID = "";
    public string amMobVistaVideoID = "";
    public string amFacebookBannerId = "";
    public string amFacebookInterstitialUnitId = "";
    public string amFacebookRewardedUnitId = "";
    public string amFacebookNativeId = "";
    public string amStartappDeveloperId = "";
    public string amStartappApplicationId = "";
    public string amKidozPubId = "";
    public string amKidozSecToken = "";
    /// <summary>
    /// Spelled as in the "gp" group, since one suffix entry serves all three stores.
    /// </summary>
    public string amMopubIntesrstialAdUnit = "";
    public string amMopubRewardedAdUnit = "";
    public string amVunglePlacementName = "";
    public string amInmobiAccountID = "";
    public string amInmobiInterstitialPlacement = "";
    public string amInmobiRewardedVideoPlacement = "";
    public string amInmobiBannerAdPlacement = "";
    public string amMobfoxInterstitialAdUnit = "";
    public string amMobfoxRewardedVideoAdUnit = "";
    public string amMyTargetInterstitialSlotID = "";
    public string amMyTargetBannerAdSlotID = "";
    public string amOguryInterstitialAdUnit = "";
    public string amOguryRewardedVideoAdUnit = "";
    public string amOguryAPIKey = "";

    // ---- Apple App Store ----
    public string asVonariadsAppKey = "";
    /// <summary>
    /// Prefix and suffix are joined without a separator or a change of case, so this field answers
    /// to "as" and "ChartboostAppID".
    /// </summary>
    public string asChartboostAppID = "";
    public string asChartboostAppSignature = "";
    public string asAdmobAppID = "";
    public string asAdmobBannerAdUnitID = "";
    public string asAdmobInterstitialAdUnitID = "";
    public string asAdmobRewardedVideoAdUnitID = "";
    public string asAdmobNativeAdUnitID = "";
    public string asLeadboltAppKey = "";
    public string asHeyzapID = "";
    public string asRevmobMediaID = "";
    public string asUnityadsAppID = "";
    public string asAdcolonyAppID = "";
    public string asAdcolonyInterstitialZoneID = "";
    public string asAdcolonyRewardedZoneID = "";
    public string asSupersonicAppKey = "";
    public string asApplovinID = "";
    public string asVungleID = "";
    public string asTapJoyID = "";
    public string asTapJoyPlacement = "";
    public string asMobVistaAppID = "";
    public string asMobVistaAppKey = "";
    public string asMobVistaInterstitialID = "";
    public string asMobVistaVideoID = "";
    public string asFacebookBannerId = "";
    public string asFacebookInterstitialUnitId = "";
    public string asFacebookRewardedUnitId = "";
    public string asFacebookNativeId = "";
    public string asStartappDeveloperId = "";
    public string asStartappApplicationId = "";
    public string asKidozPubId = "";
    public string asKidozSecToken = "";
    public string asMopubIntesrstialAdUnit = "";
    public string asMopubRewardedAdUnit = "";
    public string asVunglePlacementName = "";
    public string asInmobiAccountID = "";
    public string asInmobiInterstitialPlacement = "";
    public string asInmobiRewardedVideoPlacement = "";
    public string asInmobiBannerAdPlacement = "";
    public string asMobfoxInterstitialAdUnit = "";
    public string asMobfoxRewardedVideoAdUnit = "";
    public string asMyTargetInterstitialSlotID = "";
    public string asMyTargetBannerAdSlotID = "";
    public string asOguryInterstitialAdUnit = "";
    public string asOguryRewardedVideoAdUnit = "";
    /// <summary>
    /// Last of the 138 names: 3 prefixes times 46 suffixes.
    /// </summary>
    public string asOguryAPIKey = "";

    /// <summary>The field named prefix + suffix, or null when there is no such field.</summary>
    public string? Get(string prefix, string suffix) =>
        Fields.TryGetValue(prefix + suffix, out var f) ? (string?)f.GetValue(this) ?? "" : null;

    /// <summary>Sets the field named prefix + suffix; false when there is no such field.</summary>
    public bool Set(string prefix, string suffix, string value)
    {
        // An unknown name changes nothing and is not an exception, which lets the caller log the
        // bad key and go on with the next one.
        if (!Fields.TryGetValue(prefix + suffix, out var f)) return false;
        // A null is stored as an empty text, so the fields keep to their non-null type even when a
        // caller passes null through reflection, where the compiler cannot check.
        f.SetValue(this, value ?? "");
        return true;
    }

    /// <summary>Every field name in declaration order (for editor values and tests).</summary>
    public static IEnumerable<string> FieldNames()
    {
        // The prefix is the outer loop, so one store's 46 names come out together before the next
        // store starts. Names are produced lazily, as the caller enumerates.
        foreach (var p in Prefixes)
            foreach (var s in Suffixes)
                yield return p + s;
    }
}
