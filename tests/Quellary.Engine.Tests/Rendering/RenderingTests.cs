/*
 * Covers the choice of main camera, the sizing and listing of mesh renderers, and the visibility
 * they get from the camera's view. NewScene gives each test its own context, scene and loop. The
 * visibility tests hook RendererVisibility.Update into the loop's Render step, run a frame and
 * then read IsVisible or the callbacks received. Camera.Main is shared by all scenes, so tests
 * that add a camera tear their scene down for the next one.
 */
using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Rendering;

// Camera.Main is process-wide, so these run one at a time.
[Collection(nameof(RenderingTests))]
[CollectionDefinition(nameof(RenderingTests), DisableParallelization = true)]
public class RenderingTests
{
    private static (Scene.Scene Scene, EngineLoop Loop) NewScene()
    {
        var context = new EngineContext();
        return (context.Scenes.LoadEmpty("t"), new EngineLoop(context));
    }

    private static Camera AddCamera(Scene.Scene scene, string name, bool isMain = true) =>
        scene.CreateObject(name).AddComponent<Camera>(c => c.IsMain = isMain);

    [Fact]
    public void Main_camera_is_the_latest_enabled_main_camera()
    {
        var (scene, _) = NewScene();
        var first = AddCamera(scene, "first");
        var second = AddCamera(scene, "second");
        // Enabled last but not marked as main, so it must not win over the second camera.
        AddCamera(scene, "minimap", isMain: false);
        Assert.Same(second, Camera.Main);

        second.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);

        // Activating the camera again makes it the latest once more, so it takes over from the
        // first.
        second.SceneObject.SetActive(true);
        Assert.Same(second, Camera.Main);

        // Clearing the flag on a camera that is still enabled must also hand the role back.
        second.IsMain = false;
        Assert.Same(first, Camera.Main);

        scene.Teardown();
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// The sphere ends up with 2 on all three axes so that it stays round, and the flat plane
    /// ignores its height and keeps 1. Box and cylinder take the size as given.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, 2f, 3f, 4f, 2f, 3f, 4f)]
    [InlineData(PrimitiveShape.Sphere, 2f, 3f, 4f, 2f, 2f, 2f)]
    [InlineData(PrimitiveShape.Cylinder, 2f, 3f, 4f, 2f, 3f, 4f)]
    [InlineData(PrimitiveShape.Plane, 2f, 3f, 4f, 2f, 1f, 4f)]
    public void Shapes_scale_their_unit_mesh_by_size(PrimitiveShape shape, float x, float y, float z, float sx, float sy, float sz)
    {
        var renderer = new MeshRenderer { Shape = shape, Size = new Vector3(x, y, z) };
        Assert.Equal(new Vector3(sx, sy, sz), renderer.ShapeScale);
    }

    [Fact]
    public void World_matrix_applies_size_then_the_transform()
    {
        var (scene, _) = NewScene();
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var renderer = scene.CreateObject("box", parent.Transform).AddComponent<MeshRenderer>(r => r.Size = new Vector3(2f, 1f, 1f));
        // The box's +X corner (local 0.5 of a unit shape, 1 m after sizing) turns to world -Z under a 90° yaw.
        var corner = Vector3.Transform(new Vector3(0.5f, 0f, 0f), renderer.WorldMatrix);
        // The parent's 10 m offset is added after the turn, giving (10, 0, -1). Had the size been
        // applied after the turn, Z would be -0.5, because the doubled axis would no longer be the
        // corner's.
        Assert.Equal(10f, corner.X, 4);
        Assert.Equal(-1f, corner.Z, 4);
    }

    [Fact]
    public void Enabled_renderers_follow_activity()
    {
        var (scene, _) = NewScene();
        var a = scene.CreateObject("a").AddComponent<MeshRenderer>();
        var b = scene.CreateObject("b").AddComponent<MeshRenderer>();
        Assert.Equal([a, b], MeshRenderer.EnabledIn(scene));

        a.Enabled = false;
        Assert.Equal([b], MeshRenderer.EnabledIn(scene));

        // Deactivating the object takes its renderer off the list just as disabling the component
        // does.
        b.SceneObject.SetActive(false);
        Assert.Empty(MeshRenderer.EnabledIn(scene));

        // The list is kept per scene, so a new scene starts with none.
        var (other, _) = NewScene();
        Assert.Empty(MeshRenderer.EnabledIn(other));
    }

    /// <summary>
    /// Each row gives a name, a position, a layer and whether the box should be seen. Layer 8 is
    /// the one the test limits to 100 m, so 90 m passes and 150 m fails although both are within
    /// the far plane.
    /// </summary>
    public static TheoryData<string, Vector3, int, bool> Placements => new()
    {
        { "straight ahead", new Vector3(0f, 0f, 50f), 0, true },
        { "behind", new Vector3(0f, 0f, -50f), 0, false },
        { "far left, outside the view", new Vector3(-200f, 0f, 50f), 0, false },
        { "just past the edge, but its size reaches in", new Vector3(0f, 30f, 50f), 0, true },
        { "beyond the far plane", new Vector3(0f, 0f, 2500f), 0, false },
        { "inside its layer's cull distance", new Vector3(0f, 0f, 90f), 8, true },
        { "beyond its layer's cull distance", new Vector3(0f, 0f, 150f), 8, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Visibility_follows_the_main_cameras_view(string placement, Vector3 position, int layer, bool expected)
    {
        var (scene, loop) = NewScene();
        var camera = AddCamera(scene, "camera");
        camera.SetLayerCullDistance(8, 100f);
        var box = scene.CreateObject(placement);
        box.Layer = layer;
        // In the edge case the box's centre at 30 m is outside the view, but its lower side at 28
        // m is below the 28.9 m edge.
        box.Transform.Position = position;
        // 60° vertical view: at 50 m the top edge is 28.9 m up; a 4 m box at 30 m still pokes in.
        var renderer = box.AddComponent<MeshRenderer>(r => r.Size = new Vector3(4f));
        loop.Render = RendererVisibility.Update;
        loop.RunFrame(1f / 60);
        Assert.Equal(expected, renderer.IsVisible);
        scene.Teardown();
    }

    [Fact]
    public void Objects_hear_when_they_come_into_and_go_out_of_view()
    {
        var (scene, loop) = NewScene();
        AddCamera(scene, "camera");
        var truck = scene.CreateObject("truck");
        truck.Transform.Position = new Vector3(0f, 0f, 40f);
        truck.AddComponent<MeshRenderer>();
        var listener = truck.AddComponent<VisibilityListener>();
        loop.Render = RendererVisibility.Update;

        loop.RunFrame(1f / 60);
        // A second frame with nothing moved must add no event, since objects are told of changes
        // and not of each frame in view.
        loop.RunFrame(1f / 60);
        Assert.Equal(["visible"], listener.Events);

        // Puts the truck behind the camera, which looks along +Z from the origin.
        truck.Transform.Position = new Vector3(0f, 0f, -40f);
        loop.RunFrame(1f / 60);
        Assert.Equal(["visible", "invisible"], listener.Events);
        scene.Teardown();
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_visible()
    {
        var (scene, loop) = NewScene();
        var renderer = scene.CreateObject("box").AddComponent<MeshRenderer>();
        // A camera at the origin would see this box, so the missing camera is what keeps it
        // invisible. This depends on earlier tests having removed theirs.
        renderer.Transform.Position = new Vector3(0f, 0f, 10f);
        loop.Render = RendererVisibility.Update;
        loop.RunFrame(1f / 60);
        Assert.False(renderer.IsVisible);
    }

    /// <summary>
    /// Sits on the same object as the renderer and keeps the callbacks in the order they arrive, so
    /// a repeated or missing one shows in the list.
    /// </summary>
    private sealed class VisibilityListener : Component
    {
        public List<string> Events { get; } = [];

        protected internal override void OnBecameVisible() => Events.Add("visible");

        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }
}
