using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quellary.Engine.Physics;

/// <summary>The rigid-body simulation of one scene: its bodies, colliders, joints and wheels, stepped at the fixed rate.</summary>
/// <remarks>
/// One step, in order: read poses from transforms → wheel forces → gravity, forces and drag → broad phase (uniform grid) →
/// narrow phase (contact manifolds) → contact-begin calls → sequential impulses with warm starting, friction, restitution and split-impulse
/// position correction, joints solved alongside → integrate poses and write transforms → contact, trigger and joint-break reports.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private static readonly ConditionalWeakTable<Scene.Scene, PhysicsWorld> Worlds = new();

    private readonly Scene.Scene _scene;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<WheelCollider> _wheels = [];
    private readonly List<HitchJoint> _joints = [];
    private bool _attachmentsDirty = true;
    private int _nextColliderId = 1;

    private PhysicsWorld(Scene.Scene scene)
    {
        _scene = scene;
    }

    /// <summary>Acceleration of gravity on bodies that use it.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public LayerCollisionMatrix LayerCollisions { get; } = new();

    /// <summary>Velocity iterations of the contact and joint solver per step.</summary>
    public int SolverIterations { get; set; } = 10;

    /// <summary>Colliders closer than this already get a contact, so fast bodies stop at the surface instead of sinking in.</summary>
    public float ContactMargin { get; set; } = 0.02f;

    /// <summary>Overlap left alone by position correction, so resting contacts do not flicker.</summary>
    public float PenetrationSlop { get; set; } = 0.005f;

    /// <summary>Share of the remaining overlap removed per step.</summary>
    public float PositionCorrection { get; set; } = 0.2f;

    /// <summary>Impacts slower than this (m/s) do not bounce.</summary>
    public float BounceThreshold { get; set; } = 1f;

    /// <summary>Steps taken so far.</summary>
    public int StepCount { get; private set; }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The world of a scene, made on first use.</summary>
    public static PhysicsWorld Of(Scene.Scene scene) => Worlds.GetValue(scene, static s => new PhysicsWorld(s));

    /// <summary>Steps the physics world of the context's active scene, if it has one; the engine loop's physics hook.</summary>
    public static void StepActiveScene(EngineContext context, float dt)
    {
        if (context.Scenes.Active is { } scene && Worlds.TryGetValue(scene, out var world))
        {
            world.Step(dt);
        }
    }

    /// <summary>Advances the simulation by one fixed step.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        StepCount++;
        EnsureAttachments();
        foreach (var body in _bodies)
        {
            body.BeginStep(dt);
        }
        RefreshShapes();
        foreach (var wheel in _wheels)
        {
            wheel.Simulate(this, dt);
        }
        foreach (var body in _bodies)
        {
            body.IntegrateVelocity(dt, Gravity);
        }
        FindPairs();
        UpdateManifolds();
        SendContactBegins();
        Solve(dt);
        var log = _scene.Context.Log;
        foreach (var body in _bodies)
        {
            body.IntegratePose(dt, log);
        }
        // The grid is rebuilt on the next query or step, and only if a collider now covers other cells.
        RefreshShapes();
        SendReports();
    }

    internal void MarkMassDirty() => _attachmentsDirty = true;

    internal void EnsureAttachments()
    {
        if (_attachmentsDirty)
        {
            RebuildAttachments();
        }
    }

    internal void AddBody(RigidBody body)
    {
        body.WorldIndex = _bodies.Count;
        _bodies.Add(body);
        _attachmentsDirty = true;
    }

    internal void RemoveBody(RigidBody body)
    {
        RemoveAt(_bodies, body.WorldIndex, static (b, i) => b.WorldIndex = i);
        body.WorldIndex = -1;
        foreach (var collider in body.Colliders)
        {
            collider.AttachedRigidBody = null;
        }
        body.Colliders.Clear();
        _attachmentsDirty = true;
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = _nextColliderId++;
        }
        collider.WorldIndex = _colliders.Count;
        _colliders.Add(collider);
        EnsureColliderSlots(_colliders.Count);
        collider.UpdateWorldShape();
        _attachmentsDirty = true;
        _gridValid = false;
    }

    internal void RemoveCollider(Collider collider)
    {
        var index = collider.WorldIndex;
        RemoveAt(_colliders, index, static (c, i) => c.WorldIndex = i);
        collider.WorldIndex = -1;
        if (index >= 0 && index < _colliders.Count)
        {
            // The last collider took the removed one's place.
            _bounds[index] = _colliders[index].Bounds;
        }
        collider.AttachedRigidBody?.Colliders.Remove(collider);
        collider.AttachedRigidBody = null;
        DropPairsOf(collider);
        _attachmentsDirty = true;
        _gridValid = false;
    }

    internal void AddWheel(WheelCollider wheel) => _wheels.Add(wheel);

    internal void RemoveWheel(WheelCollider wheel) => _wheels.Remove(wheel);

    internal void AddJoint(HitchJoint joint) => _joints.Add(joint);

    internal void RemoveJoint(HitchJoint joint) => _joints.Remove(joint);

    /// <summary>The nearest enabled body at or above a scene object.</summary>
    internal static RigidBody? FindBody(Scene.SceneObject sceneObject)
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is RigidBody { IsActiveAndEnabled: true, WorldIndex: >= 0 } body)
                {
                    return body;
                }
            }
        }
        return null;
    }

    private void RebuildAttachments()
    {
        _attachmentsDirty = false;
        foreach (var body in _bodies)
        {
            body.Colliders.Clear();
            body.MarkMassDirty();
        }
        foreach (var collider in _colliders)
        {
            var body = FindBody(collider.SceneObject);
            if (!ReferenceEquals(body, collider.AttachedRigidBody))
            {
                DropPairsOf(collider);
            }
            collider.AttachedRigidBody = body;
            body?.Colliders.Add(collider);
        }
        foreach (var body in _bodies)
        {
            body.RefreshMassIfNeeded();
        }
    }

    /// <summary>Refreshes the world shape of every collider whose transform or shape changed; still ones cost a version check.</summary>
    private void RefreshShapes()
    {
        foreach (var collider in _colliders)
        {
            if (collider.IsShapeStale)
            {
                collider.UpdateWorldShape();
            }
        }
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count)
        {
            return;
        }
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
