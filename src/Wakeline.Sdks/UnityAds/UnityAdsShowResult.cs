namespace Wakeline.Sdks.UnityAds;

/// <summary>How a Unity Ads show ended.</summary>
public enum UnityAdsShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
