/*
 * Serves as the deserialization target of AppCatalog.Load; a key left out of the file keeps its
 * default here.
 */
using System.Text.Json.Serialization;

namespace Wakeline.MediationServer.Apps;

/// <summary>The root of the apps file.</summary>
internal sealed record AppsFile
{
    [JsonPropertyName("pluginPatch")] public PluginPatchConfig PluginPatch { get; init; } = new();
    [JsonPropertyName("apps")] public IReadOnlyList<AppConfig> Apps { get; init; } = [];
}
