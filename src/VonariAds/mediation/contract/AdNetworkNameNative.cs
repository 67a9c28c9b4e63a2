namespace Wakeline.Mediation;

/// <summary>Native ad networks; same numbers as <see cref="AdNetworkName"/>.</summary>
public enum AdNetworkNameNative
{
    ADMOBNATIVEAD = 27,
    FACEBOOKNATIVE = 44,
}
