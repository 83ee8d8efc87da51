/*
 * Carries one rigid body through a physics step and keeps its centre of mass and inertia. The
 * world calls BeginStep to load the solver state from the transform, IntegrateVelocity to apply
 * forces, and, once contacts are solved, IntegratePose to write the result back. Velocity is held
 * twice: the private fields last between steps, while LinearVelocity and AngularVelocityWorld are
 * the working copies of the running step. Mass data is recomputed only when marked dirty.
 */
using System.Numerics;

namespace Quellary.Engine.Physics;

public sealed partial class RigidBody
{
    private readonly List<Collider> _colliders = [];
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _massDirty = true;
    /// <summary>
    /// Offset from the transform's position, in the body's rotated axes but in world units, as
    /// scale is not taken out.
    /// </summary>
    private Vector3 _localCenterOfMass;
    private Vector3 _localInertia = Vector3.One;
    private Vector3 _inverseInertiaLocal = Vector3.One;
    private bool _hasKinematicTarget;
    private Vector3 _kinematicTargetPosition;
    private Quaternion _kinematicTargetRotation = Quaternion.Identity;
    /// <summary>
    /// Pose at the start of the step, put back when the solve gives a non-finite result.
    /// </summary>
    private Vector3 _stepStartPosition;
    private Quaternion _stepStartRotation = Quaternion.Identity;
    private bool _reportedNonFinite;

    internal PhysicsWorld? World { get; private set; }

    /// <summary>
    /// Slot in the world's body list, rewritten when a removal moves this body; -1 while it is in
    /// no world.
    /// </summary>
    internal int WorldIndex { get; set; } = -1;

    internal List<Collider> Colliders => _colliders;

    internal bool IsDynamic => !_isKinematic;

    // Solver state, valid during a step.
    internal Vector3 CenterWorld;
    internal Quaternion RotationWorld = Quaternion.Identity;
    /// <summary>
    /// Inverse mass per world axis; zero on a frozen axis, so no impulse moves the body along it.
    /// </summary>
    internal Vector3 InverseMassAxes;
    internal Mat3 InverseInertiaWorld;
    internal Vector3 LinearVelocity;
    internal Vector3 AngularVelocityWorld;
    /// <summary>
    /// Correction velocities: they move the pose in IntegratePose but are not kept in the body's
    /// velocity, so pushing overlap out adds no lasting speed.
    /// </summary>
    internal Vector3 PseudoLinear;
    internal Vector3 PseudoAngular;

    internal void MarkMassDirty() => _massDirty = true;

    internal void RefreshMassIfNeeded()
    {
        // Colliders added since the last step are found first, so mass queries between steps see them.
        World?.EnsureAttachments();
        // A rebuild of attachments calls this method again for each body in the world, so the mass
        // may already be fresh here. That nested call ends because the world clears its own flag
        // first.
        if (!_massDirty)
        {
            return;
        }
        _massDirty = false;
        var position = Transform.Position;
        var inverseRotation = Quaternion.Conjugate(Transform.Rotation);
        var totalVolume = 0f;
        var weighted = Vector3.Zero;
        foreach (var collider in _colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }
            // The world refreshes stale shapes only after BeginStep, so the centre read below
            // could otherwise belong to an earlier pose.
            collider.UpdateWorldShape();
            var volume = collider.Volume;
            totalVolume += volume;
            weighted += Vector3.Transform(collider.WorldCenter - position, inverseRotation) * volume;
        }
        // Volume-weighted mean: volumes 1 at x = 0 and 3 at x = 2 give 6 / 4 = 1.5. With no solid
        // volume the centre is the transform's position.
        _localCenterOfMass = _centerOfMassOverride ?? (totalVolume > 0f ? weighted / totalVolume : Vector3.Zero);
        if (_inertiaOverride is { } inertia)
        {
            _localInertia = inertia;
        }
        else if (totalVolume > 0f)
        {
            var sum = Mat3.Zero;
            foreach (var collider in _colliders)
            {
                if (collider.IsTrigger)
                {
                    continue;
                }
                // Mass is shared by volume, as if density were uniform: 10 kg over volumes 1 and 3
                // gives 2.5 and 7.5.
                var share = _mass * collider.Volume / totalVolume;
                var relative = Mat3.FromRotation(inverseRotation * collider.WorldRotation);
                // Turns the collider's diagonal inertia into the body's axes.
                var own = relative * Mat3.Diagonal(collider.UnitInertia * share) * relative.Transposed();
                // Parallel axes: move each shape's inertia to the body's centre of mass.
                var d = Vector3.Transform(collider.WorldCenter - position, inverseRotation) - _localCenterOfMass;
                var dd = d.LengthSquared();
                // For d = (2, 0, 0) this is diag(0, 4, 4): an offset along X adds nothing to the
                // inertia about X.
                var shift = new Mat3(
                    new Vector3(dd - d.X * d.X, -d.X * d.Y, -d.X * d.Z),
                    new Vector3(-d.Y * d.X, dd - d.Y * d.Y, -d.Y * d.Z),
                    new Vector3(-d.Z * d.X, -d.Z * d.Y, dd - d.Z * d.Z));
                sum = sum + own + new Mat3(shift.Row0 * share, shift.Row1 * share, shift.Row2 * share);
            }
            // Only the diagonal is kept, so the body's own axes serve as its principal axes.
            _localInertia = new Vector3(sum.Row0.X, sum.Row1.Y, sum.Row2.Z);
        }
        else
        {
            // Without solid colliders the body turns like a solid cube with 1 m sides.
            _localInertia = new Vector3(_mass / 6f);
        }
        _inverseInertiaLocal = new Vector3(Inverse(_localInertia.X), Inverse(_localInertia.Y), Inverse(_localInertia.Z));
    }

    /// <summary>Reads the pose from the transform and prepares the solver state for a step.</summary>
    internal void BeginStep(float dt)
    {
        // Must come first, since the world centre below depends on the local centre of mass.
        RefreshMassIfNeeded();
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        _stepStartPosition = position;
        _stepStartRotation = rotation;
        RotationWorld = rotation;
        CenterWorld = position + Vector3.Transform(_localCenterOfMass, rotation);
        if (_isKinematic)
        {
            InverseMassAxes = Vector3.Zero;
            InverseInertiaWorld = Mat3.Zero;
            if (_hasKinematicTarget)
            {
                // Velocity is measured at the centre of mass, because turning about the
                // transform's position moves that centre too. A centre 0.1 m from its target with
                // dt = 0.02 gets 5 m/s.
                var targetCenter = _kinematicTargetPosition + Vector3.Transform(_localCenterOfMass, _kinematicTargetRotation);
                _velocity = (targetCenter - CenterWorld) / dt;
                _angularVelocity = AngularVelocityBetween(rotation, _kinematicTargetRotation, dt);
            }
            else
            {
                // A kinematic body placed through its transform teleports: it pushes nothing on the way.
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
        }
        else
        {
            var free = FreeLinearAxes();
            InverseMassAxes = free * (1f / _mass);
            InverseInertiaWorld = WorldInverseInertia(rotation);
        }
        LinearVelocity = _velocity;
        AngularVelocityWorld = _angularVelocity;
        PseudoLinear = Vector3.Zero;
        PseudoAngular = Vector3.Zero;
    }

    /// <summary>Takes up a change of constraints or kinematic flag made during the step, before the contacts are solved.</summary>
    internal void RefreshSolverMass()
    {
        if (_isKinematic)
        {
            InverseMassAxes = Vector3.Zero;
            InverseInertiaWorld = Mat3.Zero;
            return;
        }
        InverseMassAxes = FreeLinearAxes() * (1f / _mass);
        // Uses the step's stored rotation, which goes with CenterWorld, rather than reading the
        // transform again.
        InverseInertiaWorld = WorldInverseInertia(RotationWorld);
    }

    /// <summary>Gravity, forces and drag change the velocity (semi-implicit Euler).</summary>
    internal void IntegrateVelocity(float dt, Vector3 gravity)
    {
        // Forces gathered while the body was still dynamic are dropped, or they would act once it
        // turns dynamic again.
        if (_isKinematic)
        {
            ClearAccumulators();
            return;
        }
        var acceleration = _acceleration + _force / _mass + (UseGravity ? gravity : Vector3.Zero);
        var v = LinearVelocity + acceleration * dt;
        var w = AngularVelocityWorld + (_angularAcceleration + InverseInertiaWorld.Transform(_torque)) * dt;
        // Dividing keeps the direction however large the drag: drag 2 with dt = 0.5 halves the
        // speed, and drag 20 leaves 1/11 of it.
        v /= 1f + Drag * dt;
        w /= 1f + AngularDrag * dt;
        ClearAccumulators();
        // Masked last, so gravity and forces build up no speed on frozen axes.
        LinearVelocity = v * FreeLinearAxes();
        AngularVelocityWorld = w * FreeAngularAxes();
    }

    /// <summary>Moves the pose by the solved velocity and the position correction, then writes it to the transform.</summary>
    internal void IntegratePose(float dt, Diagnostics.Log log)
    {
        if (_isKinematic)
        {
            _velocity = LinearVelocity;
            _angularVelocity = AngularVelocityWorld;
            if (_hasKinematicTarget)
            {
                _hasKinematicTarget = false;
                // The target pose is set exactly instead of integrated, so no rounding error
                // builds up. The target serves one step only.
                Transform.SetPositionAndRotation(_kinematicTargetPosition, _kinematicTargetRotation);
            }
            return;
        }
        var w = AngularVelocityWorld;
        var speed = w.Length();
        // A NaN speed fails this comparison and an infinite one turns into NaN by the scaling, so
        // both reach the finite check below.
        if (speed > MaxAngularVelocity)
        {
            w *= MaxAngularVelocity / speed;
        }
        var v = LinearVelocity;
        // The centre of mass is what moves; the transform's position is derived from it after the
        // turn, so the body spins about its centre of mass.
        var center = CenterWorld + (v + PseudoLinear) * dt;
        var spin = w + PseudoAngular;
        var rotation = RotationWorld;
        var delta = new Quaternion(spin * (0.5f * dt), 0f) * rotation;
        // Adding the half-step product lengthens the quaternion, to about 1.00125 for a turn of
        // 0.1 rad, hence the normalising.
        rotation = Quaternion.Normalize(new Quaternion(rotation.X + delta.X, rotation.Y + delta.Y, rotation.Z + delta.Z, rotation.W + delta.W));
        var position = center - Vector3.Transform(_localCenterOfMass, rotation);
        if (!ShapeMath.IsFinite(v) || !ShapeMath.IsFinite(w) || !ShapeMath.IsFinite(position) || !ShapeMath.IsFinite(rotation))
        {
            // Never let a blown-up solve reach the scene: put the body back where the step found it, at rest.
            if (!_reportedNonFinite)
            {
                _reportedNonFinite = true;
                log.Warning($"Rigid body on '{SceneObject.Name}' got a non-finite velocity or pose; it was reset to rest.");
            }
            // Velocity is cleared as well, or the next step would start from the same bad values.
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            Transform.SetPositionAndRotation(_stepStartPosition, _stepStartRotation);
            return;
        }
        _velocity = v;
        _angularVelocity = w;
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>The inverse inertia in world axes for the transform's current rotation, for impulses applied between steps.</summary>
    private Mat3 CurrentInverseInertiaWorld()
    {
        RefreshMassIfNeeded();
        return WorldInverseInertia(Transform.Rotation);
    }

    /// <summary>R · diag(I⁻¹) · Rᵀ, entry by entry; frozen world axes get no angular response from any impulse.</summary>
    private Mat3 WorldInverseInertia(Quaternion rotation)
    {
        var r = Mat3.FromRotation(rotation);
        var free = FreeAngularAxes();
        // Scaling by both row and column keeps the matrix symmetric: with Y frozen, free is (1, 0,
        // 1), which clears row Y and column Y.
        return new Mat3(
            InertiaRow(r.Row0 * _inverseInertiaLocal, r) * (free * free.X),
            InertiaRow(r.Row1 * _inverseInertiaLocal, r) * (free * free.Y),
            InertiaRow(r.Row2 * _inverseInertiaLocal, r) * (free * free.Z));
    }

    /// <summary>
    /// One row of the product with Rᵀ, whose columns are the rows of R.
    /// </summary>
    private static Vector3 InertiaRow(Vector3 scaledRow, Mat3 r) =>
        new(Vector3.Dot(scaledRow, r.Row0), Vector3.Dot(scaledRow, r.Row1), Vector3.Dot(scaledRow, r.Row2));

    private Vector3 FreeLinearAxes() => new(
        (_constraints & RigidBodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (_constraints & RigidBodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (_constraints & RigidBodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    private Vector3 FreeAngularAxes() => new(
        (_constraints & RigidBodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (_constraints & RigidBodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (_constraints & RigidBodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    private void ApplyConstraintsToVelocity()
    {
        _velocity *= FreeLinearAxes();
        _angularVelocity *= FreeAngularAxes();
    }

    private void ClearAccumulators()
    {
        _force = Vector3.Zero;
        _acceleration = Vector3.Zero;
        _torque = Vector3.Zero;
        _angularAcceleration = Vector3.Zero;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Conjugate(from);
        // A quaternion and its negative are the same rotation; a non-negative W picks the shorter
        // way, so 350° becomes 10° the other way round.
        if (delta.W < 0f)
        {
            delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        // With almost no turn the axis has no usable direction, and dividing by its length would
        // blow up.
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }
        // A quarter turn has sinHalf and W both near 0.707, giving 1.571 rad, or about 78.5 rad/s
        // at dt = 0.02.
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    /// <summary>
    /// Zero stands for an axis that no torque can turn, and avoids dividing by a tiny or zero
    /// inertia.
    /// </summary>
    private static float Inverse(float value) => value > 1e-9f ? 1f / value : 0f;
}
