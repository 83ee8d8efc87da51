/*
 * Creates the camera, the sun and two simple maps out of primitive shapes. BuildMaps calls
 * BuildGround once per map, which lays the ground and road, has BuildRoadside add the scenery, and
 * creates the spawn point. Everything in a map hangs below its root object, so positions are
 * relative to that root. The roots and spawn points are returned as two lists in the same map
 * order.
 */
using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>Side of map 0's square, centred on the origin.</summary>
    public const float Map0Size = 4496f;

    private static MapParts BuildMaps(Scene scene)
    {
        BuildCameraAndLight(scene);
        var city = BuildGround(scene, "Map 0", Map0Size, new Color(0.36f, 0.55f, 0.3f), new Vector3(0f, 0.5f, -40f));
        var harbour = BuildGround(scene, "Map 1", 1800f, new Color(0.72f, 0.64f, 0.45f), new Vector3(0f, 0.5f, 0f));
        // Both maps are centred on the origin and would overlap, so only map 0 starts active.
        harbour.Root.SetActive(false);
        // The index is the map ID in both lists, so a map added to one must be added to the other
        // at the same place.
        return new MapParts([city.Root, harbour.Root], [city.Spawn, harbour.Spawn]);
    }

    private static void BuildCameraAndLight(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        // This is 30 units back along z and 13.5 above map 0's spawn point at (0, 0.5, -40).
        camera.Transform.Position = new Vector3(0f, 14f, -70f);
        camera.Transform.EulerAngles = new Vector3(12f, 0f, 0f);
        camera.AddComponent<Camera>(c =>
        {
            c.IsMain = true;
            c.FieldOfView = 60f;
            c.FarClip = 3000f;
            c.Background = new Color(0.55f, 0.72f, 0.92f);
        });
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Intensity = 1f;
        });
    }

    /// <summary>A plain ground with a spawn point; the real maps replace it.</summary>
    private static (SceneObject Root, Transform Spawn) BuildGround(Scene scene, string name, float size, Color colour, Vector3 spawn)
    {
        var root = scene.CreateObject(name);
        var ground = scene.CreateObject("Ground", root.Transform);
        ground.Layer = Layers.Terrain;
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Plane;
            r.Size = new Vector3(size, 1f, size);
            r.Material = new Material { Color = colour };
        });
        var road = scene.CreateObject("Road", root.Transform);
        road.Layer = Layers.Road;
        // Raised slightly because two planes at the same height would flicker. The lane dashes lie
        // higher still, centred at 0.04.
        road.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        road.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Plane;
            r.Size = new Vector3(14f, 1f, size);
            r.Material = new Material { Color = new Color(0.22f, 0.22f, 0.24f) };
        });
        BuildRoadside(scene, root.Transform);
        var spawnPoint = scene.CreateObject("Spawn Point", root.Transform);
        spawnPoint.Transform.LocalPosition = spawn;
        return (root, spawnPoint.Transform);
    }

    /// <summary>Lane dashes, trees and a few houses along the road, so the ground reads as a place.</summary>
    private static void BuildRoadside(Scene scene, Transform root)
    {
        // Scenery covers z from -600 to 600 whatever the ground's size, which fits the smaller
        // map's 1800 units.
        const float length = 1200f;
        // Gives 100 dashes from z -600 to 588, each 5 long with a gap of 7.
        for (var z = -length / 2f; z < length / 2f; z += 12f)
        {
            Box(scene, root, "Lane Dash", new Vector3(0f, 0.04f, z), new Vector3(0.25f, 0.02f, 5f), new Color(0.95f, 0.92f, 0.8f), Layers.Road);
        }
        for (var i = 0; i < 96; i++)
        {
            // Trees alternate sides, so neighbours on one side are 25 apart. With x between 16 and
            // 30 from the centre, they stay clear of the road, whose edge is at 7.
            var side = i % 2 == 0 ? -1f : 1f;
            var z = -length / 2f + i * 12.5f;
            var x = side * (16f + Scatter(i) * 14f);
            var crown = new Color(0.18f + Scatter(i + 7) * 0.12f, 0.42f + Scatter(i + 3) * 0.15f, 0.18f);
            Shape(scene, root, "Tree Trunk", PrimitiveShape.Cylinder, new Vector3(x, 2f, z), new Vector3(0.7f, 4f, 0.7f), new Color(0.4f, 0.28f, 0.18f), Layers.Default);
            // The crown reaches from 3.25 to 7.75 and the trunk from 0 to 4, so the two overlap
            // and leave no gap.
            Shape(scene, root, "Tree Crown", PrimitiveShape.Sphere, new Vector3(x, 5.5f, z), new Vector3(4.5f, 4.5f, 4.5f), crown, Layers.Default);
        }
        for (var i = 0; i < 16; i++)
        {
            var side = i % 2 == 0 ? 1f : -1f;
            var z = -520f + i * 70f;
            // Even the widest house, under 22 across, keeps its wall at least 37 from the centre
            // line, behind the trees. The z values run from -520 to 530.
            var x = side * (48f + Scatter(i + 11) * 30f);
            var size = new Vector3(12f + Scatter(i) * 10f, 7f + Scatter(i + 5) * 9f, 12f + Scatter(i + 2) * 8f);
            var wall = new Color(0.75f + Scatter(i + 1) * 0.2f, 0.68f + Scatter(i + 4) * 0.2f, 0.6f + Scatter(i + 6) * 0.2f);
            // Shapes are placed by their centre, so half the height puts the base on the ground.
            // For a height of 10, the house is centred at 5 and the roof, 1.2 thick, at 10.6,
            // resting exactly on the walls.
            Box(scene, root, "House", new Vector3(x, size.Y / 2f, z), size, wall, Layers.Buildings);
            Box(scene, root, "Roof", new Vector3(x, size.Y + 0.6f, z), new Vector3(size.X + 1f, 1.2f, size.Z + 1f), new Color(0.55f, 0.2f, 0.15f), Layers.Buildings);
        }
    }

    /// <summary>A repeatable scatter in [0, 1) from an index, so the roadside looks the same every run.</summary>
    private static float Scatter(int index)
    {
        // The product is meant to wrap at 32 bits, which already happens at index 2; checked
        // arithmetic would throw there. Index 0 gives 0 and index 1 gives 0.959, so tree 1 stands
        // at x 16 + 0.959 * 14, about 29.4. Changing the constants moves and recolours the
        // scenery.
        var h = (uint)index * 2654435761u;
        h ^= h >> 15;
        return (h % 1000u) / 1000f;
    }

    private static void Box(Scene scene, Transform root, string name, Vector3 position, Vector3 size, Color colour, int layer) =>
        Shape(scene, root, name, PrimitiveShape.Box, position, size, colour, layer);

    /// <summary>
    /// Adds only a renderer, and a new Material for each part, so colours are not shared between
    /// parts.
    /// </summary>
    private static void Shape(Scene scene, Transform root, string name, PrimitiveShape shape, Vector3 position, Vector3 size,
        Color colour, int layer)
    {
        var part = scene.CreateObject(name, root);
        part.Layer = layer;
        part.Transform.LocalPosition = position;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material = new Material { Color = colour };
        });
    }
}
