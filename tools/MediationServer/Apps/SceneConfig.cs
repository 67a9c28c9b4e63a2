/*
 * Describes the ads of one place, filled from JSON or by PushedConfigReader. AppConfigValidator
 * demands a known SeqTitleId that is unique within the app.
 */
using System.Text.Json.Serialization;

namespace Wakeline.MediationServer.Apps;

/// <summary>One place of the app's scene table.</summary>
internal sealed record SceneConfig
{
    [JsonPropertyName("seqTitleID")] public int SeqTitleId { get; init; }
    [JsonPropertyName("isFirstSkip")] public bool IsFirstSkip { get; init; }
    [JsonPropertyName("isFirstSkipRewardedVideo")] public bool IsFirstSkipRewardedVideo { get; init; }
    [JsonPropertyName("failOverAdID")] public int FailOverAdId { get; init; } = -1;
    [JsonPropertyName("failOverAdIDRewardedVideo")] public int FailOverAdIdRewardedVideo { get; init; } = -1;
    /// <summary>
    /// List position carries the priority order: a push is sorted by adOrder first, and that number
    /// is not kept.
    /// </summary>
    [JsonPropertyName("interstitialAndVideo")] public IReadOnlyList<int> InterstitialAndVideo { get; init; } = [];
    [JsonPropertyName("rewardedVideo")] public IReadOnlyList<int> RewardedVideo { get; init; } = [];
    /// <summary>
    /// Null means the place has no such block, and the validator then has no code to check.
    /// </summary>
    [JsonPropertyName("native")] public NativeConfig? Native { get; init; }
    [JsonPropertyName("banner")] public BannerConfig? Banner { get; init; }
    /// <summary>Estimated value of one impression by network code at this place; served beside the network.</summary>
    [JsonPropertyName("impressionValues")] public IReadOnlyDictionary<string, double>? ImpressionValues { get; init; }
}
