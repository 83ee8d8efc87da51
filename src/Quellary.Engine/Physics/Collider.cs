using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Physics;

/// <summary>A collision shape on a scene object; it moves with the nearest rigid body at or above it, or stays static.</summary>
/// <remarks>The collider joins its scene's physics world when enabled and leaves it when disabled. Its layer is its object's layer.</remarks>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    // Whether a collision listener sits on this object or its body's; objects only ever gain components, so the count says when to look again.
    private int _listenerComponentCount = -1;
    private RigidBody? _listenerBody;
    private bool _hasCollisionListener;

    /// <summary>A trigger reports overlaps but pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            World?.MarkMassDirty();
        }
    }

    public PhysicMaterial? Material { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
            World?.MarkMassDirty();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    /// <summary>World bounds as of the last physics step (or query).</summary>
    public Aabb Bounds { get; private protected set; }

    internal abstract ShapeKind Kind { get; }

    internal PhysicsWorld? World { get; private set; }

    internal int WorldIndex { get; set; } = -1;

    internal int QueryStamp { get; set; }

    /// <summary>The transform's version when the world shape was last refreshed; -1 after a change to the shape itself.</summary>
    internal int ShapeVersion { get; private set; } = -1;

    /// <summary>Whether the transform or the shape changed since the last refresh.</summary>
    internal bool IsShapeStale => ShapeVersion != Transform.Version;

    /// <summary>Stable number for pair keys, given when the collider first joins a world.</summary>
    internal int Id { get; set; }

    /// <summary>Shape centre in world space, refreshed by <see cref="UpdateWorldShape"/>.</summary>
    internal Vector3 WorldCenter { get; private protected set; }

    internal Quaternion WorldRotation { get; private protected set; } = Quaternion.Identity;

    internal PhysicMaterial EffectiveMaterial => Material ?? PhysicMaterial.Default;

    internal int Layer => SceneObject.Layer;

    /// <summary>Volume in cubic metres, used to share a body's mass between its colliders.</summary>
    internal abstract float Volume { get; }

    /// <summary>Diagonal inertia per kilogram about the shape centre, in the object's axes.</summary>
    internal abstract Vector3 UnitInertia { get; }

    /// <summary>The nearest point of the collider (its surface, or the point itself when inside) to a world point.</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint)
    {
        UpdateWorldShape();
        return ClosestPointOnShape(worldPoint);
    }

    /// <summary>The closest point for the pose of the last refresh.</summary>
    internal abstract Vector3 ClosestPointOnShape(Vector3 worldPoint);

    /// <summary>Refreshes world pose and bounds from the transform.</summary>
    internal void UpdateWorldShape()
    {
        var transform = Transform;
        var matrix = transform.LocalToWorldMatrix;
        WorldCenter = Vector3.Transform(_center, matrix);
        WorldRotation = transform.Rotation;
        UpdateShape(Vector3.Abs(transform.LossyScale));
        ShapeVersion = transform.Version;
        World?.ShapeRefreshed(this);
    }

    /// <summary>Whether any component that hears this collider's collisions exists (enabled or not); cheap while nothing is added.</summary>
    internal bool HasCollisionListener()
    {
        var body = AttachedRigidBody;
        var bodyObject = body is not null && !ReferenceEquals(body.SceneObject, SceneObject) ? body.SceneObject : null;
        var count = SceneObject.Components.Count + (bodyObject?.Components.Count ?? 0);
        if (count != _listenerComponentCount || !ReferenceEquals(body, _listenerBody))
        {
            _listenerComponentCount = count;
            _listenerBody = body;
            _hasCollisionListener = HasListenerOn(SceneObject) || (bodyObject is not null && HasListenerOn(bodyObject));
        }
        return _hasCollisionListener;
    }

    private static bool HasListenerOn(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ICollisionListener)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A shape property changed: the next refresh must rebuild the world shape even if the transform did not move.</summary>
    private protected void ShapeChanged() => ShapeVersion = -1;

    private protected abstract void UpdateShape(Vector3 scale);

    /// <summary>Casts a ray, or a sphere of <paramref name="radius"/> along it, against this shape alone.</summary>
    internal abstract bool Cast(Vector3 origin, Vector3 direction, float maxDistance, float radius, out float distance, out Vector3 normal);

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(SceneObject.Scene);
        World.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveCollider(this);
        World = null;
    }
}
