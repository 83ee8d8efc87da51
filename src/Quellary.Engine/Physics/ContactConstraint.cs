using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>One contact point prepared for the solver, stored contiguously so the iterations walk memory in order.</summary>
internal struct ContactConstraint
{
    /// <summary>Solver slots of the two bodies (0: the static world).</summary>
    public int BodyA;
    public int BodyB;
    public Vector3 ArmA;
    public Vector3 ArmB;
    /// <summary>Unit normal from B toward A.</summary>
    public Vector3 Normal;
    public Vector3 Tangent1;
    public Vector3 Tangent2;
    public float NormalMass;
    public float TangentMass1;
    public float TangentMass2;
    public float Friction;
    /// <summary>Approach speed the normal impulse aims for: a bounce, or closing a speculative gap within the step.</summary>
    public float VelocityBias;
    /// <summary>Overlap beyond the slop, pushed out through the pseudo velocities.</summary>
    public float Depth;
    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;
    public float PseudoImpulse;
}
