namespace Wakeline.Mediation;

/// <summary>Native ad of a place. The engine reads only <see cref="enabled"/> and
/// <see cref="adType"/>; size and position are carried for the server and the game.</summary>
public sealed class VANativeMediationDetails
{
    public bool enabled;
    public AdNetworkNameNative adType = AdNetworkNameNative.ADMOBNATIVEAD;
    public NativeAdPosition position = NativeAdPosition.Top;
    public int width;
    public int height;
}
