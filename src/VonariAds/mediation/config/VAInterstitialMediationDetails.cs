namespace Wakeline.Mediation;

/// <summary>Interstitial waterfall of a place.</summary>
public sealed class VAInterstitialMediationDetails
{
    public int count;
    public bool isFirst = true;
    public bool skipFirst;
    public AdNetworkNameInterstitial[]? networkList;
    public AdNetworkNameInterstitial failOver = AdNetworkNameInterstitial.EMPTY;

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
