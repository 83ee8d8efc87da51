using System.Numerics;

namespace Quellary.Engine.Rendering;

/// <summary>Works out which renderers the main camera sees and tells their objects when that changes.</summary>
/// <remarks>Runs once per frame after the late updates, headless too, so into-view reactions match windowed runs.</remarks>
public static class RendererVisibility
{
    /// <summary>Marks every enabled renderer of the scene visible or not and sends the became-visible/invisible hooks.</summary>
    public static void Update(Scene.Scene scene)
    {
        var camera = Camera.Main;
        var usable = camera is not null && ReferenceEquals(camera.SceneObject.Scene, scene);
        var renderers = MeshRenderer.EnabledIn(scene);
        var statics = StaticMeshRenderer.EnabledIn(scene);
        if (!usable)
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                if (renderer.IsVisible)
                {
                    renderer.IsVisible = false;
                    Notify(scene, renderer.SceneObject, false);
                }
            }
            for (var i = 0; i < statics.Count; i++)
            {
                statics[i].IsVisible = false;
            }
            CullSet<MeshRenderer>.Of(scene).Invalidate();
            CullSet<StaticMeshRenderer>.Of(scene).Invalidate();
            return;
        }
        var frustum = new ViewFrustum(camera!);
        CullSet<MeshRenderer>.Of(scene).Update(scene, renderers, frustum, camera!);
        CullSet<StaticMeshRenderer>.Of(scene).Update(scene, statics, frustum, camera!);
    }

    /// <summary>Room for every renderer the scene holds, enabled or not, so streaming its objects in later grows no list.</summary>
    public static void ReserveForScene(Scene.Scene scene)
    {
        Reserve<MeshRenderer>(scene);
        Reserve<StaticMeshRenderer>(scene);
    }

    private static void Reserve<T>(Scene.Scene scene) where T : Scene.Component, ICullable<T>
    {
        var count = 0;
        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            count += components[i] is T ? 1 : 0;
        }
        T.ReserveListed(scene, count);
        CullSet<T>.Of(scene).Reserve(count);
    }

    /// <summary>Radius of a sphere around the unit shape (corners at ±0.5) after the world matrix.</summary>
    public static float BoundingRadius(Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return 0.5f * MathF.Sqrt(x + y + z);
    }

    internal static void Notify(Scene.Scene scene, Scene.SceneObject sceneObject, bool visible)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            if (visible)
            {
                scene.Invoke(component, static c => c.OnBecameVisible());
            }
            else
            {
                scene.Invoke(component, static c => c.OnBecameInvisible());
            }
        }
    }
}
