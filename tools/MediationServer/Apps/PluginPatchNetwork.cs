/*
 * Pairs a network code with the version text that PluginPatchAnswer sends to older clients.
 */
using System.Text.Json.Serialization;

namespace Wakeline.MediationServer.Apps;

internal sealed record PluginPatchNetwork
{
    [JsonPropertyName("adID")] public int AdId { get; init; }
    [JsonPropertyName("version")] public string Version { get; init; } = "";
}
