using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// One level of the race scene: course data and rules. Activated by the race director; runs the
/// cut scenes and brief, starts the race at the end of the count-down, counts checkpoints and
/// stunts, runs the time limit and settles the race at the last checkpoint by place and stunts.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string TimerRoutine = "PasengerTimeCo";
    public const string CutSceneRoutine = "RunCutScene";
    public const string RecommendationRoutine = "ShowRecommendation";
    public const string LostReason = "You have lost the Race ! Try again ...";
    public const string TimeOutReason = "You ran out of time ! Try Again ... ";

    public Transform SpawnPosition = null!;
    public int TotalCheckPoint;
    public int currentCheckPoint;
    public int stuntTotal;
    public int stuntCurrent;
    public int RecommendedJetSki;
    public UIPanel? RecommendedPanel;
    public UIImage? RecommendedImage;
    public string? recommendedSprite;
    public string[] checkPointTask = Array.Empty<string>();
    public List<SceneObject> FinishingPosition = new();
    public int currentPosition;
    public int RequiredPosition = 1;
    public SceneObject[] Opponents = Array.Empty<SceneObject>();
    public SceneObject[] AISpawnPosition = Array.Empty<SceneObject>();
    public string levelBrief = "";
    public int LevelRewardCoins;
    public UIController uic = null!;
    public GameController gc = null!;
    private int _f_timerofpassenger;
    public int TimeToDrop;
    public bool b;
    public List<Action> GameStartEvents = new();
    public bool isStarted;
    public bool hasCutscene;
    public SceneObject[] CutScenes = Array.Empty<SceneObject>();
    private int currentCutScene_No;

    /// <summary>Level number from 1, and a display name for the brief.</summary>
    public int Number;
    public string Title = "";

    public int ElapsedSeconds => _f_timerofpassenger;

    /// <summary>The course's gates in order (set by the scene builder); the live place measures along them.</summary>
    public Checkpoint[] Gates = Array.Empty<Checkpoint>();
    public MedalTimes Medals = new(60f, 80f, 100f);

    private double _raceStart;
    private float? _finishSeconds;

    /// <summary>Game seconds since the race started, frozen when the player passes the last gate.</summary>
    public float RaceSeconds => _finishSeconds ?? (isStarted ? (float)(Time.GameTimeD - _raceStart) : 0f);

    /// <summary>Jet skis in the race, the player's included.</summary>
    public int Racers => Opponents.Length + 1;

    /// <summary>The player's place now, from 1: the finishing place once through the last gate,
    /// before that one more than the rivals who finished or are further along the gates.</summary>
    public int LivePlace()
    {
        if (currentPosition > 0) return currentPosition;
        var player = gc.currentBoat;
        float mine = Progress(currentCheckPoint, player.Transform.Position);
        int ahead = 0;
        foreach (var o in Opponents)
        {
            if (FinishingPosition.Contains(o)) { ahead++; continue; }
            var ski = o.GetComponent<JetSkiController>();
            if (ski != null && isStarted && Progress(ski.TakenCheckPoints, o.Transform.Position) > mine) ahead++;
        }
        return ahead + 1;
    }

    /// <summary>Gates taken, less the fraction of a kilometre still to go to the next one.</summary>
    private float Progress(int taken, System.Numerics.Vector3 at)
    {
        if (taken >= Gates.Length) return taken;
        var gate = Gates[taken].Transform.Position;
        float d = new System.Numerics.Vector2(gate.X - at.X, gate.Z - at.Z).Length();
        return taken - Math.Min(d, 999f) / 1000f;
    }

    /// <summary>Builds the course objects (gates, scenery, rivals...) on first need.</summary>
    public Action? BuildContent;

    public void EnsureContent()
    {
        var build = BuildContent;
        BuildContent = null;
        build?.Invoke();
    }
    private bool _introduced;

    protected override void OnEnable()
    {
        if (_introduced) return;
        _introduced = true;
        UpdateCheckPointText();
        uic.stuntCountText.Text = stuntCurrent + " / " + stuntTotal;
        uic.levelBriefText.Text = levelBrief;
        if (stuntTotal > 0) uic.stuntCountText.SceneObject.SetActive(true);

        if (gc.selectedBoat < RecommendedJetSki && RecommendedPanel != null)
        {
            RecommendedPanel.Toggle();
            if (RecommendedImage != null) RecommendedImage.Sprite = recommendedSprite;
        }

        if (hasCutscene && CutScenes.Length > 0) StartRoutine(CutSceneRoutine, RunCutScene());
        else
        {
            uic.BriefPanel.Toggle();
            gc.PlayerCamComponent.Enabled = true;
        }

        for (int k = 0; k < Opponents.Length && k < AISpawnPosition.Length; k++)
        {
            var opponent = Opponents[k];
            var spawn = AISpawnPosition[k].Transform;
            opponent.Transform.Position = spawn.Position;
            opponent.Transform.Rotation = spawn.Rotation;
            var ski = opponent.GetComponent<JetSkiController>();
            if (ski != null) ski.startingAngle = spawn.EulerAngles.Y;
            opponent.SetActive(true);
        }
    }

    private IEnumerator RunCutScene()
    {
        CutScenes[currentCutScene_No].SetActive(true);
        yield return new WaitSeconds(4f);
        uic.fadePanel.Toggle();
        yield return new WaitSeconds(1f);
        CutScenes[currentCutScene_No].SetActive(false);
        currentCutScene_No++;
        uic.fadePanel.Toggle();
        if (currentCutScene_No == CutScenes.Length)
        {
            uic.BriefPanel.Toggle();
            uic.ActionPanel?.SetActive(false);
            gc.PlayerCamComponent.Enabled = true;
        }
        else StartRoutine(CutSceneRoutine, RunCutScene());
    }

    public void FireGameStartEvents()
    {
        foreach (var e in GameStartEvents.ToArray())
        {
            try { e(); }
            catch (Exception ex) { Log.Error($"Game start listener of level {Number} threw: {ex}"); }
        }
    }

    public void StartRace()
    {
        FireGameStartEvents();
        isStarted = true;
        _raceStart = Time.GameTimeD;
        StartPasengerTimer();
        foreach (var o in Opponents) o.GetComponent<JetSkiController>()?.StartRaceAI();
    }

    public void StartPasengerTimer()
    {
        uic.timerText.SceneObject.SetActive(true);
        StartRoutine(TimerRoutine, PasengerTimeCo());
    }

    private IEnumerator PasengerTimeCo()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            _f_timerofpassenger++;
            var remaining = TimeSpan.FromSeconds(TimeToDrop - _f_timerofpassenger);
            uic.timerText.Text = FormatRemaining(remaining);
            if (remaining < TimeSpan.Zero)
            {
                gc.LevelFailed(TimeOutReason, $"The time limit of {TimeToDrop / 60}:{TimeToDrop % 60:D2} ran out: you had passed {currentCheckPoint} of {TotalCheckPoint} checkpoints.");
                gc.Boat?.JetSkiStopEngine();
                if (RecommendedJetSki > 1 && RecommendedJetSki != gc.selectedBoat)
                    StartRoutine(RecommendationRoutine, ShowRecommendation());
            }
        }
    }

    public static string FormatRemaining(TimeSpan t) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);

    private IEnumerator ShowRecommendation()
    {
        yield return new WaitRealSeconds(1f);
        RecommendedPanel?.Toggle();
    }

    public void CheckPointTaken()
    {
        currentCheckPoint++;
        gc.CheckPointSound?.Play();
        UpdateCheckPointText();
        if (currentCheckPoint != TotalCheckPoint) return;
        var boat = gc.Boat;
        boat?.JetSkiStopEngine();
        _finishSeconds = RaceSeconds;
        FinishingPosition.Add(gc.currentBoat);
        currentPosition = FinishingPosition.IndexOf(gc.currentBoat) + 1;
        // A jump over the finish line counts: the race is settled when the jet ski is back on the
        // water, so a flip or air pitch still turning at the gate can complete its stunt (or crash).
        if (boat != null && (boat.inAir || boat.inStunt))
        {
            StopRoutine(TimerRoutine); // through the finish in time: the clock no longer counts
            StartRoutine(FinishRoutine, SettleOnLanding(boat));
        }
        else Settle();
    }

    public const string FinishRoutine = "SettleOnLanding";

    private IEnumerator SettleOnLanding(JetSkiController boat)
    {
        float waited = 0f;
        while ((boat.inAir || boat.inStunt) && boat.enabled && waited < 5f)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        Settle();
    }

    private void Settle()
    {
        if (stuntCurrent != stuntTotal || currentPosition > RequiredPosition) gc.LevelFailed(LostReason, LostDetail());
        else gc.LevelComplete();
    }

    /// <summary>Why a race through the last gate is lost, in plain words.</summary>
    public string LostDetail()
    {
        string place = LevelRecords.Ordinal(currentPosition);
        bool placeShort = currentPosition > RequiredPosition;
        bool stuntsShort = stuntCurrent < stuntTotal;
        string needPlace = $"{LevelRecords.Ordinal(RequiredPosition)} place or better";
        string needStunts = $"{stuntTotal} stunt{(stuntTotal == 1 ? "" : "s")}: you did {stuntCurrent}";
        if (placeShort && stuntsShort) return $"You finished {place} but the level needs {needPlace} and {needStunts}";
        if (stuntsShort) return $"You finished {place} but the level needs {needStunts}";
        return $"You finished {place} but the level needs {needPlace}";
    }

    public void UpdateCheckPointText() => uic.CheckPoints.Text = currentCheckPoint + " / " + TotalCheckPoint;

    public void StuntDone()
    {
        if (stuntCurrent >= stuntTotal) return;
        stuntCurrent++;
        uic.stuntCountText.Text = stuntCurrent + " / " + stuntTotal;
    }
}
