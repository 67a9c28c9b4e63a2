using System.Text.Json.Serialization;

namespace Wakeline.MediationServer.Apps;

/// <summary>What the update check reports: the newest SDK version number and its network patches.</summary>
internal sealed record PluginPatchConfig
{
    [JsonPropertyName("sdkVersion")] public int SdkVersion { get; init; } = 91;
    [JsonPropertyName("adnetworks")] public IReadOnlyList<PluginPatchNetwork> AdNetworks { get; init; } = [];
}
