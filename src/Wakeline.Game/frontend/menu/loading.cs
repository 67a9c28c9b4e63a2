using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Game;

// Lower-case like the other scene components of the menu it was named with.
#pragma warning disable CS8981

/// <summary>
/// The splash screen of the menu scene. On a fresh start it shows the splash for 5 seconds of game
/// time (held while the consent dialog stops the time), fades out and hands over to the main menu;
/// back from a race (<see cref="MainMenuController.isLS"/>) it hands over at once. Also sets the
/// window size, the player's display mode and the frame-rate target.
/// </summary>
public sealed class loading : Behaviour
{
    public const float SplashSeconds = 5f, FadeSeconds = 1f;
    public const int TargetFrameRate = 120;

    public SceneObject Mainmenu = null!;
    public SceneObject fadePanel = null!;
    public SceneObject disclaimer = null!;

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        // Full screen only when the player chose it; the window keeps the size the player gave it.
        DesktopSettings.ApplyDisplay(Engine);
        DesktopSettings.ApplyAudio(Engine);
        Engine.Device.TargetFrameRate = TargetFrameRate;
        if (MainMenuController.isLS) DirectLS();
        else StartRoutine("st", st());
        PlayFade();
    }

    private void PlayFade() => fadePanel.GetComponent<PlayUIAnim>()?.PlayAnim();

    private void DirectLS()
    {
        PlayFade();
        disclaimer.SetActive(false);
        var image = GetComponent<UIImage>();
        if (image != null) image.Visible = false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        Mainmenu.SetActive(true);
    }

    private IEnumerator st()
    {
        yield return new WaitSeconds(SplashSeconds);
        PlayFade();
        yield return new WaitSeconds(FadeSeconds);
        var menu = Mainmenu.GetComponent<MainMenuController>();
        if (menu != null) MainMenuController.Show(menu.MMPanel, true);
        Mainmenu.SetActive(true);
        SceneObject.SetActive(false);
    }
}
