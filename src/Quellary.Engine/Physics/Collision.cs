using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>A contact seen from one side: the other collider and body, the relative velocity and the contact points.</summary>
/// <remarks>The world reuses one instance per touching pair and side, so read it during the report only.</remarks>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[ContactManifold.MaxPoints];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider of the listening side.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public Scene.SceneObject SceneObject => Collider.SceneObject;

    public Scene.Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side relative to this one at the first contact, taken before the impact was resolved.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse the contact applied in the last step, pushing this side (N·s).</summary>
    public Vector3 Impulse { get; private set; }

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contacts.");
        }
        return _contacts[index];
    }

    internal void Fill(Collider self, Collider other, in ContactManifold manifold, bool flip, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        ContactCount = manifold.Count;
        var sign = flip ? -1f : 1f;
        var impulse = Vector3.Zero;
        for (var i = 0; i < manifold.Count; i++)
        {
            ref readonly var p = ref manifold.Points[i];
            // The manifold normal points from B to A; each side sees it pointing toward itself.
            _contacts[i] = new ContactPoint(p.Position, p.Normal * sign, p.Separation);
            impulse += p.Normal * (p.NormalImpulse * sign);
        }
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
    }
}
