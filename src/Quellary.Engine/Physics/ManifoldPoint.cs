using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>One contact point with its accumulated impulses and the solver's per-step terms.</summary>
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
    public float PseudoImpulse;

    public Vector3 ArmA;
    public Vector3 ArmB;
    public Vector3 Tangent1;
    public Vector3 Tangent2;
    public float NormalMass;
    public float TangentMass1;
    public float TangentMass2;
    public float VelocityBias;
}
