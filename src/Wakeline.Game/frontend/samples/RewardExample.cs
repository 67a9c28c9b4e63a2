using Wakeline.Platform;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Game;

/// <summary>
/// The store's AdMob rewarded video: requested once each time the menu scene starts; watched to
/// the end it opens the next level. Nothing requests a new one until the menu scene loads again.
/// </summary>
public sealed class RewardExample : Behaviour
{
    public AdMobRewardedVideoAd? rewardBasedVideo;
    public string adUnitId = "";
    public bool userConsent;
    private bool _rewarded;

    /// <summary>Set while a video that this store showed runs.</summary>
    private bool _storeShowing;

    protected override void Start()
    {
        rewardBasedVideo = AdMobRewardedVideoAd.GetInstance(Engine);
        RequestRewardBasedVideo();
        var v = rewardBasedVideo;
        v.Loaded += HandleRewardBasedVideoLoaded;
        v.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        v.Opening += HandleRewardBasedVideoOpened;
        v.Started += HandleRewardBasedVideoStarted;
        v.Rewarded += HandleRewardBasedVideoRewarded;
        v.Closed += HandleRewardBasedVideoClosed;
        v.LeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    // The video object outlives the scene: a destroyed store must not pay again.
    protected override void OnDestroy()
    {
        var v = rewardBasedVideo;
        if (v == null) return;
        v.Loaded -= HandleRewardBasedVideoLoaded;
        v.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        v.Opening -= HandleRewardBasedVideoOpened;
        v.Started -= HandleRewardBasedVideoStarted;
        v.Rewarded -= HandleRewardBasedVideoRewarded;
        v.Closed -= HandleRewardBasedVideoClosed;
        v.LeavingApplication -= HandleRewardBasedVideoLeftApplication;
    }

    private void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(CreateRequest(), adUnitId);

    private AdMobAdRequest CreateRequest()
    {
        userConsent = AdsManager.userConsent;
        var request = new AdMobAdRequest();
        if (userConsent) request.AddExtra("color_bg", "9B30FF");
        else request.AddExtra("npa", "1");
        return request;
    }

    public void ShowAd()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded())
        {
            _storeShowing = true;
            rewardBasedVideo.Show();
        }
        else if (GetComponent<PurchaseCoins>() is { } store) store.StartRoutine("Notavail", store.Notavail());
    }

    private void HandleRewardBasedVideoLoaded() => Log.Info("HandleRewardBasedVideoLoaded event received");
    private void HandleRewardBasedVideoFailedToLoad(string message) => Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    private void HandleRewardBasedVideoOpened()
    {
        _rewarded = false;
        Log.Info("HandleRewardBasedVideoOpened event received");
    }
    private void HandleRewardBasedVideoStarted() => Log.Info("HandleRewardBasedVideoStarted event received");
    private void HandleRewardBasedVideoClosed()
    {
        bool ours = _storeShowing;
        _storeShowing = false;
        Log.Info("HandleRewardBasedVideoClosed event received");
        if (ours && !_rewarded && !IsDestroyed) GetComponent<PurchaseCoins>()?.ShowNotWatched();
    }
    private void HandleRewardBasedVideoLeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    private void HandleRewardBasedVideoRewarded(AdMobReward reward)
    {
        // The SDK's video object is shared with the ad system's own rewarded videos, which are
        // not part of the reward path: only a video this store showed unlocks a level.
        if (!_storeShowing)
        {
            Log.Info("Rewarded video not shown by the store: no level unlocked.");
            return;
        }
        _rewarded = true;
        Engine.FindObjectOfType<MainMenuController>()?.UnlockLevel_OnRewardedVideo();
    }
}
