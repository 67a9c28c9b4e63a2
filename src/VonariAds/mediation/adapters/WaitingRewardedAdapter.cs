using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// A rewarded adapter over an SDK that loads its videos by itself. Each request waits, one at a
/// time and for at most <see cref="VAConstants.LOAD_THRESHOLD"/> seconds of game time, for a video
/// to be available, and then reports one load result; requests made while one waits queue up and
/// are served in turn. The queued placeholders are only counted.
/// </summary>
public abstract class WaitingRewardedAdapter<TSdk> : SdkAdapter<TSdk> where TSdk : class
{
    public const string WaitRoutine = "waitForRewardedVideo";

    public Queue<PlaceholderName> pendingRequestQueue = new();
    public float thresholdTime = VAConstants.LOAD_THRESHOLD;

    protected WaitingRewardedAdapter(string className, StartTiming timing, StartFailureLog? startFailure)
        : base(className, timing, startFailure) { }

    /// <summary>Whether the SDK has a video to show now.</summary>
    protected abstract bool VideoAvailable();

    public override bool isAdAvailable(PlaceholderName placeholder) => VideoAvailable();

    /// <summary>Leaves <see cref="AdNetwork.isAdLoaded"/> as it is until the wait ends.</summary>
    public override void requestAd(PlaceholderName placeholder)
    {
        var host = Host;
        if (host == null) return;
        bool idle = pendingRequestQueue.Count == 0;
        pendingRequestQueue.Enqueue(placeholder);
        if (idle) host.StartRoutine(WaitRoutine, WaitForVideo(host));
    }

    private IEnumerator WaitForVideo(Behaviour host)
    {
        while (!VideoAvailable() && thresholdTime > 0)
        {
            thresholdTime -= host.Time.DeltaTime;
            yield return null;
        }
        if (VideoAvailable()) ReportLoadSuccess(); else ReportLoadFailed();
        thresholdTime = VAConstants.LOAD_THRESHOLD;
        if (pendingRequestQueue.Count > 0) pendingRequestQueue.Dequeue();
        if (pendingRequestQueue.Count > 0) host.StartRoutine(WaitRoutine, WaitForVideo(host));
    }
}
