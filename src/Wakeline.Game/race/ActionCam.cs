using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>A trigger that freezes the game for a 5 s cinematic shot with three flashes, then
/// re-arms 1 s after play resumes. All its waits are real time.</summary>
public sealed class ActionCam : Behaviour
{
    public const string ShotRoutine = "ActivateActionCam";
    /// <summary>How long each flash stays up before it fades out.</summary>
    public const float FlashSeconds = 0.15f;

    public bool isActive;
    public FreeLookCamera freeLookCam = null!;
    public FollowCamera autoCam = null!;
    public AudioSource? PlayMusic;
    public AudioSource? ActionFlash;
    public UIController uicontroller = null!;
    public GameController gm = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("PlayerMesh") || isActive) return;
        StartRoutine(ShotRoutine, ActivateActionCam());
        Time.TimeScale = 0f;
        isActive = true;
        SetCollider(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("PlayerMesh") && isActive) StopRoutine(ShotRoutine);
    }

    private IEnumerator ActivateActionCam()
    {
        autoCam.enabled = false;
        freeLookCam.Target = gm.currentBoat.Transform;
        freeLookCam.enabled = true;
        freeLookCam.FaceTarget();
        uicontroller.ShowInGame(false);
        var engine = gm.Boat?.engineSound;
        if (engine != null) engine.SceneObject.SetActive(false);
        if (gm.motionBlur != null) gm.motionBlur.ExtraBlur = true;
        foreach (var bar in uicontroller.ActionBars) bar.Toggle();
        PlayMusic?.Play();
        yield return new WaitRealSeconds(1f);
        // Each flash opens the panel and closes it again a beat later, so three flashes leave it closed.
        for (int i = 0; i < 3; i++)
        {
            var flash = uicontroller.ActionFlash;
            if (!flash.IsOpen) flash.Toggle();
            ActionFlash?.Play();
            yield return new WaitRealSeconds(FlashSeconds);
            if (flash.IsOpen) flash.Toggle();
            yield return new WaitRealSeconds((i < 2 ? 1f : 2f) - FlashSeconds);
        }
        freeLookCam.enabled = false;
        autoCam.enabled = true;
        uicontroller.ShowInGame(true);
        if (gm.motionBlur != null) gm.motionBlur.ExtraBlur = false;
        Time.TimeScale = 1f;
        foreach (var bar in uicontroller.ActionBars) bar.Toggle();
        yield return new WaitRealSeconds(1f);
        if (engine != null) engine.SceneObject.SetActive(true);
        SetCollider(true);
        PlayMusic?.Stop();
        isActive = false;
    }

    private void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c != null) c.Enabled = on;
    }
}
