using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;

namespace Quellary.Game.Vehicles;

/// <summary>Whether its object is inside water; the camera keeps one for its underwater look.</summary>
/// <remarks>On an object without a rigid body (the camera) no trigger reports arrive, so it asks the world where it stands.</remarks>
public sealed class WaterDetectionHandler : Component, ITriggerListener
{
    private readonly List<Collider> _overlaps = [];

    public bool IsInWater { get; private set; }

    public void ResetState() => IsInWater = false;

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(GameTags.Water))
        {
            IsInWater = true;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(GameTags.Water))
        {
            IsInWater = false;
        }
    }

    protected override void LateUpdate()
    {
        if (GetComponent<RigidBody>() is not null)
        {
            return;
        }
        var world = PhysicsWorld.Of(SceneObject.Scene);
        world.OverlapSphere(Transform.Position, 0.05f, _overlaps, PhysicsWorld.AllLayers, hitTriggers: true);
        var inWater = false;
        foreach (var collider in _overlaps)
        {
            inWater |= collider.IsTrigger && collider.SceneObject.CompareTag(GameTags.Water);
        }
        IsInWater = inWater;
    }
}
