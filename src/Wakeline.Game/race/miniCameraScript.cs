using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Mini-map camera: stays above the chosen jet ski at its own height, turned with its heading.</summary>
public sealed class miniCameraScript : Behaviour
{
    public Transform? MiniMapTarget;
    public GameController gc = null!;

    protected override void Start() => MiniMapTarget = gc.currentBoat?.Transform;

    protected override void LateUpdate()
    {
        if (MiniMapTarget == null) return;
        var t = MiniMapTarget.Position;
        Transform.Position = new Vector3(t.X, Transform.Position.Y, t.Z);
        var own = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(own.X, MiniMapTarget.EulerAngles.Y, own.Z);
    }
}
