using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// A soft dark disc on the water under a jet ski: it stays flat on the surface below the body,
/// turns with the heading, and grows fainter and wider the higher the jet ski flies.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    public Transform Body = null!;
    public float WaterLevel;
    /// <summary>Height of the water surface at a world (x, z), when the water moves; else <see cref="WaterLevel"/>.</summary>
    public Func<float, float, float>? SurfaceAt;
    /// <summary>Footprint at rest: width and length.</summary>
    public Vector2 Size = new(2.0f, 3.6f);
    public float Strength = 0.55f;
    /// <summary>Height above the water at which the shadow has faded out.</summary>
    public float FadeHeight = 7f;
    /// <summary>Height of the body above the water while it floats, where the shadow is strongest.</summary>
    public float RideHeight = 0.3f;

    private MeshRenderer? _renderer;

    public float Opacity { get; private set; }

    protected override void Awake() => _renderer = SceneObject.GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        var p = Body.Position;
        float surface = SurfaceAt?.Invoke(p.X, p.Z) ?? WaterLevel;
        float height = MathF.Max(0f, p.Y - surface - RideHeight);
        float fade = Mathx.Clamp01(1f - height / FadeHeight);
        var fwd = Body.Forward;
        Transform.Position = new Vector3(p.X, surface + 0.05f, p.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(fwd.X, fwd.Z));
        float spread = 1f + 0.5f * (1f - fade);
        Transform.LocalScale = new Vector3(Size.X * spread, 1f, Size.Y * spread);
        Opacity = Strength * fade;
        if (_renderer == null) return;
        _renderer.Visible = Opacity > 0.01f;
        // Below 1 keeps it in the blended pass even at full strength.
        _renderer.Material.Color = new ColorRgba(0.02f, 0.05f, 0.08f, MathF.Min(Opacity, 0.99f));
    }
}
