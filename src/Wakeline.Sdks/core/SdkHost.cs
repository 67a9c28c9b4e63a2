using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Sdks;

/// <summary>The stand-ins' own component on a scene object that survives scene loads; their
/// delayed answers run as real-time routines on it.</summary>
internal sealed class SdkHost : Behaviour
{
    public const string ObjectName = "SdkStandIns";

    public void After(double realSeconds, SdkTicket? ticket, Action action) =>
        StartRoutine("sdk", Delay(realSeconds, ticket, action));

    private static IEnumerator Delay(double seconds, SdkTicket? ticket, Action action)
    {
        // Always at least one frame: an SDK never answers inside the call that asked.
        if (seconds > 0) yield return new WaitRealSeconds((float)seconds);
        else yield return null;
        if (ticket is { IsCancelled: true }) yield break;
        action();
    }
}
