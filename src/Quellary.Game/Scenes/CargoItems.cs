using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Trailers;

namespace Quellary.Game.Scenes;

/// <summary>The loose loads trailers carry: a wooden crate, an oil barrel and a wrapped pallet, each its own body.</summary>
internal static class CargoItems
{
    public static Prefab Crate { get; } = new("Crate", o => Build(o, new Vector3(0.9f), 120f, PrimitiveShape.Box, new Color(0.62f, 0.44f, 0.22f)));

    public static Prefab Barrel { get; } = new("Barrel", o => Build(o, new Vector3(0.7f, 0.95f, 0.7f), 160f, PrimitiveShape.Cylinder, new Color(0.15f, 0.35f, 0.65f)));

    public static Prefab Pallet { get; } = new("Pallet", o => Build(o, new Vector3(1f, 0.8f, 1f), 200f, PrimitiveShape.Box, new Color(0.85f, 0.85f, 0.78f)));

    /// <summary>A body the size of its drawn shape; barrels stand on a box so they cannot roll about the bed.</summary>
    private static void Build(SceneObject item, Vector3 size, float mass, PrimitiveShape shape, Color colour)
    {
        item.Layer = GameLayers.CargoItems;
        item.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Material = new PhysicMaterial { Friction = 0.7f };
        });
        item.AddComponent<RigidBody>(b => b.Mass = mass);
        item.AddComponent<ParentOnEnter>();
        TruckBodies.Part(item.Scene, item.Transform, "Look", shape, Vector3.Zero, size, colour).SceneObject.Layer = GameLayers.CargoItems;
    }
}
