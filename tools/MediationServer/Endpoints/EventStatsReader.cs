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
            if (!TryRead(entry, out EventStatEntry? stat))
            {
                skipped++;
                continue;
            }
            var key = (stat!.Network, stat.Place, stat.SceneSession, stat.FailOver);
            merged[key] = merged.TryGetValue(key, out EventStatEntry? before)
                ? before with { Requests = before.Requests + stat.Requests, Impressions = before.Impressions + stat.Impressions, Clicks = before.Clicks + stat.Clicks }
                : stat;
        }
        return merged.Values
            .OrderBy(e => e.Network).ThenBy(e => e.Place).ThenBy(e => e.SceneSession).ThenBy(e => e.FailOver)
            .ToList();
    }

    /// <summary>One pass over the entry's keys; an entry that names a key twice is unreadable.</summary>
    private static bool TryRead(JsonElement entry, out EventStatEntry? stat)
    {
        stat = null;
        if (entry.ValueKind != JsonValueKind.Object)
            return false;
        string? network = null, place = null, sceneSession = null, failOver = null, requests = null, impressions = null, clicks = null;
        int seen = 0;
        foreach (JsonProperty property in entry.EnumerateObject())
        {
            int bit;
            ref string? slot = ref network;
            if (property.NameEquals("adID")) { bit = 1; slot = ref network; }
            else if (property.NameEquals("sceneID")) { bit = 2; slot = ref place; }
            else if (property.NameEquals("scenesession")) { bit = 4; slot = ref sceneSession; }
            else if (property.NameEquals("failover")) { bit = 8; slot = ref failOver; }
            else if (property.NameEquals("request")) { bit = 16; slot = ref requests; }
            else if (property.NameEquals("impression")) { bit = 32; slot = ref impressions; }
            else if (property.NameEquals("click")) { bit = 64; slot = ref clicks; }
            else continue;
            if ((seen & bit) != 0)
                return false;
            seen |= bit;
            // As the client reads values: a string's content, a number's JSON text, null for JSON null.
            slot = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString(),
                JsonValueKind.Null => null,
                _ => property.Value.GetRawText(),
            };
        }

        if (!StrictInt(network, out int networkCode) || !AdCodes.Networks.Contains(networkCode)
            || !StrictInt(place, out int placeCode) || !AdCodes.Places.Contains(placeCode)
            || Flag(sceneSession) is not { } ss || Flag(failOver) is not { } fo)
            return false;
        stat = new EventStatEntry(networkCode, placeCode, ss, fo, Count(requests, "request"), Count(impressions, "impression"), Count(clicks, "click"));
        return true;
    }

    private static int? Flag(string? text) => text switch { "0" => 0, "1" => 1, _ => null };

    /// <summary>
    /// An absent count is 0. A client counter can run below zero after overlapping uploads; it
    /// sends that value as it is, but no ad was un-shown, so it counts as nothing here.
    /// </summary>
    private static long Count(string? text, string key)
    {
        if (text is null)
            return 0;
        if (!IsDecimal(text) || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count))
            throw new PayloadException(400, $"adsQueueEventStats: \"{key}\" is no 32-bit decimal integer");
        return Math.Max(0, count);
    }

    private static bool StrictInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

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

}
