/*
 * Checks which static meshes the engine draws, first through whole frames and then by asking the
 * meshes directly. The frame tests put a box in front of, beside or behind a main camera, run the
 * loop, and read the renderer's visibility flag and the events of a listener on the same object.
 * The later tests run no frame: they ask renderers which mesh they would draw for a given eye
 * position, and compare a combined mesh with its source. Scenes are torn down at the end of the
 * tests that create them.
 */
using System.Numerics;
using Quellary.Engine.Rendering;

namespace Quellary.Engine.Tests.Rendering;

// Camera.Main is process-wide: with the other view tests, one at a time.
[Collection(nameof(RenderingTests))]
public sealed class StaticMeshVisibilityTests
{
    /// <summary>
    /// Bakes the centre into the vertices, so the owning object can stay at the origin while the
    /// mesh lies elsewhere. Scaling comes first in the product and the translation last, so the
    /// centre itself is not multiplied by 10.
    /// </summary>
    private static MeshData Cell(Vector3 centre)
    {
        var builder = new MeshBuilder();
        builder.AddBox(Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(centre), Color.White, Color.White);
        return builder.Build()[0];
    }

    /// <summary>A scene whose main camera at the origin looks along +Z, sees 2 km, and buildings only to 300 m.</summary>
    private static (Engine.Scene.Scene Scene, EngineLoop Loop) SceneWithCamera()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        var camera = scene.CreateObject("Camera").AddComponent<Camera>(c =>
        {
            c.IsMain = true;
            c.FarClip = 2000f;
        });
        // Only this layer gets the shorter limit. A box at z = 500 is therefore culled on
        // Buildings but drawn on Terrain, where the 2000 far clip is what counts.
        camera.SetLayerCullDistance(TestLayers.Buildings, 300f);
        return (scene, new EngineLoop(context));
    }

    /// <summary>
    /// The cases are, in order: ahead, behind, far to the side (400 across at a depth of 100, about
    /// 76 degrees off the view axis), past the layer's own distance, and the same spot on a layer
    /// without one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, TestLayers.Terrain, true)]
    [InlineData(0f, 0f, -100f, TestLayers.Terrain, false)]
    [InlineData(400f, 0f, 100f, TestLayers.Terrain, false)]
    [InlineData(0f, 0f, 500f, TestLayers.Buildings, false)]
    [InlineData(0f, 0f, 500f, TestLayers.Terrain, true)]
    public void Baked_meshes_are_culled_by_the_frustum_and_the_layer_distance(float x, float y, float z, int layer, bool visible)
    {
        var (scene, loop) = SceneWithCamera();
        var holder = scene.CreateObject("Cell");
        holder.Layer = layer;
        // The mesh is set in the initialiser, which runs before the component wakes. The object's
        // position stays at its default, so the culled position comes from the vertices alone.
        var renderer = holder.AddComponent<StaticMeshRenderer>(r => r.Mesh = Cell(new Vector3(x, y, z)));
        loop.RunFrame(1f / 60f);
        Assert.Equal(visible, renderer.IsVisible);
        scene.Teardown();
    }

    [Fact]
    public void A_baked_mesh_follows_its_moves_layer_mesh_and_enabled_flag_from_frame_to_frame()
    {
        var (scene, loop) = SceneWithCamera();
        var holder = scene.CreateObject("Cell");
        holder.Layer = TestLayers.Terrain;
        var listener = holder.AddComponent<VisibilityListener>();
        var renderer = holder.AddComponent<StaticMeshRenderer>(r => r.Mesh = Cell(new Vector3(0f, 0f, 500f)));
        var seen = new List<bool>();
        // One entry is taken after each whole frame, because visibility is worked out while the
        // loop runs and not when a property is set.
        void Frame()
        {
            loop.RunFrame(1f / 60f);
            seen.Add(renderer.IsVisible);
        }

        Frame();
        holder.Layer = TestLayers.Buildings;
        Frame();
        // The mesh is baked at z = 500, so moving the object by -400 puts the box at 100, inside
        // the 300 limit for Buildings.
        holder.Transform.Position = new Vector3(0f, 0f, -400f);
        Frame();
        // The object still stands at -400, so the new mesh lands at 900 - 400 = 500 and is too far
        // again. The next move, to -1000, puts it at -100, behind the camera.
        renderer.Mesh = Cell(new Vector3(0f, 0f, 900f));
        Frame();
        holder.Transform.Position = new Vector3(0f, 0f, -1000f);
        Frame();
        renderer.Enabled = false;
        Frame();
        // Moved while disabled: 900 - 800 = 100, in view. The renderer must pick up the new
        // position when it is switched on, not reuse the one from before.
        holder.Transform.Position = new Vector3(0f, 0f, -800f);
        renderer.Enabled = true;
        Frame();

        // In view; its layer's distance is too short; moved back within it; a mesh farther out; moved behind; off; on.
        Assert.Equal([true, false, true, false, false, false, true], seen);
        // Seven frames give five events, since the listener hears only of changes: the three
        // hidden frames in a row (too far, behind, off) raise a single "invisible".
        Assert.Equal(["visible", "invisible", "visible", "invisible", "visible"], listener.Events);
        scene.Teardown();
    }

    [Fact]
    public void A_baked_mesh_switched_on_by_another_coming_into_view_is_judged_in_the_same_frame()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        var loop = new EngineLoop(context);
        scene.CreateObject("Camera").AddComponent<Camera>(c => c.IsMain = true);
        var later = scene.CreateObject("Later");
        later.SetActive(false);
        // Added while its object is inactive, so the renderer takes no part in the frame until the
        // listener below activates it.
        var laterRenderer = later.AddComponent<StaticMeshRenderer>(r => r.Mesh = Cell(new Vector3(0f, 0f, 80f)));
        var first = scene.CreateObject("First");
        // The activation happens inside the visibility callback, in the middle of the frame's
        // culling. The newly enabled renderer must still be judged before that frame ends, or it
        // would be missing for one frame.
        first.AddComponent<VisibilityListener>(l => l.OnVisible = () => later.SetActive(true));
        first.AddComponent<StaticMeshRenderer>(r => r.Mesh = Cell(new Vector3(0f, 0f, 60f)));

        loop.RunFrame(1f / 60f);

        Assert.True(laterRenderer.IsVisible);
        scene.Teardown();
    }

    /// <summary>
    /// Sits on the same object as a renderer and writes down its visibility changes. The event is
    /// stored before the callback runs, so the list is already up to date when test code acts on
    /// it.
    /// </summary>
    private sealed class VisibilityListener : Engine.Scene.Component
    {
        public List<string> Events { get; } = [];

        public Action? OnVisible { get; set; }

        protected internal override void OnBecameVisible()
        {
            Events.Add("visible");
            OnVisible?.Invoke();
        }

        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }

    [Theory]
    // Eye distance from the group's centre → what each of the two cells draws.
    [InlineData(0f, "near")]
    [InlineData(115f, "far")]
    [InlineData(2000f, "none")]
    public void A_far_group_stands_in_for_its_cells_only_when_it_is_far_itself(float eyeDistance, string cellDraws)
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        // Two separate builds of the same box, so that a reference comparison can tell which of
        // them was chosen.
        MeshData near = Cell(Vector3.Zero), far = Cell(Vector3.Zero);
        var cells = new[] { new Vector3(-20f, 0f, 0f), new Vector3(20f, 0f, 0f) }.Select(at =>
        {
            var holder = scene.CreateObject("Cell");
            holder.Transform.Position = at;
            return holder.AddComponent<StaticMeshRenderer>(r =>
            {
                r.Mesh = near;
                r.FarMesh = far;
                r.FarDistance = 100f;
            });
        }).ToList();
        // The far meshes are merged at their cells' positions, so the group object can stay at the
        // origin. Combining gives null when the result would have too many vertices, which two
        // boxes do not reach.
        var merged = MeshData.Combine(cells.Select(c => (far, c.Transform.Position)).ToList())!;
        var group = scene.CreateObject("Group").AddComponent<StaticMeshRenderer>(r =>
        {
            r.Mesh = merged;
            r.ShownBeyond = 100f;
        });
        // Linked last, because the group's mesh is made from the finished cells. The link is what
        // lets a cell stop drawing once its group has taken over.
        cells.ForEach(c => c.FarGroup = group);

        var eye = new Vector3(0f, 0f, eyeDistance);
        foreach (var cell in cells)
        {
            var drawn = cell.MeshFor(eye);
            // At 115 each cell's centre is sqrt(115² + 20²), about 116.7, from the eye, so its far
            // mesh is due. The group's centre is also beyond 100, yet the cells are still expected
            // to draw: passing that distance from the centre alone does not bring the group in.
            Assert.Equal(cellDraws, drawn is null ? "none" : ReferenceEquals(drawn, near) ? "near" : "far");
        }
        // The group draws exactly when its cells draw nothing; otherwise the same place would be
        // drawn twice or left empty.
        Assert.Equal(cellDraws == "none", group.MeshFor(eye) is not null);
        scene.Teardown();
    }

    [Fact]
    public void Combined_meshes_keep_every_triangle_on_its_moved_vertices()
    {
        var a = Cell(Vector3.Zero);
        var offset = new Vector3(100f, 0f, 0f);
        var both = MeshData.Combine([(a, Vector3.Zero), (a, offset)])!;

        Assert.Equal(2 * a.VertexCount, both.VertexCount);
        Assert.Equal(2 * a.TriangleCount, both.TriangleCount);
        // Compares through the indices, not vertex by vertex: the second copy's indices start at
        // a.Indices.Length and must point at the second copy's vertices. Normals stay equal
        // because the copy is only moved, not turned.
        for (var i = 0; i < a.Indices.Length; i++)
        {
            Assert.Equal(a.Positions[a.Indices[i]] + offset, both.Positions[both.Indices[a.Indices.Length + i]]);
            Assert.Equal(a.Normals[a.Indices[i]], both.Normals[both.Indices[a.Indices.Length + i]]);
        }
        Assert.Equal(a.BoundsMax + offset, both.BoundsMax);
        // Integer division plus one gives the smallest number of copies that exceeds the limit.
        // With 10 vertices and a limit of 35 that would be 3 + 1 = 4 copies, or 40 vertices.
        var tooMany = Enumerable.Repeat((a, Vector3.Zero), MeshData.MaxVertices / a.VertexCount + 1).ToList();
        Assert.Null(MeshData.Combine(tooMany));
    }
}
