/*
 * Checks a whole app configuration and returns its faults as readable messages, where an empty
 * list means accepted. AppCatalog calls it for each app when loading the apps file, which any
 * fault stops, and again before storing a push, which is then refused. Problems walks the
 * app-level fields, then the scenes, then ids and bids, and hands repeated checks to CheckLength
 * and CheckList, which append to the same list.
 */
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Apps;

/// <summary>
/// Refuses an app configuration whose codes the client would misread (a rewarded network in an
/// interstitial list, a place 0, an unknown store), naming the offending entry, and one whose
/// package id or sizes go beyond what a real app has: a push is stored and served to every device.
/// </summary>
internal static class AppConfigValidator
{
    public const int MaxTextLength = 200;
    /// <summary>
    /// Also the limit for the adValue text of an ad id, not just for URLs.
    /// </summary>
    public const int MaxUrlLength = 2048;
    /// <summary>
    /// Applies to the integrated networks and to each of a scene's two network lists separately.
    /// </summary>
    public const int MaxListLength = 64;

    /// <summary>
    /// Faults are collected rather than thrown, so one run reports several at once and the caller
    /// decides what a refusal means.
    /// </summary>
    public static IReadOnlyList<string> Problems(AppConfig app)
    {
        var problems = new List<string>();
        // The prefix is built before the package id has been checked, so the id is escaped before
        // it goes into a message.
        string where = $"app \"{Hosting.LogText.Escape(app.Package)}\"";
        if (string.IsNullOrWhiteSpace(app.Package))
            problems.Add("an app without \"package\"");
        else if (!CrossPromo.PackageId.IsValid(app.Package))
            problems.Add($"{where}: the package id is not of the form name.name (letters, digits, underscores)");

        CheckLength(problems, where, "title", app.Title, MaxTextLength);
        CheckLength(problems, where, "appID", app.AppId, MaxTextLength);
        CheckLength(problems, where, "region", app.Region, MaxTextLength);
        CheckLength(problems, where, "mediationMode", app.MediationMode, MaxTextLength);
        CheckLength(problems, where, "adsQueueType", app.AdsQueueType, MaxTextLength);
        CheckLength(problems, where, "supportURL", app.SupportUrl, MaxUrlLength);
        CheckLength(problems, where, "gpMoreAppsURL", app.GpMoreAppsUrl, MaxUrlLength);
        CheckLength(problems, where, "asMoreAppsURL", app.AsMoreAppsUrl, MaxUrlLength);
        CheckLength(problems, where, "gpRateUsURL", app.GpRateUsUrl, MaxUrlLength);
        CheckLength(problems, where, "asRateUsURL", app.AsRateUsUrl, MaxUrlLength);
        if (app.IntegratedNetworks.Count > MaxListLength)
            problems.Add($"{where}: appAdnetwork has more than {MaxListLength} entries");
        foreach (AdIdConfig id in app.AdIds)
            CheckLength(problems, where, "adIDs adValue", id.AdValue, MaxUrlLength);

        for (int i = 0; i < app.Sequences.Count; i++)
        {
            SceneConfig scene = app.Sequences[i];
            string at = $"{where}, sequences[{i}]";
            // A scene with an unknown place is still checked further, so its other faults show up
            // in the same run.
            if (!AdCodes.Places.Contains(scene.SeqTitleId))
                problems.Add($"{at}: seqTitleID {scene.SeqTitleId} is no place code");
            if (scene.InterstitialAndVideo.Count > MaxListLength || scene.RewardedVideo.Count > MaxListLength)
                problems.Add($"{at}: a network list has more than {MaxListLength} entries");
            CheckList(problems, at, "interstitialAndVideo", scene.InterstitialAndVideo, AdCodes.InterstitialNetworks);
            CheckList(problems, at, "rewardedVideo", scene.RewardedVideo, AdCodes.RewardedNetworks);
            // A fail-over is a single code, wrapped in a one-element list so that it passes
            // through the same check as the lists. It must belong to the same network set as the
            // list it backs up.
            CheckList(problems, at, "failOverAdID", [scene.FailOverAdId], AdCodes.InterstitialNetworks);
            CheckList(problems, at, "failOverAdIDRewardedVideo", [scene.FailOverAdIdRewardedVideo], AdCodes.RewardedNetworks);
            // A missing native or banner block is accepted. One that is present has its code
            // checked even when Enabled is false.
            if (scene.Native is { } native)
                CheckList(problems, at, "native.adID", [native.AdId], AdCodes.NativeNetworks);
            if (scene.Banner is { } banner)
                CheckList(problems, at, "banner.adID", [banner.AdId], AdCodes.BannerNetworks);
        }

        // Only the first repeated place is reported; with places 1, 2, 2, 3, 3 the message names
        // 2.
        if (app.Sequences.GroupBy(s => s.SeqTitleId).FirstOrDefault(g => g.Count() > 1) is { } twice)
            problems.Add($"{where}: seqTitleID {twice.Key} appears more than once");

        foreach (AdIdConfig id in app.AdIds)
        {
            // The id type and the store must both be known; one message shows both values
            // whichever of them failed.
            if (!AdCodes.IsNetworkIdType(id.AdValueType) || !AdCodes.Stores.Contains(id.Os))
                problems.Add($"{where}: adIDs entry with adValueType {id.AdValueType} and OS {id.Os} is not a known id type and store");
        }

        foreach (string network in app.Bids.Keys)
        {
            // Bids are keyed by text because JSON object keys are strings, so a key has to parse
            // as a number before it can be looked up as a network code.
            if (!int.TryParse(network, out int code) || !AdCodes.Networks.Contains(code))
                problems.Add($"{where}: bids key \"{network}\" is no network code");
        }

        return problems;
    }

    private static void CheckLength(List<string> problems, string where, string key, string? text, int max)
    {
        // Null and empty text pass, and the limit itself is allowed: with a maximum of 200, 200
        // characters pass and 201 are refused.
        if (text is { Length: > 0 } && text.Length > max)
            problems.Add($"{where}: {key} is longer than {max} characters");
    }

    private static void CheckList(List<string> problems, string at, string key, IEnumerable<int> codes, IReadOnlySet<int> allowed)
    {
        foreach (int code in codes)
        {
            // Adds one message per disallowed entry, so a code listed twice is reported twice.
            if (!allowed.Contains(code))
                problems.Add($"{at}: {key} holds {code}, which is not allowed there");
        }
    }
}
