using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Desktop;

/// <summary>Turns the object about its own axes at a constant rate.</summary>
public sealed class DemoSpinner : Behaviour
{
    public Vector3 DegreesPerSecond { get; set; }

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
