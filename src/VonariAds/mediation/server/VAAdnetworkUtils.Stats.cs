using System.Globalization;
using Wakeline.Platform;

namespace Wakeline.Mediation.Server;

// Ad event counters: one integer per tag, network, place, scene-session and fail-over flag, e.g.
// "Req_AdNetworkType_33_SceneType_4_SS_1_FO_0". They persist until a completed exchange has
// taken them; the gathering walks the store's in-memory keys instead of reading 9,600 keys.
public static partial class VAAdnetworkUtils
{
    public const string TAG_SEPARATOR = "_";
    public const string TAG_REQUEST = "Req";
    public const string TAG_IMPRESSION = "Imp";
    public const string TAG_CLICK = "Clk";
    public const string TAG_NETWORK_TYPE = "AdNetworkType";
    public const string TAG_SCENE_ID = "SceneType";
    public const string TAG_ISFAILOVER = "FO";
    public const string TAG_SCENE_SESSION = "SS";
    public const string JSON_ADID = "adID";
    public const string JSON_SCENE_ID = "sceneID";
    public const string JSON_REQUEST = "request";
    public const string JSON_IMPRESSION = "impression";
    public const string JSON_CLICK = "click";
    public const string JSON_FAILOVER = "failover";
    public const string JSON_SCENE_SESSION = "scenesession";

    private static readonly string[] Tags = { TAG_REQUEST, TAG_IMPRESSION, TAG_CLICK };

    // Gathering order: codes ascending, -1 last.
    internal static readonly int[] NetworkOrder = Enum.GetValues<AdNetworkName>().Select(v => (int)v)
        .OrderBy(v => v < 0 ? int.MaxValue : v).ToArray();
    internal static readonly int[] PlaceOrder = Enum.GetValues<PlaceholderName>().Select(v => (int)v)
        .OrderBy(v => v < 0 ? int.MaxValue : v).ToArray();

    // code + 1 → position in the order above, -1 for codes outside the enumeration.
    private static readonly int[] NetworkSlot = SlotTable(NetworkOrder);
    private static readonly int[] PlaceSlot = SlotTable(PlaceOrder);

    private static int[] SlotTable(int[] order)
    {
        var t = Enumerable.Repeat(-1, order.Max() + 2).ToArray();
        for (int i = 0; i < order.Length; i++) t[order[i] + 1] = i;
        return t;
    }

    public static string CounterKey(string tag, int network, int place, bool sceneSession, bool failOver) =>
        string.Concat(tag, "_AdNetworkType_", network.ToString(CultureInfo.InvariantCulture),
            "_SceneType_", place.ToString(CultureInfo.InvariantCulture),
            sceneSession ? "_SS_1" : "_SS_0", failOver ? "_FO_1" : "_FO_0");

    public static void saveAdNetworkRequest(SettingsStore prefs, AdNetwork adNetwork, bool isSceneSession) =>
        Count(prefs, TAG_REQUEST, adNetwork, isSceneSession);

    public static void saveAdNetworkImpression(SettingsStore prefs, AdNetwork adNetwork, bool isSceneSession) =>
        Count(prefs, TAG_IMPRESSION, adNetwork, isSceneSession);

    public static void saveAdNetworkClick(SettingsStore prefs, AdNetwork adNetwork, bool isSceneSession) =>
        Count(prefs, TAG_CLICK, adNetwork, isSceneSession);

    private static void Count(SettingsStore prefs, string tag, AdNetwork a, bool isSceneSession)
    {
        string key = CounterKey(tag, (int)a.networkName, (int)a.shownForPlaceholder, isSceneSession, a.isFailOver);
        prefs.SetInt(key, prefs.GetInt(key, 0) + 1);
    }

    /// <summary>Every counter of the enumerations' networks and places whose request, impression or
    /// click count is above zero, in the fixed order (networks, places, then the four flag
    /// combinations ss0/fo0, ss1/fo0, ss0/fo1, ss1/fo1). Counters below zero go out as read.</summary>
    public static VAEventStats getQueueEventStats(SettingsStore prefs)
    {
        int places = PlaceOrder.Length;
        // One key set per store: after the first gather the counters are read without a lookup
        // per key, until a counter key appears or goes.
        var set = KeySets.GetValue(prefs, p => p.CreateKeySet(AllKeys));
        var counts = new int[AllKeysCount];
        bool any = set.ReadInts(counts);
        var entries = new List<VAEventStatEntry>();
        if (!any) return new VAEventStats(entries);
        for (int n = 0; n < NetworkOrder.Length; n++)
            for (int p = 0; p < places; p++)
                for (int combo = 0; combo < 4; combo++)
                {
                    int at = ((n * places + p) * 4 + combo) * 3;
                    int req = counts[at], imp = counts[at + 1], clk = counts[at + 2];
                    if (req > 0 || imp > 0 || clk > 0)
                        entries.Add(new VAEventStatEntry(NetworkOrder[n], PlaceOrder[p], req, imp, clk, combo & 1, combo >> 1));
                }
        return new VAEventStats(entries);
    }

    private static int AllKeysCount => NetworkOrder.Length * PlaceOrder.Length * 4 * 3;

    private static string[]? _allKeys;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SettingsStore, SettingsStore.KeySet> KeySets = new();

    // Every counter key, at its gathering slot; built on first need.
    private static string[] AllKeys => _allKeys ??= BuildAllKeys();

    private static string[] BuildAllKeys()
    {
        var keys = new string[AllKeysCount];
        int i = 0;
        foreach (int n in NetworkOrder)
            foreach (int p in PlaceOrder)
                for (int combo = 0; combo < 4; combo++)
                    foreach (var tag in Tags)
                        keys[i++] = CounterKey(tag, n, p, (combo & 1) == 1, combo >= 2);
        return keys;
    }

    /// <summary>After a completed exchange: takes what <paramref name="sent"/> carried off the counters.
    /// Only counters above zero are reduced, so counts of a second exchange that raced this one are
    /// not taken twice.</summary>
    public static void resetQueueEventStats(SettingsStore prefs, VAEventStats sent)
    {
        foreach (var e in sent.Entries)
        {
            bool ss = e.scenesession == 1, fo = e.failover == 1;
            Subtract(prefs, CounterKey(TAG_REQUEST, e.adID, e.sceneID, ss, fo), e.request);
            Subtract(prefs, CounterKey(TAG_IMPRESSION, e.adID, e.sceneID, ss, fo), e.impression);
            Subtract(prefs, CounterKey(TAG_CLICK, e.adID, e.sceneID, ss, fo), e.click);
        }
    }

    private static void Subtract(SettingsStore prefs, string key, int amount)
    {
        int current = prefs.GetInt(key, 0);
        if (current > 0 && amount != 0) prefs.SetInt(key, current - amount);
    }

    /// <summary>Sets every counter of every network and place to 0.</summary>
    public static void resetAllQueueEventStats(SettingsStore prefs)
    {
        foreach (int n in NetworkOrder)
            foreach (int p in PlaceOrder)
                foreach (var tag in Tags)
                    for (int combo = 0; combo < 4; combo++)
                        prefs.SetInt(CounterKey(tag, n, p, (combo & 1) == 1, combo >= 2), 0);
    }

    /// <summary>Parses an exact counter key of an enumerated network and place; tag 0..2 is
    /// Req, Imp, Clk; combo is scene-session + 2 × fail-over; net and place are gathering slots.</summary>
    internal static bool TryParseCounterKey(string key, out int tag, out int net, out int place, out int combo)
    {
        tag = net = place = combo = 0;
        var s = key.AsSpan();
        // Shortest: "Req_AdNetworkType_0_SceneType_1_SS_0_FO_0" (41 characters).
        if (s.Length < 41 || s[3] != '_') return false;
        switch (s[0])
        {
            case 'R' when s[1] == 'e' && s[2] == 'q': tag = 0; break;
            case 'I' when s[1] == 'm' && s[2] == 'p': tag = 1; break;
            case 'C' when s[1] == 'l' && s[2] == 'k': tag = 2; break;
            default: return false;
        }
        s = s[4..];
        if (!s.StartsWith("AdNetworkType_")) return false;
        s = s[14..];
        if (!TakeCode(ref s, NetworkSlot, out net)) return false;
        if (!s.StartsWith("_SceneType_")) return false;
        s = s[11..];
        if (!TakeCode(ref s, PlaceSlot, out place)) return false;
        if (s.Length != 10 || !s.StartsWith("_SS_") || !s[5..].StartsWith("_FO_")) return false;
        char ss = s[4], fo = s[9];
        if ((ss != '0' && ss != '1') || (fo != '0' && fo != '1')) return false;
        combo = (ss - '0') + 2 * (fo - '0');
        return true;
    }

    // A code as the counting writes it: "-1" or decimal digits without a leading zero.
    private static bool TakeCode(ref ReadOnlySpan<char> s, int[] slots, out int slot)
    {
        slot = -1;
        int i = 0, value = 0;
        if (s.Length > 1 && s[0] == '-' && s[1] == '1') { value = -1; i = 2; }
        else
        {
            while (i < s.Length && i < 3 && s[i] >= '0' && s[i] <= '9') { value = value * 10 + (s[i] - '0'); i++; }
            if (i == 0 || (i > 1 && s[0] == '0')) return false;
        }
        if (i < s.Length && s[i] >= '0' && s[i] <= '9') return false;
        if (value + 1 >= slots.Length || slots[value + 1] < 0) return false;
        slot = slots[value + 1];
        s = s[i..];
        return true;
    }
}
