/*
 * Covers the small camera helpers: distance limits per layer, a follower, the debug fly camera and
 * the stencil passes. Each test sets up its own world, adds the component under test to an object
 * and steps a few frames before looking at the result. The distance limits are tested twice, once
 * as numbers on the camera and once by what is drawn. The stencil tests read the recorded commands
 * rather than pixels.
 */
using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

public sealed class RenderHelperTests
{
    /// <summary>
    /// Each row gives layer names, their distances, the layer asked about and the expected result.
    /// A layer without a limit falls back to the far clip of 3000, a layer listed twice takes its
    /// second entry, and an unknown name leaves the others untouched.
    /// </summary>
    public static TheoryData<string[], float[], int, float> Limits => new()
    {
        { ["Buildings"], [150f], GameLayers.Buildings, 150f },
        { ["Buildings"], [150f], GameLayers.Road, 3000f },
        { ["Road", "Road"], [100f, 400f], GameLayers.Road, 400f },
        { ["NoSuchLayer"], [50f], GameLayers.Default, 3000f },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Per_layer_limits_reach_the_camera(string[] layers, float[] distances, int layer, float expected)
    {
        using var world = new WorldFixture();
        var holder = world.Scene.CreateObject("Camera");
        var camera = holder.AddComponent<Camera>(c => c.FarClip = 3000f);
        holder.AddComponent<LimitRenderDistance>(l =>
        {
            for (var i = 0; i < layers.Length; i++)
            {
                l.RenderLimitData.Add(new LayerRenderLimitData(layers[i], distances[i]));
            }
        });
        Assert.Equal(expected, camera.CullDistanceFor(layer));
    }

    [Fact]
    public void A_limited_layer_is_not_drawn_beyond_its_distance()
    {
        using var world = new WorldFixture();
        var holder = world.Scene.CreateObject("Camera");
        holder.AddComponent<Camera>(c => c.IsMain = true);
        holder.AddComponent<LimitRenderDistance>(l => l.RenderLimitData.Add(new LayerRenderLimitData("Buildings", 150f)));
        MeshRenderer At(float z, int layer)
        {
            var o = world.Scene.CreateObject("Box");
            o.Layer = layer;
            o.Transform.Position = new Vector3(0f, 0f, z);
            return o.AddComponent<MeshRenderer>();
        }
        // Three boxes separate the causes: the building at 200 is past its limit of 150, while the
        // road at the same distance shows that neither the far clip nor the view hides it.
        var nearBuilding = At(100f, GameLayers.Buildings);
        var farBuilding = At(200f, GameLayers.Buildings);
        var farRoad = At(200f, GameLayers.Road);
        world.Step();
        Assert.True(nearBuilding.IsVisible);
        Assert.False(farBuilding.IsVisible);
        Assert.True(farRoad.IsVisible);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, 90f)]
    public void Follow_transform_sits_one_metre_right_of_the_offset(float ox, float oy, float oz, float yaw)
    {
        using var world = new WorldFixture();
        var target = world.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(10f, 0f, 5f);
        target.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var follower = world.Scene.CreateObject("Follower");
        follower.AddComponent<FollowTransform>(f =>
        {
            f.FollowObject = target.Transform;
            f.Offset = new Vector3(ox, oy, oz);
        });
        world.Step();
        // The offset is added along the world's axes and only the one-metre step follows the
        // target's rotation, so with a yaw of 90 the step turns while the offset doesn't.
        var expected = target.Transform.Position + new Vector3(ox, oy, oz) + target.Transform.Right;
        Assert.True(Vector3.Distance(expected, follower.Transform.Position) < 1e-4f, $"{follower.Transform.Position} vs {expected}");
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(-1f, -90f)]
    public void Fly_camera_pitch_stops_at_ninety_degrees(float mouseY, float expected)
    {
        using var world = new WorldFixture();
        world.Context.Input.SetAxisRaw("Mouse Y", mouseY);
        var fly = world.Scene.CreateObject("Fly").AddComponent<FlyCamera>();
        // The axis stays at full deflection for 20 frames, enough to run into the stop. Equality
        // is exact because the pitch must rest on the limit itself.
        world.Step(20);
        Assert.Equal(expected, fly.rotationY);
    }

    [Fact]
    public void Fly_camera_moves_per_frame_along_its_forward_axis()
    {
        using var world = new WorldFixture();
        // With no turn from the mouse the camera keeps facing +Z, so the whole movement shows up
        // in Z.
        world.Context.Input.SetAxisRaw("Mouse X", 0f);
        var fly = world.Scene.CreateObject("Fly").AddComponent<FlyCamera>(f => f.moveSpeed = 2f);
        world.Context.Input.SetKey('w', true);
        world.Step(3);
        // Three frames at a speed of 2 make 6: the speed is per frame. Scaling it by the frame
        // time would move the camera only a fraction of that.
        Assert.Equal(6f, fly.Transform.Position.Z, 3);
        Assert.Equal(0f, fly.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(typeof(CommandBufferBlit))]
    [InlineData(typeof(GraphicsBlit))]
    public void Stencil_passes_record_both_passes_and_render_the_camera_off_screen(Type variant)
    {
        using var world = new WorldFixture();
        var holder = world.Scene.CreateObject("Camera");
        var camera = holder.AddComponent<Camera>(c => c.IsMain = true);
        var second = new Material { Kind = MaterialKind.PostProcess, ShaderName = "StencilComposite" };
        // The two variants are handled through their common base, so the assertions below hold
        // both to the same result.
        StencilTargets pass = variant == typeof(CommandBufferBlit)
            ? holder.AddComponent<CommandBufferBlit>(b => b.stencil_is_on = second)
            : holder.AddComponent<GraphicsBlit>(b => b.stencil_is_on = second);
        world.Step(3);
        Assert.Same(pass.CameraRenderTexture, camera.TargetTexture);
        Assert.Equal(StencilTargets.StencilShader, pass.PostprocessMaterial!.ShaderName);
        // After three frames the camera must still hold a single command list; one added per frame
        // would fail here.
        var list = Assert.Single(camera.CommandLists).List;
        var blits = list.Commands.Where(c => c.Kind == RenderCommandKind.Blit).ToList();
        Assert.Equal(2, blits.Count);
        // The order matters: the stencil material's blit comes first, and the second material then
        // reads the temporary texture bound under the agreed name.
        Assert.Same(pass.PostprocessMaterial, blits[0].Material);
        Assert.Same(second, blits[1].Material);
        Assert.Same(pass.StencilTempTexture, second.GetTexture(StencilTargets.StencilTextureName));
    }

    [Fact]
    public void The_recorded_command_list_is_not_recorded_again_when_re_enabled()
    {
        using var world = new WorldFixture();
        var holder = world.Scene.CreateObject("Camera");
        var camera = holder.AddComponent<Camera>(c => c.IsMain = true);
        var blit = holder.AddComponent<CommandBufferBlit>(b => b.stencil_is_on = new Material());
        world.Step();
        var first = blit.cmdBuffer;
        // Switching off and on again must keep the same buffer and must not attach it to the
        // camera twice, or the passes would run twice a frame.
        blit.Enabled = false;
        blit.Enabled = true;
        world.Step();
        Assert.Same(first, blit.cmdBuffer);
        Assert.Single(camera.CommandLists);
    }
}
