namespace Wakeline.Sdks.AdMob;

/// <summary>An ad request: the child-directed flag and named string extras ("npa" = "1" asks for
/// non-personalised ads). A plain request has neither.</summary>
public sealed class AdMobAdRequest
{
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    /// <summary>Child-directed treatment; null when the request does not say.</summary>
    public bool? TagForChildDirectedTreatment { get; set; }

    public IReadOnlyDictionary<string, string> Extras => _extras;

    public AdMobAdRequest AddExtra(string key, string value)
    {
        if (!string.IsNullOrEmpty(key)) _extras[key] = value ?? "";
        return this;
    }

    public bool NonPersonalized => _extras.TryGetValue("npa", out var v) && v == "1";
}
