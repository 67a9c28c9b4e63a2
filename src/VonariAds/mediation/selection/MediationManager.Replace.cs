namespace Wakeline.Mediation;

// A strategy that takes over from another when a later configuration arrives (the retried fetch):
// the running adapters carry on, with their SDKs, loads and shows; only the networks the new
// table adds are created, started and preloaded.
public abstract partial class MediationManager
{
    /// <summary>Builds this manager's table from its scenes on top of <paramref name="previous"/>'s
    /// adapters and starts what is new. Returns the networks that were added.</summary>
    internal List<AdNetworkName> initializeReplacing(MediationManager previous)
    {
        foreach (var (name, adapter) in previous.adNetworksObjHashTable) adNetworksObjHashTable[name] = adapter;
        currentVisibleBanner = previous.currentVisibleBanner;
        _houseStarted = previous._houseStarted;
        var known = new HashSet<AdNetworkName>(adNetworksObjHashTable.Keys);

        adNetworkFactory.setupAdNetworkIDs();
        if (isRTB) createAdNetworkHashTableForRTB();
        else createAdNetworkHashTable();
        var added = adNetworksObjHashTable.Keys.Where(n => !known.Contains(n)).ToList();
        foreach (var name in added)
        {
            var adapter = adNetworksObjHashTable[name];
            if (isHideAds && adapter.format != AdFormat.REWARDED) continue;
            StartAdapter(adapter);
        }
        StartHouseOutsideTable();
        if (isRTB)
        {
            _rtb.initialize(scenesArray);
            loadInterstitialsForAllScenes();
        }
        if (!isHideAds)
            foreach (var name in added)
            {
                var adapter = adNetworksObjHashTable[name];
                if (adapter.format == AdFormat.INTERSTITIAL && !adapter.hasInitializeCallback) adapter.requestAd(PlaceholderName.None);
            }
        return added;
    }
}
