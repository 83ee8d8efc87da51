/*
 * Pins down small vehicle rules one at a time: the pedal table, angle and map wrapping, lamp
 * timing, the upright pointer and the boost. The first three are pure static functions checked by
 * rows of inputs and results. The others build an empty scene with its own EngineContext and
 * EngineLoop, add just the component under test and run frames of a chosen length, so each
 * expected value can be worked out by hand.
 */
using System.Numerics;
using Quellary.Engine;
using Quellary.Engine.Input;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Vehicles;

public class VehicleRulesTests
{
    [Theory]
    [InlineData(-5f, 0.6f, 0f, 0f, 0.6f, 0f)]
    [InlineData(-5f, 0f, 0f, 0f, 0.1f, 0f)]
    [InlineData(-5f, -0.7f, 0f, -0.7f, 0f, 0f)]
    [InlineData(5f, 0.8f, 0f, 0.8f, 0f, 0f)]
    [InlineData(5f, 0f, 0.9f, 0f, 0.1f, 0f)]
    [InlineData(5f, -0.5f, 0.9f, 0f, 0.5f, 0f)]
    [InlineData(12f, -0.5f, 0.05f, 0f, 0.5f, 0f)]
    [InlineData(12f, -0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(12f, -0.5f, -0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0.5f, -0.05f, 0f, -0.05f, 0f, 0f)]
    [InlineData(-0.5f, 0.3f, 0f, 0.3f, 0f, 0f)]
    [InlineData(1f, -0.2f, 0f, 0f, 0.2f, 0f)]
    [InlineData(-1f, -0.2f, 0f, -0.2f, 0f, 0f)]
    public void The_pedal_table_brakes_against_the_roll_coasts_and_holds_a_stopped_truck(
        float speed, float accel, float steer, float throttle, float brake, float handbrake)
    {
        // A pedal against the roll brakes and one along it drives: at -5 m/s a pedal of 0.6 gives
        // brake 0.6, while -0.7 gives throttle -0.7. Within half a metre a second the opposite
        // pedal drives at once, so the truck can change direction. No pedal gives a light 0.1
        // brake while rolling and both brakes in full at rest. At 12 m/s, braking with the wheel
        // well turned either way moves the 0.5 from foot brake to handbrake; at 5 m/s it stays on
        // the foot brake.
        var pedals = VehicleInputHandler.Pedals(speed, accel, steer);

        Assert.Equal((throttle, brake, handbrake), pedals);
    }

    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(-90f, -90f)]
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(360f, 0f)]
    [InlineData(-720f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(float.NaN, 0f)]
    public void Fixed_degrees_lie_in_the_half_open_turn_around_zero(float angle, float expected)
    {
        // The range leaves out -180 and includes 180: 540 and 180 both give 180, and 270 gives
        // -90. Several turns come off at once, as 725 - 720 = 5, and NaN becomes 0.
        Assert.Equal(expected, VehicleHandler.GetFixedDegrees(angle), 3);
    }

    [Theory]
    [InlineData(0f, 0f, false, 0f, 0f)]
    [InlineData(2247f, -2247f, false, 0f, 0f)]
    [InlineData(2248f, 0f, true, 0f, 0f)]
    [InlineData(2250f, 0f, true, -4496f, 0f)]
    [InlineData(-2250f, 2300f, true, 4496f, -4496f)]
    [InlineData(10f, -2249f, true, 0f, 4496f)]
    public void The_map_wraps_past_its_edge_and_on_the_edge_itself_shifts_nothing(float x, float z, bool wraps, float shiftX, float shiftZ)
    {
        // A map 4496 wide has its edges at ±2248. At 2250 the shift is a full width back, and each
        // axis is judged separately, so (-2250, 2300) moves on both. Exactly on the edge the
        // result is a zero shift, not null, so callers see a wrap that moves nothing. The height
        // of 3 never enters the shift.
        var shift = VehicleHandler.WrapShift(new Vector3(x, 3f, z), 4496f);

        Assert.Equal(wraps, shift.HasValue);
        if (shift is { } movement)
        {
            Assert.Equal(new Vector3(shiftX, 0f, shiftZ), movement);
        }
    }

    [Fact]
    public void At_four_frames_a_second_a_lamp_is_lit_three_frames_of_a_five_frame_cycle_and_resumes_where_it_stopped()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        var loop = new EngineLoop(context);
        var lamp = scene.CreateObject("lamp");
        var siren = scene.CreateObject("siren").AddComponent<SirenHandler>(s =>
        {
            s.SirenLights.Add(lamp);
            s.SirenTimingsStart.Add(0f);
            s.SirenTimingsEnd.Add(0.5f);
            // The lamp is lit from 0 to 0.5 and the wait takes the cycle to 1. Quarter-second
            // frames are exact in binary, so the readings land on these limits without rounding.
            s.SirenTimingsWait.Add(0.5f);
        });
        siren.SetSirenState(true);
        loop.RunFrame(0.25f);
        Assert.Equal(0.25f, siren.SirenCounters[0]);
        // From here the counter reads 0.5, 0.75, 1, then restarts at 0: lit at 0, 0.25 and 0.5, dark at 0.75 and 1.
        var lit = new List<bool>();
        for (var i = 0; i < 10; i++)
        {
            loop.RunFrame(0.25f);
            lit.Add(lamp.ActiveSelf);
        }

        Assert.Equal([true, false, false, true, true, true, false, false, true, true], lit);

        siren.SetSirenState(false);
        Assert.False(lamp.ActiveSelf);
        // Ten frames on, the counter reads 0.25. It must hold there while the siren is off and go
        // to 0.5 when switched on again; a restart from zero would read 0.25 instead.
        var counter = siren.SirenCounters[0];
        loop.RunFrame(0.25f);
        Assert.Equal(counter, siren.SirenCounters[0]);
        siren.SetSirenState(true);
        loop.RunFrame(0.25f);
        Assert.Equal(counter + 0.25f, siren.SirenCounters[0], 4);
    }

    [Fact]
    public void Alternating_lamps_light_the_even_ones_then_the_odd_ones()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        var loop = new EngineLoop(context);
        SceneObject[] lamps = [scene.CreateObject("l0"), scene.CreateObject("l1"), scene.CreateObject("l2")];
        scene.CreateObject("blink").AddComponent<lightBlink>(b =>
        {
            b.blinkLight = lamps;
            b.blinkTime = 0.5f;
            b.alternateBlink = true;
        });

        loop.RunFrame(0.1f);
        Assert.Equal([true, false, true], lamps.Select(l => l.ActiveSelf));
        // Six more frames bring the total to about 0.7 s, past the first change at 0.5 s and well
        // before the next at 1 s.
        for (var i = 0; i < 6; i++)
        {
            loop.RunFrame(0.1f);
        }
        Assert.Equal([false, true, false], lamps.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void Keep_upright_holds_its_world_rotation_while_the_parent_turns()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        var loop = new EngineLoop(context);
        var parent = scene.CreateObject("truck");
        var child = scene.CreateObject("pointer", parent.Transform);
        var keep = child.AddComponent<KeepUpright>();

        // Only the parent is turned, which drags the child along until the frame lets KeepUpright
        // put its world rotation back.
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.3f, 0.2f);
        loop.RunFrame(1f / 60f);

        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; above 0.9999 the two differ by less than two degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(keep.WantedRot, child.Transform.Rotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, MathF.PI / 2f), keep.WantedRot)) > 0.9999f);
    }

    [Theory]
    [InlineData(VehicleNitro.NitroMode.Acceleration, 0f, true)]
    [InlineData(VehicleNitro.NitroMode.Acceleration, 60f, false)]
    [InlineData(VehicleNitro.NitroMode.Impulse, 0f, true)]
    [InlineData(VehicleNitro.NitroMode.Impulse, 60f, false)]
    public void The_boost_pushes_forward_only_below_its_speed_limit(VehicleNitro.NitroMode mode, float startSpeed, bool boosts)
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        var loop = new EngineLoop(context);
        // Without gravity the boost is the only push on the body, so the whole change in Z speed
        // comes from it.
        PhysicsWorld.Of(scene).Gravity = Vector3.Zero;
        var car = scene.CreateObject("car");
        car.AddComponent<BoxCollider>();
        var body = car.AddComponent<RigidBody>(b => b.Mass = 1000f);
        car.AddComponent<VehicleNitro>(n => n.mode = mode);
        body.Velocity = new Vector3(0f, 0f, startSpeed);

        // The key stays down for all 30 frames, half a second.
        context.Input.SetKey(KeyCode.Letter('n'), true);
        for (var i = 0; i < 30; i++)
        {
            loop.RunFrame(1f / 60f);
        }

        var gained = body.Velocity.Z - startSpeed;
        if (boosts)
        {
            // One range serves both modes: 4.5 to 10.5 m/s gained in half a second is an average
            // of 9 to 21 m/s².
            Assert.InRange(gained, 4.5f, 10.5f);
        }
        else
        {
            Assert.Equal(0f, gained, 3);
        }
    }
}
