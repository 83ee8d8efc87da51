namespace Quellary.Engine.Physics;

/// <summary>One contact point prepared for the solver, before it takes its lane in a <see cref="ContactBundle"/>.</summary>
internal struct ContactConstraint
{
    /// <summary>Solver slots of the two bodies (0: the static world).</summary>
    public int BodyA;
    public int BodyB;
    public ContactRow Normal;
    public ContactRow Tangent1;
    public ContactRow Tangent2;
    public float Friction;
    /// <summary>Approach speed the normal impulse aims for: a bounce, or closing a speculative gap within the step.</summary>
    public float VelocityBias;
    /// <summary>Overlap beyond the slop, pushed out through the pseudo velocities along the normal row.</summary>
    public float Depth;
}
