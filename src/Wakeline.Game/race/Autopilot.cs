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
        double s = Engine.Config.GetDouble(ConfigKeys.AutopilotSkill, 1.0);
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
        else
        {
            _jumping = false;
            Input.SetVirtualAxis(InputState.Horizontal, 0f);
        }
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
        if (TooFastForRamp(boat)) return 0f;
        return NeedsTightTurn(boat) ? 0f : 1f;
    }

    // ---------------- ramps ----------------

    /// <summary>Landing distance past a ramp per unit of take-off speed (measured on the course's
    /// ramps, on the long side).</summary>
    private const float LandingPerSpeed = 2.3f;
    /// <summary>Water a jet ski needs between landing and the next ramp: a jet ski that turned its
    /// own hull over in the air comes down harder and is longer under the surface.</summary>
    private static float RunUp(JetSkiController boat) => boat.isRealistic ? 40f : 20f;
    /// <summary>How far ahead the bot starts to mind the speed it will take off with.</summary>
    private const float RampLookAhead = 90f;
    /// <summary>Take-off speed that gives a flip-button jet ski the air for a whole flip.</summary>
    private const float FlipSpeed = 38f;

    private readonly record struct Ramp(Vector3 Position, Vector3 Forward, float Room);

    private List<Ramp>? _ramps;

    /// <summary>The level's ramps, each with the distance to the ramp that follows it close behind
    /// on the same line, if any (two ramps a short hop apart: too fast clears the second).</summary>
    private List<Ramp> Ramps()
    {
        if (_ramps != null) return _ramps;
        var found = new List<(Vector3 P, Vector3 F)>();
        foreach (var c in gc.CurrentLevel.SceneObject.Transform.Children)
            if (c.SceneObject.Name.StartsWith("Ramp_", StringComparison.Ordinal)) found.Add((c.Position with { Y = 0f }, Flat(c.Forward)));
        _ramps = new List<Ramp>(found.Count);
        foreach (var (p, f) in found)
        {
            float room = float.PositiveInfinity;
            foreach (var (q, _) in found)
            {
                var d = q - p;
                float along = Vector3.Dot(d, f);
                float side = MathF.Abs(Vector3.Cross(d, f).Y);
                if (along > 10f && side < 30f) room = MathF.Min(room, along);
            }
            _ramps.Add(new Ramp(p, f, room));
        }
        return _ramps;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.UnitZ;
    }

    /// <summary>The ramp the jet ski is lined up with and running at, and how far off it is.</summary>
    private (Ramp Ramp, float Distance)? RampAhead(JetSkiController boat)
    {
        var pos = boat.Transform.Position with { Y = 0f };
        var heading = Flat(boat.Transform.Forward);
        (Ramp, float)? best = null;
        foreach (var r in Ramps())
        {
            var d = r.Position - pos;
            float along = Vector3.Dot(d, heading);
            if (along <= 0f || along > RampLookAhead) continue;
            if (MathF.Abs(Vector3.Cross(d, heading).Y) > 8f || Vector3.Dot(r.Forward, heading) < 0.7f) continue;
            if (best is not { } b || along < b.Item2) best = (r, along);
        }
        return best;
    }

    /// <summary>The fastest take-off from <paramref name="r"/> that still lands in front of the ramp behind it.</summary>
    private static float MaxTakeOff(JetSkiController boat, Ramp r) => (r.Room - RunUp(boat)) / LandingPerSpeed;

    /// <summary>Running at a ramp faster than the landing room behind it allows: coast.</summary>
    private bool TooFastForRamp(JetSkiController boat) =>
        !boat.inAir && RampAhead(boat) is { } ahead && boat.currentVelocity > MaxTakeOff(boat, ahead.Ramp);

    /// <summary>NOS into a ramp for a flip-button jet ski too slow to flip off it, while the landing room allows.</summary>
    private bool BoostsIntoRamp(JetSkiController boat)
    {
        if (boat.isRealistic || !StuntNeeded() || RampAhead(boat) is not { } ahead) return false;
        float v = boat.currentVelocity;
        return v < FlipSpeed && v < MaxTakeOff(boat, ahead.Ramp) - 3f;
    }

    private bool StuntNeeded() => gc.CurrentLevel.stuntCurrent < gc.CurrentLevel.stuntTotal;

    /// <summary>NOS a flip-button jet ski keeps for the ramps while it still needs stunts.</summary>
    private float NosReserve(JetSkiController boat)
    {
        if (boat.isRealistic || !StuntNeeded()) return 0f;
        var level = gc.CurrentLevel;
        return MathF.Min(0.6f, 0.2f * (level.stuntTotal - level.stuntCurrent));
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
        float fill = gc.uic.NOS_Filler.FillAmount;
        var ahead = boat.inAir ? null : RampAhead(boat);
        // Not into a ramp with a short hop to the next one: it would clear that one too.
        bool rampSoon = ahead is { } a && float.IsFinite(a.Ramp.Room);
        bool want = straight && !boat.inAir && !rampSoon && boat.currentVelocity > 15f && distance > clear && fill > NosReserve(boat);
        SetNos(want || (!boat.inAir && fill > 0f && BoostsIntoRamp(boat)));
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
        bool needStunt = StuntNeeded();
        if (boat.isRealistic)
        {
            DrivePitch(boat, needStunt);
            return;
        }
        // Off the plank is soon enough: the ramp state lingers a moment after take-off.
        if (!needStunt || boat.RampZones > 0 || boat.inStunt || !boat.hasStuntFeature || !gc.uic.BF_button.ActiveInHierarchy) return;
        if (boat.SecondsToWater() > JetSkiController.FlipSeconds + FlipMargin) Engine.UI.ClickByName("FlipButton");
    }

    // ---- air pitch of realistic jet skis: one backflip per jump when a stunt is still needed ----

    /// <summary>A little nose-up at the end of the turns, for the landing.</summary>
    private const float LandingPitch = -0.12f;
    private const float FlipTimeMargin = 0.2f;

    private bool _jumping;
    private bool _flipping;
    private float _pitch;      // radians about the right axis, nose down positive, level = 0
    private float _flipTarget; // where the planned backflips end

    /// <summary>Off the ramp, decides once whether the arc is long enough for a whole turn; then
    /// drives the pitch rate to full turn and brakes it so the turn ends level. Otherwise (or once
    /// the stunts are done) it holds the nose level for the landing.</summary>
    private void DrivePitch(JetSkiController boat, bool needStunt)
    {
        // The ramp holds the attitude until a moment after take-off; plan the turn once it lets go.
        if (boat.RampZones > 0 || boat.isRamp) { Input.SetVirtualAxis(InputState.Horizontal, 0f); return; }
        var right = boat.Transform.Right;
        float rate = Vector3.Dot(boat.rb.AngularVelocity, right);
        if (!_jumping)
        {
            _jumping = true;
            var fwd = boat.Transform.Forward;
            _pitch = -MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
            // As many whole backflips as the arc allows, and no more than the level still needs.
            var level = gc.CurrentLevel;
            int turns = 0;
            float air = TimeToWater(boat);
            while (needStunt && turns < level.stuntTotal - level.stuntCurrent
                   && TurnSeconds(MathF.Abs(Turns(turns + 1) - _pitch)) + FlipTimeMargin < air) turns++;
            _flipping = turns > 0;
            _flipTarget = Turns(turns);
        }
        else _pitch += rate * Time.DeltaTime;

        float target = _flipping ? _flipTarget : Level(_pitch);
        // Not enough air left to finish the turn: level off at the nearest upright attitude instead.
        if (_flipping && TimeToWater(boat) < TurnSeconds(MathF.Abs(target - _pitch)) * 0.8f) { _flipping = false; target = Level(_pitch); }
        Input.SetVirtualAxis(InputState.Horizontal, PitchInput(target - _pitch, rate));
    }

    private static float Turns(int n) => -n * 2f * MathF.PI + LandingPitch;

    /// <summary>The upright attitude (a whole number of turns) nearest to <paramref name="pitch"/>.</summary>
    private static float Level(float pitch) => MathF.Round(pitch / (2f * MathF.PI)) * 2f * MathF.PI;

    /// <summary>Full input toward the target until the rate would need all the authority to stop
    /// there, then against the rate; close to the target, a damped hold.</summary>
    private static float PitchInput(float remaining, float rate)
    {
        const float a = JetSkiController.PitchAcceleration;
        float stop = rate * rate / (2f * a);
        bool closing = MathF.Sign(rate) == MathF.Sign(remaining);
        if (MathF.Abs(remaining) < 0.15f) return Math.Clamp(remaining * 4f - rate * 0.6f, -1f, 1f);
        if (!closing || MathF.Abs(remaining) > stop + MathF.Abs(rate) * 0.05f) return MathF.Sign(remaining);
        return -MathF.Sign(rate);
    }

    /// <summary>Seconds to turn through <paramref name="angle"/> from standstill at full authority, ending at rest.</summary>
    private static float TurnSeconds(float angle)
    {
        const float a = JetSkiController.PitchAcceleration, max = JetSkiController.MaxPitchRate;
        return angle > max * max / a ? angle / max + max / a : 2f * MathF.Sqrt(angle / a);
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
