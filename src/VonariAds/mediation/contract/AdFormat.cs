namespace Wakeline.Mediation;

/// <summary>Kind of ad an adapter delivers. The numbers travel in the server JSON.</summary>
public enum AdFormat
{
    INTERSTITIAL = 1,
    VIDEO = 2,
    REWARDED = 3,
    BANNER = 4,
    POPUP = 5,
    OFFERWALL = 6,
    NATIVE = 7,
}
