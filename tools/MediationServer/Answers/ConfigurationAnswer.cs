using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Answers;

/// <summary>The configuration answer of a synchronisation or a push, in the key layout the client applies.</summary>
internal static class ConfigurationAnswer
{
    public static WireObject Build(AppConfig app, long? deviceId, string? sessionToken)
    {
        var answer = new WireObject()
            .Add("message", AnswerMessages.Completed)
            .AddIfPresent("sessionToken", sessionToken)
            .Add("mediationMode", app.MediationMode)
            // Integer keys: only the value 1 switches on.
            .Add("childDirected", app.ChildDirected ? 1 : 0)
            .Add("isRtb", app.IsRtb ? 1 : 0)
            .AddIfPresent("supportURL", app.SupportUrl)
            .AddIfPresent("gpMoreAppsURL", app.GpMoreAppsUrl)
            .AddIfPresent("asMoreAppsURL", app.AsMoreAppsUrl)
            .AddIfPresent("gpRateUsURL", app.GpRateUsUrl)
            .AddIfPresent("asRateUsURL", app.AsRateUsUrl)
            .AddIfPresent("deviceID", deviceId?.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Add("appID", app.AppId)
            .Add("region", app.Region)
            .Add("package", app.Package)
            .Add("title", app.Title)
            .Add("adsQueueType", app.AdsQueueType)
            .Add("isHideAds", app.IsHideAds ? 1 : 0);

        var sequences = new WireArray();
        foreach (SceneConfig scene in app.Sequences)
            sequences.Add(Scene(scene));
        answer.Add("sequences", sequences);

        var ids = new WireArray();
        foreach (AdIdConfig id in app.AdIds)
            ids.Add(new WireObject().Add("adValueType", id.AdValueType).Add("OS", id.Os).Add("adValue", id.AdValue));
        answer.Add("adIDs", ids);

        return answer;
    }

    public static WireObject Scene(SceneConfig scene)
    {
        var obj = new WireObject()
            .Add("seqTitleID", scene.SeqTitleId)
            .Add("isFirstSkip", scene.IsFirstSkip ? 1 : 0)
            .Add("isFirstSkipRewardedVideo", scene.IsFirstSkipRewardedVideo ? 1 : 0)
            .Add("failOverAdID", scene.FailOverAdId)
            .Add("failOverAdIDRewardedVideo", scene.FailOverAdIdRewardedVideo)
            .Add("interstitialAndVideo", NetworkList(scene.InterstitialAndVideo, scene.ImpressionValues))
            .Add("rewardedVideo", NetworkList(scene.RewardedVideo, scene.ImpressionValues));

        // An absent object switches the native ad or banner off; "enabled" is a flag and must be
        // "true"/"false", since the client reads any other non-empty text (even "0") as true.
        if (scene.Native is { } native)
        {
            obj.Add("native", new WireObject()
                .Add("adID", native.AdId).Add("enabled", native.Enabled)
                .Add("width", native.Width).Add("height", native.Height).Add("position", native.Position));
        }
        if (scene.Banner is { } banner)
        {
            obj.Add("banner", new WireObject()
                .Add("adID", banner.AdId).Add("enabled", banner.Enabled)
                .Add("size", banner.Size).Add("position", banner.Position));
        }
        return obj;
    }

    public static WireArray NetworkList(IEnumerable<int> networks, IReadOnlyDictionary<string, double>? impressionValues = null)
    {
        var list = new WireArray();
        int order = 1;
        foreach (int network in networks)
        {
            var entry = new WireObject().Add("adID", network).Add("adOrder", order++);
            if (impressionValues != null &&
                impressionValues.TryGetValue(network.ToString(System.Globalization.CultureInfo.InvariantCulture), out double value))
                entry.Add("impressionValue", value);
            list.Add(entry);
        }
        return list;
    }
}
