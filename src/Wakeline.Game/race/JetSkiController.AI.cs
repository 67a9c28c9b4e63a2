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

    /// <summary>The opponent's step: full throttle along its nose, steering toward the target
    /// point (in the air too) and leaning the model into turns.</summary>
    private void AIBehaviourUpdate()
    {
        float dt = Time.DeltaTime;
        if (_cacheTransform.Position.Y >= 0.5f) { inAir = true; SetSpray(false); }
        else { inAir = false; SetSpray(true); }

        ApplySteer();
        moveVertical = 1f;
        moveHorizontal = AI_Steer;

        rb.AddRelativeForce(new Vector3(0f, 0f, thrust * dt), ForceMode.Force);
        Accelerate = true;
        EaseSpray(100f, dt * 5f);
        rb.Drag = 0.5f;

        if (moveHorizontal != 0f)
        {
            startingAngle += moveHorizontal * angle * dt;
            rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, startingAngle * Mathx.Deg2Rad);
        }

        targetAngle = isRamp ? Mathx.Euler(-30f, 0f, 0f) : Mathx.Euler(moveVertical * -2f, 0f, moveHorizontal * -25f);
        MeshBody.Transform.LocalRotation = Mathx.Nlerp(MeshBody.Transform.LocalRotation, targetAngle, dt * 6f);
    }
}
