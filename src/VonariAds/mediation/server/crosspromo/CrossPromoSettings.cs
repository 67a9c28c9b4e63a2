using Wakeline.Platform;

namespace OrvCrossPromoSystem;

/// <summary>
/// Where the cross-promotion content and its counter live and how much of it is accepted: the
/// "crosspromo" section of the configuration (assets/config/crosspromo.json, --config). A missing
/// or unusable value keeps its default, which points at the reference server on loopback.
/// </summary>
public sealed class CrossPromoSettings
{
    public const string Section = "crosspromo";
    public const string DefaultContentUrl = "http://127.0.0.1:5080/crosspromo/";
    public const string DefaultStatsUrl = "http://127.0.0.1:5080/ads_mgmt/controllers/set_ads_stats.php";
    public const string DefaultStoreUrlPrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>The 3D content base, ending in a slash; the 2D base is this followed by "2D/".</summary>
    public string ContentUrl { get; init; } = DefaultContentUrl;
    /// <summary>The click and impression counter, without query.</summary>
    public string StatsUrl { get; init; } = DefaultStatsUrl;
    /// <summary>The store's details page, ending in the query key whose value is the package id.</summary>
    public string StoreUrlPrefix { get; init; } = DefaultStoreUrlPrefix;
    public long MaxSettingsBytes { get; init; } = 64 * 1024;
    public long MaxIconBytes { get; init; } = 256 * 1024;
    /// <summary>Largest icon width and height in pixels; checked before the pixels are decoded.</summary>
    public int MaxIconSize { get; init; } = 512;
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public static CrossPromoSettings FromConfiguration(Configuration config)
    {
        var d = new CrossPromoSettings();
        string Text(string key, string fallback)
        {
            string value = config.GetString($"{Section}.{key}", fallback).Trim();
            return value.Length > 0 ? value : fallback;
        }
        long Positive(string key, long fallback)
        {
            double v = config.GetDouble($"{Section}.{key}", fallback);
            return double.IsFinite(v) && v >= 1 && v <= int.MaxValue ? (long)v : fallback;
        }
        string content = Text("contentUrl", d.ContentUrl);
        return new CrossPromoSettings
        {
            ContentUrl = content.EndsWith('/') ? content : content + "/",
            StatsUrl = Text("statsUrl", d.StatsUrl),
            StoreUrlPrefix = Text("storeUrlPrefix", d.StoreUrlPrefix),
            MaxSettingsBytes = Positive("maxSettingsBytes", d.MaxSettingsBytes),
            MaxIconBytes = Positive("maxIconBytes", d.MaxIconBytes),
            MaxIconSize = (int)Positive("maxIconSize", d.MaxIconSize),
            RequestTimeout = TimeSpan.FromSeconds(Positive("requestTimeoutSeconds", (long)d.RequestTimeout.TotalSeconds)),
        };
    }
}
