using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

/// <summary>Turns a loaded map into scene objects under its root: baked cells, colliders, props, lights, lanes and spawn points.</summary>
public static partial class MapBuilder
{
    /// <summary>Roads, buildings and trees within this distance of the camera take part in physics.</summary>
    public const float ColliderDistance = 600f;

    /// <summary>Builds the whole map below <paramref name="root"/>; returns the first spawn point.</summary>
    public static BuiltMap Build(Scene scene, Transform root, MapData map)
    {
        var batches = new CellBatches(map.Size, map.File.Wraps);
        var colliders = scene.CreateObject("Colliders", root);
        // Ground and water stay everywhere; roads, buildings and trees collide only near the camera.
        var near = new CellGroups(scene, colliders.Transform, "Colliders", map);
        BuildTerrain(scene, colliders.Transform, map, batches);
        BuildRoads(scene, near, map, batches);
        BuildBuildings(scene, near, map, batches);
        BuildTrees(scene, near, colliders.Transform, map, batches);
        BuildWater(scene, colliders.Transform, map, batches);
        near.StreamWith(colliders.AddComponent<PropStreamer>(s =>
        {
            s.ShowDistance = ColliderDistance;
            s.WrapSize = map.File.Wraps ? map.Size : 0f;
        }));
        var cells = scene.CreateObject("Cells", root);
        var renderers = batches.Emit(scene, cells.Transform);
        var props = BuildProps(scene, root, map);
        var lights = BuildTrafficLights(scene, root, map);
        var lanes = BuildLaneLines(scene, root, map);
        var spawns = BuildSpawns(scene, root, map);
        var fireSites = BuildFireSites(scene, root, map);
        return new BuiltMap(spawns, lanes, renderers.Count, props, lights, fireSites);
    }

    /// <summary>Yaw in degrees (0 faces +Z, 90 faces +X) as a rotation.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    internal static Vector3 Point(float[] xyz, int offset = 0) => new(xyz[offset], xyz[offset + 1], xyz[offset + 2]);

    private static Transform BuildSpawns(Scene scene, Transform root, MapData map)
    {
        Transform? first = null;
        for (var i = 0; i < map.File.Spawns.Count; i++)
        {
            var pose = map.File.Spawns[i];
            var spawn = scene.CreateObject(i == 0 ? "Spawn Point" : $"Spawn Point {i}", root);
            spawn.Transform.Position = Point(pose.Position);
            spawn.Transform.Rotation = Yaw(pose.Yaw);
            first ??= spawn.Transform;
        }
        return first ?? scene.CreateObject("Spawn Point", root).Transform;
    }

    /// <summary>A repeatable scatter in [0, 1) from a number, so the same map always looks the same.</summary>
    internal static float Hash(int a, int b = 0)
    {
        var h = (uint)a * 2654435761u ^ (uint)b * 2246822519u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
