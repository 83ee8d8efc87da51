/*
 * Checks how a traffic car reacts to hits, fire, water and being left behind. NearCar sets up a
 * car close to the truck and returns its lane entry, vehicle data and handler. The tests then call
 * the handler directly and read health, effects, physics state and lane state, stepping the
 * fixture at 60 frames a second where time matters. A test that needs a certain
 * TrafficActionWhenHit sets it on the manager before the impact.
 */
using System.Numerics;
using Quellary.Game.AICars;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Traffic;

public sealed class AICarHandlerTests : IDisposable
{
    private readonly TrafficFixture _traffic = new();

    public void Dispose() => _traffic.Dispose();

    /// <summary>
    /// Order matters: the car is placed and the truck moved near it before monitoring starts, and
    /// 30 steps give the car half a second to come into play before its handler is fetched.
    /// </summary>
    private (AIVehicleLaneData Entry, VehicleTrafficData Car, AICarHandler Handler) NearCar()
    {
        var entry = _traffic.Place(0, 0, 0.5f);
        _traffic.Truck.Transform.Position = new Vector3(6f, 0f, -100f);
        _traffic.Monitor();
        _traffic.Step(30);
        var car = _traffic.Car(entry);
        // Mode 0 is what a car near the truck gets, while one left far behind ends up in mode 3. A
        // wrong mode would make the results below meaningless, so it is checked first.
        Assert.Equal(0, entry.CalculationMode);
        return (entry, car, car.CarHandler!);
    }

    /// <summary>
    /// From 30 up the Big clip plays at speed / 40, capped at 2: 30 gives 0.75 and 90 would give
    /// 2.25. Below that the Small clip plays at speed / 15, kept between 0.3 and 1: 10 gives 0.667,
    /// 29.9 is cut to 1, and 3 would give 0.2 but is raised to 0.3.
    /// </summary>
    [Theory]
    [InlineData(30f, "Big", 0.75f, true)]
    [InlineData(29.9f, "Small", 1f, true)]
    [InlineData(10f, "Small", 0.6666667f, true)]
    [InlineData(9.9f, "Small", 0.66f, false)]
    [InlineData(3f, "Small", 0.3f, false)]
    [InlineData(90f, "Big", 2f, true)]
    public void An_impact_plays_the_hit_sound_for_its_speed_and_sparks_from_10_m_per_s(float speed, string clip, float volume, bool sparks)
    {
        var (_, _, handler) = NearCar();
        var source = _traffic.Manager.HitSource!;
        handler.HandleImpact(speed, new Vector3(1f, 2f, 3f), isPlayer: false);
        var shots = new List<Engine.Audio.OneShot>();
        source.DrainOneShots(shots);
        var shot = Assert.Single(shots);
        Assert.Equal(clip, shot.Clip.Name);
        Assert.Equal(volume, shot.VolumeScale, 3);
        Assert.InRange(source.Pitch, 0.9f, 1.1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), source.Transform.Position);
        Assert.Equal(sparks ? 1 : 0, _traffic.Manager.TotalSparks);
        // The fixture is new for each row, so the first entry of the pool is the one an impact
        // would use.
        Assert.Equal(sparks, _traffic.Manager.SparkPool[0].Particle!.IsPlaying);
        if (sparks)
        {
            // The effect is playing straight after the impact, but its particles are counted only
            // once a frame has run.
            _traffic.Step();
            Assert.True(_traffic.Manager.SparkPool[0].Particle!.ParticleCount > 0);
            Assert.Equal(new Vector3(1f, 2f, 3f), _traffic.Manager.SparkPool[0].Obj.Transform.Position);
        }
        // The impact wasn't caused by the player, so even the row at 90 leaves health at 1.
        Assert.Equal(1f, handler.VehicleHealth);
    }

    [Fact]
    public void A_second_impact_within_a_tenth_of_a_second_is_ignored()
    {
        var (_, _, handler) = NearCar();
        handler.HandleImpact(20f, Vector3.Zero, isPlayer: true);
        // Three frames are 0.05 s, inside the ignored interval, so the next impact changes neither
        // health nor sparks. A player's hit costs speed / 100, here 0.2.
        _traffic.Step(3);
        handler.HandleImpact(20f, Vector3.Zero, isPlayer: true);
        Assert.Equal(0.8f, handler.VehicleHealth, 4);
        Assert.Equal(1, _traffic.Manager.TotalSparks);
        // Seven frames, about 0.117 s, have now passed since the first impact but only four since
        // the ignored one. The third hit counts, so an ignored impact doesn't restart the wait.
        _traffic.Step(4);
        handler.HandleImpact(20f, Vector3.Zero, isPlayer: true);
        Assert.Equal(0.6f, handler.VehicleHealth, 4);
    }

    [Fact]
    public void Two_hard_hits_smoke_burn_explode_and_leave_the_car_burnt_until_it_is_reset()
    {
        var (_, _, handler) = NearCar();
        // Kept before the damage, because the explosion swaps in the burnt material and the reset
        // must bring back this very object.
        var paint = handler.VehicleBodyRenderer!.Material;
        handler.HandleImpact(80f, Vector3.Zero, isPlayer: true);
        Assert.Equal(0.2f, handler.VehicleHealth, 4);
        Assert.NotNull(handler.SmokeParticles);
        // Smoke starts while health is still above 0, at a rate of 1.6 for the 0.8 of health lost.
        // Fire has to wait for the second hit.
        Assert.Equal(1.6f, handler.SmokeEmissionRate, 4);
        Assert.Equal(1.6f, handler.SmokeParticles!.EmissionRate, 4);
        Assert.Null(handler.FireParticles);
        // Ten frames, about 0.17 s, get past the interval in which a second impact is ignored.
        _traffic.Step(10);
        handler.HandleImpact(80f, Vector3.Zero, isPlayer: true);
        // 0.2 less 0.8 gives -0.6: health isn't held at 0.
        Assert.Equal(-0.6f, handler.VehicleHealth, 3);
        Assert.NotNull(handler.FireParticles);
        Assert.NotNull(handler.Explosion);
        Assert.True(handler.IsDestroyed);
        Assert.Same(TrafficFixture.Burnt, handler.VehicleBodyRenderer.Material);
        Assert.True(handler.BurningAudioSource!.IsPlaying);

        var rate = handler.FireEmissionRate;
        Assert.Equal(rate, handler.FireParticles!.EmissionRate);
        _traffic.Step(60);
        handler.TrafficAIUpdate();
        // A second later the fire rate must be unchanged, and the AI update must hold the wreck
        // with full brake and handbrake.
        Assert.Equal(rate, handler.FireEmissionRate);
        Assert.Equal(1f, handler.Inputs.InputBrake);
        Assert.True(handler.Inputs.IsHandbrakeActive);

        handler.ResetVehicle();
        Assert.Same(paint, handler.VehicleBodyRenderer.Material);
        Assert.False(handler.IsDestroyed);
        Assert.Equal(1f, handler.VehicleHealth);
        Assert.Null(handler.SmokeParticles);
        Assert.Null(handler.Explosion);
        // One frame lets the removed effect objects leave the scene before its list is searched.
        _traffic.Step();
        Assert.DoesNotContain(_traffic.Scene.Objects, o => o.Name is "Smoke" or "Fire" or "Explosion");
    }

    [Fact]
    public void A_burning_car_explodes_ten_seconds_after_catching_fire()
    {
        var (_, _, handler) = NearCar();
        // Health is set directly, so the car catches fire without an impact that could blow it up
        // at once.
        handler.VehicleHealth = 0f;
        handler.UpdateVehicleStatus();
        Assert.NotNull(handler.FireParticles);
        // Nine seconds must not be enough and eleven must be, which brackets the ten-second limit
        // with a second to spare on either side.
        _traffic.Step(60 * 9);
        Assert.False(handler.IsDestroyed);
        _traffic.Step(60 * 2);
        Assert.True(handler.IsDestroyed);
    }

    /// <summary>
    /// Ignoring the hit keeps the car kinematic on its lane. The other two actions take it off the
    /// road and hand it to physics, and only the stopping one turns the hazards on.
    /// </summary>
    [Theory]
    [InlineData(TrafficLaneManager.ActionWhenHit.NothingIgnoreCollisions, true, true, false)]
    [InlineData(TrafficLaneManager.ActionWhenHit.StopBecomePhysical, false, false, true)]
    [InlineData(TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin, false, false, false)]
    public void A_hit_does_what_the_manager_says(TrafficLaneManager.ActionWhenHit action, bool onRoad, bool kinematic, bool hazards)
    {
        _traffic.Manager.TrafficActionWhenHit = action;
        var (entry, car, handler) = NearCar();
        var progress = entry.VehicleProgress;
        handler.HandleImpact(15f, car.VehicleObj!.Transform.Position, isPlayer: true);
        Assert.Equal(onRoad, car.IsOnRoad);
        Assert.Equal(kinematic, car.VehicleRigidbody!.IsKinematic);
        // Gravity must be the opposite of kinematic, and the wheel colliders the opposite of being
        // on the road, or a freed car would float or lack wheels to stand on.
        Assert.Equal(!kinematic, car.VehicleRigidbody.UseGravity);
        Assert.Equal(hazards, handler.IsHazardsActive);
        Assert.Equal(!onRoad, handler.CacheIsWheelColliderActive);
        _traffic.Step(60);
        // A stopped car's entry waits where it was; a rejoining car's entry drives on; an ignored hit changes nothing.
        if (action == TrafficLaneManager.ActionWhenHit.StopBecomePhysical)
        {
            Assert.Equal(progress, entry.VehicleProgress);
        }
        else
        {
            Assert.True(entry.VehicleProgress > progress);
        }
    }

    [Fact]
    public void Hazards_blink_once_a_second_while_on()
    {
        _traffic.Manager.TrafficActionWhenHit = TrafficLaneManager.ActionWhenHit.StopBecomePhysical;
        var (_, _, handler) = NearCar();
        handler.SetHazardsActive(true);
        // Whether the lights are on is read from this transform's position, which moves between an
        // active and a disabled place.
        var lit = handler.HazardsActiveTransform!;
        var phases = new List<bool>();
        for (var second = 0; second < 4; second++)
        {
            // Samples are a second apart, the same as the blink interval, so neighbouring ones
            // must differ.
            _traffic.Step(60);
            phases.Add(lit.LocalPosition == handler.HazardsActivePos);
        }
        Assert.Contains(true, phases);
        Assert.Contains(false, phases);
        Assert.NotEqual(phases[0], phases[1]);
        handler.SetHazardsActive(false);
        _traffic.Step(2);
        // Switching off must leave the lights at the disabled place, whichever phase they were in.
        Assert.Equal(handler.HazardsDisabledPos, lit.LocalPosition);
    }

    [Theory]
    [InlineData(TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin, true)]
    [InlineData(TrafficLaneManager.ActionWhenHit.StopBecomePhysical, false)]
    public void Water_knocks_only_a_car_that_stops_when_hit_off_its_lane(TrafficLaneManager.ActionWhenHit action, bool staysOnLane)
    {
        _traffic.Manager.TrafficActionWhenHit = action;
        var (_, car, handler) = NearCar();
        // This path takes no speed or point. It also differs from HandleImpact in that a car set
        // to rejoin stays on its lane, where a hit would take it off.
        handler.DoVehicleImpact();
        Assert.Equal(staysOnLane, car.IsOnRoad);
    }

    [Fact]
    public void A_knocked_car_that_drops_out_of_range_is_put_back_on_its_lane_repaired()
    {
        _traffic.Manager.TrafficActionWhenHit = TrafficLaneManager.ActionWhenHit.StopBecomePhysical;
        var (entry, car, handler) = NearCar();
        // A player's hit at 60 costs 0.6 of health and leaves 0.4, damaged but not exploded, so
        // the full health below must come from a repair.
        handler.HandleImpact(60f, car.VehicleObj!.Transform.Position, isPlayer: true);
        Assert.False(car.IsOnRoad);
        // Moving the truck far away puts the car out of range, and five seconds leave time for it
        // to be put back.
        _traffic.Truck.Transform.Position = new Vector3(0f, 0f, 4000f);
        _traffic.Step(60 * 5);
        Assert.Equal(3, entry.CalculationMode);
        Assert.True(car.IsOnRoad);
        Assert.Equal(1f, handler.VehicleHealth);
        Assert.False(handler.IsHazardsActive);
        Assert.True(car.VehicleRigidbody!.IsKinematic);
    }

    [Fact]
    public void An_action_outside_the_table_logs_the_error_and_leaves_the_car_on_its_lane()
    {
        // The cast gives a value that matches none of the handled actions, so the handler must log
        // its error and skip the physics change.
        _traffic.Manager.TrafficActionWhenHit = (TrafficLaneManager.ActionWhenHit)7;
        var (_, car, handler) = NearCar();
        handler.HandleImpact(15f, Vector3.Zero, isPlayer: true);
        Assert.True(car.IsOnRoad);
        Assert.True(_traffic.LogLines.Contains(AICarHandler.UnknownActionError));
    }
}
