/*
 * Checks how fires lose health under water, when a site counts as put out and when it goes away.
 * The constructor registers a truck, because removal depends on its distance from the site, and
 * Site builds a hidden group that SpawnFires then lights. The water tests add a HoseRig at the
 * origin, whose stream along +Z sags onto fires placed a metre lower. The removal tests need no
 * water: they put fires out directly and move the truck between frames.
 */
using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Scene;
using Quellary.Game.Effects;
using Quellary.Game.Missions;
using Quellary.Game.Tests.World;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Missions;

/// <summary>A fire site of one or two fires on a bare scene, a truck standing by and the hose pointed at the first fire.</summary>
public sealed class FireTests : IDisposable
{
    private static readonly AudioClip Crackle = new("Crackle", new float[64], 44100);

    private readonly WorldFixture _world = new();
    private readonly SceneObject _truck;

    public FireTests()
    {
        _truck = _world.Scene.CreateObject("Truck");
        // The truck is entered as the vehicle's container, so moving _truck is enough to change
        // the distance the site sees.
        _world.Scene.CreateObject("Vehicles").AddComponent<VehicleManager>(m => m.Vehicles.Add(new VehicleData { Container = _truck }));
    }

    public void Dispose() => _world.Dispose();

    private FireGroupHandler Site(float difficulty, params Vector3[] spots)
    {
        var site = _world.Scene.CreateObject("Site");
        // Hidden before the group is added, so nothing burns until a test calls SpawnFires.
        site.SetActive(false);
        var group = site.AddComponent<FireGroupHandler>();
        for (var i = 0; i < spots.Length; i++)
        {
            group.Fires.Add(FireEffects.Build(site, $"Fire {i}", spots[i], 1f, difficulty, Crackle));
        }
        return group;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Under_the_stream_a_fire_fades_linearly_and_goes_out_after_three_seconds_of_water_per_unit_of_difficulty(float difficulty)
    {
        var site = Site(difficulty, new Vector3(0f, -1f, 7f));
        site.SpawnFires();
        var fire = site.Fires[0];
        var flames = fire.FireMain!;
        // Emission follows health itself, not the share of it that is left: a fire of difficulty 2
        // starts at twice its initial rate and is back at the initial rate when half of it is
        // gone.
        Assert.Equal(fire.InitialFireMainEmissionRate * difficulty, flames.EmissionRate);
        HoseRig.Build(_world.Scene).Player.ToggleHose();

        var frames = 0;
        // Waits for the first drops to land. The frame that ends this loop has already cost the
        // fire health, which is why the wet count below starts at 1.
        while (fire.FireHealth == difficulty && frames++ < 120)
        {
            _world.Step();
        }
        // A frame counts as wet when the water reached the fire in it; now and then a frame's drops all fall short.
        var (wet, elapsed) = (1, 0);
        var halfway = 0f;
        // The limit of 15 seconds at 60 frames each only ends a run in which the fire never goes
        // out; the assertion after the loop then fails.
        while (!fire.IsFireExtinguished && elapsed++ < 60 * 15)
        {
            var before = fire.FireHealth;
            _world.Step();
            wet += fire.FireHealth < before ? 1 : 0;
            // Half of the 180 wet frames per unit of difficulty: 90 for difficulty 1, 180 for
            // difficulty 2. The wet count stands still in a dry frame, so the second condition
            // keeps the reading from being taken twice.
            if (wet == (int)(difficulty * 90f) && halfway == 0f)
            {
                halfway = fire.FireHealth;
                Assert.Equal(fire.InitialFireMainEmissionRate * halfway, flames.EmissionRate, 3);
                Assert.Equal(fire.InitialFireSmokeEmissionRate * halfway, fire.FireSmoke!.EmissionRate, 3);
                Assert.Equal(fire.InitialFireGlowEmissionRate * halfway, fire.FireGlow!.EmissionRate, 3);
            }
        }

        Assert.True(fire.IsFireExtinguished);
        // Three seconds at 60 frames make 180 wet frames per unit, give or take the one in which
        // the fire starts or ends. The next check allows a tenth more for dry frames, so under 198
        // in all for difficulty 1.
        Assert.InRange(wet, difficulty * 180f - 1f, difficulty * 180f + 1f);
        Assert.True(elapsed < difficulty * 180f * 1.1f, $"{elapsed} frames under the stream for {wet} wet ones");
        Assert.InRange(halfway, difficulty * 0.49f, difficulty * 0.51f);
        Assert.Equal(0f, flames.EmissionRate);
        // With its collider off the fire no longer stops drops, which lets the stream reach what
        // lies behind it.
        Assert.False(fire.SelfCollider!.Enabled);
        Assert.True(site.IsAllFiresExtinguished());
    }

    [Fact]
    public void Water_passes_through_a_fire_that_is_out_and_leaves_the_next_one_burning_until_it_is_reached()
    {
        var site = Site(0.2f, new Vector3(0f, -1f, 7f), new Vector3(0f, -1f, 12f));
        site.SpawnFires();
        var (near, far) = (site.Fires[0], site.Fires[1]);
        HoseRig.Build(_world.Scene).Player.ToggleHose();

        // At difficulty 0.2 a fire takes about 36 wet frames, so two seconds are enough to put out
        // the near one and begin on the far one, including the time the water needs to get there.
        _world.Step(120);

        Assert.True(near.IsFireExtinguished);
        Assert.True(far.FireHealth < 0.2f, "the water should reach the fire behind once the first is out");
        var nearHealth = near.FireHealth;
        _world.Step(120);
        Assert.Equal(nearHealth, near.FireHealth);
        Assert.True(far.IsFireExtinguished);
        Assert.Equal(0, site.FiresBurning);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(299f, true)]
    [InlineData(300f, false)]
    [InlineData(800f, false)]
    public void A_site_asked_to_go_away_stays_lit_until_the_truck_is_300_metres_off_then_hides_relit_for_its_next_job(float truckDistance, bool staysLit)
    {
        var site = Site(1f, new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f));
        site.SpawnFires();
        // One fire is put out beforehand so that the relighting at the end of the test can be seen
        // on it.
        site.Fires[0].ExtinguishFire();
        Assert.Equal(new Vector3(2f, 0f, 0f), site.MedianPosition);

        site.DespawnFires();
        // Measured from the median of the fires, here (2, 0, 0), and not from the site's own
        // origin. At exactly 300 the site already goes.
        _truck.Transform.Position = site.MedianPosition + new Vector3(0f, 0f, truckDistance);
        _world.Step(10);

        Assert.Equal(staysLit, site.SceneObject.ActiveSelf);
        Assert.Equal(staysLit, site.IsActive);
        Assert.Equal(staysLit, site.WantDespawn);
        if (!staysLit)
        {
            Assert.All(site.Fires, f => Assert.Equal((false, 1f), (f.IsFireExtinguished, f.FireHealth)));
        }
    }

    [Fact]
    public void Lighting_a_site_again_before_it_went_relights_every_fire_and_calls_the_removal_off()
    {
        var site = Site(1.5f, new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f));
        site.SpawnFires();
        site.Fires[1].ExtinguishFire();
        site.DespawnFires();

        site.SpawnFires();
        // Far past the 300 metres, so a removal still pending from DespawnFires would hide the
        // site within these frames.
        _truck.Transform.Position = new Vector3(0f, 0f, 1000f);
        _world.Step(20);

        Assert.True(site.SceneObject.ActiveSelf);
        Assert.False(site.WantDespawn);
        Assert.All(site.Fires, f => Assert.Equal((false, 1.5f, true), (f.IsFireExtinguished, f.FireHealth, f.SelfCollider!.Enabled)));
    }

    [Fact]
    public void A_site_without_fires_counts_as_put_out()
    {
        Assert.True(Site(1f).IsAllFiresExtinguished());
    }
}
