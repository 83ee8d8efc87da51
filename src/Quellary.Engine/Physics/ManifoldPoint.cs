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
    /// <summary>The point on each collider's surface and the normal, in the colliders' own frames, for carrying the point along while the pose barely changes.</summary>
    public Vector3 SurfaceA;
    public Vector3 SurfaceB;
    public Vector3 NormalInA;
    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;
    /// <summary>Where the solver took the point this step.</summary>
    public ContactSlot Slot;
}
