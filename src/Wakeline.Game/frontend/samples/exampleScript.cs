/*
 * Forwards button presses to the static ad helpers, the analytics calls and the scene loader, all
 * through this behaviour's Engine. Ad requests go out through VonariOrvUtills, while a completed
 * rewarded video comes back separately, through a static event that Awake subscribes to and either
 * teardown callback releases.
 */
using Wakeline.Mediation;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>The sample integration screen: every button shows one way of calling the ad system.</summary>
public sealed class exampleScript : Behaviour
{
    public SceneObject? facebookNativeAdPanel;

    /// <summary>
    /// True from Awake until the first teardown callback, so the second one finds nothing left to
    /// remove.
    /// </summary>
    private bool _subscribed;

    protected override void Awake()
    {
        // The event is static, so a handler left attached would keep this instance reachable and
        // still be called after its destruction.
        VonariAds.onRewardedVideoAdCompletedEvent += OnRewarded;
        _subscribed = true;
    }

    protected override void OnDestroy() => Unsubscribe();
    protected override void OnApplicationQuit() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        VonariAds.onRewardedVideoAdCompletedEvent -= OnRewarded;
        _subscribed = false;
    }

    private void OnRewarded()
    {
        // Unsubscribing does not alter a raise already under way, so a call can still arrive after
        // destruction.
        if (!IsDestroyed) Log.Info("Rewarded Video Ad Shown...User shall be reawarded Here.");
    }

    public void showBanner()
    {
        Log.Info("Showing Banner.");
        VonariOrvUtills.showBanner(Engine);
    }

    public void hideBanner()
    {
        Log.Info("Hiding Banner.");
        VonariOrvUtills.hideBanner(Engine);
    }

    public void showExitAd() => VonariOrvUtills.showExitAd(Engine);

    public void showRewardedVideo()
    {
        // With no video available the helper requests a load and shows a toast, so the log below
        // records a click, not a view.
        VonariOrvUtills.showRewardedVideo(Engine);
        Log.Info("Rewarded Button Clicked...");
    }

    /// <summary>
    /// The helper refuses this index: it logs and returns before reaching the ad facade.
    /// </summary>
    public void showMainMenu() => VonariOrvUtills.showInterstitial(Engine, AdSceneIndex.MainMenuSample);
    public void showGamePlayAd() => VonariOrvUtills.showInterstitial(Engine, AdSceneIndex.RaceLaunch);
    public void showPauseAd() => VonariOrvUtills.showInterstitial(Engine, AdSceneIndex.Pause);
    public void showLevelSelectionAd() => VonariOrvUtills.showInterstitial(Engine, AdSceneIndex.LevelFailed);

    public void logEvent()
    {
        CustomAnalytics.logLevelCompleted(Engine, "Level", "1");
        CustomAnalytics.logLevelFailed(Engine, "Level", "1");
        CustomAnalytics.logLevelStarted(Engine, "Level", "1");
        CustomAnalytics.logDesignEvent(Engine, "UserOpenedStore");
        CustomAnalytics.logLevelStarted(Engine, "Mode1", "Level", "1");
    }

    public void sendFeedbackEmail() => VonariOrvUtills.sendFeedbackEmail(Engine);
    public void rateApp() => VonariOrvUtills.rateApp(Engine);
    public void signinSuccess() => Log.Info("Google Game Center SIgned in Success Client.");
    public void signinFail() => Log.Info("Google Game Center SIgned in FAIL Client.");
    public void LoadNativeScene() => Engine.Scenes.Load(1);
    public void backToMenu() => Engine.Scenes.Load(0);

    public void showNativeAd()
    {
        if (facebookNativeAdPanel != null) facebookNativeAdPanel.SetActive(true);
        else Log.Info("Facebook Native : Panel is Null.");
    }
}
