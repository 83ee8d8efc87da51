/*
 * Finds which colliders may touch and keeps their contact state from step to step. FindPairs
 * queries a uniform grid with the bounds of colliders on moving bodies, and Consider creates or
 * refreshes a ContactPair stamped with the current step. UpdateManifolds must follow in the same
 * step: it runs the narrow phase on pairs with that stamp and marks the rest as not touching. Grid
 * entries, _bounds and _spans share the collider's index in _colliders, and released pairs return
 * to a pool for reuse.
 */
using System.Runtime.InteropServices;

namespace Quellary.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly UniformGrid _grid = new();
    /// <summary>
    /// Holds the same pairs as _pairList: this one finds a pair by key, the list is walked by
    /// index. A pair's ListIndex links the two, so they have to change together.
    /// </summary>
    private readonly Dictionary<ulong, ContactPair> _pairs = new(256, PairKeyComparer.Instance);
    private readonly List<ContactPair> _pairList = new(256);
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly ContactBuffer _buffer = new();
    // Each collider's bounds by world index, side by side so the broad phase tests them without visiting the colliders, and
    // the cells they were filed under when the grid was built.
    private Aabb[] _bounds = new Aabb[256];
    private CellSpan[] _spans = new CellSpan[256];
    /// <summary>
    /// False once a collider covers other cells than those it was filed under.
    /// </summary>
    private bool _gridValid;
    /// <summary>
    /// Raised for each query. A collider carrying the current value has already been dealt with in
    /// that query.
    /// </summary>
    private int _queryStamp;

    /// <summary>A collider's world shape was refreshed: keep its bounds, and drop the grid only if it now covers other cells.</summary>
    internal void ShapeRefreshed(Collider collider)
    {
        var index = collider.WorldIndex;
        // A negative index means the collider has no slot in these arrays.
        if (index < 0)
        {
            return;
        }
        _bounds[index] = collider.Bounds;
        // Movement within the same cells leaves the grid usable, because overlap tests read the
        // fresh bounds from _bounds and not from the grid.
        if (_gridValid && UniformGrid.Span(collider.Bounds) != _spans[index])
        {
            _gridValid = false;
        }
    }

    private void EnsureColliderSlots(int count)
    {
        // Growth at least doubles the arrays: asking for 257 slots gives 512, asking for 600 gives
        // 600. Both end at the same length, so one check serves both.
        if (_bounds.Length < count)
        {
            Array.Resize(ref _bounds, Math.Max(count, _bounds.Length * 2));
            Array.Resize(ref _spans, _bounds.Length);
        }
    }

    private void RebuildGrid()
    {
        _grid.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            // Filed by position in _colliders, so an index read back from a cell leads straight to
            // its bounds and collider.
            _grid.Insert(i, _bounds[i]);
            _spans[i] = UniformGrid.Span(_bounds[i]);
        }
        _grid.Build();
        _gridValid = true;
    }

    /// <summary>Every collider on a moving body looks up the cells its bounds cover; each touching pair is kept once.</summary>
    private void FindPairs()
    {
        EnsureGrid();
        var step = StepCount;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (!IsQuerier(collider))
            {
                continue;
            }
            var stamp = ++_queryStamp;
            // The querier stamps itself so that Consider skips it when it turns up in its own
            // cells.
            collider.QueryStamp = stamp;
            // Widened by the margin the narrow phase uses, so pairs that are close but still apart
            // are found as well.
            var bounds = _bounds[i].Expanded(ContactMargin);
            UniformGrid.CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
            var allBounds = _bounds;
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    foreach (var index in _grid.Cell(x, z))
                    {
                        // Bounds first: most neighbours in a cell are apart, and this test needs nothing but the bounds array.
                        if (bounds.Overlaps(allBounds[index]))
                        {
                            Consider(collider, index, stamp, step);
                        }
                    }
                }
            }
            // Indexes in Large are tested for each querier, whatever cells it covers.
            foreach (var index in CollectionsMarshal.AsSpan(_grid.Large))
            {
                if (bounds.Overlaps(allBounds[index]))
                {
                    Consider(collider, index, stamp, step);
                }
            }
        }
    }

    /// <summary>
    /// The pattern also fails for a collider without a body, so such colliders start no query and
    /// enter a pair only when another collider finds them.
    /// </summary>
    private static bool IsQuerier(Collider collider) => collider.AttachedRigidBody is { DetectCollisions: true };

    /// <summary>A collider whose bounds meet the querier's: keep their pair for this step unless they may not touch.</summary>
    private void Consider(Collider self, int otherIndex, int stamp, int step)
    {
        var other = _colliders[otherIndex];
        // A collider filed in several cells can come up repeatedly in one query; only the first
        // meeting counts.
        if (other.QueryStamp == stamp)
        {
            return;
        }
        other.QueryStamp = stamp;
        // A pair two moving colliders both find is handled by the one with the smaller id.
        if ((IsQuerier(other) && other.Id < self.Id) || !ShouldPair(self, other))
        {
            return;
        }
        // Putting the smaller id first gives the pair one key whichever side found it: ids 3 and 7
        // give 3 in the high half and 7 in the low.
        var (a, b) = self.Id < other.Id ? (self, other) : (other, self);
        // The casts through uint keep a negative id from spreading its sign bits over the other
        // half.
        var key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        if (!_pairs.TryGetValue(key, out var pair))
        {
            // A pooled pair still carries flags and contacts from its last use, so everything that
            // outlives a step is reset here.
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.Key = key;
            pair.Touching = false;
            pair.WasTouching = false;
            pair.Manifold.Clear();
            pair.ListIndex = _pairList.Count;
            _pairs.Add(key, pair);
            _pairList.Add(pair);
        }
        // Set on each sighting and not just at creation, since the bodies and trigger flags may
        // change while the pair lives on.
        pair.BodyA = a.AttachedRigidBody;
        pair.BodyB = b.AttachedRigidBody;
        pair.IsTrigger = a.IsTrigger || b.IsTrigger;
        // Marks the pair as current; UpdateManifolds treats a pair with an older step as apart.
        pair.SeenStep = step;
    }

    private bool ShouldPair(Collider a, Collider b)
    {
        var bodyA = a.AttachedRigidBody;
        var bodyB = b.AttachedRigidBody;
        // Also rejects two colliders that both lack a body, since null equals null here.
        if (ReferenceEquals(bodyA, bodyB) || ReferenceEquals(a, b))
        {
            return false;
        }
        if (bodyB is { DetectCollisions: false } || bodyA is { DetectCollisions: false })
        {
            return false;
        }
        var anyDynamic = bodyA is { IsDynamic: true } || bodyB is { IsDynamic: true };
        if (a.IsTrigger && b.IsTrigger)
        {
            return false;
        }
        // Kinematic and static colliders only meet when one is a trigger.
        if (!anyDynamic && !(a.IsTrigger || b.IsTrigger))
        {
            return false;
        }
        if (!LayerCollisions.ShouldCollide(a.Layer, b.Layer))
        {
            return false;
        }
        // Comes last because it walks the joints, and is skipped when either side has no body.
        return bodyA is null || bodyB is null || !JoinedWithoutCollision(bodyA, bodyB);
    }

    private bool JoinedWithoutCollision(RigidBody a, RigidBody b)
    {
        foreach (var joint in _joints)
        {
            if (!joint.EnableCollision && joint.Connects(a, b))
            {
                return true;
            }
        }
        return false;
    }

    private void UpdateManifolds()
    {
        for (var i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            // Saved before Touching is overwritten, so that a change between steps can be seen
            // afterwards.
            pair.WasTouching = pair.Touching;
            // The pair stays in the list with Touching false, and WasTouching still tells that
            // contact has just ended.
            if (pair.SeenStep != StepCount)
            {
                pair.Touching = false;
                pair.Manifold.Clear();
                continue;
            }
            if (pair.IsTrigger)
            {
                // Triggers get no margin and need a point at or below zero separation. Their
                // manifold is emptied, so they carry no contact points.
                pair.Touching = NarrowPhase.Collide(pair.A, pair.B, 0f, _buffer) && HasOverlap(_buffer);
                pair.Manifold.Clear();
                continue;
            }
            // Boxes that barely moved can carry their old points along and skip the narrow phase.
            // Touching is still true from the last step, so only the material needs refreshing.
            if (pair.WasTouching && pair.A is BoxCollider followA && pair.B is BoxCollider followB && pair.Manifold.TryFollow(followA, followB, ContactMargin))
            {
                SetMaterial(pair);
                continue;
            }
            if (NarrowPhase.Collide(pair.A, pair.B, ContactMargin, _buffer))
            {
                pair.Manifold.Update(_buffer, pair.BodyA, pair.BodyB);
                if (pair.A is BoxCollider boxA && pair.B is BoxCollider boxB)
                {
                    // Anchoring comes after Update because it works on the points just stored, and
                    // it readies them for TryFollow in the next step.
                    pair.Manifold.Anchor(boxA, boxB);
                }
                SetMaterial(pair);
                pair.Touching = true;
                // Only a change from apart to touching is recorded, so a lasting contact is added
                // once.
                if (!pair.WasTouching)
                {
                    _beginning.Add(pair);
                }
            }
            else
            {
                pair.Manifold.Clear();
                pair.Touching = false;
            }
        }
    }

    private static void SetMaterial(ContactPair pair)
    {
        var materialA = pair.A.EffectiveMaterial;
        var materialB = pair.B.EffectiveMaterial;
        pair.Manifold.Friction = (materialA.Friction + materialB.Friction) * 0.5f;
        pair.Manifold.Bounciness = MathF.Max(materialA.Bounciness, materialB.Bounciness);
    }

    private static bool HasOverlap(ContactBuffer buffer)
    {
        for (var i = 0; i < buffer.Count; i++)
        {
            // Surfaces that just meet, at separation 0, count as overlapping.
            if (buffer.Separations[i] <= 0f)
            {
                return true;
            }
        }
        return false;
    }

    private void DropPairsOf(Collider collider)
    {
        // Runs backwards because ReleasePair fills the gap with the last pair, which this loop has
        // already examined.
        for (var i = _pairList.Count - 1; i >= 0; i--)
        {
            var pair = _pairList[i];
            if (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider))
            {
                ReleasePair(pair);
            }
        }
    }

    /// <summary>
    /// The pair goes back to the pool, so callers must not keep using it.
    /// </summary>
    private void ReleasePair(ContactPair pair)
    {
        _pairs.Remove(pair.Key);
        var index = pair.ListIndex;
        var last = _pairList.Count - 1;
        // The last pair takes over the freed place and its ListIndex is corrected, which avoids
        // shifting the list. Releasing index 1 of 5 moves pair 4 to index 1.
        if (index != last)
        {
            _pairList[index] = _pairList[last];
            _pairList[index].ListIndex = index;
        }
        _pairList.RemoveAt(last);
        // Cleared so that a pooled pair does not keep removed colliders and bodies in memory.
        pair.A = null!;
        pair.B = null!;
        pair.BodyA = null;
        pair.BodyB = null;
        _pairPool.Push(pair);
    }
}
