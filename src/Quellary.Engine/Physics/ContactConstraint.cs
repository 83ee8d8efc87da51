using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>One contact point as the solver takes it in; its lane in a <see cref="ContactBundle"/> works out the rest.</summary>
internal struct ContactConstraint
{
    /// <summary>Solver slots of the two bodies (0: the static world).</summary>
    public int BodyA;
    public int BodyB;
    /// <summary>Unit normal from B toward A.</summary>
    public Vector3 Normal;
    /// <summary>From each body's centre of mass to the point (zero for the static world).</summary>
    public Vector3 ArmA;
    public Vector3 ArmB;
    /// <summary>Last step's impulses, to start from.</summary>
    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;
    public float Friction;
    /// <summary>Approach speed the normal impulse aims for: a bounce, or closing a speculative gap within the step.</summary>
    public float VelocityBias;
    /// <summary>Overlap beyond the slop, pushed out through the pseudo velocities along the normal row.</summary>
    public float Depth;
}
