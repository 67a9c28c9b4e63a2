using System.Text.Json.Serialization;

namespace Wakeline.Sdks.Analytics;

/// <summary>One sent analytics event as it appears in analytics.jsonl and in the state snapshot.</summary>
public sealed record AnalyticsEvent(
    [property: JsonPropertyName("service")] string Service,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("params")] IReadOnlyDictionary<string, string> Params,
    [property: JsonPropertyName("time")] double Time,
    [property: JsonPropertyName("realTime")] double RealTime);
