/*
 * Moves the menu between main menu, level map and garage, and from there into the race. The public
 * methods are the button handlers; each starts a named routine that toggles the fade panel, waits,
 * and then swaps the panels. The four routines between menu panels toggle the fade twice, which
 * returns it to its earlier state.
 */
using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Game;

public sealed partial class MainMenuController
{
    public const float TransitionSeconds = 1f, LaunchLoadingSeconds = 3f;

    public void PlayButton()
    {
        Click();
        StartRoutine("MMToLS", MMToLS());
        AnalyticsEvents.Custom(Engine, "Play Clicked");
    }

    public void BackToMM()
    {
        Click();
        StartRoutine("LSToMM", LSToMM());
    }

    /// <summary>
    /// The level is stored before the garage opens. GoToBS makes the click, so none is made here.
    /// </summary>
    public void LevelSelect(int levelno)
    {
        LevelNo = levelno;
        Prefs.SetInt(ProgressKeys.LevelNo, levelno);
        AnalyticsEvents.Custom(Engine, levelno + " Selected");
        GoToBS();
    }

    public void GoToBS()
    {
        Click();
        StartRoutine("LSToBS_Transition", LSToBS_Transition());
    }

    public void BackToLS()
    {
        Click();
        StartRoutine("BSToLS", BSToLS());
    }

    public void StartRace() => StartRoutine("StartRaceTransition", StartRaceTransition());

    private IEnumerator MMToLS()
    {
        ScheduleMenuItems();
        FadePanel.Toggle();
        yield return new WaitSeconds(TransitionSeconds);
        FadePanel.Toggle();
        Show(MMPanel, false);
        Show(LSPanel, true);
        Show(loading, false);
    }

    private IEnumerator LSToMM()
    {
        FadePanel.Toggle();
        yield return new WaitSeconds(TransitionSeconds);
        Show(LSPanel, false);
        Show(MMPanel, true);
        ScheduleMenuItems();
        FadePanel.Toggle();
    }

    private IEnumerator LSToBS_Transition()
    {
        FadePanel.Toggle();
        yield return new WaitSeconds(TransitionSeconds);
        FadePanel.Toggle();
        // Also stores this jet ski as the race selection when it is owned.
        DisplaySelectedBoat();
        Show(LSPanel, false);
        Show(MMPanel, false);
        Show(BSPanel, true);
        MMCam.Enabled = true;
        allJetSki[0].SetActive(true);
    }

    private IEnumerator BSToLS()
    {
        FadePanel.Toggle();
        yield return new WaitSeconds(TransitionSeconds);
        Show(BSPanel, false);
        // The garage's view goes with it: the main menu shows the open sea behind its buttons.
        MMCam.Enabled = false;
        // The next visit to the garage starts at the first jet ski. All models are hidden because
        // DisplaySelectedBoat only activates one and leaves the others as they are.
        BoatSelected = 1;
        HideBoatsAndBuyButtons();
        Show(LSPanel, true);
        FadePanel.Toggle();
    }

    /// <summary>
    /// The waits add up to 1 + 3 + 1 = 5 seconds before the scene loads. The third toggle leaves
    /// the fade panel switched over when the race scene is requested.
    /// </summary>
    private IEnumerator StartRaceTransition()
    {
        FadePanel.Toggle();
        yield return new WaitSeconds(TransitionSeconds);
        FadePanel.Toggle();
        Show(loading, true);
        Show(BSPanel, false);
        // Requested once the loading panel is up, and the routine goes on without waiting for a
        // result.
        Ads?.ShowInterstitial(LaunchInterstitialIndex);
        yield return new WaitSeconds(LaunchLoadingSeconds);
        FadePanel.Toggle();
        yield return new WaitSeconds(TransitionSeconds);
        Engine.Scenes.Load(WakelineGame.RaceScene);
    }
}
