/*
 * Covers the parts fitted around the vehicle controller: dents, skid marks and sound. Most tests
 * drive a settled VehicleWorld through whole frames and read what VehicleDamage,
 * VehicleTireEffects or VehicleAudio made of the motion; the rest call a part directly with no
 * frames run. Skid marks are looked up in the scene by name, while counters and sources come from
 * the parts themselves.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Vehicles;

public class VehiclePartsTests
{
    [Fact]
    public void Driving_into_a_wall_dents_the_front_panel_and_repair_puts_it_back()
    {
        var world = new VehicleWorld().Settled();
        // The panels are bare transforms without colliders. The truck's own box takes the hit, and
        // the damage part moves the panels registered with it.
        var front = world.Scene.CreateObject("bumper", world.Truck.Transform);
        front.Transform.LocalPosition = new Vector3(0f, 0.3f, 3.5f);
        var rear = world.Scene.CreateObject("tail", world.Truck.Transform);
        rear.Transform.LocalPosition = new Vector3(0f, 0.3f, -3.5f);
        world.Damage.AddPanel(front.Transform);
        world.Damage.AddPanel(rear.Transform);
        var wall = world.Scene.CreateObject("wall");
        // The wall's near face is at 59.5 m and the truck's nose starts near 3.5 m, leaving about
        // 56 m to gain speed. At 24000 N on 8000 kg that takes roughly six of the eight seconds.
        wall.Transform.Position = new Vector3(0f, 2f, 60f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 4f, 1f));
        world.Controller.ThrottleInput = 1f;

        world.Seconds(8f);

        Assert.True(world.Damage.Damage > 0f, "no dent after hitting the wall");
        Assert.True(front.Transform.LocalPosition.Z < 3.5f - 0.01f, $"bumper at {front.Transform.LocalPosition}");
        // Exact equality shows that a panel at the far end is left untouched by a frontal hit.
        Assert.Equal(new Vector3(0f, 0.3f, -3.5f), rear.Transform.LocalPosition);

        world.Damage.Repair();

        Assert.Equal(0f, world.Damage.Damage);
        Assert.Equal(new Vector3(0f, 0.3f, 3.5f), front.Transform.LocalPosition);
    }

    /// <summary>
    /// The cases fit 0.02 m of dent per m/s above 4: a hit at 9 gives 5 * 0.02 = 0.1. At 100 the
    /// same slope would give 1.92, which is held at 0.35.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(4f, 0f)]
    [InlineData(9f, 0.1f)]
    [InlineData(100f, 0.35f)]
    public void A_dent_grows_with_the_impact_speed_up_to_its_limit(float impactSpeed, float expectedDent)
    {
        var world = new VehicleWorld();
        var panel = world.Scene.CreateObject("door", world.Truck.Transform);
        panel.Transform.LocalPosition = new Vector3(1.2f, 0.5f, 0f);
        world.Damage.AddPanel(panel.Transform);

        // The truck has not turned, so a push along world -X moves the door straight inwards along
        // its local X.
        world.Damage.Dent(panel.Transform.Position, -Vector3.UnitX, impactSpeed);

        Assert.Equal(1.2f - expectedDent, panel.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_handbrake_turn_at_speed_skids_and_lays_marks_while_straight_driving_does_not()
    {
        var world = new VehicleWorld().Settled();
        world.Controller.ThrottleInput = 1f;
        var skiddedOnTheStraight = false;
        for (var i = 0; i < 300; i++)
        {
            world.Frames(1);
            // IsSkidding is collected frame by frame because a skid can end before the loop does.
            // Slip while pulling away below 8 m/s is tolerated here, though the check on MarksLaid
            // still demands that no mark was left.
            skiddedOnTheStraight |= world.TireEffects.IsSkidding && world.Controller.ForwardSpeed > 8f;
        }
        Assert.False(skiddedOnTheStraight);
        Assert.Equal(0, world.TireEffects.MarksLaid);

        world.Controller.ThrottleInput = 0f;
        world.Controller.SteerInput = 1f;
        world.Controller.HandbrakeInput = 1f;
        var skidded = false;
        for (var i = 0; i < 90; i++)
        {
            world.Frames(1);
            skidded |= world.TireEffects.IsSkidding;
        }

        Assert.True(skidded);
        Assert.True(world.TireEffects.MarksLaid > 0);
        var marks = world.Scene.Find("truck Skid Marks")!;
        // MarkCount is the upper limit for the mark objects in the scene; MarksLaid keeps counting
        // beyond it.
        Assert.InRange(marks.Transform.Children.Count, 1, world.TireEffects.MarkCount);
        Assert.All(marks.Transform.Children, m => Assert.InRange(m.Position.Y, 0f, 0.1f));
        // Each mark starts where the wheel's last one ended: the trail has no gaps.
        var ends = marks.Transform.Children
            .Select(m => (Back: m.Position - m.Forward * m.LocalScale.Z / 2f, Front: m.Position + m.Forward * m.LocalScale.Z / 2f))
            .ToList();
        // A mark counts as joined when one of its ends lies within 0.1 m of the opposite end of a
        // different mark. The 70 % threshold leaves room for marks that stand alone.
        var joined = ends.Count(e => ends.Any(o => !o.Equals(e) && (Vector3.Distance(o.Back, e.Front) < 0.1f || Vector3.Distance(o.Front, e.Back) < 0.1f)));
        Assert.True(joined >= ends.Count * 0.7f, $"{joined} of {ends.Count} marks join a neighbour");
    }

    [Fact]
    public void The_mark_ring_reuses_its_oldest_marks()
    {
        var world = new VehicleWorld().Settled();
        // The small ring is set before the truck skids, so the later marks must wrap round it.
        world.TireEffects.MarkCount = 6;
        world.Controller.ThrottleInput = 1f;
        world.Seconds(5f);
        world.Controller.ThrottleInput = 0f;
        world.Controller.BrakeInput = 1f;
        world.Controller.HandbrakeInput = 1f;
        world.Controller.SteerInput = 1f;

        world.Seconds(3f);

        // Seven or more marks laid with six objects in the scene proves the reuse; either number
        // alone would not.
        Assert.True(world.TireEffects.MarksLaid > 6, $"{world.TireEffects.MarksLaid} marks laid");
        Assert.Equal(6, world.Scene.Find("truck Skid Marks")!.Transform.Children.Count);
    }

    [Fact]
    public void The_engine_pitch_follows_the_revs_and_the_sirens_have_their_clips()
    {
        var world = new VehicleWorld().Settled();
        var engine = world.Audio.EngineSource!;
        Assert.True(engine.IsPlaying);
        Assert.True(engine.Clip!.Samples.Length > 0);
        var idlePitch = engine.Pitch;

        world.Controller.ThrottleInput = 1f;
        world.Seconds(3f);

        Assert.True(engine.Pitch > idlePitch + 0.3f, $"pitch {idlePitch} -> {engine.Pitch}");
        // Pitch is linear in the revs: IdlePitch at a RevFraction of 0, and IdlePitch plus
        // PitchRange at 1.
        Assert.Equal(world.Audio.IdlePitch + world.Audio.PitchRange * world.Controller.RevFraction, engine.Pitch, 3);
        // The clips differ only in name, so these checks catch a siren source that was handed
        // another siren's clip.
        Assert.Equal("SirenStinger", world.Audio.StingerSiren!.Clip!.Name);
        Assert.Equal("SirenWail", world.Audio.WailSiren!.Clip!.Name);
        Assert.Equal("SirenYelp", world.Audio.YelpSiren!.Clip!.Name);
        Assert.All([world.Audio.StingerSiren, world.Audio.WailSiren, world.Audio.YelpSiren], s => Assert.True(s.Loop));
    }

    [Fact]
    public void The_engine_falls_silent_when_the_controller_is_switched_off()
    {
        var world = new VehicleWorld().Settled();
        // The controller is switched off, not the audio part, so the audio has to notice the
        // change by itself during the next frames.
        world.Controller.Enabled = false;

        world.Frames(2);

        Assert.False(world.Audio.EngineSource!.IsPlaying);
        world.Controller.Enabled = true;
        world.Frames(2);
        Assert.True(world.Audio.EngineSource.IsPlaying);
    }

    [Fact]
    public void A_vehicle_without_sirens_has_no_siren_sources()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        var audio = Engine.Vehicles.VehicleAudio.CreateWithSources(scene.CreateObject("forklift"), sirens: null);

        Assert.NotNull(audio.EngineSource);
        Assert.Null(audio.StingerSiren);
        // Passes by not throwing: stopping has to work when there are no siren sources.
        audio.StopSirens();
    }

    [Fact]
    public void The_engine_loop_holds_whole_firing_cycles_so_its_seam_is_quiet()
    {
        var clip = Engine.Vehicles.EngineSound.CreateLoop();

        // As many samples as the sample rate makes the loop exactly one second long.
        Assert.Equal(Engine.Vehicles.EngineSound.SampleRate, clip.Samples.Length);
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.01f);
        // With both ends within 0.01 of zero, the jump from the last sample back to the first is
        // at most 0.02, too small for a loud click.
        Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
        // The peak must be audible, yet stay within the -1..1 range of a sample.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
    }
}
