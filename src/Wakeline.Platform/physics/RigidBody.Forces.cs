using System.Numerics;
using Jitter2.LinearMath;

namespace Wakeline.Platform;

public sealed partial class RigidBody
{
    // Sums since the last step, applied by the next one. Jitter2's own force accumulator acts one
    // step late, so the wrapper turns these into velocity changes itself just before each step.
    private Vector3 _force, _acceleration, _impulse, _velocityChange;
    private Vector3 _torque, _angularAcceleration, _angularImpulse, _angularVelocityChange;
    private bool _hasPending;

    /// <summary>Velocity going into the current step: the speed of an impact, before the solver took it away.</summary>
    internal Vector3 VelocityBeforeStep;

    /// <summary>Adds a world force; <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/>
    /// act over the next step (added several times before it, they add up).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
            default: return;
        }
        _hasPending = true;
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Adds a world torque. Acceleration and velocity change ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(torque, "torque")) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            case ForceMode.VelocityChange: _angularVelocityChange += torque; break;
            default: return;
        }
        _hasPending = true;
    }

    /// <summary>Adds a torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>Adds a world force at a world point: the force, plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force, "force") || !Accepts(worldPoint, "force position")) return;
        var arm = worldPoint - WorldCenterOfMass;
        // The mass-independent modes turn the body as the matching force of this body's mass would.
        var torque = Vector3.Cross(arm, mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * _mass : force);
        AddForce(force, mode);
        switch (mode)
        {
            case ForceMode.Force: case ForceMode.Acceleration: _torque += torque; break;
            case ForceMode.Impulse: case ForceMode.VelocityChange: _angularImpulse += torque; break;
        }
    }

    private bool Accepts(Vector3 v, string what)
    {
        if (!Finite(v))
        {
            Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: ignored non-finite {what} {v}");
            return false;
        }
        return !_isKinematic;
    }

    internal void ClearForces()
    {
        _force = _acceleration = _impulse = _velocityChange = default;
        _torque = _angularAcceleration = _angularImpulse = _angularVelocityChange = default;
        _hasPending = false;
    }

    /// <summary>Turns the forces summed since the last step into velocity changes for this step.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (Body == null) return;
        if (_isKinematic) { ClearForces(); VelocityBeforeStep = default; return; }
        if (!_hasPending) { VelocityBeforeStep = Body.Velocity; return; }
        var v = (Vector3)Body.Velocity + _force * (dt / _mass) + _acceleration * dt + _impulse / _mass + _velocityChange;
        JVector angularImpulse = _torque * dt + _angularImpulse;
        // World inverse inertia already has the frozen rotation axes taken out.
        var invInertia = Body.Data.InverseInertiaWorld;
        var w = (Vector3)Body.AngularVelocity + (Vector3)JVector.Transform(angularImpulse, invInertia)
                + _angularAcceleration * dt + _angularVelocityChange;
        ClearForces();
        if (!Finite(v) || !Finite(w))
        {
            Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: forces gave a non-finite velocity; ignored");
            VelocityBeforeStep = Body.Velocity;
            return;
        }
        Body.Velocity = v;
        Body.AngularVelocity = w;
        VelocityBeforeStep = Body.Velocity;
        ClampAngularVelocity();
    }

    internal void ClampAngularVelocity()
    {
        if (Body == null) return;
        var w = (Vector3)Body.AngularVelocity;
        float max = _maxAngularVelocity;
        float sq = w.LengthSquared();
        if (sq > max * max && sq > 0f) Body.AngularVelocity = w * (max / MathF.Sqrt(sq));
    }
}
