using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>Two colliders whose bounds meet: their manifold, report state and the reused report objects.</summary>
internal sealed class ContactPair
{
    public ContactManifold Manifold;
    public readonly Collision CollisionA = new();
    public readonly Collision CollisionB = new();

    public Collider A = null!;
    public Collider B = null!;
    public RigidBody? BodyA;
    public RigidBody? BodyB;
    public ulong Key;
    public int ListIndex;
    public bool IsTrigger;
    public bool Touching;
    public bool WasTouching;
    public int SeenStep;
    /// <summary>The solver batch of this step's manifold.</summary>
    public int SolverBatch;
    public Vector3 RelativeVelocity;
}
