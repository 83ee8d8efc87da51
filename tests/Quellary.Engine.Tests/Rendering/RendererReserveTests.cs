using System.Numerics;
using Quellary.Engine.Rendering;

namespace Quellary.Engine.Tests.Rendering;

/// <summary>Reserving the view test for its scene means streaming the scene's renderers in later grows no list.</summary>
[Collection(nameof(RenderingTests))]
public sealed class RendererReserveTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Streaming_in_a_cell_of_renderers_allocates_only_without_the_reserve(bool reserve)
    {
        // The same run once before, so the measured one times no first-call work of the runtime.
        Run(reserve);

        var (allocated, seen) = Run(reserve);

        Assert.True(reserve ? allocated == 0 : allocated > 0, $"{allocated} bytes streaming the cell in");
        // The reserve refiles the view test's squares; what it finds in view is the same either way.
        Assert.Equal(Run(!reserve).Seen, seen);
    }

    /// <summary>
    /// A few renderers of each kind in view, then a cell of 600 shapes and baked meshes that waits inactive (many times
    /// what the view test first saw), is reserved for or not, streams in and is looked at.
    /// </summary>
    /// <remarks>As many plain components as the cell holds start first, as a loaded map's do, so the start queue has room.</remarks>
    private static (long Allocated, int Seen) Run(bool reserve)
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        try
        {
            var camera = scene.CreateObject("Camera").AddComponent<Camera>(c => c.IsMain = true);
            camera.Transform.Position = new Vector3(0f, 2f, -20f);
            var builder = new MeshBuilder();
            builder.AddBox(Matrix4x4.Identity, Color.White, Color.White);
            var mesh = builder.Build()[0];
            for (var i = 0; i < 4; i++)
            {
                scene.CreateObject("near" + i).AddComponent<MeshRenderer>().Transform.Position = new Vector3(i * 2f, 0f, 0f);
                var baked = scene.CreateObject("baked" + i).AddComponent<StaticMeshRenderer>();
                baked.Mesh = mesh;
                baked.Transform.Position = new Vector3(i * 2f, 0f, 2f);
            }
            for (var i = 0; i < 600; i++)
            {
                scene.CreateObject("plain" + i).AddComponent<Plain>();
            }
            new EngineLoop(context).RunFrame(1f / 60f);
            var cell = scene.CreateObject("cell");
            cell.SetActive(false);
            for (var i = 0; i < 600; i++)
            {
                var part = scene.CreateObject("part" + i);
                part.Transform.SetParent(cell.Transform);
                part.Transform.Position = new Vector3((i % 30) * 3f - 45f, 0f, (i / 30) * 3f);
                if (i % 2 == 0)
                {
                    part.AddComponent<MeshRenderer>();
                }
                else
                {
                    part.AddComponent<StaticMeshRenderer>().Mesh = mesh;
                }
            }
            RendererVisibility.Update(scene);
            if (reserve)
            {
                RendererVisibility.ReserveForScene(scene);
                RendererVisibility.Update(scene);
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            cell.SetActive(true);
            RendererVisibility.Update(scene);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(304, MeshRenderer.EnabledIn(scene).Count);
            Assert.Equal(304, StaticMeshRenderer.EnabledIn(scene).Count);
            var seen = MeshRenderer.EnabledIn(scene).Count(r => r.IsVisible) + StaticMeshRenderer.EnabledIn(scene).Count(r => r.IsVisible);
            Assert.Contains(MeshRenderer.EnabledIn(scene), r => r.SceneObject.Name.StartsWith("part", StringComparison.Ordinal) && r.IsVisible);
            return (allocated, seen);
        }
        finally
        {
            // Camera.Main is process-wide: the next test must not find this one's camera.
            scene.Teardown();
        }
    }

    private sealed class Plain : Engine.Scene.Component;
}
