namespace Wakeline.Mediation;

/// <summary>Rewarded-video waterfall of a place; <see cref="Count"/> is also the position of the load waterfall.</summary>
public sealed class VARewardedVideoMediationDetails
{
    public int count;
    public bool isFirst = true;
    public bool skipFirst;
    public AdNetworkNameRewardedVideo[]? networkList;
    public AdNetworkNameRewardedVideo failOver = AdNetworkNameRewardedVideo.EMPTY;

    /// <summary>Position in <see cref="networkList"/>: the round-robin pointer.</summary>
    public int Count
    {
        get => count;
        set => count = value;
    }

    /// <summary>Read-once: returns the stored flag, then clears it.</summary>
    public bool IsFirst
    {
        get
        {
            bool value = isFirst;
            isFirst = false;
            return value;
        }
    }
}
