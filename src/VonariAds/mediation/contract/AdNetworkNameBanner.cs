namespace Wakeline.Mediation;

/// <summary>Banner networks; same numbers as <see cref="AdNetworkName"/>, with NONE for no banner.</summary>
public enum AdNetworkNameBanner
{
    NONE = -1,
    ADMOBBANNER = 28,
    APPLOVINBANNER = 42,
    FACEBOOKBANNER = 43,
    INMOBIBANNERAD = 49,
    MYTARGETBANNERAD = 53,
}
