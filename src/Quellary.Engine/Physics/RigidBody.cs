using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Physics;

/// <summary>A body moved by the physics world: dynamic (forces and contacts), kinematic (moved by the game) or, without a body, static.</summary>
/// <remarks>
/// The body's pose is its object's transform; the world reads it before each step, so setting the transform teleports.
/// Velocities are world-space, angular velocity in radians per second. Colliders on the object and on children
/// without a body of their own move with it and give it its centre of mass and inertia.
/// </remarks>
public sealed partial class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3? _centerOfMassOverride;
    private Vector3? _inertiaOverride;
    private RigidBodyConstraints _constraints;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive number.");
            }
            _mass = value;
            _massDirty = true;
        }
    }

    /// <summary>Linear damping per second: each step the velocity is divided by (1 + drag × step).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by the game; contacts push others but never it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            if (!value)
            {
                _hasKinematicTarget = false;
            }
        }
    }

    /// <summary>Recorded for the renderer; the simulation is the same either way.</summary>
    public RigidBodyInterpolation Interpolation { get; set; }

    /// <summary>When false, the body's colliders neither touch nor trigger anything (queries still find them).</summary>
    public bool DetectCollisions { get; set; } = true;

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplyConstraintsToVelocity();
        }
    }

    /// <summary>Angular speed limit in radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 50f;

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            ApplyConstraintsToVelocity();
        }
    }

    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            ApplyConstraintsToVelocity();
        }
    }

    /// <summary>Centre of mass in the object's local space: from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            RefreshMassIfNeeded();
            return _localCenterOfMass;
        }
        set
        {
            _centerOfMassOverride = value;
            _massDirty = true;
        }
    }

    /// <summary>Diagonal inertia in kg·m² about the centre of mass, in the object's axes: from the colliders unless set.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            RefreshMassIfNeeded();
            return _localInertia;
        }
        set
        {
            _inertiaOverride = value;
            _massDirty = true;
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Position of the body's object in world space.</summary>
    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Always false: bodies do not sleep, a resting body simply stays put.</summary>
    public bool IsSleeping => false;

    public void ResetCenterOfMass()
    {
        _centerOfMassOverride = null;
        _massDirty = true;
    }

    public void ResetInertiaTensor()
    {
        _inertiaOverride = null;
        _massDirty = true;
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => _velocity + Vector3.Cross(_angularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Velocity of a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Moves a kinematic body to a position by the next step, with the velocity that takes it there (others are pushed).</summary>
    public void MovePosition(Vector3 position)
    {
        _kinematicTargetPosition = position;
        _kinematicTargetRotation = _hasKinematicTarget ? _kinematicTargetRotation : Transform.Rotation;
        _hasKinematicTarget = true;
        if (!_isKinematic)
        {
            Transform.Position = position;
            _hasKinematicTarget = false;
        }
    }

    /// <summary>Turns a kinematic body to a rotation by the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _kinematicTargetPosition = _hasKinematicTarget ? _kinematicTargetPosition : Transform.Position;
        _kinematicTargetRotation = Quaternion.Normalize(rotation);
        _hasKinematicTarget = true;
        if (!_isKinematic)
        {
            Transform.Rotation = rotation;
            _hasKinematicTarget = false;
        }
    }

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(SceneObject.Scene);
        World.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveBody(this);
        World = null;
    }
}
