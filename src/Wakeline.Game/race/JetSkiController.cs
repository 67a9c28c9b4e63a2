using System.Collections;
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// Behaviour of every jet ski in a race, the player's and the opponents' (<see cref="isAI"/>).
/// On the water it steers itself toward <see cref="waypointOffset"/>; forces are added from the
/// per-frame update and applied by the next physics step. Player handling and the opponent step
/// live in the partial files of this class.
/// </summary>
public sealed partial class JetSkiController : Behaviour
{
    public const string RotateRoutine = "Rotate";
    public const string NosRoutine = "NOSConsumptionStart";
    public const string CameraResetRoutine = "BackToDefaultCamera";
    public const string StartDelayRoutine = "StartRaceDelay";
    public const string LeaveRampCall = "LeaveRamp";

    public const string CrashReason = "You crashed ! Try to perfect your timing for stunt !";
    public const string BarrelReason = "Avoid Explosive Barrels";
    public const string ExplodedReason = "Your Jet Ski Exploded ! Avoid Damage !";

    public RigidBody rb = null!;
    public Transform _cacheTransform = null!;
    public SceneObject MeshBody = null!;
    public GameController gc = null!;
    public LookAtTarget? camWork;
    public bool isRealistic;
    public object? joystick_LR, joystick_FB;
    public float MaxHealth = 100f;
    public float currentHealth;
    public float thrust;
    public float topSpeed = 1f;
    public float NOS_Speed = 1f;
    public float NOS_Factor = 1f;
    public float currentVelocity;
    public float angle;
    public bool Accelerate;
    public bool inAir;
    public bool inStunt;
    public bool hasStuntFeature;
    public bool hasNOS;
    public bool isNOSActive;
    public float elapsed;
    public float moveVertical;
    public float moveHorizontal;
    public float jetSkiDirection;
    public Vector3 getposition;
    public float startingAngle;
    public Quaternion targetAngle = Quaternion.Identity;
    public bool isRamp;
    public AudioSource? engineSound, waterSplash, NOSSound, NOSOff;
    public ParticleEmitter? waterHitSplash, particleEngine, collisionSparkle, smokeParticle;
    public RadialBlur? radialEffect;
    /// <summary>Drops on the player's camera lens, thrown on by splashes and landings.</summary>
    public LensDrops? lensDrops;
    public SceneObject? Explosion;
    public bool isAI;
    public float AI_Steer;
    public float TurnSpeed = 1f;
    public Transform? Waypoint;
    public int currentCheckPointNo = 1;
    public int TotalCheckPoints;
    public int TakenCheckPoints;
    public Vector3 relativeVector;
    public Vector3 waypointOffset;
    public Vector3 localVelocity;

    /// <summary>Stunts this jet ski reported (player flips and stunt-box sets).</summary>
    public int StuntsReported { get; private set; }

    private UIController Screen => gc.uic;

    protected override void Start()
    {
        currentHealth = MaxHealth;
        if (hasStuntFeature) Screen.BF_button.SetActive(true);
        if (hasNOS) Screen.NOS_Button.SetActive(true);
        startingAngle = gc.SpawnPositon.EulerAngles.Y;
        TotalCheckPoints = gc.CurrentLevel.TotalCheckPoint;
        var first = Engine.Find("CheckPoint_1");
        if (first == null) Log.Warning($"{Name}: no CheckPoint_1 in the scene; the jet ski keeps its heading.");
        Waypoint = first?.Transform;
        SelectWaypointOffset(true);
    }

    protected override void Update()
    {
        if (isAI) AIBehaviourUpdate(); else PlayerBehaviourUpdate();
        getposition = rb.Position;
        currentVelocity = rb.Velocity.Length();
        // The engine note rises with speed, so the player hears the jet ski pick up.
        if (engineSound != null) engineSound.Pitch = 0.75f + 0.6f * Mathx.Clamp01(currentVelocity / (topSpeed > 0f ? topSpeed : 1f));
    }

    public void SetNOS(bool val) => isNOSActive = val;

    /// <summary>Recomputes the target point from <see cref="Waypoint"/>, shifted sideways at random when asked.</summary>
    public void SelectWaypointOffset(bool val)
    {
        if (Waypoint == null) return;
        waypointOffset = Waypoint.Position;
        // Along the gate's own cross axis: a shift in world x would put the point in front of or
        // behind a gate that faces east or west, off its trigger, and the jet ski would orbit it.
        if (val) waypointOffset += FlatRight(Waypoint) * Engine.Random.Range(-6f, 6f);
    }

    private static Vector3 FlatRight(Transform t)
    {
        var r = t.Right;
        r.Y = 0f;
        float len = r.Length();
        return len > 1e-5f ? r / len : Vector3.UnitX;
    }

    private void ApplySteer()
    {
        relativeVector = _cacheTransform.InverseTransformPoint(waypointOffset);
        float len = relativeVector.Length();
        // Nothing to steer toward when standing on the target point.
        AI_Steer = len > 1e-5f ? relativeVector.X / len * TurnSpeed : 0f;
    }

    private void EaseSpray(float target, float factor)
    {
        if (particleEngine == null) return;
        particleEngine.MinEmission = Mathx.SmoothStep(particleEngine.MinEmission, target, factor);
        particleEngine.MaxEmission = Mathx.SmoothStep(particleEngine.MaxEmission, target, factor);
    }

    private void SetSpray(bool on)
    {
        if (particleEngine != null) particleEngine.Emit = on;
    }

    // ---------------- flips ----------------

    public void XFlipStunt(int val) => StartRoutine(RotateRoutine, Rotate(val));

    private IEnumerator Rotate(int val)
    {
        if (!inAir) yield break;
        inStunt = true;
        var start = MeshBody.Transform.Rotation;
        float t = 0f;
        while (t < FlipSeconds)
        {
            t += Time.DeltaTime;
            MeshBody.Transform.Rotation = start * Quaternion.CreateFromAxisAngle(Vector3.UnitX, t / FlipSeconds * val * 360f * Mathx.Deg2Rad);
            yield return null;
        }
        MeshBody.Transform.Rotation = start;
        StopRoutine(RotateRoutine);
        inStunt = false;
        if (!isAI) StuntSuccessful();
    }

    public void StuntSuccessful()
    {
        StuntsReported++;
        gc.CurrentLevel.StuntDone();
    }

    // ---------------- NOS ----------------

    private void NOS_Activate()
    {
        if (NOS_Speed == NOS_Factor) return;
        NOS_Speed = NOS_Factor;
        NOSSound?.Play();
        StartRoutine(NosRoutine, NOSConsumptionStart());
        SetShake(true);
    }

    private IEnumerator NOSConsumptionStart()
    {
        yield return new WaitSeconds(0.2f);
        var gauge = Screen.NOS_Filler;
        // Twenty steps of 0.05 empty a full gauge; float residue must not add a 21st.
        float fill = gauge.FillAmount - 0.05f;
        if (fill <= 1e-4f)
        {
            gauge.FillAmount = 0f;
            yield break;
        }
        gauge.FillAmount = fill;
        StartRoutine(NosRoutine, NOSConsumptionStart());
    }

    private void NOS_DeActivate()
    {
        if (NOS_Speed != NOS_Factor) return;
        NOS_Speed = 1f;
        StopRoutine(NosRoutine);
        NOSOff?.Play();
        NOSSound?.Stop();
        SetShake(false);
    }

    /// <summary>Meeting the water from a jump shakes the chase camera, harder the faster the drop,
    /// unless the player switched camera shake off.</summary>
    private void Landed(float dropSpeed)
    {
        if (dropSpeed < 3f || gc.PlayerCamera == null || !DesktopSettings.IsOn(Prefs, DesktopSettings.CameraShake)) return;
        gc.PlayerCamera.Jolt(Math.Min(0.35f, 0.035f * dropSpeed));
    }

    private void SetShake(bool on)
    {
        // The view opens while the boost burns, whether or not the shake is wanted.
        if (gc.PlayerCamera != null) gc.PlayerCamera.Boost = on;
        var shake = gc.PlayerCamComponent?.GetComponent<CameraShake>();
        if (shake != null) shake.Enabled = on && DesktopSettings.IsOn(Prefs, DesktopSettings.CameraShake);
    }

    // ---------------- contacts ----------------

    /// <summary>Tag of the trigger volume just over each ramp's plank.</summary>
    public const string RampZoneTag = "RampZone";

    /// <summary>Ramp volumes the jet ski is in now: it is riding a ramp, not flying.</summary>
    public int RampZones { get; private set; }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(RampZoneTag) && RampZones > 0) RampZones--;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(RampZoneTag)) { RampZones++; return; }
        if (!other.CompareTag("Water")) return;
        float speed = rb.Velocity.Length();
        if (speed > 2f)
        {
            waterHitSplash?.EmitBurst(20);
            if (!isAI)
            {
                waterSplash?.Play();
                lensDrops?.Splash(speed / Math.Max(1f, topSpeed));
                Landed(-rb.Velocity.Y);
            }
            if (camWork != null && camWork.cameraAngle != CameraAngles.FrontPosX)
            {
                camWork.cameraAngle = CameraAngles.LeftPosX;
                StartRoutine(CameraResetRoutine, BackToDefaultCamera());
            }
        }
        if (inStunt)
        {
            StopRoutine(RotateRoutine);
            inStunt = false;
            if (!isAI) gc.LevelFailed(CrashReason);
            enabled = false;
            JetSkiStopEngine();
            MeshBody.Transform.LocalEulerAngles = new Vector3(0f, 180f, 180f);
        }
        if (!isAI && isRealistic && !isRamp)
        {
            float tilt = Mathx.Angle(_cacheTransform.Up, Vector3.UnitY);
            if (tilt > 55f)
            {
                gc.LevelFailed(CrashReason);
                enabled = false;
                JetSkiStopEngine();
                _cacheTransform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
                MeshBody.Transform.LocalEulerAngles = new Vector3(0f, 180f, 180f);
                if (gc.SideCam != null) gc.SideCam.enabled = false;
            }
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
    }

    private IEnumerator BackToDefaultCamera()
    {
        yield return new WaitSeconds(2f);
        if (camWork != null) camWork.cameraAngle = CameraAngles.RightPosX;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.Tag;
        if (!isAI)
        {
            if (currentHealth > 0f)
            {
                if (collisionSparkle != null && collision.Contacts.Count > 0)
                {
                    collisionSparkle.Transform.Position = collision.Contacts[0].Point;
                    collisionSparkle.EmitBurst(12);
                }
                if (tag == "Explosion")
                {
                    collision.SceneObject.SetActive(false);
                    currentHealth = 0f;
                    Explosion?.SetActive(true);
                    gc.PlayerCamera.enabled = false;
                    gc.LevelFailed(BarrelReason);
                }
                else if (tag != "Ramp" && tag != "AI")
                {
                    currentHealth -= 1f;
                    Screen.healthFiller.FillAmount = MaxHealth > 0f ? currentHealth / MaxHealth : 0f;
                    if (currentHealth < 50f && smokeParticle != null) smokeParticle.Emit = true;
                }
            }
            else
            {
                Explosion?.SetActive(true);
                currentHealth = 0f;
                gc.PlayerCamera.Target = null;
                gc.LevelFailed(ExplodedReason);
            }
        }
        if (tag == "Ramp")
        {
            CancelInvoke(LeaveRampCall);
            isRamp = true;
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.Tag == "Ramp" && isRamp) Invoke(LeaveRampCall, LeaveRamp, 0.2f);
    }

    private void LeaveRamp()
    {
        isRamp = false;
        rb.AddRelativeTorque(new Vector3(Time.DeltaTime * 25f, 0f, 0f), ForceMode.Impulse);
        // A rival flips only when its arc leaves time for the whole turn: a flip cut short by the
        // water turns it over, and it would never finish.
        if (isAI && SecondsToWater() > FlipSeconds + 0.1f) StartRoutine(RotateRoutine, Rotate(-1));
    }

    /// <summary>Length of a scripted flip.</summary>
    public const float FlipSeconds = 1.5f;

    /// <summary>Top of the sea's trigger volume, just above the calm surface.</summary>
    private const float WaterTop = 0.05f;

    private BoxCollider? _hull;

    /// <summary>Seconds until the lowest corner of the hull, at its present attitude, reaches the
    /// water on the present ballistic arc: a jet ski that left the ramp nose-up lands on its tail
    /// sooner than its centre would.</summary>
    public float SecondsToWater()
    {
        float g = -Engine.Physics.Gravity.Y;
        float h = rb.Position.Y - WaterTop;
        _hull ??= GetComponent<BoxCollider>();
        if (_hull != null)
        {
            var t = _cacheTransform;
            var half = _hull.Size * 0.5f;
            float centre = t.TransformPoint(_hull.Center).Y;
            h = centre - MathF.Abs(t.Right.Y) * half.X - MathF.Abs(t.Up.Y) * half.Y - MathF.Abs(t.Forward.Y) * half.Z - WaterTop;
        }
        if (h <= 0f || g <= 0f) return 0f;
        float vy = rb.Velocity.Y;
        return (vy + MathF.Sqrt(vy * vy + 2f * g * h)) / g;
    }

    public void JetSkiStopEngine()
    {
        moveVertical = 0f;
        moveHorizontal = 0f;
        if (engineSound != null) engineSound.Volume = 0f;
        Accelerate = false;
        if (particleEngine != null) { particleEngine.MinEmission = 5f; particleEngine.MaxEmission = 5f; }
        rb.Drag = 1f;
    }
}
