/*
 * Points the shared Heyzap adapter logic at the SDK's video unit, through the manager.
 */
using Wakeline.Sdks.Heyzap;

namespace Wakeline.Mediation.Adapters;

/// <summary>Heyzap videos, mediated as interstitials and reported as videos.</summary>
public sealed class VAHeyzapVideo : HeyzapAdapter
{
    /// <summary>
    /// The format is passed explicitly here, which makes the base report VIDEO.
    /// </summary>
    public VAHeyzapVideo() : base(nameof(VAHeyzapVideo), AdFormat.VIDEO) { }

    protected override HeyzapAd AdOf(HeyzapSdk sdk) => sdk.Video;
    protected override void Fetch(VAHeyzapAdManager manager) => manager.fetchVideoAd();
    /// <summary>
    /// False when no video is available; nothing is shown then.
    /// </summary>
    protected override bool Show(VAHeyzapAdManager manager) => manager.showVideoAd();
    protected override bool IsAvailable(VAHeyzapAdManager manager) => manager.IsVideoAdAvailable();
}
