using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Trailers;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>Below the fork's own height, so the tines lie just clear of the road when the fork is down.</summary>
    internal const float TineDrop = -0.5f;

    /// <summary>The fork never drags on the road or the ground: it is lowered to slide under a load, not to plough.</summary>
    public static void ForkSkipsTheGround(Scene scene)
    {
        var layers = PhysicsWorld.Of(scene).LayerCollisions;
        layers.IgnoreLayerCollision(GameLayers.Forklift, GameLayers.Road);
        layers.IgnoreLayerCollision(GameLayers.Forklift, GameLayers.Terrain);
    }

    /// <summary>The carriage and tines at the front of the forklift's mast, with the collider that lifts the load.</summary>
    private static Forklift BuildFork(Scene scene, VehicleData forklift)
    {
        var root = forklift.Container!;
        var half = TruckStyle.Forklift.Length / 2f;
        var fork = scene.CreateObject("Fork", root.Transform);
        fork.Layer = GameLayers.Forklift;
        fork.Transform.LocalPosition = new Vector3(0f, Forklift.BottomHeight, half + 0.05f);
        var collider = fork.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, TineDrop, 0.6f);
            c.Size = new Vector3(0.9f, 0.08f, 1.1f);
            c.Material = new PhysicMaterial { Friction = 0.9f };
            c.Enabled = false;
        });
        Tine(scene, fork, "Carriage", new Vector3(0f, TineDrop + 0.3f, 0f), new Vector3(0.95f, 0.6f, 0.06f), TruckBodies.FrameColour);
        Tine(scene, fork, "ForkLeft", new Vector3(-0.3f, TineDrop, 0.6f), new Vector3(0.12f, 0.06f, 1.1f), TruckBodies.ChromeColour);
        Tine(scene, fork, "ForkRight", new Vector3(0.3f, TineDrop, 0.6f), new Vector3(0.12f, 0.06f, 1.1f), TruckBodies.ChromeColour);
        return fork.AddComponent<Forklift>(f => f.ForkCollider = collider);
    }

    private static void Tine(Scene scene, SceneObject fork, string name, Vector3 at, Vector3 size, Color colour) =>
        TruckBodies.Part(scene, fork.Transform, name, PrimitiveShape.Box, at, size, colour).SceneObject.Layer = GameLayers.Forklift;
}
