/*
 * Serves a show request from the network at the scene's pointer, and from the fail-over when that
 * one does not show. Showing moves the pointer on while a rewarded load leaves it, so a load and
 * the show after it address the same network. Each scene keeps separate pointers for its
 * interstitial and rewarded lists.
 */
namespace Wakeline.Mediation;

/// <summary>
/// Rotates through a scene's list, one network per show request, with the scene's fail-over
/// network as the second chance. The pointer (<c>Count</c>) lives in the details record for the run.
/// </summary>
public sealed class RRMediationManager : MediationManager
{
    public RRMediationManager(VonariAds host, string gameObjectName, string? uniqueDeviceID, VAScene[]? scenesArray,
        bool isHideAds, bool isCOPPA, bool userConsent)
        : base(host, gameObjectName, uniqueDeviceID, scenesArray, isHideAds, isCOPPA, userConsent) { }

    public override void showInterstitial(int index)
    {
        if (isHideAds || !TryList(index, AdFormat.INTERSTITIAL, out var scene, out var list)) return;
        LogCalledForScene("showInterstitial", scene);
        // The first request counted in the statistics clears this flag, so a fail-over attempt
        // after it is not counted as another session start.
        scene.IsSessionStart = true;
        Step(list, index);
    }

    public override void showRewardedVideo(int index)
    {
        if (!TryList(index, AdFormat.REWARDED, out var scene, out var list)) return;
        LogCalledForScene("showRewardedVideo", scene);
        scene.IsSessionStart = true;
        Step(list, index);
    }

    private void Step(WaterfallView list, int index)
    {
        // Callers must have passed TryList: on an empty list Position would take a remainder by
        // zero.
        var name = list[list.Position];
        if (name == AdNetworkName.EMPTY)
        {
            // An EMPTY entry uses up the request; the fail-over is not tried.
            list.Advance();
            return;
        }
        // A dropped first request does not move the rotation on.
        if (list.DropsFirstRequest()) return;
        // Moves before the attempt, so a failing network does not hold up the rotation: with three
        // entries, pointer 2 becomes (2 + 1) % 3 = 0 whatever showAd returns.
        list.Advance();
        if (getAdNetworkFromHashTable(name) != null && showAd(name, index)) return;
        var failOver = list.failOver;
        if (failOver != AdNetworkName.EMPTY && getAdNetworkFromHashTable(failOver) is { } fo)
        {
            fo.isFailOver = true;
            showAd(failOver, index);
        }
    }

    public override bool isInterstitialAvailable(int index) => AvailableAtPointer(index, AdFormat.INTERSTITIAL);

    public override bool isRewardedVideoAvailable(int index) => AvailableAtPointer(index, AdFormat.REWARDED);

    /// <summary>
    /// Answers false on an EMPTY entry without asking the fail-over, as Step shows nothing there.
    /// </summary>
    private bool AvailableAtPointer(int index, AdFormat format)
    {
        if (!TryList(index, format, out var scene, out var list)) return false;
        if (list[list.Position] == AdNetworkName.EMPTY)
        {
            // A query that meets an EMPTY entry moves the rotation on.
            list.Advance();
            return false;
        }
        return AvailableAtPointerOrFailOver(list, scene.placeholderName);
    }

    public override void loadRewardedVideo(int index)
    {
        if (!TryList(index, AdFormat.REWARDED, out var scene, out var list)) return;
        var name = list[list.Position];
        if (name == AdNetworkName.EMPTY)
        {
            Log(Wakeline.Mediation.VALogManager.LogType.DEV, "loadRewardedVideo", " else senario currentAdNetworkName " + name, "");
            return;
        }
        // Also stores the scene index on the adapter, from which onAdLoadFailed finds the list
        // again.
        RequestRewarded(name, index, scene);
    }

    /// <summary>A failed rewarded load asks the scene's fail-over network; the pointer stays.</summary>
    public override void onAdLoadFailed(AdNetworkName networkName)
    {
        var failing = getAdNetworkFromHashTable(networkName);
        if (failing == null) return;
        failing.myProfiler?.Stop(className, "onAdLoadFailed", networkName.ToString());
        if (failing.format != AdFormat.REWARDED || failing.loadedForPlaceholderIndex == -1) return;
        if (!TryList(failing.loadedForPlaceholderIndex, AdFormat.REWARDED, out var scene, out var list)) return;
        var failOver = list.failOver;
        if (failOver == AdNetworkName.EMPTY || getAdNetworkFromHashTable(failOver) is not { } fo) return;
        // Without the first test, a failing fail-over network would request itself again after
        // each failure.
        if (fo == failing || IsLoadingOrLoaded(fo)) return;
        fo.requestAd(scene.placeholderName);
    }
}
