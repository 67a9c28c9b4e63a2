namespace Wakeline.Mediation;

/// <summary>
/// One interstitial or rewarded details record seen as a list of network names, so the strategies
/// walk both kinds with the same code. A value type over the record itself: writes to
/// <see cref="Count"/> and reads of <see cref="IsFirst"/> reach the record.
/// </summary>
internal readonly struct WaterfallView
{
    private readonly VAInterstitialMediationDetails? _interstitial;
    private readonly VARewardedVideoMediationDetails? _rewarded;

    public WaterfallView(VAInterstitialMediationDetails? interstitial)
    {
        _interstitial = interstitial;
        _rewarded = null;
    }

    public WaterfallView(VARewardedVideoMediationDetails? rewarded)
    {
        _interstitial = null;
        _rewarded = rewarded;
    }

    public static WaterfallView For(VAScene scene, AdFormat format) =>
        format == AdFormat.REWARDED ? new WaterfallView(scene.rewardedVideoDetails) : new WaterfallView(scene.interstitialAndVideoDetails);

    /// <summary>Entries in the list; 0 when the record or its list is missing.</summary>
    public int Length => _interstitial?.networkList?.Length ?? _rewarded?.networkList?.Length ?? 0;

    public bool IsEmpty => Length == 0;

    public AdNetworkName this[int i] =>
        _interstitial != null ? (AdNetworkName)(int)_interstitial.networkList![i] : (AdNetworkName)(int)_rewarded!.networkList![i];

    public int Count
    {
        get => _interstitial?.Count ?? _rewarded!.Count;
        set
        {
            if (_interstitial != null) _interstitial.Count = value;
            else _rewarded!.Count = value;
        }
    }

    /// <summary>The position <see cref="Count"/> names, brought back into the list when a replaced
    /// list is shorter than the old pointer.</summary>
    public int Position
    {
        get
        {
            int n = Length, c = Count;
            if (c >= 0 && c < n) return c;
            c = ((c % n) + n) % n;
            Count = c;
            return c;
        }
    }

    public void Advance() => Count = (Position + 1) % Length;

    public bool skipFirst => _interstitial?.skipFirst ?? _rewarded!.skipFirst;

    /// <summary>Read-once flag of the record.</summary>
    public bool IsFirst => _interstitial?.IsFirst ?? _rewarded!.IsFirst;

    /// <summary>The skip-first check: only a record with skipFirst has its read-once flag read.</summary>
    public bool DropsFirstRequest() => skipFirst && IsFirst;

    public AdNetworkName failOver =>
        _interstitial != null ? (AdNetworkName)(int)_interstitial.failOver : (AdNetworkName)(int)_rewarded!.failOver;
}
