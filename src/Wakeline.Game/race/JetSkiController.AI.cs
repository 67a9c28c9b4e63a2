using System.Collections;
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

public sealed partial class JetSkiController
{
    /// <summary>Leaves the start line between 0 and 1 s (game time) after the race starts.</summary>
    public void StartRaceAI() => StartRoutine(StartDelayRoutine, StartRaceDelay(Engine.Random.Range(0f, 1f)));

    private IEnumerator StartRaceDelay(float f)
    {
        yield return new WaitSeconds(f);
        enabled = true;
    }

    /// <summary>Called by the gate this opponent entered in turn, with the next gate or null.</summary>
    public void AICheckPointTaken(Transform? t)
    {
        if (t != null)
        {
            Waypoint = t;
            var gate = t.SceneObject.GetComponent<Checkpoint>();
            SelectWaypointOffset(gate?.OffSetAllow ?? true);
        }
        TakenCheckPoints++;
        var level = gc.CurrentLevel;
        if (TakenCheckPoints == level.TotalCheckPoint)
        {
            enabled = false;
            JetSkiStopEngine();
            level.FinishingPosition.Add(SceneObject);
        }
    }

    /// <summary>The opponent's step: throttle along its nose, steering toward the target point (in
    /// the air too) and leaning the model into turns. It lifts off while the target lies inside its
    /// turning circle and turns at full lock for a target behind it, so a gate it missed or
    /// overshot is taken on the way back instead of being orbited.</summary>
    private void AIBehaviourUpdate()
    {
        float dt = Time.DeltaTime;
        if (HeightAboveWater() >= 0.5f) { inAir = true; SetSpray(false); }
        else { inAir = false; SetSpray(true); }

        ApplySteer();
        // Behind the jet ski the sideways share of the direction shrinks toward zero, which would
        // straighten the turn just when it has to be tightest.
        if (relativeVector.Z < 0f) AI_Steer = (relativeVector.X >= 0f ? 1f : -1f) * TurnSpeed;
        bool backingOff = BacksOff(dt);
        // Just after backing off, hold the new heading so the way round clears the obstacle.
        if (_detourFor > 0f) { _detourFor -= dt; AI_Steer = 0f; }
        bool lift = !inAir && !backingOff && TargetInsideTurn();
        moveVertical = backingOff ? -1f : lift ? 0f : 1f;
        moveHorizontal = AI_Steer;

        if (backingOff)
        {
            // Swing the nose off the obstacle while backing away from it.
            moveHorizontal = _backOffSide * 0.5f * TurnSpeed;
            rb.AddRelativeForce(new Vector3(0f, 0f, -0.5f * thrust * dt), ForceMode.Force);
            rb.Drag = 0.5f;
        }
        else if (lift)
        {
            Accelerate = false;
            EaseSpray(5f, dt * 10f);
            rb.Drag = 1f;
        }
        else
        {
            rb.AddRelativeForce(new Vector3(0f, 0f, thrust * dt), ForceMode.Force);
            Accelerate = true;
            EaseSpray(100f, dt * 5f);
            rb.Drag = 0.5f;
        }

        // The hull grips the water as the player's does; without it the jet ski slides on along its
        // old course through every turn.
        if (!inAir)
        {
            localVelocity = _cacheTransform.InverseTransformDirection(rb.Velocity);
            localVelocity.X = Math.Clamp(localVelocity.X, -SideGrip, SideGrip);
            rb.Velocity = _cacheTransform.TransformDirection(localVelocity);
        }

        if (moveHorizontal != 0f)
        {
            startingAngle += moveHorizontal * angle * dt;
            rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, startingAngle * Mathx.Deg2Rad);
        }

        targetAngle = isRamp ? Mathx.Euler(-30f, 0f, 0f) : Mathx.Euler(moveVertical * -2f, 0f, moveHorizontal * -25f);
        MeshBody.Transform.LocalRotation = Mathx.Nlerp(MeshBody.Transform.LocalRotation, targetAngle, dt * 6f);
    }

    private float _pinnedFor;
    private Vector3 _pinnedAt;
    private float _backOffFor;
    private float _detourFor;
    private float _backOffSide;

    /// <summary>A rival pinned against a rock, a buoy or an island with the throttle open backs
    /// away for a moment and comes round it, instead of pushing against it for the rest of the race.
    /// Pinned: less than 3 units of headway in 1.5 s (contacts jitter the speed, not the position).</summary>
    private bool BacksOff(float dt)
    {
        if (_backOffFor > 0f)
        {
            _backOffFor -= dt;
            if (_backOffFor <= 0f) _detourFor = 1f;
            return true;
        }
        if (inAir) { _pinnedFor = 0f; return false; }
        if (_pinnedFor == 0f) _pinnedAt = rb.Position;
        _pinnedFor += dt;
        if (_pinnedFor < 1.5f) return false;
        _pinnedFor = 0f;
        if (Vector3.Distance(rb.Position, _pinnedAt) >= 3f) return false;
        _backOffFor = 1f;
        _backOffSide = relativeVector.X >= 0f ? 1f : -1f;
        return true;
    }

    /// <summary>Sideways speed the hull allows on the water, as for the player.</summary>
    private const float SideGrip = 3f;

    /// <summary>The target point lies inside the circle the jet ski turns at full lock and present
    /// speed: it cannot be reached without slowing down.</summary>
    private bool TargetInsideTurn()
    {
        float rate = angle * MathF.Abs(TurnSpeed) * Mathx.Deg2Rad;
        if (rate <= 0f) return false;
        var v = rb.Velocity;
        float radius = MathF.Sqrt(v.X * v.X + v.Z * v.Z) / rate;
        float dx = MathF.Abs(relativeVector.X) - radius;
        float dz = relativeVector.Z;
        return dx * dx + dz * dz < radius * radius * 1.1f;
    }
}
