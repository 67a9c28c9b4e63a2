/*
 * Plain settings for one place's banner, which starts disabled, with no network and at the top.
 */
namespace Wakeline.Mediation;

/// <summary>Banner of a place.</summary>
public sealed class VABannerMediationDetails
{
    public bool enabled;
    public AdNetworkNameBanner adType = AdNetworkNameBanner.NONE;
    public BannerSize size = BannerSize.SmartBanner;
    public BannerPosition position = BannerPosition.Top;
}
