using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

public sealed partial class JetSkiController
{
    // No world-axis freeze in the air: on a ramp that does not face along a world axis it would
    // turn the jet ski about the wrong axis. The air pitch below keeps the turn about the jet ski's
    // own right axis instead.
    private const RigidbodyConstraints AirConstraints = RigidbodyConstraints.None;

    /// <summary>Air pitch authority: the pitch rate that full input builds per second (rad/s²), and its bound (rad/s).</summary>
    public const float PitchAcceleration = 22f, MaxPitchRate = 6.5f;

    /// <summary>The player's step, every frame: the jet ski steers itself, the player works
    /// throttle, NOS and (on realistic jet skis) the pitch in the air.</summary>
    private void PlayerBehaviourUpdate()
    {
        float dt = Time.DeltaTime;

        if (_cacheTransform.Position.Y >= 0.5f)
        {
            inAir = true;
            SetSpray(false);
            if (isRealistic) rb.Constraints = AirConstraints;
        }
        else
        {
            inAir = false;
            SetSpray(true);
        }

        if (hasNOS)
        {
            if (isNOSActive && Screen.NOS_Filler.FillAmount > 0f) NOS_Activate();
            else NOS_DeActivate();
        }

        ApplySteer();

        moveVertical = Input.GetAxis(InputState.Vertical);
        moveHorizontal = Input.GetAxis(InputState.Horizontal);
        jetSkiDirection = AI_Steer;

        if (engineSound != null) engineSound.Volume = moveVertical * 0.5f;

        float speed = rb.Velocity.Length();
        float top = topSpeed > 0f ? topSpeed : 1f;
        RadialBlur.SharedStrength = speed / (top * 10f);

        var forceFrame = gc.forceDirection;
        if (moveVertical > 0f)
        {
            rb.AddForce(forceFrame.Forward * (thrust * NOS_Speed * dt), ForceMode.Force);
            Accelerate = true;
            EaseSpray(100f, dt * 5f);
            rb.Drag = 0.5f;
        }
        else if (moveVertical < 0f)
        {
            // Reverse throttle brakes and backs up at half thrust, along the heading.
            rb.AddForce(forceFrame.Forward * (thrust * dt * 0.5f * moveVertical), ForceMode.Force);
        }
        else
        {
            Accelerate = false;
            EaseSpray(5f, dt * 10f);
            rb.Drag = 1f;
        }

        localVelocity = _cacheTransform.InverseTransformDirection(rb.Velocity);
        localVelocity.X = Math.Clamp(localVelocity.X, -3f, 3f);
        rb.Velocity = _cacheTransform.TransformDirection(localVelocity);

        if (jetSkiDirection != 0f && !inAir)
        {
            startingAngle += jetSkiDirection * angle * dt;
            var q = rb.Rotation;
            var axis = Vector3.Normalize(new Vector3(q.X, 1f, q.Z));
            rb.Rotation = Quaternion.CreateFromAxisAngle(axis, startingAngle * Mathx.Deg2Rad);
        }

        float yaw = Mathx.ToEuler(rb.Rotation).Y;
        if (isRamp)
        {
            targetAngle = Mathx.Euler(-30f, yaw, 0f);
            _cacheTransform.LocalRotation = Mathx.Nlerp(_cacheTransform.LocalRotation, targetAngle, dt * 6f);
        }
        else if (!inAir)
        {
            targetAngle = Mathx.Euler(moveVertical * -10f, yaw, 0f);
            _cacheTransform.LocalRotation = Mathx.Nlerp(_cacheTransform.LocalRotation, targetAngle, dt * 6f);
        }
        else if (isRealistic && RampZones == 0) AirPitch(dt);

        Screen.JetSkiSpeed.Text = SpeedLabel((int)currentVelocity);
        Screen.JetSkiSpeedFiller.FillAmount = currentVelocity / top;
    }

    // The speed label is set every frame: one text per speed, made once, keeps the frame free of garbage.
    private static readonly string?[] SpeedLabels = new string?[256];

    private static string SpeedLabel(int mph) =>
        (uint)mph < (uint)SpeedLabels.Length ? SpeedLabels[mph] ??= mph + " MPH" : mph + " MPH";

    /// <summary>Realistic jet skis in the air: the "Horizontal" axis builds a pitch rate about the
    /// jet ski's own right axis, up to <see cref="MaxPitchRate"/>; any yaw or roll spin from the
    /// take-off is taken out, so the pitch neither banks the hull nor (through the sideways-speed
    /// limit of a banked hull) holds it up in the air.</summary>
    private void AirPitch(float dt)
    {
        rb.MaxAngularVelocity = MaxPitchRate;
        var right = _cacheTransform.Right;
        float rate = Vector3.Dot(rb.AngularVelocity, right) + moveHorizontal * PitchAcceleration * dt;
        rb.AngularVelocity = right * Math.Clamp(rate, -MaxPitchRate, MaxPitchRate);
    }
}
