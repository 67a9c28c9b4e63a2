using System.Globalization;
using System.Text.Json.Nodes;
using Wakeline.MediationServer.Protocol;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Endpoints;

/// <summary>
/// Reads the "adsQueueEventStats" array of a synchronisation request. An entry whose network or
/// place is no known code, or whose flags are not 0 or 1, is left out: sending it again would
/// never make it valid, and the client drops what the answer acknowledges.
/// </summary>
internal static class EventStatsReader
{
    public const string RequestKey = "adsQueueEventStats";

    public static IReadOnlyList<EventStatEntry> Read(JsonObject request, out int skipped)
    {
        skipped = 0;
        var entries = new List<EventStatEntry>();
        foreach (JsonNode? node in WireRead.Array(request, RequestKey) ?? [])
        {
            if (node is JsonObject entry && TryRead(entry, out EventStatEntry? stat))
                entries.Add(stat!);
            else
                skipped++;
        }
        return entries;
    }

    private static bool TryRead(JsonObject entry, out EventStatEntry? stat)
    {
        stat = null;
        if (!StrictInt(entry, "adID", out int network) || !AdCodes.Networks.Contains(network)
            || !StrictInt(entry, "sceneID", out int place) || !AdCodes.Places.Contains(place))
            return false;

        int sceneSession = WireRead.Int(entry, "scenesession");
        int failOver = WireRead.Int(entry, "failover");
        if (sceneSession is not (0 or 1) || failOver is not (0 or 1))
            return false;

        // A client counter can run below zero after overlapping uploads; it sends that value as
        // it is, but no ad was un-shown, so it counts as nothing here.
        stat = new EventStatEntry(network, place, sceneSession, failOver,
            Count(entry, "request"), Count(entry, "impression"), Count(entry, "click"));
        return true;
    }

    private static long Count(JsonObject entry, string key) => Math.Max(0, WireRead.Int(entry, key));

    private static bool StrictInt(JsonObject entry, string key, out int value) =>
        int.TryParse(WireRead.Text(entry, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
