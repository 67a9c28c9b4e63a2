using System.Text.Json.Serialization;

namespace Wakeline.MediationServer.Apps;

/// <summary>One network id: its id-type code, its store code and the id text.</summary>
internal sealed record AdIdConfig
{
    [JsonPropertyName("adValueType")] public int AdValueType { get; init; }
    [JsonPropertyName("OS")] public int Os { get; init; }
    [JsonPropertyName("adValue")] public string AdValue { get; init; } = "";
}
