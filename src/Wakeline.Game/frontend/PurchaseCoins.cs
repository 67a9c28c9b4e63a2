/*
 * Store buttons send string commands to WatchVideo, which shows or hides the offer pop-up or
 * starts ShowAd. ShowAd either plays the Unity Ads video or briefly shows the "not available"
 * message. The outcome of a played video comes back through AdCallbackhanler, which passes a
 * finished one to the menu controller to unlock a level. Both scene objects must be assigned
 * before any command arrives.
 */
using System.Collections;
using Wakeline.Platform;
using Wakeline.Sdks.UnityAds;

namespace Wakeline.Game;

/// <summary>The store: its video offer pop-up and the Unity Ads rewarded video that opens the next level.</summary>
public sealed class PurchaseCoins : Behaviour
{
    public const string Placement = "rewardedVideo";
    public const float NotAvailableSeconds = 1f;

    public SceneObject RewardVideoPOpup = null!;
    public SceneObject VideoNotAvalible = null!;

    public void WatchVideo(string command)
    {
        switch (command)
        {
            case "showpopup": RewardVideoPOpup.SetActive(true); break;
            case "hidePopup": RewardVideoPOpup.SetActive(false); break;
            case "showad":
                ShowAd();
                // ShowAd hides the pop-up itself only when no video is ready; this line covers the
                // case where one was shown.
                RewardVideoPOpup.SetActive(false);
                break;
        }
    }

    public void ShowAd()
    {
        Log.Info("rewardedvideo");
        var options = new UnityAdsShowOptions { ResultCallback = AdCallbackhanler };
        var unityAds = UnityAdsSdk.Of(Engine);
        if (unityAds.IsReady(Placement))
        {
            unityAds.Show(Placement, options);
            return;
        }
        VideoNotAvalible.SetActive(true);
        RewardVideoPOpup.SetActive(false);
        // The message stays up for NotAvailableSeconds, then the routine hides it without blocking
        // the caller.
        StartRoutine("Notavail", Notavail());
    }

    public IEnumerator Notavail()
    {
        yield return new WaitSeconds(NotAvailableSeconds);
        VideoNotAvalible.SetActive(false);
    }

    private void AdCallbackhanler(UnityAdsShowResult result)
    {
        // Only Finished leads to an unlock; a failed or skipped video is just logged.
        switch (result)
        {
            case UnityAdsShowResult.Failed: Log.Info("Ad failed"); break;
            case UnityAdsShowResult.Skipped: Log.Info("Ad Skipped"); break;
            case UnityAdsShowResult.Finished:
                // The menu may be gone by the time the player closes the video.
                if (!IsDestroyed) Engine.FindObjectOfType<MainMenuController>()?.UnlockLevel_OnRewardedVideo();
                Log.Info("Ad Finished. Rewarding player...");
                break;
        }
    }
}
