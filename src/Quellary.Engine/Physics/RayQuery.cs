using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quellary.Engine.Physics;

/// <summary>One ray or swept-sphere query on its way through the world: the ray, its filters, and how far it still looks.</summary>
internal struct RayQuery
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public readonly float Radius;
    public readonly int Stamp;
    // The bounds test works on four lanes whose fourth is zero throughout. The origin is moved by the bounds margin on each
    // axis, so the test adds nothing per box.
    private readonly Vector128<float> _inverseDirection;
    private readonly Vector128<float> _lowOrigin;
    private readonly Vector128<float> _highOrigin;
    private readonly int _layerMask;
    private readonly bool _hitTriggers;
    private readonly RigidBody? _ignoreBody;

    /// <summary>How far the query still looks: its maximum distance, then (for the nearest hit) the nearest hit so far.</summary>
    public float Limit;

    /// <summary>The world index of the nearest hit's collider so far, or -1 (an index, so keeping it needs no write barrier).</summary>
    public int Nearest;

    public Vector3 Normal;

    /// <param name="direction">Unit length.</param>
    public RayQuery(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignoreBody, int stamp)
    {
        Origin = origin;
        Direction = direction;
        Radius = radius;
        Limit = maxDistance;
        Nearest = -1;
        Stamp = stamp;
        _inverseDirection = ShapeCasts.InverseDirection(direction).AsVector128().WithElement(3, 0f);
        // A millimetre more keeps a ray running exactly along a face inside, whatever the rounding.
        var grow = new Vector3(radius + 1e-3f);
        _lowOrigin = (origin + grow).AsVector128();
        _highOrigin = (origin - grow).AsVector128();
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        _ignoreBody = ignoreBody;
    }

    /// <summary>A quick, conservative slab test against a collider's bounds: false only when the ray surely misses them before <see cref="Limit"/>.</summary>
    public readonly bool MayHit(in Aabb bounds)
    {
        // Two 16-byte reads within the box's 24 (min xyz with max x, min z with max xyz), the second turned to put max xyz
        // first: the fourth lanes carry a stray coordinate that the zero inverse direction there multiplies away.
        ref var start = ref Unsafe.As<Aabb, byte>(ref Unsafe.AsRef(in bounds));
        var min = Unsafe.ReadUnaligned<Vector128<float>>(ref start);
        var max = Vector128.Shuffle(Unsafe.ReadUnaligned<Vector128<float>>(ref Unsafe.Add(ref start, 8)), Vector128.Create(1, 2, 3, 0));
        // The plain minimum and maximum instructions: no NaN can arise here, and the IEEE forms cost several instructions each.
        var t1 = (min - _lowOrigin) * _inverseDirection;
        var t2 = (max - _highOrigin) * _inverseDirection;
        // The fourth lane is 0 in both, so it stands for the ray's start in the entry and is replaced by the limit in the exit.
        var enter = Vector128.MinNative(t1, t2);
        var exit = Vector128.MaxNative(t1, t2) + Vector128.Create(0f, 0f, 0f, Limit);
        enter = Vector128.MaxNative(enter, Vector128.Shuffle(enter, Vector128.Create(2, 3, 0, 1)));
        enter = Vector128.MaxNative(enter, Vector128.Shuffle(enter, Vector128.Create(1, 0, 3, 2)));
        exit = Vector128.MinNative(exit, Vector128.Shuffle(exit, Vector128.Create(2, 3, 0, 1)));
        exit = Vector128.MinNative(exit, Vector128.Shuffle(exit, Vector128.Create(1, 0, 3, 2)));
        return enter.ToScalar() <= exit.ToScalar();
    }

    /// <summary>Whether the query looks at this collider at all: its layer, trigger and body filters.</summary>
    public readonly bool Accepts(Collider collider) =>
        (_layerMask & (1 << collider.Layer)) != 0 && (_hitTriggers || !collider.IsTrigger)
        && (_ignoreBody is null || !ReferenceEquals(collider.AttachedRigidBody, _ignoreBody));

    /// <summary>A hit as the queries report it; the point is where the swept sphere touches.</summary>
    public readonly RaycastHit HitAt(float distance, Vector3 normal, Collider collider) =>
        new(Origin + Direction * distance - normal * Radius, normal, distance, collider);
}
