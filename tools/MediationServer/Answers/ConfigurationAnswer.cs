using System.Runtime.CompilerServices;
using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.Protocol;
using Wakeline.Wire;

namespace Wakeline.MediationServer.Answers;

/// <summary>The configuration answer of a synchronisation or a push, in the key layout the client applies.</summary>
internal static class ConfigurationAnswer
{
    // Stand-ins for the two per-device values in a cached answer text; no configuration contains them.
    private static readonly string TokenMarker = "\u0001token-" + Guid.NewGuid().ToString("N");
    private static readonly string DeviceMarker = "\u0001device-" + Guid.NewGuid().ToString("N");

    // An app's configuration is immutable (a push makes a new one), so its answer text is built
    // once per app and presence of the two per-device keys, cut where those values go, and each
    // answer is the pieces with the values between them: one string, no search.
    private static readonly ConditionalWeakTable<AppConfig, Template?[]> Templates = new();

    /// <summary>The answer's JSON text; the same as <see cref="Build"/> gives, from a per-app template.</summary>
    public static string Text(AppConfig app, long? deviceId, string? sessionToken)
    {
        Template?[] templates = Templates.GetValue(app, _ => new Template?[4]);
        int which = (deviceId is null ? 0 : 1) + (sessionToken is null ? 0 : 2);
        Template template = templates[which] ??= Template.Of(Build(app, deviceId is null ? null : DeviceMarker, sessionToken is null ? null : TokenMarker).ToString());
        return template.Fill(sessionToken is null ? null : WireJsonWriter.Escape(sessionToken),
            deviceId?.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>An answer text cut at the (escaped) markers: the pieces around them and which value goes in each gap.</summary>
    private sealed class Template
    {
        private readonly string[] _pieces;
        private readonly bool[] _gapIsToken;

        private Template(string[] pieces, bool[] gapIsToken)
        {
            _pieces = pieces;
            _gapIsToken = gapIsToken;
        }

        public static Template Of(string text)
        {
            var pieces = new List<string>();
            var gaps = new List<bool>();
            string token = WireJsonWriter.Escape(TokenMarker), device = WireJsonWriter.Escape(DeviceMarker);
            int from = 0;
            while (true)
            {
                int t = text.IndexOf(token, from, StringComparison.Ordinal), d = text.IndexOf(device, from, StringComparison.Ordinal);
                if (t < 0 && d < 0)
                    break;
                bool isToken = t >= 0 && (d < 0 || t < d);
                int at = isToken ? t : d;
                pieces.Add(text[from..at]);
                gaps.Add(isToken);
                from = at + (isToken ? token : device).Length;
            }
            pieces.Add(text[from..]);
            return new Template(pieces.ToArray(), gaps.ToArray());
        }

        public string Fill(string? token, string? device)
        {
            if (_gapIsToken.Length == 0)
                return _pieces[0];
            var parts = new string?[_pieces.Length * 2 - 1];
            for (int i = 0; i < _pieces.Length; i++)
            {
                parts[2 * i] = _pieces[i];
                if (i < _gapIsToken.Length)
                    parts[2 * i + 1] = _gapIsToken[i] ? token : device;
            }
            return string.Concat(parts);
        }
    }

    public static WireObject Build(AppConfig app, long? deviceId, string? sessionToken) =>
        Build(app, deviceId?.ToString(System.Globalization.CultureInfo.InvariantCulture), sessionToken);

    private static WireObject Build(AppConfig app, string? deviceId, string? sessionToken)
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
            .AddIfPresent("deviceID", deviceId)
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
