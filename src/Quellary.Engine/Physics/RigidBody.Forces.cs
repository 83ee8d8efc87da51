using System.Numerics;

namespace Quellary.Engine.Physics;

public sealed partial class RigidBody
{
    private Vector3 _force;
    private Vector3 _acceleration;
    private Vector3 _torque;
    private Vector3 _angularAcceleration;

    /// <summary>Adds a world-space force; continuous modes act during the next step, instant modes change the velocity now.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !ShapeMath.IsFinite(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity = _velocity + force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity = _velocity + force;
                break;
        }
    }

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a world-space torque (N·m in force mode).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !ShapeMath.IsFinite(torque))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                _angularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity = _angularVelocity + CurrentInverseInertiaWorld().Transform(torque);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity = _angularVelocity + torque;
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Adds a force at a world point: the force itself plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !ShapeMath.IsFinite(force) || !ShapeMath.IsFinite(position))
        {
            return;
        }
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Impulse:
                AddTorque(torque, mode);
                break;
            case ForceMode.Acceleration:
                // Mass-independent modes scale with the mass so the point keeps its meaning.
                _angularAcceleration += CurrentInverseInertiaWorld().Transform(torque * _mass);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity = _angularVelocity + CurrentInverseInertiaWorld().Transform(torque * _mass);
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from a blast: the force falls linearly to zero at <paramref name="explosionRadius"/> (0 = no fall-off),
    /// its direction lifted by treating the blast as <paramref name="upwardsModifier"/> metres lower; applied at the body's
    /// nearest collider point so that it also spins the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }
        var center = WorldCenterOfMass;
        World?.EnsureAttachments();
        var point = center;
        var bestDistance = float.MaxValue;
        foreach (var collider in _colliders)
        {
            var candidate = collider.ClosestPoint(explosionPosition);
            var distance = Vector3.DistanceSquared(candidate, explosionPosition);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                point = candidate;
            }
        }
        var range = Vector3.Distance(point, explosionPosition);
        if (explosionRadius > 0f && range > explosionRadius)
        {
            return;
        }
        var source = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var direction = center - source;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        var falloff = explosionRadius > 0f ? 1f - range / explosionRadius : 1f;
        AddForceAtPosition(direction * (explosionForce * falloff), point, mode);
    }
}
