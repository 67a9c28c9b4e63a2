namespace Wakeline.Mediation.Server;

/// <summary>
/// The pending statistics gathered for one exchange; written as {"eventStats":[ ... ]} (or {}
/// when nothing is pending) and handed back after a completed answer so that exactly what was
/// sent is subtracted.
/// </summary>
public sealed class VAEventStats
{
    private readonly List<VAEventStatEntry> _entries;

    internal VAEventStats(List<VAEventStatEntry> entries) => _entries = entries;

    public IReadOnlyList<VAEventStatEntry> Entries => _entries;

    /// <summary>Whether the object holds "eventStats" at all.</summary>
    public bool HasEventStats => _entries.Count > 0;

    /// <summary>Writes the "eventStats" array (the value only).</summary>
    public void WriteArray(VAJsonWriter w)
    {
        w.BeginArray();
        foreach (var e in _entries)
        {
            w.BeginObject()
                .Pair(VAAdnetworkUtils.JSON_ADID, e.adID)
                .Pair(VAAdnetworkUtils.JSON_SCENE_ID, e.sceneID)
                .Pair(VAAdnetworkUtils.JSON_REQUEST, e.request)
                .Pair(VAAdnetworkUtils.JSON_IMPRESSION, e.impression)
                .Pair(VAAdnetworkUtils.JSON_CLICK, e.click)
                .Pair(VAAdnetworkUtils.JSON_SCENE_SESSION, e.scenesession)
                .Pair(VAAdnetworkUtils.JSON_FAILOVER, e.failover)
                .EndObject();
        }
        w.EndArray();
    }

    public string ToJson()
    {
        var w = new VAJsonWriter(64 + _entries.Count * 120).BeginObject();
        if (HasEventStats) { w.Key("eventStats"); WriteArray(w); }
        return w.EndObject().ToString();
    }
}
