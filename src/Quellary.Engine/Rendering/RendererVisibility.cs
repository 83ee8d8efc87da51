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
        if (!usable)
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                SetVisible(scene, renderers[i], false);
            }
            return;
        }
        var view = camera!.ViewMatrix;
        var halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var halfWidth = halfHeight * camera.Aspect;
        // Side planes of the view pyramid through the eye, normals pointing out.
        var right = Vector3.Normalize(new Vector3(1f, 0f, -halfWidth));
        var left = Vector3.Normalize(new Vector3(-1f, 0f, -halfWidth));
        var top = Vector3.Normalize(new Vector3(0f, 1f, -halfHeight));
        var bottom = Vector3.Normalize(new Vector3(0f, -1f, -halfHeight));
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var world = renderer.WorldMatrix;
            var centre = Vector3.Transform(world.Translation, view);
            var radius = BoundingRadius(world);
            var visible = centre.Z + radius > camera.NearClip
                && centre.Z - radius < camera.CullDistanceFor(renderer.SceneObject.Layer)
                && Vector3.Dot(right, centre) < radius
                && Vector3.Dot(left, centre) < radius
                && Vector3.Dot(top, centre) < radius
                && Vector3.Dot(bottom, centre) < radius;
            SetVisible(scene, renderer, visible);
        }
    }

    /// <summary>Radius of a sphere around the unit shape (corners at ±0.5) after the world matrix.</summary>
    public static float BoundingRadius(Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return 0.5f * MathF.Sqrt(x + y + z);
    }

    private static void SetVisible(Scene.Scene scene, MeshRenderer renderer, bool visible)
    {
        if (renderer.IsVisible == visible)
        {
            return;
        }
        renderer.IsVisible = visible;
        var components = renderer.SceneObject.Components;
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
