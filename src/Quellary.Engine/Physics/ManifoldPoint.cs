using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>One contact point with the impulses it gathered last step, which warm-start the next.</summary>
internal struct ManifoldPoint
{
    public Vector3 Position;
    /// <summary>Unit normal from B toward A: the direction A is pushed.</summary>
    public Vector3 Normal;
    public float Separation;
    public Vector3 LocalA;
    public Vector3 LocalB;
    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;
}
