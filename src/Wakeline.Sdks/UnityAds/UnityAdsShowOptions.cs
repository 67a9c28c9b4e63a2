namespace Wakeline.Sdks.UnityAds;

/// <summary>Options of a show: the callback that receives its result (main thread).</summary>
public sealed class UnityAdsShowOptions
{
    public Action<UnityAdsShowResult>? ResultCallback { get; set; }
}
