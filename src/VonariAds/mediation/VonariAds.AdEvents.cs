namespace Wakeline.Mediation;

// Events with data, beside the argument-less ones: each carries the place, the network, the
// format, the reward, the reason of a failure and the estimated impression value of a shown ad.
// Raised on the main thread, after the argument-less event of the same callback.
public sealed partial class VonariAds
{
    public static event Action<VAAdEvent>? onAdLoadedEvent;
    public static event Action<VAAdEvent>? onAdFailedToLoadEvent;
    public static event Action<VAAdEvent>? onAdShownEvent;
    public static event Action<VAAdEvent>? onAdFailedToShowEvent;
    public static event Action<VAAdEvent>? onAdClickedEvent;
    public static event Action<VAAdEvent>? onAdClosedEvent;
    public static event Action<VAAdEvent>? onAdRewardGrantedEvent;
    /// <summary>Every event with data, after its own event.</summary>
    public static event Action<VAAdEvent>? onAdEvent;

    /// <summary>Interstitial caps and pacing per place; empty (nothing held back) unless configured.</summary>
    public VAFrequencyCaps frequencyCaps = new();
    /// <summary>The reward of a place's rewarded video when its network reports none.</summary>
    public Dictionary<PlaceholderName, VAReward> rewardsByPlace = new();
    /// <summary>Estimated value of one impression by place and network, from the configuration answer.</summary>
    public Dictionary<(PlaceholderName Place, AdNetworkName Network), double> impressionValues = new();

    public const int RecentEventCount = 32;
    private readonly VAAdEvent?[] _recent = new VAAdEvent?[RecentEventCount];
    private int _recentNext;
    // The scene index each network last showed for: clicks clear the adapter's own, and a close or
    // a reward may come after that.
    private readonly Dictionary<AdNetworkName, int> _lastSceneOf = new();

    /// <summary>The latest events with data, oldest first (for the inspector).</summary>
    public IEnumerable<VAAdEvent> RecentEvents()
    {
        for (int i = 0; i < RecentEventCount; i++)
            if (_recent[(_recentNext + i) % RecentEventCount] is { } e) yield return e;
    }

    /// <summary>The scene index an adapter's event belongs to, read before the manager clears it.</summary>
    private int SceneOfEvent(AdNetworkName network, bool load)
    {
        var adapter = mediationManager?.getAdNetworkFromHashTable(network);
        if (load)
        {
            if (adapter == null) return -1;
            return adapter.format switch
            {
                AdFormat.REWARDED => adapter.loadedForPlaceholderIndex,
                AdFormat.BANNER or AdFormat.NATIVE => adapter.shownForSceneIndex,
                _ => -1,
            };
        }
        int index = adapter?.shownForSceneIndex ?? -1;
        if (index >= 0) _lastSceneOf[network] = index;
        else if (_lastSceneOf.TryGetValue(network, out int last)) index = last;
        return index;
    }

    private PlaceholderName PlaceAt(int sceneIndex) =>
        sceneIndex >= 0 && sceneIndex < scenesArray.Length && scenesArray[sceneIndex] != null
            ? scenesArray[sceneIndex].placeholderName
            : PlaceholderName.None;

    /// <summary>Takes the reason an adapter left for its failure (or the fallback) and clears it.</summary>
    private string TakeReason(AdNetworkName network, string fallback)
    {
        if (mediationManager?.getAdNetworkFromHashTable(network) is not { } adapter) return fallback;
        string reason = adapter.failureReason.Length > 0 ? adapter.failureReason : fallback;
        adapter.failureReason = "";
        return reason;
    }

    private VAReward TakeReward(AdNetworkName network, PlaceholderName place)
    {
        var reward = VAReward.None;
        if (mediationManager?.getAdNetworkFromHashTable(network) is { } adapter)
        {
            reward = adapter.grantedReward;
            adapter.grantedReward = VAReward.None;
        }
        // A network that names no kind takes the place's configured kind (and amount, when it gave none).
        if (rewardsByPlace.TryGetValue(place, out var configured))
        {
            if (reward.IsNone) reward = configured;
            else if (reward.Kind.Length == 0) reward = reward with { Kind = configured.Kind };
        }
        return reward;
    }

    private void RaiseData(VAAdEventKind kind, int sceneIndex, AdNetworkName network, AdFormat format,
        VAReward reward = default, string reason = "", double? value = null)
    {
        var place = PlaceAt(sceneIndex);
        var e = new VAAdEvent(kind, place, sceneIndex, network, format, reward == default ? VAReward.None : reward,
            reason ?? "", value, Engine.Time.RealTimeD);
        _recent[_recentNext] = e;
        _recentNext = (_recentNext + 1) % RecentEventCount;
        var handlers = kind switch
        {
            VAAdEventKind.Loaded => onAdLoadedEvent,
            VAAdEventKind.FailedToLoad => onAdFailedToLoadEvent,
            VAAdEventKind.Shown => onAdShownEvent,
            VAAdEventKind.FailedToShow => onAdFailedToShowEvent,
            VAAdEventKind.Clicked => onAdClickedEvent,
            VAAdEventKind.Closed => onAdClosedEvent,
            _ => onAdRewardGrantedEvent,
        };
        Raise(handlers, e);
        Raise(onAdEvent, e);
    }

    private void Raise(Action<VAAdEvent>? handlers, VAAdEvent e)
    {
        if (handlers == null) return;
        try { handlers(e); }
        catch (Exception ex) { Fault("event", ex); }
    }

    /// <summary>A show request that the facade refused before any network was asked.</summary>
    private void RaiseRefused(int sceneIndex, AdFormat format, string reason) =>
        RaiseData(VAAdEventKind.FailedToShow, sceneIndex, AdNetworkName.EMPTY, format, reason: reason);

    private double? ImpressionValue(int sceneIndex, AdNetworkName network) =>
        impressionValues.Count > 0 && impressionValues.TryGetValue((PlaceAt(sceneIndex), network), out double v) ? v : null;

    /// <summary>True when the caps hold an interstitial back at the scene now; the refusal is then
    /// logged and reported.</summary>
    private bool CappedInterstitial(int index)
    {
        if (frequencyCaps.IsEmpty) return false;
        var place = PlaceAt(index);
        if (frequencyCaps.Refusal(place, Engine.Time.GameTimeD) is not { } reason) return false;
        LogLine(VALogManager.LogType.INFO, "ShowInterstitial", "Interstitial held back at " + place, reason);
        RaiseRefused(index, AdFormat.INTERSTITIAL, reason);
        return true;
    }
}
