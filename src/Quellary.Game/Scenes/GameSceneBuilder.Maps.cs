/*
 * Builds what both maps share: the main camera with its sun and fog, a fly camera, and a root and
 * spawn point for each map. BuildMaps takes the main camera from BuildCameraAndLight, then hands
 * it and the rest to one WorldManager. Both cameras go through ConfigureCamera and RenderLimits,
 * so they see equally far.
 */
using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Settings;
using Quellary.Game.World;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>Side of map 0's square, centred on the origin.</summary>
    public const float Map0Size = 4496f;

    /// <summary>The maps the menu can start; each is loaded from its file the first time it starts.</summary>
    public const int MapCount = 2;

    /// <summary>Draw distances per layer: street furniture near, buildings and trees farther, roads and ground to the fog.</summary>
    public static IEnumerable<LayerRenderLimitData> RenderLimits() =>
    [
        new("Default", 260f),
        new("Buildings", 950f),
        new("Road", 1150f),
    ];

    /// <summary>
    /// Must run before BuildCargoJobs: BuildJobSitesWithMaps looks up the WorldManager added here
    /// and returns quietly if there is none, leaving the cargo jobs without sites.
    /// </summary>
    private static MapParts BuildMaps(Scene scene)
    {
        var camera = BuildCameraAndLight(scene);
        var stencil = camera.AddComponent<CommandBufferBlit>(b => b.stencil_is_on = Material.FromShader("StencilComposite"));
        stencil.Enabled = false;
        var world = scene.CreateObject("World");
        var roots = new List<SceneObject>();
        var spawns = new List<Transform>();
        // Roots and spawn points are added in step, so index i means the same map in both lists.
        // The spawn point hangs from the world, not from the map's root, so it is not switched off
        // with that root.
        for (var i = 0; i < MapCount; i++)
        {
            var root = scene.CreateObject($"Map {i}", world.Transform);
            root.SetActive(false);
            roots.Add(root);
            spawns.Add(scene.CreateObject($"Spawn Point {i}", world.Transform).Transform);
        }
        var fly = scene.CreateObject("Fly Camera");
        fly.AddComponent<Camera>(c => ConfigureCamera(c, false));
        fly.AddComponent<LimitRenderDistance>(l => l.RenderLimitData.AddRange(RenderLimits()));
        var flyCamera = fly.AddComponent<FlyCamera>(f =>
        {
            f.lookSpeed = 3f;
            f.moveSpeed = 1.5f;
        });
        flyCamera.Enabled = false;
        world.AddComponent<WorldManager>(w =>
        {
            w.MapRoots.AddRange(roots);
            w.SpawnPoints.AddRange(spawns);
            w.MainCamera = camera.Transform;
            w.FlyCamera = flyCamera;
            w.StencilView = stencil;
        });
        return new MapParts(roots, spawns);
    }

    private static SceneObject BuildCameraAndLight(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 14f, -70f);
        camera.Transform.EulerAngles = new Vector3(12f, 0f, 0f);
        camera.AddComponent<Camera>(c => ConfigureCamera(c, true));
        camera.AddComponent<LimitRenderDistance>(l => l.RenderLimitData.AddRange(RenderLimits()));
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(38f, 215f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Color = new Color(1f, 0.95f, 0.85f);
            l.Intensity = 1.05f;
        });
        var lighting = sun.AddComponent<SceneLighting>(l =>
        {
            l.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
            l.FogColor = new Color(0.7f, 0.78f, 0.86f);
            l.FogStart = 300f;
            // Equal to the Road layer's 1150 limit and short of the 1200 far clip, so roads are
            // cut only where the fog is complete. Change these three together.
            l.FogEnd = 1150f;
        });
        camera.AddComponent<TieredRenderDistance>(t => t.Lighting = lighting);
        return camera;
    }

    private static void ConfigureCamera(Camera camera, bool main)
    {
        camera.IsMain = main;
        camera.FieldOfView = 60f;
        camera.NearClip = 0.5f;
        camera.FarClip = 1200f;
        // The same colour as FogColor in BuildCameraAndLight; if they differ, fully fogged ground
        // stands out against the background.
        camera.Background = new Color(0.7f, 0.78f, 0.86f);
    }
}
