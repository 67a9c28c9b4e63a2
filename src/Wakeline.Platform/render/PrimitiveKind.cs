namespace Wakeline.Platform;

/// <summary>Shapes the renderer knows how to draw; sizes come from the object's scale
/// (unit box, unit-diameter sphere and cylinder, a plane of 10 × 10 units like the engine's).</summary>
public enum PrimitiveKind { Box, Sphere, Cylinder, Capsule, Plane, Cone, Torus, Wedge }
