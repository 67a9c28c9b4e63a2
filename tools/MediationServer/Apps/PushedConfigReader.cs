/*
 * Merges the JSON of a push into the app's current configuration, or into a new one, and returns
 * the result as a new record. Apply reads the app-level fields and goes through the scene table,
 * ReadScene converts one scene, and ReadList puts its networks in order. Codes and lengths are not
 * judged here; AppCatalog.PushAsync validates the configuration its update callback returns before
 * storing it.
 */
using System.Text.Json;
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Apps;

/// <summary>
/// Turns a configuration push into an app configuration. The push carries the editor's fields
/// and scene table; ids, bids, region, the bidding switch and the queue type are not part of it
/// and keep their server values.
/// </summary>
internal static class PushedConfigReader
{
    public static AppConfig Apply(AppConfig? existing, JsonElement push)
    {
        // The package is read from the push only for a new app; an existing one keeps its own.
        AppConfig app = existing ?? new AppConfig { Package = WireRead.Text(push, "package") ?? "" };

        // Built from nothing and swapped in whole, so a scene absent from the push disappears from
        // the configuration.
        var sequences = new List<SceneConfig>();
        foreach (JsonElement scene in WireRead.Array(push, "sequences"))
        {
            if (scene.ValueKind == JsonValueKind.Object)
                sequences.Add(ReadScene(scene));
        }

        var integrated = new List<int>();
        foreach (JsonElement network in WireRead.Array(push, "appAdnetwork"))
        {
            // Elements that are not JSON objects are skipped, here and in the scene and network
            // lists, instead of failing the push.
            if (network.ValueKind == JsonValueKind.Object)
                integrated.Add(WireRead.Int(network, "adID"));
        }

        // Copies the record, so whatever is not named below carries over and the existing instance
        // stays unchanged. Texts fall back to the current value when the push gives null, but the
        // switches do not: any value other than 1 turns them off, whatever they were before.
        return app with
        {
            Title = WireRead.Text(push, "title") ?? app.Title,
            GpRateUsUrl = WireRead.Text(push, "gpRateUsURL") ?? app.GpRateUsUrl,
            AsRateUsUrl = WireRead.Text(push, "asRateUsURL") ?? app.AsRateUsUrl,
            IsHideAds = WireRead.Int(push, "isHideAds") == 1,
            ChildDirected = WireRead.Int(push, "childDirected") == 1,
            // The push names "mediationLog" only when the editor has logging on.
            MediationMode = WireRead.Int(push, "mediationLog") == 1 ? "test" : "live",
            Sequences = sequences,
            IntegratedNetworks = integrated,
        };
    }

    private static SceneConfig ReadScene(JsonElement scene)
    {
        // A null block stays null in the scene, which the validator accepts, rather than turning
        // into a block of defaults.
        JsonElement? native = WireRead.Object(scene, "native");
        JsonElement? banner = WireRead.Object(scene, "banner");
        return new SceneConfig
        {
            SeqTitleId = WireRead.Int(scene, "seqTitleID"),
            // Written as "True"/"False" by the push, hence read as flags.
            IsFirstSkip = WireRead.Flag(scene, "isFirstSkip"),
            IsFirstSkipRewardedVideo = WireRead.Flag(scene, "isFirstSkipRewardedVideo"),
            FailOverAdId = WireRead.Int(scene, "failOverAdID"),
            FailOverAdIdRewardedVideo = WireRead.Int(scene, "failOverAdIDRewardedVideo"),
            InterstitialAndVideo = ReadList(scene, "interstitialAndVideo"),
            RewardedVideo = ReadList(scene, "rewardedVideo"),
            Native = native is not { } n ? null : new NativeConfig
            {
                AdId = WireRead.Int(n, "adID"),
                Enabled = WireRead.Flag(n, "enabled"),
                Width = WireRead.Int(n, "width"),
                Height = WireRead.Int(n, "height"),
                Position = WireRead.Int(n, "position"),
            },
            Banner = banner is not { } b ? null : new BannerConfig
            {
                AdId = WireRead.Int(b, "adID"),
                Enabled = WireRead.Flag(b, "enabled"),
                Size = WireRead.Int(b, "size"),
                Position = WireRead.Int(b, "position"),
            },
        };
    }

    /// <summary>
    /// Returns the network codes sorted by adOrder, with ties kept in the order of the push.
    /// Entries (adID 3, adOrder 2), (5, 1), (7, 1) give 5, 7, 3.
    /// </summary>
    private static List<int> ReadList(JsonElement scene, string key)
    {
        var entries = new List<(int Network, int Order, int Index)>();
        int index = 0;
        foreach (JsonElement entry in WireRead.Array(scene, key))
        {
            // The index advances only for entries that are kept; it serves as the tie-breaker and
            // is dropped with adOrder after sorting.
            if (entry.ValueKind == JsonValueKind.Object)
                entries.Add((WireRead.Int(entry, "adID"), WireRead.Int(entry, "adOrder"), index++));
        }
        return entries.OrderBy(e => e.Order).ThenBy(e => e.Index).Select(e => e.Network).ToList();
    }
}
