using System.Numerics;
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

/// <summary>
/// Runs single jumps over one level's ramps with the player's jet ski: each jump starts on the
/// water in line with a ramp at a cruising speed, full throttle, and feeds the pitch axis or the
/// flip key from a plan until the jet ski is back on the water. The race clock is stopped and
/// each jump starts from a fresh state, so one scene serves many jumps.
/// </summary>
internal sealed class JumpRig : IDisposable
{
    private readonly int _level, _jetSki;
    public RaceFixture F { get; private set; } = null!;

    public JumpRig(int level, int jetSki)
    {
        _level = level;
        _jetSki = jetSki;
        Start();
    }

    private void Start()
    {
        F = new RaceFixture(_level, _jetSki);
        F.StartRace();
        F.Level.StopRoutine(LevelManager.TimerRoutine);
    }

    /// <summary>The ramps by name ("Ramp_1", ...); a crash settles the race, so the rig then starts a fresh scene.</summary>
    public IReadOnlyList<string> Ramps => F.Level.SceneObject.Transform.Children
        .Where(c => c.SceneObject.Name.StartsWith("Ramp_")).Select(c => c.SceneObject.Name).ToArray();

    public readonly record struct Jump(float Peak, float SecondsAbove3, int Stunts, bool Crashed, bool TookOff);

    /// <param name="pitch">Pitch axis by seconds since take-off (leaving the air over the ramp's plank), or null.</param>
    /// <param name="flipAt">Seconds after take-off to press the flip key, or null.</param>
    public Jump Run(string rampName, Func<float, float>? pitch = null, float? flipAt = null, float speedShare = 0.9f)
    {
        // A run-up that bounced off something on the way never reaches the ramp: try it once more.
        var jump = RunOnce(rampName, pitch, flipAt, speedShare);
        if (!jump.TookOff) jump = RunOnce(rampName, pitch, flipAt, speedShare);
        if (jump.Crashed)
        {
            F.Dispose();
            Start();
        }
        return jump;
    }

    public float Yaw(string rampName) => F.Level.SceneObject.Transform.Find(rampName)!.EulerAngles.Y;

    private Jump RunOnce(string rampName, Func<float, float>? pitch, float? flipAt, float speedShare)
    {
        var ramp = F.Level.SceneObject.Transform.Find(rampName)!;
        var f = F;
        var boat = f.Boat;
        var fwd = ramp.Forward;
        fwd.Y = 0;
        fwd = Vector3.Normalize(fwd);
        Reset(boat);
        boat.rb.Position = ramp.Position - fwd * 30f + new Vector3(0, 0.2f, 0);
        boat.rb.Rotation = Mathx.Euler(0, ramp.EulerAngles.Y, 0);
        boat.startingAngle = ramp.EulerAngles.Y;
        boat.rb.Velocity = fwd * boat.topSpeed * speedShare;
        var input = f.Engine.Input;
        input.SetVirtualAxis(InputState.Vertical, 1f);
        input.SetVirtualAxis(InputState.Horizontal, 0f);
        int before = f.Level.stuntCurrent;
        float peak = 0f, above = 0f;
        float? takeoff = null;
        bool flipped = false, onRamp = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            boat.waypointOffset = ramp.Position + fwd * 300f;
            float t = (float)f.Engine.Time.GameTimeD;
            onRamp |= boat.RampZones > 0;
            if (takeoff == null && onRamp && boat.inAir && boat.RampZones == 0) takeoff = t;
            float since = takeoff is { } t0 ? t - t0 : -1f;
            input.SetVirtualAxis(InputState.Horizontal, since >= 0f && pitch != null ? pitch(since) : 0f);
            if (flipAt is { } at && !flipped && since >= at) { flipped = true; input.SetKey(Key.F, true); }
            else if (flipped) input.SetKey(Key.F, false);
            f.Engine.RunFrame(RaceFixture.Dt);
            float y = boat.rb.Position.Y;
            peak = MathF.Max(peak, y);
            if (y > 3f) above += RaceFixture.Dt;
            if (!boat.enabled) break;
            if (takeoff != null && !boat.inAir && !boat.inStunt) break;
        }
        input.SetKey(Key.F, false);
        bool crashed = !boat.enabled;
        return new Jump(peak, above, f.Level.stuntCurrent - before, crashed, takeoff != null);
    }

    private void Reset(JetSkiController boat)
    {
        boat.enabled = true;
        boat.StopRoutine(JetSkiController.RotateRoutine);
        boat.inStunt = false;
        boat.isRamp = false;
        boat.MeshBody.Transform.LocalRotation = Quaternion.Identity;
        boat.rb.AngularVelocity = Vector3.Zero;
        boat.rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var set = F.Engine.FindObjectOfType<StuntManager>()!;
        set.isStarted = set.isBF = set.isFF = false;
        set.BF.Clear();
        set.FF.Clear();
        F.Level.stuntCurrent = 0;
        F.Level.stuntTotal = 99;
        F.Engine.RunFrame(RaceFixture.Dt);
    }

    public void Dispose() => F.Dispose();
}
