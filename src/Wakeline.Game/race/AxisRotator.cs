using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Spins the object about its local axes at <see cref="Axis"/> degrees per second.</summary>
public sealed class AxisRotator : Behaviour
{
    public Vector3 Axis;
    public float smooth = 1f;

    protected override void Update() => Transform.Rotate(Axis * (Time.DeltaTime * smooth));
}
