using System.Collections;
using Wakeline.Platform;
using Wakeline.Sdks.UnityAds;

namespace Wakeline.Game;

/// <summary>The store: its video offer pop-up and the Unity Ads rewarded video that opens the next level.</summary>
public sealed class PurchaseCoins : Behaviour
{
    public const string Placement = "rewardedVideo";
    public const float NotAvailableSeconds = 1f, NotWatchedSeconds = 2.5f;
    public const string NotAvailableText = "No video right now. Please try later.";
    public const string NotWatchedText = "Only a video watched to the end opens a level.";

    public SceneObject RewardVideoPOpup = null!;
    public SceneObject VideoNotAvalible = null!;
    /// <summary>The message's text: no video, or a video closed before its end.</summary>
    public UIText? MessageText;

    public void WatchVideo(string command)
    {
        switch (command)
        {
            case "showpopup": RewardVideoPOpup.SetActive(true); break;
            case "hidePopup": RewardVideoPOpup.SetActive(false); break;
            case "showad":
                ShowAd();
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
        if (MessageText != null) MessageText.Text = NotAvailableText;
        VideoNotAvalible.SetActive(true);
        RewardVideoPOpup.SetActive(false);
        StartRoutine("Notavail", Notavail());
    }

    /// <summary>A rewarded video of either source closed before its end: say that only a watched one pays.</summary>
    public void ShowNotWatched()
    {
        if (IsDestroyed || MessageText == null) return;
        MessageText.Text = NotWatchedText;
        VideoNotAvalible.SetActive(true);
        StopRoutine("Notavail");
        StartRoutine("NotWatched", HideMessageAfter(NotWatchedSeconds));
    }

    private IEnumerator HideMessageAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        VideoNotAvalible.SetActive(false);
    }

    public IEnumerator Notavail()
    {
        yield return new WaitSeconds(NotAvailableSeconds);
        VideoNotAvalible.SetActive(false);
    }

    private void AdCallbackhanler(UnityAdsShowResult result)
    {
        switch (result)
        {
            case UnityAdsShowResult.Failed: Log.Info("Ad failed"); break;
            case UnityAdsShowResult.Skipped: Log.Info("Ad Skipped"); ShowNotWatched(); break;
            case UnityAdsShowResult.Finished:
                // The menu may be gone by the time the player closes the video.
                if (!IsDestroyed) Engine.FindObjectOfType<MainMenuController>()?.UnlockLevel_OnRewardedVideo();
                Log.Info("Ad Finished. Rewarding player...");
                break;
        }
    }
}
