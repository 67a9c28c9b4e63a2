namespace Wakeline.Platform;

/// <summary>How a force value is applied: as a continuous force over the step (mass-dependent),
/// an impulse (mass-dependent, instant), an acceleration or a velocity change (both mass-independent).</summary>
public enum ForceMode { Force = 0, Impulse = 1, Acceleration = 5, VelocityChange = 2 }
