using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Side camera: a pivot follows the watched jet ski and turns with its heading while it
/// is on the water; the camera, a child of the pivot, eases to one of four placements and turns
/// toward the jet ski after all updates. Zooms out the higher the jet ski bobs.</summary>
public sealed class LookAtTarget : Behaviour
{
    public Transform? target;
    public float speed = 8f;
    public Transform CamPivot = null!;
    public Transform mTransCam = null!;
    public CameraAngles cameraAngle = CameraAngles.RightPosX;
    public float ZoomFactor = 1f;

    // The watched jet ski's parts, looked up once per target rather than every frame.
    private Transform? _partsOf;
    private JetSkiController? _boat;
    private FloatingObject? _floating;

    protected override void Update()
    {
        if (target == null) return;
        CamPivot.Position = target.Position;
        if (_partsOf != target)
        {
            _partsOf = target;
            _boat = target.SceneObject.GetComponent<JetSkiController>();
            _floating = target.SceneObject.GetComponent<FloatingObject>();
        }
        var boat = _boat;
        if (boat != null && !boat.inAir)
        {
            var own = CamPivot.EulerAngles;
            float f = Mathx.Clamp01(Time.DeltaTime * 0.4f);
            CamPivot.EulerAngles = new Vector3(own.X, Lerp(own.Y, target.EulerAngles.Y, f), own.Z);
        }
        var floating = _floating;
        if (floating != null) ZoomFactor = Math.Clamp(floating.height, 1, 2);
    }

    /// <summary>Component-wise ease without wrap-around, as the placement table asks.</summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected override void LateUpdate()
    {
        if (target == null) return;
        var toTarget = target.Position - mTransCam.Position;
        if (toTarget.Length() > 0.001f)
        {
            var look = Mathx.LookRotation(toTarget, Vector3.UnitY);
            mTransCam.Rotation = Mathx.Slerp(mTransCam.Rotation, look, Mathx.Clamp01(speed * Time.DeltaTime));
        }
        float near = Mathx.Clamp01(Time.DeltaTime * 0.8f);
        float far = Mathx.Clamp01(Time.DeltaTime);
        var lp = mTransCam.LocalPosition;
        switch (cameraAngle)
        {
            case CameraAngles.RightPosX:
                mTransCam.LocalPosition = Vector3.Lerp(lp, new Vector3(ZoomFactor * 15f, lp.Y, ZoomFactor * -10f), near);
                break;
            case CameraAngles.LeftPosX:
                mTransCam.LocalPosition = Vector3.Lerp(lp, new Vector3(ZoomFactor * 5f, lp.Y, ZoomFactor * -18f), near);
                break;
            case CameraAngles.BackPosX:
            {
                var wp = mTransCam.Position;
                mTransCam.Position = Vector3.Lerp(wp, new Vector3(wp.X, wp.Y, -12f), far);
                break;
            }
            case CameraAngles.FrontPosX:
            {
                var wp = mTransCam.Position;
                mTransCam.Position = Vector3.Lerp(wp, new Vector3(wp.X, wp.Y, 12f), far);
                break;
            }
        }
    }
}
