using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// The built-in race bot for tests, demos and benchmarks. It works only the player's controls,
/// as a good player would: the start control once the brief is up, full throttle, NOS on the
/// straights, the flip button when a jump is long enough, and the pitch axis in the air.
/// <see cref="Skill"/> (0 to 1, from "game.autopilotSkill") sets how well it drives: below 1 it
/// eases off the throttle now and then, lifts off too early and too long for the turns, and
/// keeps its NOS for the very longest straights.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public const string SkillKey = "game.autopilotSkill";

    private const float FlipSeconds = 1.5f;
    private const float FlipMargin = 0.12f;

    public GameController gc = null!;
    /// <summary>1 drives the best lines it knows; 0 is a timid beginner.</summary>
    public float Skill = 1f;
    private bool _nosHeld;
    private bool _started;
    private float _slowFor;
    private float _reverseFor;
    private float _waterTime;

    protected override void Awake()
    {
        double s = Engine.Config.GetDouble(SkillKey, 1.0);
        if (!double.IsFinite(s) || s < 0 || s > 1)
        {
            Log.Warning($"Autopilot skill {s} is outside 0..1; clamped.");
            s = double.IsFinite(s) ? Math.Clamp(s, 0, 1) : 1;
        }
        Skill = (float)s;
    }

    protected override void Update()
    {
        var ui = gc.uic;
        if (!_started && gc.Phase == RacePhase.Waiting && ui.BriefPanel.IsOpen && ui.BriefPanel.Progress >= 1f)
        {
            _started = Engine.UI.ClickByName("StartButton");
            return;
        }
        if (gc.Phase is not (RacePhase.Countdown or RacePhase.Racing) || ui.IsPaused)
        {
            Input.SetVirtualAxis(InputState.Vertical, 0f);
            SetNos(false);
            return;
        }
        var boat = gc.Boat;
        Input.SetVirtualAxis(InputState.Vertical, Throttle(boat));
        if (boat == null || gc.Phase != RacePhase.Racing) return;

        DriveNos(boat);
        if (boat.inAir) DriveAir(boat);
        else Input.SetVirtualAxis(InputState.Horizontal, 0f);
    }

    // ---------------- throttle and lines ----------------

    private float Throttle(JetSkiController? boat)
    {
        if (boat == null || gc.Phase != RacePhase.Racing) return 1f;
        float dt = Time.DeltaTime;
        // Wedged against something (a ramp's side, a rock): back off, then try again.
        if (_reverseFor > 0f) { _reverseFor -= dt; return -1f; }
        _slowFor = boat.currentVelocity < 4f && !boat.inAir ? _slowFor + dt : 0f;
        if (_slowFor > 1f) { _slowFor = 0f; _reverseFor = 1.2f; return -1f; }
        if (!boat.inAir) _waterTime += dt;
        if (Hesitates()) return 0f;
        return NeedsTightTurn(boat) ? 0f : 1f;
    }

    /// <summary>A less skilled rider lets go of the throttle for a moment in every few seconds
    /// on the water. Clock-driven rather than random, so the rivals' draws stay the same.</summary>
    private bool Hesitates()
    {
        const float cycle = 3f, offAtNoSkill = 1f;
        float off = (1f - Skill) * offAtNoSkill;
        return off > 0f && _waterTime % cycle > cycle - off;
    }

    /// <summary>A gate close by and well off the nose: lift off so the turn tightens instead of
    /// circling the gate at speed (the turn rate does not grow with speed, the radius does). A
    /// less skilled rider lifts at smaller angles and from farther away, losing speed it needed.</summary>
    private bool NeedsTightTurn(JetSkiController boat)
    {
        var rel = boat.relativeVector;
        float bearing = MathF.Abs(MathF.Atan2(rel.X, rel.Z)) * Mathx.Rad2Deg;
        float distance = new Vector2(rel.X, rel.Z).Length();
        float unskilled = 1f - Skill;
        return !boat.inAir && bearing > 55f - 50f * unskilled && distance < 60f + 60f * unskilled && boat.currentVelocity > 12f;
    }

    // ---------------- NOS ----------------

    private void DriveNos(JetSkiController boat)
    {
        if (!boat.hasNOS) return;
        float distance = Vector3.Distance(boat.Transform.Position, boat.waypointOffset);
        bool straight = MathF.Abs(boat.AI_Steer) < 0.25f * MathF.Max(1f, boat.TurnSpeed);
        // The full bot burns it on any clear straight; a timid one waits for an open stretch.
        float clear = 45f / MathF.Max(0.2f, Skill);
        bool want = straight && !boat.inAir && boat.currentVelocity > 15f && distance > clear && gc.uic.NOS_Filler.FillAmount > 0f;
        SetNos(want);
    }

    private void SetNos(bool on)
    {
        if (on == _nosHeld) return;
        _nosHeld = on;
        // With the toggle setting every press switches NOS, so each change is one press and release.
        if (Engine.Services.Get<GameController>()?.uic is { NosToggle: true })
        {
            Engine.UI.PressByName("NOSButton", true);
            Engine.UI.PressByName("NOSButton", false);
        }
        else Engine.UI.PressByName("NOSButton", on);
    }

    // ---------------- stunts and air pitch ----------------

    private void DriveAir(JetSkiController boat)
    {
        var level = gc.CurrentLevel;
        bool needStunt = level.stuntCurrent < level.stuntTotal;
        if (boat.isRealistic)
        {
            // Keep the nose level so the landing stays well under the crash tilt.
            float pitch = Mathx.DeltaAngle(0f, boat.Transform.EulerAngles.X);
            Input.SetVirtualAxis(InputState.Horizontal, Math.Clamp(-pitch / 20f, -1f, 1f));
            return;
        }
        if (!needStunt || boat.isRamp || boat.inStunt || !boat.hasStuntFeature || !gc.uic.BF_button.ActiveInHierarchy) return;
        if (TimeToWater(boat) > FlipSeconds + FlipMargin) Engine.UI.ClickByName("FlipButton");
    }

    /// <summary>Seconds until the hull reaches the water on the current ballistic arc.</summary>
    private float TimeToWater(JetSkiController boat)
    {
        float g = -Engine.Physics.Gravity.Y;
        float vy = boat.rb.Velocity.Y;
        float h = boat.Transform.Position.Y - 0.3f;
        if (h <= 0f) return 0f;
        return (vy + MathF.Sqrt(vy * vy + 2f * g * h)) / g;
    }

    protected override void OnDisable()
    {
        Input.SetVirtualAxis(InputState.Vertical, 0f);
        Input.SetVirtualAxis(InputState.Horizontal, 0f);
    }
}
