using System.Numerics;
using Quellary.Engine.Rendering;

namespace Quellary.Engine.Tests.Rendering;

public sealed class StaticMeshVisibilityTests
{
    private static MeshData Cell(Vector3 centre)
    {
        var builder = new MeshBuilder();
        builder.AddBox(Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(centre), Color.White, Color.White);
        return builder.Build()[0];
    }

    [Theory]
    [InlineData(0f, 0f, 100f, Scene.Layers.Terrain, true)]
    [InlineData(0f, 0f, -100f, Scene.Layers.Terrain, false)]
    [InlineData(400f, 0f, 100f, Scene.Layers.Terrain, false)]
    [InlineData(0f, 0f, 500f, Scene.Layers.Buildings, false)]
    [InlineData(0f, 0f, 500f, Scene.Layers.Terrain, true)]
    public void Baked_meshes_are_culled_by_the_frustum_and_the_layer_distance(float x, float y, float z, int layer, bool visible)
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        var loop = new EngineLoop(context);
        var camera = scene.CreateObject("Camera").AddComponent<Camera>(c =>
        {
            c.IsMain = true;
            c.FarClip = 2000f;
        });
        camera.SetLayerCullDistance(Scene.Layers.Buildings, 300f);
        var holder = scene.CreateObject("Cell");
        holder.Layer = layer;
        var renderer = holder.AddComponent<StaticMeshRenderer>(r => r.Mesh = Cell(new Vector3(x, y, z)));
        loop.RunFrame(1f / 60f);
        Assert.Equal(visible, renderer.IsVisible);
        scene.Teardown();
    }
}
