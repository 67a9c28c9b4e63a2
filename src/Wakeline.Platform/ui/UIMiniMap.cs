using System.Numerics;

namespace Wakeline.Platform;

/// <summary>How a gate shows on a mini map.</summary>
public enum MiniMapGateState { Ahead, Next, Taken }

/// <summary>A gate on the mini map: its centre (map units), the direction of its bar across the
/// course (unit vector in map axes), its half width (map units) and its state.</summary>
public readonly record struct MiniMapGate(Vector2 Position, Vector2 Across, float HalfWidth, MiniMapGateState State, bool Finish);

/// <summary>A jet ski on the mini map: where it is (map units), which way it faces (unit vector in
/// map axes) and its colour; the player's is drawn as an arrow, the others as dots.</summary>
public readonly record struct MiniMapMarker(Vector2 Position, Vector2 Heading, ColorRgba Color, bool IsPlayer);

/// <summary>
/// A top-down plan of a course in a UI rectangle, drawn by the host with a few 2D calls: the line
/// through the gates, the gates, and a marker per jet ski. The game fills it: <see cref="Frame"/>
/// fixes the world area shown (x to the right, z up the map, aspect kept to the rectangle's), then
/// <see cref="ToMap"/> places world points. Map units are fractions of the rectangle's height, x to
/// the right (0 to the width over the height), y down (0..1), the same scale both ways, so the
/// drawing scales with the window and keeps its shape. Main thread.
/// </summary>
public sealed class UIMiniMap : Component
{
    private Vector2 _centre;
    private float _unitsPerMap = 1f;
    private float _aspect = 1f;

    public ColorRgba Background { get; set; } = new(0.08f, 0.36f, 0.58f, 0.82f);
    public ColorRgba FrameColor { get; set; } = new(1f, 1f, 1f, 0.9f);
    public ColorRgba RouteColor { get; set; } = new(1f, 1f, 1f, 0.55f);

    /// <summary>The gate line, in order from the start: map units.</summary>
    public List<Vector2> Route { get; } = new();
    public List<MiniMapGate> Gates { get; } = new();
    public List<MiniMapMarker> Markers { get; } = new();

    /// <summary>Shows the world area from <paramref name="min"/> to <paramref name="max"/> (x, z),
    /// with a margin of <paramref name="margin"/> of its size all round, centred, at the scale that
    /// fits both sides into the rectangle.</summary>
    public void Frame(Vector2 min, Vector2 max, float margin = 0.08f)
    {
        var rect = GetComponent<UIRect>();
        _aspect = rect != null && rect.Size.Y > 0f ? rect.Size.X / rect.Size.Y : 1f;
        var size = Vector2.Max(max - min, new Vector2(1f, 1f)) * (1f + 2f * margin);
        _centre = (min + max) / 2f;
        // Map height in world units: the larger of the two sides once the rectangle's aspect is applied.
        _unitsPerMap = MathF.Max(size.Y, size.X / _aspect);
    }

    /// <summary>Width of the rectangle in map units.</summary>
    public float Aspect => _aspect;

    /// <summary>A world point (x, z) in map units.</summary>
    public Vector2 ToMap(Vector2 worldXZ)
    {
        var d = (worldXZ - _centre) / _unitsPerMap;
        return new Vector2(_aspect / 2f + d.X, 0.5f - d.Y);
    }

    /// <summary>A world direction (x, z) as a unit vector in map axes.</summary>
    public static Vector2 DirectionToMap(Vector2 worldXZ)
    {
        var d = new Vector2(worldXZ.X, -worldXZ.Y);
        float len = d.Length();
        return len > 1e-6f ? d / len : new Vector2(0f, -1f);
    }

    /// <summary>A world length in map units.</summary>
    public float LengthToMap(float worldLength) => worldLength / _unitsPerMap;
}
