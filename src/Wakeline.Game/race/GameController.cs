using System.Collections;
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// Hub of the race scene: reads the saved progress, places the chosen jet ski on the chosen
/// level's start point, runs the count-down, keeps the water and the force and stunt frames under
/// the jet ski each physics step, forwards the race screen's NOS and flip buttons, and settles the
/// race exactly once (won or lost).
/// </summary>
public sealed class GameController : Behaviour
{
    public const string CountdownRoutine = "Three_Two_One";

    public UIController uic = null!;
    public FollowCamera PlayerCamera = null!;
    public Camera PlayerCamComponent = null!;
    public LookAtTarget? SideCam;
    public Transform? cameraPivot;
    public Transform forceDirection = null!;
    public Transform stuntParent = null!;
    public SceneObject[] PlayerBoats = Array.Empty<SceneObject>();
    public SceneObject currentBoat = null!;
    public int selectedBoat;
    public int LevelNo;
    public int EarnedCoins;
    public LevelManager[] Levels = Array.Empty<LevelManager>();
    public Transform SpawnPositon = null!;
    public AudioSource? CheckPointSound;
    public AudioSource[] Announcer = Array.Empty<AudioSource>();
    public MotionBlur? motionBlur;
    public RadialBlur? radialBlur;
    public Transform? waterOcean;
    public bool isFailed;
    public bool isCompleted;
    public ShaderVariantCollection shader = new();

    /// <summary>Where the race stands, for the HUD, the autopilot and the state snapshot.</summary>
    public RacePhase Phase { get; private set; } = RacePhase.Waiting;
    public string FailReason { get; private set; } = "";

    public LevelManager CurrentLevel => Levels[LevelNo - 1];
    public JetSkiController? Boat => currentBoat?.GetComponent<JetSkiController>();

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        selectedBoat = Prefs.GetInt(ProgressKeys.SelectedBoat, 1);
        LevelNo = Prefs.GetInt(ProgressKeys.LevelNo, 1);
        EarnedCoins = Prefs.GetInt(ProgressKeys.EarnedCoins, 0);

        // A hand-edited value outside the scene's range would index past the arrays.
        if (selectedBoat < 1 || selectedBoat > PlayerBoats.Length)
        {
            int fixedValue = Math.Clamp(selectedBoat, 1, Math.Max(1, PlayerBoats.Length));
            Log.Warning($"Stored SelectedBoat {selectedBoat} is out of range 1..{PlayerBoats.Length}; using {fixedValue}.");
            selectedBoat = fixedValue;
        }
        if (LevelNo < 1 || LevelNo > Levels.Length)
        {
            int fixedValue = Math.Clamp(LevelNo, 1, Math.Max(1, Levels.Length));
            Log.Warning($"Stored LevelNo {LevelNo} is out of range 1..{Levels.Length}; using {fixedValue}.");
            LevelNo = fixedValue;
        }

        currentBoat = PlayerBoats[selectedBoat - 1];
        Levels[LevelNo - 1].EnsureContent();
        SpawnPositon = Levels[LevelNo - 1].SpawnPosition;

        currentBoat.Transform.Position = SpawnPositon.Position;
        currentBoat.Transform.Rotation = SpawnPositon.Rotation;
        var body = currentBoat.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        currentBoat.SetActive(true);

        PlayerCamera.Target = currentBoat.Transform;
        if (Boat is { } ski) PlayerCamera.TopSpeed = Math.Max(1f, ski.topSpeed);
        PlayerCamera.Snap();
        if (SideCam != null) SideCam.target = currentBoat.Transform;

        Levels[LevelNo - 1].SceneObject.SetActive(true);

        if (!shader.IsWarmedUp) shader.WarmUp();

        Engine.Services.Set(this);
        Engine.StateSections["race"] = () => RaceStateSnapshot.Capture(this);
        AnalyticsEvents.Custom(Engine, "Level Started : " + LevelNo);
    }

    protected override void OnDestroy()
    {
        if (Engine.Services.Get<GameController>() == this)
        {
            Engine.Services.Remove<GameController>();
            Engine.StateSections.Remove("race");
        }
    }

    protected override void FixedUpdate()
    {
        if (currentBoat == null) return;
        var pos = currentBoat.Transform.Position;
        if (waterOcean != null) waterOcean.Position = new Vector3(pos.X, waterOcean.Position.Y, pos.Z);
        stuntParent.Position = pos;
        var boat = Boat;
        if (boat != null && boat.inAir) return;
        var heading = Mathx.Euler(0f, currentBoat.Transform.EulerAngles.Y, 0f);
        forceDirection.Rotation = heading;
        stuntParent.Rotation = heading;
    }

    /// <summary>The start control offered with the level brief.</summary>
    public void GameStart()
    {
        if (Phase != RacePhase.Waiting) return;
        Phase = RacePhase.Countdown;
        StartRoutine(CountdownRoutine, Three_Two_One());
        uic.ShowInGame(true);
    }

    private IEnumerator Three_Two_One()
    {
        var text = uic.countDownStartText;
        text.SceneObject.SetActive(true);
        text.Text = "3";
        CheckPointSound?.Play();
        yield return new WaitSeconds(1f);
        CheckPointSound?.Play();
        text.Text = "2";
        yield return new WaitSeconds(1f);
        text.Text = "1";
        CheckPointSound?.Play();
        yield return new WaitSeconds(1f);
        text.Text = "Go !";
        CheckPointSound?.Play();
        yield return new WaitSeconds(1f);

        var level = CurrentLevel;
        level.FireGameStartEvents();
        level.StartRace();
        var body = currentBoat.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        text.SceneObject.SetActive(false);
        if (Phase == RacePhase.Countdown) Phase = RacePhase.Racing;
    }

    public void LevelComplete()
    {
        if (isCompleted || isFailed) return;
        isCompleted = true;
        Phase = RacePhase.Won;
        uic.LevelCompletePanel();
        CurrentLevel.StopRoutine(LevelManager.TimerRoutine);

        int unlocked = Prefs.GetInt(ProgressKeys.LevelsUnlocked, 1);
        int reward = WinReward;
        if (!IsReplay(unlocked)) Prefs.SetInt(ProgressKeys.LevelsUnlocked, unlocked + 1);
        Prefs.SetInt(ProgressKeys.EarnedCoins, EarnedCoins + reward);
        uic.levelRewardText.Text = reward + " COINS";

        var level = CurrentLevel;
        float seconds = level.RaceSeconds;
        var medal = level.Medals.For(seconds);
        bool newBest = LevelRecords.RecordWin(Prefs, LevelNo, seconds, medal);
        uic.ShowWin(level, seconds, medal, newBest);
        AnalyticsEvents.Custom(Engine, "Level Completed : " + LevelNo);
    }

    /// <summary>Coins a win pays now: the level's reward on the newest level, the replay reward on a
    /// passed one and on the last level.</summary>
    public int WinReward => IsReplay(Prefs.GetInt(ProgressKeys.LevelsUnlocked, 1)) ? ReplayReward : CurrentLevel.LevelRewardCoins;

    public const int ReplayReward = 350;

    private bool IsReplay(int unlocked) => LevelNo < unlocked || LevelNo > 14;

    /// <summary>Settles the race as lost. <paramref name="reason"/> is the fixed text the analytics
    /// event and the snapshot carry; <paramref name="detail"/>, when given, tells the player on
    /// the panel what exactly fell short.</summary>
    public void LevelFailed(string reason, string? detail = null)
    {
        if (isFailed || isCompleted) return;
        isFailed = true;
        Phase = RacePhase.Lost;
        FailReason = reason;
        uic.LevelFailedPanel(detail ?? reason);
        CurrentLevel.StopRoutine(LevelManager.TimerRoutine);
        AnalyticsEvents.Custom(Engine, "Level Failed : " + LevelNo + " => Reason : " + reason);
    }

    public void NosActivate() => Boat?.SetNOS(true);
    public void NosDeActivate() => Boat?.SetNOS(false);
    public void XFlipStunt(int val) => Boat?.XFlipStunt(val);
}

public enum RacePhase { Waiting, Countdown, Racing, Won, Lost }
