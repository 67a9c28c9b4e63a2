/*
 * Pins down values that other code or stored data may depend on: enum numbers, defaults of new
 * records, the list of ad id fields and the behaviour of the adapter base class. Most tests build
 * the objects directly and compare them with literal numbers, so renumbering, adding or removing a
 * member fails here. The adapter test uses two small nested helpers, one exposing the base class's
 * load reports and one writing down what a listener receives.
 */
using Wakeline.Mediation;

namespace VonariAds.Tests.Mediation.Contract;

public class ContractTests
{
    [Fact]
    public void Network_names_keep_their_wire_numbers_and_subsets_agree_by_name()
    {
        var all = Enum.GetValues<AdNetworkName>();
        // From -1 to 55 there are 57 numbers; without the seven gaps checked below, 50 remain.
        Assert.Equal(50, all.Length);
        Assert.Equal(-1, (int)AdNetworkName.EMPTY);
        Assert.Equal(19, (int)AdNetworkName.VONARIADS);
        Assert.Equal(33, (int)AdNetworkName.FACEBOOKINTERSTITIAL);
        Assert.Equal(35, (int)AdNetworkName.VONARIADSREWARDEDVIDEO);
        Assert.Equal(55, (int)AdNetworkName.OGURYREWARDEDVIDEO);
        foreach (var missing in new[] { 1, 3, 13, 16, 17, 23, 45 })
            Assert.False(Enum.IsDefined(typeof(AdNetworkName), missing));

        // Compares a subset enum with AdNetworkName member by member, matching by name. Equal
        // numbers are what make the plain integer cast between the two types valid, as in the last
        // assertion of this test.
        void SameNumbers<T>(int count) where T : struct, Enum
        {
            var values = Enum.GetValues<T>();
            Assert.Equal(count, values.Length);
            foreach (var v in values)
            {
                // The subsets call their empty member NONE where the full enum says EMPTY. Any
                // other name missing from the full enum makes Enum.Parse throw, which fails the
                // test.
                string name = v.ToString() == "NONE" ? "EMPTY" : v.ToString();
                Assert.Equal((int)Enum.Parse<AdNetworkName>(name), Convert.ToInt32(v));
            }
        }
        SameNumbers<AdNetworkNameInterstitial>(26);
        SameNumbers<AdNetworkNameRewardedVideo>(18);
        SameNumbers<AdNetworkNameNative>(2);
        SameNumbers<AdNetworkNameBanner>(6);
        Assert.Equal(AdNetworkName.VONARIADSREWARDEDVIDEO, (AdNetworkName)(int)AdNetworkNameRewardedVideo.VONARIADSREWARDEDVIDEO);
    }

    [Fact]
    public void Small_enumerations_keep_their_numbers()
    {
        // With no member at 0, a PlaceholderName left at its default is not a valid placeholder.
        Assert.False(Enum.IsDefined(typeof(PlaceholderName), 0));
        Assert.Equal(16, Enum.GetValues<PlaceholderName>().Length);
        Assert.Equal(15, (int)PlaceholderName.onReward);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, Enum.GetValues<AdFormat>().Select(v => (int)v));
        Assert.Equal(new[] { 1, 2, 3, 4 }, Enum.GetValues<RequestState>().Select(v => (int)v));
        Assert.Equal(new[] { 41, 42, 43 }, Enum.GetValues<Platform>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(1, 49), Enum.GetValues<NetworkAdIDType>().Select(v => (int)v));
        Assert.Equal(49, (int)NetworkAdIDType.OguryRewardedVideoAdUnit);
        Assert.Equal(2, (int)VonariAdsShowAdMechanism.Priority);
        Assert.Equal(4, (int)VALogManager.LogType.DEV);
    }

    /// <summary>
    /// Enum defaults are compared as integers, so both a changed default and a renumbered member
    /// are caught. A new scene has no interstitial details at all, so readers have to expect null
    /// there.
    /// </summary>
    [Fact]
    public void Fresh_records_have_their_documented_values()
    {
        var scene = new VAScene();
        Assert.Null(scene.interstitialAndVideoDetails);
        Assert.False(scene.IsSessionStart);
        Assert.Equal(-1, (int)new VAInterstitialMediationDetails().failOver);
        Assert.Equal(-1, (int)new VARewardedVideoMediationDetails().failOver);
        var banner = new VABannerMediationDetails();
        Assert.Equal((-1, 5, false), ((int)banner.adType, (int)banner.size, banner.enabled));
        var native = new VANativeMediationDetails();
        Assert.Equal((27, false), ((int)native.adType, native.enabled));
    }

    /// <summary>
    /// Reading IsFirst changes it: the first read answers true and uses the flag up. An extra read,
    /// even for logging, would take the answer away from the code that needs it.
    /// </summary>
    [Fact]
    public void IsFirst_is_true_once_then_false()
    {
        var d = new VARewardedVideoMediationDetails();
        Assert.True(d.IsFirst);
        Assert.False(d.IsFirst);
        Assert.False(d.IsFirst);
        d.Count = 3;
        Assert.Equal(3, d.count);
    }

    /// <summary>
    /// The 138 names run in platform groups, gp from index 0 and am from 46, with as at the end,
    /// which fits three groups of 46.
    /// </summary>
    [Fact]
    public void Inspector_ids_hold_138_empty_fields_in_group_order()
    {
        var names = VAInspectorAdNetworkIDs.FieldNames().ToList();
        Assert.Equal(138, names.Count);
        Assert.Equal("gpVonariadsAppKey", names[0]);
        Assert.Equal("amVonariadsAppKey", names[46]);
        Assert.Equal("asOguryAPIKey", names[137]);
        var declared = typeof(VAInspectorAdNetworkIDs).GetFields().Where(f => f.FieldType == typeof(string)).Select(f => f.Name);
        // Compares names and order with the declared string fields, so a field added to the class
        // but not to FieldNames fails here.
        Assert.Equal(names, declared);

        var ids = new VAInspectorAdNetworkIDs();
        // A full name is split after two characters: "gpVungleID" becomes group "gp" and id
        // "VungleID".
        Assert.All(names, n => Assert.Equal("", ids.Get(n[..2], n[2..])));
        Assert.True(ids.Set("gp", "VungleID", "v-1"));
        Assert.Equal("v-1", ids.gpVungleID);
        // Unknown names do not throw: Set answers false and Get returns null.
        Assert.False(ids.Set("gp", "NoSuchId", "x"));
        Assert.Null(ids.Get("xx", "VungleID"));
    }

    /// <summary>
    /// Adds no behaviour of its own, so the test sees the base class alone; the two methods only
    /// make its load reports callable from outside.
    /// </summary>
    private sealed class BareAdapter : AdNetwork
    {
        public void Loaded() => ReportLoadSuccess();
        public void LoadFailed() => ReportLoadFailed();
    }

    /// <summary>
    /// Only the load callbacks write down network and format, because they are the ones the test
    /// compares.
    /// </summary>
    private sealed class RecordingListener : IAdNetworkListener
    {
        public readonly List<string> Calls = new();
        public void onAdLoadSuccess(AdNetworkName type, AdFormat format) => Calls.Add($"loaded {type} {format}");
        public void onAdLoadFailed(AdNetworkName type, AdFormat format) => Calls.Add($"failed {type} {format}");
        public void onAdShowSuccess(AdNetworkName networkName, AdFormat format) => Calls.Add("shown");
        public void onAdShowFailed(AdNetworkName networkName, AdFormat format) => Calls.Add("showFailed");
        public void onAdClick(AdNetworkName type, AdFormat format) => Calls.Add("click");
        public void onAdClosed(AdNetworkName type, AdFormat format) => Calls.Add("closed");
        public void onRewardedVideoAdCompleted(AdNetworkName type) => Calls.Add("reward");
        public void onAdNetworkInitialized(AdNetworkName networkName, bool status, bool requestAd) => Calls.Add("init");
    }

    [Fact]
    public void Fresh_adapter_is_harmless_and_reports_with_its_own_state_change_first()
    {
        var a = new BareAdapter { networkName = AdNetworkName.FACEBOOKINTERSTITIAL };
        Assert.False(a.isAdAvailable(PlaceholderName.MainMenu));
        // The base class accepts a show although it reports no ad as available, so an adapter that
        // can fail has to override showAd.
        Assert.True(a.showAd());
        Assert.Equal(RequestState.Idle, a.isAdLoaded);
        Assert.Equal((-1, -1, PlaceholderName.None), (a.loadedForPlaceholderIndex, a.shownForSceneIndex, a.shownForPlaceholder));

        // The base initialize is a routine that yields one empty string and then ends, stepped by
        // hand here without an engine and before a listener is attached.
        var routine = a.initialize("VonariAds", "dev", true);
        Assert.True(routine.MoveNext());
        Assert.Equal("", routine.Current);
        Assert.False(routine.MoveNext());

        var l = new RecordingListener();
        a.listener = l;
        RequestState seen = RequestState.Idle;
        a.Loaded();
        // Read between the two reports, because LoadFailed replaces Completed with Failed.
        seen = a.isAdLoaded;
        a.LoadFailed();
        Assert.Equal(RequestState.Completed, seen);
        Assert.Equal(RequestState.Failed, a.isAdLoaded);
        // Only networkName was set on the adapter, yet both reports carry the INTERSTITIAL format.
        Assert.Equal(new[] { "loaded FACEBOOKINTERSTITIAL INTERSTITIAL", "failed FACEBOOKINTERSTITIAL INTERSTITIAL" }, l.Calls);
    }
}
