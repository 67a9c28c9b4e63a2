using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// The race screen: the HUD that the race writes to, the fade-in, pause and resume, the result
/// panels, restart and the way back to the menu, and the race scene's ad requests (scene index 3
/// on pause, 4 on a win, 5 on a loss).
/// </summary>
public sealed class UIController : Behaviour
{
    public const int PauseSceneIndex = 3, CompleteSceneIndex = 4, FailedSceneIndex = 5;

    public GameController gm = null!;
    public UIPanel fadePanel = null!;
    public UIPanel LevelComplete = null!;
    public UIPanel LevelFailed = null!;
    public UIText levelFailedText = null!;
    public string LevelFailedReason = "";
    public SceneObject InGame = null!;
    public UIPanel PausePanel = null!;
    public UIPanel BriefPanel = null!;
    public UIText levelBriefText = null!;
    public UIText levelRewardText = null!;
    public SceneObject? ControlsUI;
    public UIText timerText = null!;
    public UIText CheckPoints = null!;
    public UIText? hintText;
    public UIText stuntCountText = null!;
    public UIText countDownStartText = null!;
    public UIImage healthFiller = null!;
    public UIText JetSkiSpeed = null!;
    public UIImage JetSkiSpeedFiller = null!;
    public SceneObject BF_button = null!;
    public SceneObject NOS_Button = null!;
    public UIImage NOS_Filler = null!;
    public UIPanel ActionFlash = null!;
    public UIPanel[] ActionBars = Array.Empty<UIPanel>();
    public SceneObject? ActionPanel;

    public UIPanel? RecommendedPanel;
    public UIImage? RecommendedImage;
    public UIText? BriefTitle, BriefRules, RecommendedText;
    public SceneObject[] PitchControls = Array.Empty<SceneObject>();

    /// <summary>HUD: the player's place among the jet skis and the race time.</summary>
    public UIText? placeText, raceTimeText;
    /// <summary>Feeds the HUD's mini map with the raced course.</summary>
    public CourseMap? courseMap;
    /// <summary>Result panels: place and time, stunts, medal and best time, the new-best line.</summary>
    public UIText? completePlaceText, completeStuntsText, medalText, newBestText, failedStatsText;

    /// <summary>Turns of the flip button's flip; its sign gives the direction.</summary>
    public int FlipValue = -1;
    public bool IsPaused { get; private set; }
    /// <summary>The player's setting: a press of NOS switches it on or off instead of holding it.</summary>
    public bool NosToggle;

    private IGameAds? Ads => Engine.Services.Get<IGameAds>();

    protected override void Awake()
    {
        NosToggle = DesktopSettings.IsOn(Prefs, DesktopSettings.NosToggle);
        StartRoutine("IntroPanel", IntroPanel());
        Ads?.ShowAdmobBanner();
    }

    private IEnumerator IntroPanel()
    {
        yield return new WaitSeconds(0.5f);
        fadePanel.Toggle();
    }

    protected override void Update()
    {
        var input = Input;
        bool racing = gm.Phase is RacePhase.Countdown or RacePhase.Racing;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.GamepadStart))
        {
            if (IsPaused) GamePause(false);
            else if (racing && InGame.ActiveSelf) GamePause(true);
        }
        if (input.GetKeyDown(Key.C)) ToggleSideView();
        if (input.GetKeyDown(Key.R) && gm.Phase != RacePhase.Waiting && !_leaving) RestartLevel();
        if (!racing || IsPaused) return;
        UpdateStanding();
        if (NOS_Button.ActiveInHierarchy)
        {
            if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadX)) NosPressed();
            if (input.GetKeyUp(Key.Space) || input.GetKeyUp(Key.GamepadX)) NosReleased();
        }
        if (BF_button.ActiveInHierarchy && (input.GetKeyDown(Key.F) || input.GetKeyDown(Key.GamepadY))) gm.XFlipStunt(FlipValue);
    }

    /// <summary>NOS button or key down: holds NOS, or with <see cref="NosToggle"/> switches it.</summary>
    public void NosPressed()
    {
        if (NosToggle && gm.Boat is { isNOSActive: true }) gm.NosDeActivate();
        else gm.NosActivate();
    }

    public void NosReleased()
    {
        if (!NosToggle) gm.NosDeActivate();
    }

    /// <summary>Listener of the level's race start: a short hint on how to ride.</summary>
    public void ShowRaceStarted(LevelManager level)
    {
        if (hintText == null || level.isStarted) return;
        hintText.Text = level.stuntTotal > 0 ? "Hold GAS (W) · jump the ramps and FLIP (F) for stunts" : "Hold GAS (W) · NOS (Space) for a boost";
        hintText.SceneObject.SetActive(true);
        Invoke("HideHint", () => hintText.SceneObject.SetActive(false), 4f);
    }

    /// <summary>Switches between the chase camera and the side camera that watches the jet ski
    /// from its fixed angles; the mini map stays.</summary>
    public void ToggleSideView()
    {
        var side = gm.SideCam?.mTransCam.SceneObject.GetComponent<Camera>();
        if (side == null || !gm.PlayerCamComponent.Enabled && !side.Enabled) return;
        bool toSide = !side.Enabled;
        side.Enabled = toSide;
        side.Depth = gm.PlayerCamComponent.Depth + 0.5f;
        SideViewOn = toSide;
    }

    public bool SideViewOn { get; private set; }

    /// <summary>Shows or hides the in-game HUD.</summary>
    public void ShowInGame(bool shown) => InGame.SetActive(shown);

    /// <summary>A window that loses the focus pauses the race as the pause control does; an ad's own
    /// report of a pause does not.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        bool racing = gm.Phase is RacePhase.Countdown or RacePhase.Racing;
        if (paused && !Engine.Device.Focused && racing && !IsPaused && InGame.ActiveSelf) GamePause(true);
    }

    public void GamePause(bool val)
    {
        IsPaused = val;
        ShowInGame(!val);
        PausePanel.Toggle();
        if (val)
        {
            Time.TimeScale = 0f;
            // No interstitial for a player who is not looking at the window.
            if (Engine.Device.Focused) Ads?.ShowInterstitial(PauseSceneIndex);
            Ads?.ShowAdmobBannerLarge();
            Ads?.HidebannerSmall();
            AnalyticsEvents.Custom(Engine, "Game Paused Level : " + gm.LevelNo);
        }
        else
        {
            Time.TimeScale = 1f;
            Ads?.hidebannerLarge();
            Ads?.ShowAdmobBanner();
        }
    }

    public void LevelCompletePanel() => StartRoutine("LevelCompletePanel", CompleteSequence());

    private IEnumerator CompleteSequence()
    {
        ShowInGame(false);
        yield return new WaitSeconds(2f);
        LevelComplete.Toggle();
        yield return new WaitSeconds(0.5f);
        Ads?.ShowInterstitial(CompleteSceneIndex);
        Ads?.ShowAdmobBannerLarge();
        Ads?.HidebannerSmall();
    }

    public void LevelFailedPanel(string s) => StartRoutine("LevelFailedPanel", FailedSequence(s));

    private IEnumerator FailedSequence(string s)
    {
        ShowInGame(false);
        levelFailedText.Text = s;
        ShowLossStats();
        yield return new WaitSeconds(2f);
        LevelFailed.Toggle();
        yield return new WaitSeconds(1f);
        Ads?.ShowInterstitial(FailedSceneIndex);
        Ads?.ShowAdmobBannerLarge();
        Ads?.HidebannerSmall();
    }

    private int _shownPlace = -1, _shownTenths = -1;
    private bool _leaving;

    private void UpdateStanding()
    {
        var level = gm.CurrentLevel;
        int place = level.LivePlace();
        if (placeText != null && place != _shownPlace)
        {
            _shownPlace = place;
            placeText.Text = place + "/" + level.Racers;
        }
        int tenths = (int)(level.RaceSeconds * 10f);
        if (raceTimeText != null && tenths != _shownTenths)
        {
            _shownTenths = tenths;
            raceTimeText.Text = LevelRecords.Format(level.RaceSeconds);
        }
    }

    /// <summary>Fills the level-complete panel: place and time, stunts, medal and best time.</summary>
    public void ShowWin(LevelManager level, float seconds, Medal medal, bool newBest)
    {
        if (completePlaceText != null)
            completePlaceText.Text = $"{LevelRecords.Ordinal(level.currentPosition)} of {level.Racers}  ·  {LevelRecords.Format(seconds)}";
        if (completeStuntsText != null)
            completeStuntsText.Text = level.stuntTotal > 0 ? $"Stunts {level.stuntCurrent} / {level.stuntTotal}" : "";
        if (medalText != null)
        {
            var best = LevelRecords.BestTime(Prefs, level.Number);
            string bestPart = best is { } b ? $"  ·  best {LevelRecords.Format(b)}" : "";
            medalText.Text = medal == Medal.None
                ? $"No medal  ·  bronze {LevelRecords.Format(level.Medals.Bronze)}{bestPart}"
                : $"{MedalTimes.Name(medal).ToUpperInvariant()} MEDAL{bestPart}";
            medalText.Color = MedalColor(medal);
        }
        newBestText?.SceneObject.SetActive(newBest);
    }

    public static ColorRgba MedalColor(Medal m) => m switch
    {
        Medal.Gold => SceneKit.Hex("#ffd24a"),
        Medal.Silver => SceneKit.Hex("#d7dde5"),
        Medal.Bronze => SceneKit.Hex("#d98c4a"),
        _ => new ColorRgba(1, 1, 1, 0.75f),
    };

    private void ShowLossStats()
    {
        if (failedStatsText == null) return;
        var level = gm.CurrentLevel;
        var parts = new List<string>();
        parts.Add(level.currentPosition > 0 ? $"Place {LevelRecords.Ordinal(level.currentPosition)} of {level.Racers}" : $"Checkpoints {level.currentCheckPoint} / {level.TotalCheckPoint}");
        parts.Add($"Time {LevelRecords.Format(level.RaceSeconds)}");
        if (level.stuntTotal > 0) parts.Add($"Stunts {level.stuntCurrent} / {level.stuntTotal}");
        failedStatsText.Text = string.Join("  ·  ", parts);
    }

    public void RestartLevel()
    {
        _leaving = true;
        StartRoutine("RestartFade", RestartFade());
        Ads?.HidebannerSmall();
        Ads?.hidebannerLarge();
    }

    private IEnumerator RestartFade()
    {
        fadePanel.Toggle();
        yield return new WaitRealSeconds(1f);
        Engine.Scenes.Load(WakelineGame.RaceScene);
    }

    public void GoToMM()
    {
        _leaving = true;
        MainMenuController.isLS = true;
        StartRoutine("GoToMMAnim", GoToMMAnim());
        Ads?.HidebannerSmall();
        Ads?.hidebannerLarge();
    }

    private IEnumerator GoToMMAnim()
    {
        fadePanel.Toggle();
        yield return new WaitRealSeconds(2f);
        Engine.Scenes.Load(WakelineGame.MenuScene);
    }

    /// <summary>Opens the configured rate-us address; only an address that opened counts as rated.</summary>
    public void RateApp()
    {
        if (Engine.Device.OpenUrl(GameLinks.Rate(Engine))) Prefs.SetInt(ProgressKeys.AppRated, 1);
    }
}
