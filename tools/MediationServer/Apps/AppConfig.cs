using System.Text.Json.Serialization;

namespace Wakeline.MediationServer.Apps;

/// <summary>The mediation configuration of one app (package id), as kept in the apps file.</summary>
internal sealed record AppConfig
{
    [JsonPropertyName("package")] public string Package { get; init; } = "";
    [JsonPropertyName("title")] public string Title { get; init; } = "";
    [JsonPropertyName("appID")] public string AppId { get; init; } = "";
    [JsonPropertyName("region")] public string Region { get; init; } = "";

    /// <summary>"test" switches the client's mediation log on; anything else switches it off.</summary>
    [JsonPropertyName("mediationMode")] public string MediationMode { get; init; } = "live";

    /// <summary>"priority" selects the priority mechanism; any other text leaves the client's choice (round robin).</summary>
    [JsonPropertyName("adsQueueType")] public string AdsQueueType { get; init; } = "roundRobin";

    [JsonPropertyName("isRtb")] public bool IsRtb { get; init; }
    [JsonPropertyName("childDirected")] public bool ChildDirected { get; init; }
    [JsonPropertyName("isHideAds")] public bool IsHideAds { get; init; }
    [JsonPropertyName("supportURL")] public string? SupportUrl { get; init; }
    [JsonPropertyName("gpMoreAppsURL")] public string? GpMoreAppsUrl { get; init; }
    [JsonPropertyName("asMoreAppsURL")] public string? AsMoreAppsUrl { get; init; }
    [JsonPropertyName("gpRateUsURL")] public string? GpRateUsUrl { get; init; }
    [JsonPropertyName("asRateUsURL")] public string? AsRateUsUrl { get; init; }
    [JsonPropertyName("sequences")] public IReadOnlyList<SceneConfig> Sequences { get; init; } = [];
    [JsonPropertyName("adIDs")] public IReadOnlyList<AdIdConfig> AdIds { get; init; } = [];

    /// <summary>Bid (eCPM) per network code for real-time bidding; a network without a bid bids 0.</summary>
    [JsonPropertyName("bids")] public IReadOnlyDictionary<string, double> Bids { get; init; } = new Dictionary<string, double>();

    /// <summary>Networks the last configuration push reported as integrated; kept for inspection only.</summary>
    [JsonPropertyName("integratedNetworks")] public IReadOnlyList<int> IntegratedNetworks { get; init; } = [];

    public double BidFor(int network) =>
        Bids.TryGetValue(network.ToString(System.Globalization.CultureInfo.InvariantCulture), out double bid) ? bid : 0;
}
