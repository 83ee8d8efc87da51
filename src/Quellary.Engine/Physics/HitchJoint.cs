using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>
/// Ties the body on its object to a connected body (or to the world): the anchors stay together, rotation about the primary
/// and secondary axes is limited, rotation about the third axis is locked. Too much force breaks it.
/// </summary>
/// <remarks>
/// On a break every <see cref="IJointBreakListener"/> on the joint's object hears the force after the step, and the joint
/// is destroyed at the end of the frame. Anchors are in each object's local space; axes are in this object's local space.
/// </remarks>
public sealed class HitchJoint : Scene.Component
{
    private const float Stiffness = 0.2f;

    private RigidBody? _connectedBody;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _worldAnchor;
    private bool _configured;
    private bool _active;
    private RigidBody? _bodyA;
    private RigidBody? _bodyB;
    // Solver slots of the two bodies; slot 0 (the still world) when the joint holds its body to a point in the world.
    private int _slotA;
    private int _slotB;

    private Vector3 _armA;
    private Vector3 _armB;
    private Mat3 _linearMass;
    private Vector3 _linearBias;
    private Vector3 _linearImpulse;
    private Vector3 _inverseMassA;
    private Vector3 _inverseMassB;
    private Mat3 _inverseInertiaA;
    private Mat3 _inverseInertiaB;
    // Primary, secondary and third axis, in that order; the third is always locked.
    private readonly JointAngularRow[] _rows = new JointAngularRow[3];

    /// <summary>The body at the other end, or null to hold this body to a fixed point in the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            _configured = false;
        }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The joint point in the connected object's local space (world space without a connected body).</summary>
    public Vector3 ConnectedAnchor { get; set; }

    /// <summary>When true the connected anchor is taken from where the anchor is when the joint first acts.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>Primary axis in this object's local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    public Vector3 SecondaryAxis { get; set; } = Vector3.UnitY;

    /// <summary>Largest rotation either way about the primary axis, in degrees.</summary>
    public float PrimaryLimit { get; set; } = 45f;

    /// <summary>Largest rotation either way about the secondary axis, in degrees.</summary>
    public float SecondaryLimit { get; set; } = 45f;

    /// <summary>Force in newtons above which the joint breaks; infinite by default.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision { get; set; }

    /// <summary>Scales this body's mass as the joint sees it.</summary>
    public float MassScale { get; set; } = 1f;

    /// <summary>Scales the connected body's mass as the joint sees it (a heavy trailer made easier to pull).</summary>
    public float ConnectedMassScale { get; set; } = 1f;

    /// <summary>The force the joint applied in the last step (N).</summary>
    public Vector3 CurrentForce { get; private set; }

    public Vector3 CurrentTorque { get; private set; }

    public bool IsBroken { get; private set; }

    internal float BrokenByForce { get; private set; }

    private PhysicsWorld? _world;

    internal bool Connects(RigidBody a, RigidBody b) =>
        !IsBroken && IsActiveAndEnabled && _connectedBody is not null && PhysicsWorld.FindBody(SceneObject) is { } own
        && ((ReferenceEquals(own, a) && ReferenceEquals(_connectedBody, b)) || (ReferenceEquals(own, b) && ReferenceEquals(_connectedBody, a)));

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.Of(SceneObject.Scene);
        _world.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveJoint(this);
        _world = null;
        _active = false;
    }

    internal void PrepareSolve(float dt, SolverBody[] bodies)
    {
        _active = false;
        _bodyA = PhysicsWorld.FindBody(SceneObject);
        _bodyB = _connectedBody is { IsActiveAndEnabled: true, WorldIndex: >= 0 } ? _connectedBody : null;
        if (IsBroken || _bodyA is null || (_connectedBody is not null && _bodyB is null))
        {
            return;
        }
        var a = _bodyA;
        var b = _bodyB;
        var anchorA = a.Transform.TransformPoint(Anchor);
        if (!_configured)
        {
            Configure(a, b, anchorA);
        }
        var anchorB = b is null ? _worldAnchor : b.Transform.TransformPoint(ConnectedAnchor);
        _active = true;

        var scaleA = MassScale > 0f ? 1f / MassScale : 1f;
        var scaleB = ConnectedMassScale > 0f ? 1f / ConnectedMassScale : 1f;
        _inverseMassA = a.InverseMassAxes * scaleA;
        _inverseInertiaA = Scale(a.InverseInertiaWorld, scaleA);
        _inverseMassB = b is null ? Vector3.Zero : b.InverseMassAxes * scaleB;
        _inverseInertiaB = b is null ? Mat3.Zero : Scale(b.InverseInertiaWorld, scaleB);

        _armA = anchorA - a.CenterWorld;
        _armB = b is null ? Vector3.Zero : anchorB - b.CenterWorld;
        var skewA = Mat3.Skew(_armA);
        var skewB = Mat3.Skew(_armB);
        var k = Mat3.Diagonal(_inverseMassA + _inverseMassB) - skewA * _inverseInertiaA * skewA - skewB * _inverseInertiaB * skewB;
        _linearMass = k.Inverted();
        _linearBias = -(anchorA - anchorB) * (Stiffness / dt);

        _slotA = a.WorldIndex + 1;
        _slotB = b is null ? 0 : b.WorldIndex + 1;
        PrepareAngular(a, b, dt);
        WarmStart(ref bodies[_slotA], ref bodies[_slotB]);
    }

    internal void SolveVelocity(SolverBody[] bodies)
    {
        if (!_active)
        {
            return;
        }
        ref var a = ref bodies[_slotA];
        ref var b = ref bodies[_slotB];
        var impulse = _linearMass.Transform(-(a.PointVelocity(_armA) - b.PointVelocity(_armB)));
        _linearImpulse += impulse;
        ApplyLinear(ref a.Linear, ref a.Angular, ref b.Linear, ref b.Angular, impulse);

        // Drift is pushed back through pseudo velocities (as contacts do), so the correction adds no motion.
        var pseudoDrift = a.PseudoPointVelocity(_armA) - b.PseudoPointVelocity(_armB);
        ApplyLinear(ref a.PseudoLinear, ref a.PseudoAngular, ref b.PseudoLinear, ref b.PseudoAngular, _linearMass.Transform(_linearBias - pseudoDrift));

        for (var k = 0; k < _rows.Length; k++)
        {
            ref var row = ref _rows[k];
            var relative = Vector3.Dot(b.Angular - a.Angular, row.Axis);
            var old = row.Impulse;
            row.Impulse = row.Clamp(old + (row.VelocityBias - relative) * row.Mass);
            ApplyAngular(ref a.Angular, ref b.Angular, row.Axis * (row.Impulse - old));

            if (row.PositionBias != 0f)
            {
                var pseudoRelative = Vector3.Dot(b.PseudoAngular - a.PseudoAngular, row.Axis);
                var oldPseudo = row.PseudoImpulse;
                row.PseudoImpulse = row.Clamp(oldPseudo + (row.PositionBias - pseudoRelative) * row.Mass);
                ApplyAngular(ref a.PseudoAngular, ref b.PseudoAngular, row.Axis * (row.PseudoImpulse - oldPseudo));
            }
        }
    }

    internal void FinishSolve(float dt)
    {
        if (!_active)
        {
            return;
        }
        var torque = Vector3.Zero;
        foreach (var row in _rows)
        {
            torque += row.Axis * row.Impulse;
        }
        CurrentForce = _linearImpulse / dt;
        CurrentTorque = torque / dt;
        var force = CurrentForce.Length();
        if (force > BreakForce || CurrentTorque.Length() > BreakTorque)
        {
            IsBroken = true;
            _active = false;
            BrokenByForce = force;
            _world?.ReportJointBreak(this);
        }
    }

    private void Configure(RigidBody a, RigidBody? b, Vector3 anchorA)
    {
        _configured = true;
        if (b is null)
        {
            _worldAnchor = AutoConfigureConnectedAnchor ? anchorA : ConnectedAnchor;
            _restRotation = a.RotationWorld;
        }
        else
        {
            if (AutoConfigureConnectedAnchor)
            {
                ConnectedAnchor = b.Transform.InverseTransformPoint(anchorA);
            }
            // The rest pose is the relative rotation at the moment of joining.
            _restRotation = Quaternion.Conjugate(a.RotationWorld) * b.RotationWorld;
        }
        _linearImpulse = Vector3.Zero;
        for (var k = 0; k < _rows.Length; k++)
        {
            _rows[k].Impulse = 0f;
        }
    }

    private void PrepareAngular(RigidBody a, RigidBody? b, float dt)
    {
        var primary = SafeNormalize(Axis, Vector3.UnitX);
        var secondary = SecondaryAxis - primary * Vector3.Dot(SecondaryAxis, primary);
        secondary = SafeNormalize(secondary, ShapeMath.Perpendicular(primary));
        var third = Vector3.Cross(primary, secondary);

        // Rotation of B relative to its rest pose, as a rotation vector in A's frame.
        var relative = b is null ? a.RotationWorld : Quaternion.Conjugate(a.RotationWorld) * b.RotationWorld;
        var error = b is null
            ? Quaternion.Conjugate(relative) * _restRotation
            : relative * Quaternion.Conjugate(_restRotation);
        if (error.W < 0f)
        {
            error = new Quaternion(-error.X, -error.Y, -error.Z, -error.W);
        }
        var vector = new Vector3(error.X, error.Y, error.Z);
        var sinHalf = vector.Length();
        var rotation = sinHalf > 1e-7f ? vector / sinHalf * (2f * MathF.Atan2(sinHalf, error.W)) : Vector3.Zero;

        Span<Vector3> local = [primary, secondary, third];
        Span<float> limits = [PrimaryLimit * MathF.PI / 180f, SecondaryLimit * MathF.PI / 180f, 0f];
        for (var k = 0; k < _rows.Length; k++)
        {
            ref var row = ref _rows[k];
            var axis = Vector3.Transform(local[k], a.RotationWorld);
            row.Axis = axis;
            var k2 = Vector3.Dot(axis, _inverseInertiaA.Transform(axis)) + Vector3.Dot(axis, _inverseInertiaB.Transform(axis));
            row.Mass = k2 > 1e-12f ? 1f / k2 : 0f;
            var angle = Vector3.Dot(rotation, local[k]);
            var previousLimit = row.Limit;
            row.PseudoImpulse = 0f;
            row.PositionBias = 0f;
            row.VelocityBias = 0f;
            if (k == 2)
            {
                row.Limit = AngleLimit.Locked;
                row.PositionBias = -angle * (Stiffness / dt);
            }
            else if (angle >= 0f)
            {
                // Speculative limit: the swing may close the gap to its limit this step but not pass it, so it stops
                // at the limit instead of overshooting and being pushed back.
                var gap = limits[k] - angle;
                row.Limit = AngleLimit.Upper;
                if (gap >= 0f)
                {
                    row.VelocityBias = gap / dt;
                }
                else
                {
                    row.PositionBias = gap * (Stiffness / dt);
                }
            }
            else
            {
                var gap = angle + limits[k];
                row.Limit = AngleLimit.Lower;
                if (gap >= 0f)
                {
                    row.VelocityBias = -gap / dt;
                }
                else
                {
                    row.PositionBias = -gap * (Stiffness / dt);
                }
            }
            // An impulse gathered pushing one way is no warm start for a limit that now pushes the other.
            if (row.Limit != previousLimit)
            {
                row.Impulse = 0f;
            }
        }
    }

    private void WarmStart(ref SolverBody a, ref SolverBody b)
    {
        ApplyLinear(ref a.Linear, ref a.Angular, ref b.Linear, ref b.Angular, _linearImpulse);
        foreach (var row in _rows)
        {
            ApplyAngular(ref a.Angular, ref b.Angular, row.Axis * row.Impulse);
        }
    }

    /// <summary>An impulse at the anchors: this body is pushed along it, the connected body the other way.</summary>
    private void ApplyLinear(ref Vector3 linearA, ref Vector3 angularA, ref Vector3 linearB, ref Vector3 angularB, Vector3 impulse)
    {
        ImpulseMath.Apply(ref linearA, ref angularA, _inverseMassA, _inverseInertiaA, _armA, impulse);
        ImpulseMath.Apply(ref linearB, ref angularB, _inverseMassB, _inverseInertiaB, _armB, -impulse);
    }

    /// <summary>An angular impulse turning the connected body positively about its direction and this body the other way.</summary>
    private void ApplyAngular(ref Vector3 angularA, ref Vector3 angularB, Vector3 impulse)
    {
        ImpulseMath.ApplyAngular(ref angularA, _inverseInertiaA, -impulse);
        ImpulseMath.ApplyAngular(ref angularB, _inverseInertiaB, impulse);
    }

    private static Mat3 Scale(Mat3 m, float s) => new(m.Row0 * s, m.Row1 * s, m.Row2 * s);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
