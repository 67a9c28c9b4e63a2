/*
 * Maps each of six SDK state texts to one listener call, made under the adapter's network name and
 * the format the caller passes in. A text outside the six is ignored.
 */
namespace Wakeline.Mediation.Adapters;

/// <summary>What both Heyzap adapters make of the SDK's display states; a load result is reported
/// before the adapter's own state changes.</summary>
internal static class HeyzapDisplayListener
{
    public static void Handle(AdNetwork adapter, AdFormat format, string state)
    {
        // Listener may be null: the report is then dropped, but the two load states below still
        // update isAdLoaded.
        var l = adapter.listener;
        var n = adapter.networkName;
        switch (state)
        {
            case "show": l?.onAdShowSuccess(n, format); break;
            case "failed": l?.onAdShowFailed(n, format); break;
            case "hide": l?.onAdClosed(n, format); break;
            case "click": l?.onAdClick(n, format); break;
            // During the callback isAdLoaded still holds its earlier value, and the write after it
            // overrides whatever the callback set.
            case "available":
                l?.onAdLoadSuccess(n, format);
                adapter.isAdLoaded = RequestState.Completed;
                break;
            case "fetch_failed":
                l?.onAdLoadFailed(n, format);
                adapter.isAdLoaded = RequestState.Failed;
                break;
        }
    }

    public static void LogStartFailure(string className, Exception e) =>
        AdapterSdk.Log(VALogManager.LogType.ERROR, className, "initialize", "Heyzap Exception: " + e.Message + " " + e.StackTrace, "");
}
