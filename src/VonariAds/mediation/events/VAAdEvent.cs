using System.Globalization;

namespace Wakeline.Mediation;

/// <summary>
/// One ad event with its data, as the facade's events with data deliver it (on the main thread).
/// <see cref="SceneIndex"/> is -1 and <see cref="Place"/> <c>None</c> where the ad belongs to no
/// place yet (an interstitial preload); <see cref="Network"/> is <c>EMPTY</c> when the facade
/// refused a show before any network was asked (offline, not ready, capped).
/// </summary>
public sealed record VAAdEvent(
    VAAdEventKind Kind,
    PlaceholderName Place,
    int SceneIndex,
    AdNetworkName Network,
    AdFormat Format,
    VAReward Reward,
    string Reason,
    double? ImpressionValue,
    double Time)
{
    /// <summary>One readable line: "Shown OnPause ADMOBINTERSTITIAL INTERSTITIAL value 0.012".</summary>
    public override string ToString()
    {
        var s = Kind + " " + Place + " " + Network + " " + Format;
        if (!Reward.IsNone) s += " reward " + Reward;
        if (Reason.Length > 0) s += " (" + Reason + ")";
        if (ImpressionValue is double v) s += " value " + v.ToString("0.####", CultureInfo.InvariantCulture);
        return s;
    }
}
