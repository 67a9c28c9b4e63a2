using System.Globalization;
using System.Text.Json;
using Wakeline.MediationServer.Protocol;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Endpoints;

/// <summary>
/// Reads the "adsQueueEventStats" array of a synchronisation request. An entry whose network or
/// place is no known code, or whose flags are not 0 or 1, is left out: sending it again would
/// never make it valid, and the client drops what the answer acknowledges. A count that is no
/// 32-bit decimal integer (the client's counters are) refuses the whole request instead: storing
/// it as 0 and acknowledging it would make the client drop counts that were never stored.
/// Entries with the same key are merged, and the result is sorted by key.
/// </summary>
internal static class EventStatsReader
{
    public const string RequestKey = "adsQueueEventStats";

    public static IReadOnlyList<EventStatEntry> Read(JsonElement request, out int skipped)
    {
        skipped = 0;
        var merged = new Dictionary<(int, int, int, int), EventStatEntry>();
        foreach (JsonElement entry in WireRead.Array(request, RequestKey))
        {
            if (entry.ValueKind != JsonValueKind.Object || !TryReadKey(entry, out (int Network, int Place, int SceneSession, int FailOver) key))
            {
                skipped++;
                continue;
            }
            long requests = Count(entry, "request"), impressions = Count(entry, "impression"), clicks = Count(entry, "click");
            merged[key] = merged.TryGetValue(key, out EventStatEntry? before)
                ? before with { Requests = before.Requests + requests, Impressions = before.Impressions + impressions, Clicks = before.Clicks + clicks }
                : new EventStatEntry(key.Network, key.Place, key.SceneSession, key.FailOver, requests, impressions, clicks);
        }
        return merged.Values
            .OrderBy(e => e.Network).ThenBy(e => e.Place).ThenBy(e => e.SceneSession).ThenBy(e => e.FailOver)
            .ToList();
    }

    private static bool TryReadKey(JsonElement entry, out (int, int, int, int) key)
    {
        key = default;
        if (!StrictInt(entry, "adID", out int network) || !AdCodes.Networks.Contains(network)
            || !StrictInt(entry, "sceneID", out int place) || !AdCodes.Places.Contains(place))
            return false;
        if (!Flag(entry, "scenesession", out int sceneSession) || !Flag(entry, "failover", out int failOver))
            return false;
        key = (network, place, sceneSession, failOver);
        return true;
    }

    private static bool Flag(JsonElement entry, string key, out int value)
    {
        value = WireRead.Text(entry, key) switch { "0" => 0, "1" => 1, _ => -1 };
        return value >= 0;
    }

    /// <summary>
    /// An absent count is 0. A client counter can run below zero after overlapping uploads; it
    /// sends that value as it is, but no ad was un-shown, so it counts as nothing here.
    /// </summary>
    private static long Count(JsonElement entry, string key)
    {
        string? text = WireRead.Text(entry, key);
        if (text is null)
            return 0;
        if (!IsDecimal(text) || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count))
            throw new PayloadException(400, $"adsQueueEventStats: \"{key}\" is no 32-bit decimal integer");
        return Math.Max(0, count);
    }

    /// <summary>Digits with an optional leading minus, nothing else: no blanks, exponent, plus sign or fraction.</summary>
    private static bool IsDecimal(string text)
    {
        int start = text.StartsWith('-') ? 1 : 0;
        if (text.Length == start)
            return false;
        for (int i = start; i < text.Length; i++)
        {
            if (text[i] is < '0' or > '9')
                return false;
        }
        return true;
    }

    private static bool StrictInt(JsonElement entry, string key, out int value) =>
        int.TryParse(WireRead.Text(entry, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
