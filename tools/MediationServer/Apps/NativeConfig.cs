/*
 * Carries one scene's native ad settings; AdId falls back to 27 when JSON omits it, but
 * PushedConfigReader sets every value from the push.
 */
using System.Text.Json.Serialization;

namespace Wakeline.MediationServer.Apps;

internal sealed record NativeConfig
{
    [JsonPropertyName("adID")] public int AdId { get; init; } = 27;
    [JsonPropertyName("enabled")] public bool Enabled { get; init; }
    [JsonPropertyName("width")] public int Width { get; init; }
    [JsonPropertyName("height")] public int Height { get; init; }
    [JsonPropertyName("position")] public int Position { get; init; }
}
