using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Physics;
using Quellary.Game.Maps;

namespace Quellary.Benchmarks.Physics;

/// <summary>A shipped map's ground as a lone height-field collider in a scene of its own.</summary>
public static class MapTerrain
{
    public static HeightFieldCollider Build(int mapIndex, out PhysicsWorld world, out HeightField ground)
    {
        var scene = new EngineContext().Scenes.LoadEmpty("map-terrain");
        world = PhysicsWorld.Of(scene);
        return AddTo(scene, mapIndex, out ground);
    }

    /// <summary>Adds a shipped map's ground to a scene as its height-field collider.</summary>
    public static HeightFieldCollider AddTo(Engine.Scene.Scene scene, int mapIndex, out HeightField ground)
    {
        var map = MapLoader.Load(MapLoader.MapPath(FindAssets(), mapIndex), new Log());
        ground = map.Ground;
        var terrain = scene.CreateObject("terrain");
        terrain.Transform.Position = ground.ColliderOrigin;
        var heights = ground.ColliderSamples(out var samplesX, out var samplesZ);
        var cellSize = ground.CellSize;
        return terrain.AddComponent<HeightFieldCollider>(h => h.SetHeights(heights, samplesX, samplesZ, cellSize));
    }

    /// <summary>The nearest folder up from the running program that holds the game's assets (the benchmark runs from a copy of its output).</summary>
    private static string FindAssets()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            var assets = Path.Combine(directory.FullName, "assets");
            if (File.Exists(MapLoader.MapPath(assets, 0)))
            {
                return assets;
            }
        }
        throw new DirectoryNotFoundException($"No assets/maps/map0.json at or above {AppContext.BaseDirectory}.");
    }
}
