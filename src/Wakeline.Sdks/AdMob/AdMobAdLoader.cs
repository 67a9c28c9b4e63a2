using Wakeline.Platform;

namespace Wakeline.Sdks.AdMob;

/// <summary>
/// Loads custom-template native ads of the given template ids for one ad unit. After a load:
/// <see cref="CustomTemplateAdLoaded"/> with the ad, or <see cref="FailedToLoad"/> with a message.
/// A new load forgets an unfinished one.
/// </summary>
public sealed class AdMobAdLoader
{
    private readonly AdMobSdk _sdk;
    private SdkTicket? _load;

    public AdMobAdLoader(Engine engine, string adUnitId, params string[] customTemplateIds)
    {
        _sdk = AdMobSdk.Of(engine);
        AdUnitId = adUnitId ?? "";
        TemplateIds = (customTemplateIds ?? Array.Empty<string>()).Where(t => !string.IsNullOrEmpty(t)).ToArray();
    }

    public string AdUnitId { get; }
    public IReadOnlyList<string> TemplateIds { get; }
    public AdMobAdRequest? LastRequest { get; private set; }

    public event Action<AdMobCustomTemplateAd>? CustomTemplateAdLoaded;
    public event Action<string>? FailedToLoad;

    public void LoadAd(AdMobAdRequest request)
    {
        LastRequest = request;
        var rt = _sdk.Runtime;
        var t = SdkTicket.Renew(ref _load);
        Action<string> failed = m => rt.Raise(AdMobSdk.DisplayName, "native failed to load", () => FailedToLoad?.Invoke(m));
        if (string.IsNullOrEmpty(AdUnitId) || TemplateIds.Count == 0 || request == null)
        {
            rt.Soon(t, () => failed(AdMobSdk.InvalidRequest));
            return;
        }
        var rule = rt.Rule(AdMobSdk.ProfileKey, "native");
        bool fill = rt.Chance(rule.Fill);
        var ad = new AdMobCustomTemplateAd(TemplateIds[0]);
        rt.After(rule.Latency, t, () =>
        {
            if (fill) rt.Raise(AdMobSdk.DisplayName, "native loaded", () => CustomTemplateAdLoaded?.Invoke(ad));
            else failed(rule.FailureMessage);
        });
    }

    /// <summary>Forgets an unfinished load.</summary>
    public void Cancel() => _load?.Cancel();
}
