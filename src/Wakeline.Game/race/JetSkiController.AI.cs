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
        if (_cacheTransform.Position.Y >= 0.5f) { inAir = true; SetSpray(false); }
        else { inAir = false; SetSpray(true); }

        ApplySteer();
        // Behind the jet ski the sideways share of the direction shrinks toward zero, which would
        // straighten the turn just when it has to be tightest.
        if (relativeVector.Z < 0f) AI_Steer = (relativeVector.X >= 0f ? 1f : -1f) * TurnSpeed;
        bool lift = !inAir && TargetInsideTurn();
        moveVertical = lift ? 0f : 1f;
        moveHorizontal = AI_Steer;

        if (lift)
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
