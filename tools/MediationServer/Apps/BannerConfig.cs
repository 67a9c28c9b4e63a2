/*
 * Carries one scene's banner settings; the defaults count when JSON omits a key, whereas
 * PushedConfigReader sets all four values itself.
 */
using System.Text.Json.Serialization;

namespace Wakeline.MediationServer.Apps;

internal sealed record BannerConfig
{
    [JsonPropertyName("adID")] public int AdId { get; init; } = -1;
    [JsonPropertyName("enabled")] public bool Enabled { get; init; }
    [JsonPropertyName("size")] public int Size { get; init; } = 5;
    [JsonPropertyName("position")] public int Position { get; init; }
}
