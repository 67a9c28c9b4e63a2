namespace Wakeline.Platform;

/// <summary>A view of the scene. Cameras draw in order of <see cref="Depth"/>; the viewport is a
/// rectangle in window fractions (0..1, origin at the top left) so a mini map can take a corner.</summary>
public sealed class Camera : Component
{
    public bool Enabled { get; set; } = true;
    public float FieldOfView { get; set; } = 60f;
    public float Depth { get; set; }
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1500f;
    public float ViewportX { get; set; }
    public float ViewportY { get; set; }
    public float ViewportWidth { get; set; } = 1f;
    public float ViewportHeight { get; set; } = 1f;
    /// <summary>Top-down orthographic view (mini map) with this half-height in world units; 0 for perspective.</summary>
    public float OrthographicSize { get; set; }
    public ColorRgba? ClearColor { get; set; }
    /// <summary>Drawn with a frame, for the mini map.</summary>
    public bool Framed { get; set; }
}
