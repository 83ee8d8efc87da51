using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Cameras;

namespace Quellary.Game.Missions;

/// <summary>One place of a load: it makes one item, picked from its list, where it stands and facing its way.</summary>
public sealed class RandomItemSpawner : Component
{
    public List<Prefab> PossibleSpawns { get; } = [];

    public List<SceneObject> ActiveItems { get; } = [];

    /// <summary>Makes item <paramref name="itemWanted"/> of the list (a random one when out of range), moving as given.</summary>
    public void SpawnItems(Vector3 Velocity, Vector3 AngularVelocity, int itemWanted)
    {
        if (PossibleSpawns.Count == 0)
        {
            return;
        }
        if (itemWanted < 0 || itemWanted >= PossibleSpawns.Count)
        {
            itemWanted = Engine.Random.Next(0, PossibleSpawns.Count);
        }
        var item = SceneObject.Scene.Instantiate(PossibleSpawns[itemWanted]);
        item.Transform.Position = Transform.Position;
        item.Transform.Rotation = CameraMath.LookRotation(Transform.Forward);
        var scale = Transform.LocalScale;
        if (scale != Vector3.One)
        {
            item.Transform.LocalScale *= scale;
        }
        if (item.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Velocity;
            body.AngularVelocity = AngularVelocity;
        }
        ActiveItems.Add(item);
    }

    /// <summary>Takes every item this spawner made out of the world.</summary>
    public void CleanupItems()
    {
        foreach (var item in ActiveItems)
        {
            Vehicles.VehicleManager.Instance?.removeCargo(item);
            item.SetActive(false);
            SceneObject.Scene.Destroy(item);
        }
        ActiveItems.Clear();
    }

    public void RespawnItems(Vector3 Velocity, Vector3 AngularVelocity)
    {
        CleanupItems();
        SpawnItems(Velocity, AngularVelocity, -1);
    }
}
