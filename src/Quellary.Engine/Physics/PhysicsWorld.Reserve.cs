namespace Quellary.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Makes room for every collider and body the scene holds, active or not, as if all were in the world at once, so
    /// that streaming parts of the scene in and out later grows nothing.
    /// </summary>
    /// <remarks>Call it once the scene is built; colliders added after it may still grow the world's arrays.</remarks>
    public void ReserveForScene()
    {
        var colliders = 0;
        var bodies = 0;
        var large = 0;
        long cells = 0;
        var perBody = new Dictionary<RigidBody, int>();
        var components = _scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Collider collider:
                    if (collider.World is null)
                    {
                        collider.UpdateWorldShape();
                    }
                    colliders++;
                    var covered = UniformGrid.EntriesOf(collider.Bounds);
                    large += covered == 0 ? 1 : 0;
                    cells += covered;
                    if (BodyAbove(collider.SceneObject) is { } owner)
                    {
                        perBody[owner] = perBody.GetValueOrDefault(owner) + 1;
                    }
                    break;
                case RigidBody:
                    bodies++;
                    break;
            }
        }
        _colliders.EnsureCapacity(colliders);
        _bodies.EnsureCapacity(bodies);
        EnsureColliderSlots(colliders);
        EnsureSolverBodies(bodies + 1);
        _grid.Reserve((int)Math.Min(cells, int.MaxValue / 2), large);
        ReservePairs(bodies);
        foreach (var (body, count) in perBody)
        {
            body.Colliders.EnsureCapacity(count);
        }
    }

    /// <summary>The body a collider would join once its object is active: the nearest one at or above it, enabled or not.</summary>
    private static RigidBody? BodyAbove(Scene.SceneObject sceneObject)
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RigidBody>() is { } body)
            {
                return body;
            }
        }
        return null;
    }

    /// <summary>Room for a touching pair per body (one resting on the ground, two cars side by side), each with a full manifold.</summary>
    private void ReservePairs(int pairs)
    {
        _pairs.EnsureCapacity(pairs);
        _pairList.EnsureCapacity(pairs);
        _beginning.EnsureCapacity(pairs);
        while (_pairList.Count + _pairPool.Count < pairs)
        {
            _pairPool.Push(new ContactPair());
        }
        // Batches round their lanes up to whole bundles: room for a part-filled bundle in each of a busy step's batches too.
        EnsureContactLanes(pairs * ContactManifold.MaxPoints + SolverBatches.MaxBatches * ContactBundle.Width);
        EnsureSingles(pairs * ContactManifold.MaxPoints);
    }
}
