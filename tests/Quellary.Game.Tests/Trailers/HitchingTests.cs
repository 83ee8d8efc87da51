/*
 * Hitches, releases, tears, repairs and loads the trailer of the active truck, with physics
 * stepped in a full headless game. Calls go directly to VehicleManager, and the results are read
 * from the truck's handler, which holds the joint and the unbreakable countdown, and from the
 * trailer's controller, which holds the broken flag and the spawned items. Hitching opens a short
 * window in which the joint cannot break or be released, so the number of steps between two calls
 * decides the outcome. ToggleTrailer hitches or releases depending on the current state, while
 * ResetTrailer puts the trailer back on the hitch.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Game.Content;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Vehicles;
using Quellary.Game.Trailers;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Trailers;

public sealed class HitchingTests : IDisposable
{
    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    private static VehicleData Truck => DrivingGame.Truck;

    private static TrailerController Trailer => Truck.TrailerControl!;

    private static VehicleHandler Car => Truck.CarScript!;

    [Fact]
    public void The_hitch_button_brings_the_trailer_behind_the_truck_hitched_and_the_truck_pulls_harder()
    {
        Assert.False(Truck.TrailerContainer!.ActiveSelf);
        // Read before hitching, because hitching raises both values on the controller itself.
        var ownForce = Car.SelfVehicleController!.MaxDriveForce;
        var ownTop = Car.SelfVehicleController.TopSpeed;

        DrivingGame.Vehicles.ToggleTrailer(false, null);
        _driving.Game.Step(30);

        Assert.True(Truck.TrailerContainer.ActiveSelf);
        Assert.NotNull(Car.SelfJoint);
        Assert.False(Trailer.IsTrailerBroken);
        Assert.Equal(GameLayers.Bike, Truck.TrailerContainer.Layer);
        Assert.Equal(ownForce * 1.25f, Car.SelfVehicleController.MaxDriveForce, 2);
        Assert.Equal(ownTop * 1.5f, Car.SelfVehicleController.TopSpeed, 3);
        // In the truck's frame negative Z is behind, so the range below puts the trailer's origin
        // 1.6 to 2.2 m behind the truck's, whatever the heading.
        var local = Truck.Container!.Transform.InverseTransformPoint(Truck.TrailerContainer.Transform.Position);
        Assert.InRange(local.Z, -2.2f, -1.6f);
        Assert.InRange(Car.HitchError, 0f, 0.02f);
        Assert.Equal(VehicleManager.TrailerAttachedMessage, IngameMessageManager.Instance!.MessageLabel!.Text);
    }

    /// <summary>
    /// Hitching sets the countdown to UnbreakableSteps; four steps leave it running and thirteen
    /// use it up. A refused release leaves both the joint and the broken flag as they were, and an
    /// accepted one changes both.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(13, true)]
    public void A_release_inside_the_unbreakable_window_is_refused_and_after_it_goes_through(int framesAfterHitch, bool released)
    {
        DrivingGame.Vehicles.ToggleTrailer(false, null);
        Assert.True(Car.IsTrailerUnbreakable);
        Assert.Equal(VehicleHandler.UnbreakableSteps, Car.FixedUpdatesUntilBreakable);
        _driving.Game.Step(framesAfterHitch);
        Assert.Equal(!released, Car.IsTrailerUnbreakable);

        DrivingGame.Vehicles.UnlinkTrailer(true);

        Assert.Equal(released, Car.SelfJoint is null);
        Assert.Equal(released, Trailer.IsTrailerBroken);
    }

    [Theory]
    // A hitch made a step before the crash is inside its window and holds; one made a while ago tears.
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_crash_into_a_wall_at_speed_tears_the_hitch_only_outside_the_unbreakable_window(bool hitchedJustBefore, bool tears)
    {
        DrivingGame.Vehicles.ToggleTrailer(false, null);
        // A second of stepping uses up the window this hitch opened, so the case without a new
        // hitch meets the wall with a breakable joint.
        _driving.Game.Step(60);
        var truck = Truck.Container!.Transform;
        // Half a metre in front of the bumper, so the truck meets it within a step or two at 18 m/s.
        var wall = _driving.Game.Scene.CreateObject("wall");
        wall.Layer = GameLayers.Buildings;
        // The wall is 2 m deep, so its near face lies 1 m before its centre. Half the truck's
        // length plus 1.5 m therefore leaves a gap of 0.5 m.
        wall.Transform.Position = truck.Position + truck.Forward * (Game.Scenes.TruckStyle.FireEngine.Length / 2f + 1.5f) + Vector3.UnitY;
        wall.Transform.Rotation = truck.Rotation;
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(8f, 6f, 2f));
        _driving.Game.Step();
        if (hitchedJustBefore)
        {
            // Hitching anew restarts the countdown, and no step runs before the launch, so the
            // window still covers the impact.
            DrivingGame.Vehicles.ResetTrailer(false, null);
            Assert.True(Car.IsTrailerUnbreakable);
        }
        Truck.SelfRigidbody!.Velocity = truck.Forward * 18f;
        // Both bodies get the same velocity, so the load on the joint comes from the impact and
        // not from the truck jerking a standing trailer.
        Trailer.SelfRigidbody!.Velocity = truck.Forward * 18f;

        // At 18 m/s a step covers 0.3 m, so the gap closes within two steps and the others carry
        // the impact itself.
        _driving.Game.Step(6);

        Assert.True(Truck.SelfRigidbody.Velocity.Length() < 6f, $"the truck should have hit the wall, still at {Truck.SelfRigidbody.Velocity.Length()} m/s");
        Assert.Equal(tears, Trailer.IsTrailerBroken);
        Assert.Equal(tears, Car.SelfJoint is null);
        // By now the window has run out. A hitch that held must still be whole, which shows that
        // the tear was prevented and not just delayed.
        _driving.Game.Step(60);
        Assert.Equal(tears, Trailer.IsTrailerBroken);
        Assert.False(Car.IsTrailerUnbreakable);
    }

    [Fact]
    public void A_torn_hitch_leaves_a_light_loose_trailer_on_the_traffic_layer_and_the_repair_button_puts_it_back()
    {
        var ownForce = Car.SelfVehicleController!.MaxDriveForce;
        DrivingGame.Vehicles.ToggleTrailer(false, null);
        _driving.Game.Step(20);
        Assert.Equal(HitchSettings.For(0).BreakForce, Car.SelfJoint!.BreakForce);
        // The handler drops its reference when the joint breaks, so a separate one is kept for
        // reading IsBroken afterwards.
        var joint = Car.SelfJoint;

        // Anything the hitch carries now tears it.
        joint.BreakForce = 1f;
        _driving.Game.Play("0 hold W", extraFrames: 0);
        // W stays held through these steps, and the truck's pull on the trailer supplies the load.
        _driving.Game.Step(30);

        Assert.True(joint.IsBroken);
        Assert.Null(Car.SelfJoint);
        Assert.True(Trailer.IsTrailerBroken);
        Assert.Equal(TrailerController.BrokenMass, Trailer.SelfRigidbody!.Mass);
        Assert.Equal(GameLayers.AIVehicles, Truck.TrailerContainer!.Layer);
        // The towing factor has to be taken off again on a tear, or the next hitch would multiply
        // a force that is already raised.
        Assert.Equal(ownForce, Car.SelfVehicleController.MaxDriveForce);
        Assert.True(GameManager.Instance!.HasTrailerBeenBroke);

        DrivingGame.Vehicles.ResetTrailer(true, null);
        _driving.Game.Step(10);

        Assert.NotNull(Car.SelfJoint);
        Assert.False(Trailer.IsTrailerBroken);
        Assert.Equal(Trailer.OriginalMass, Trailer.SelfRigidbody.Mass);
        var local = Truck.Container!.Transform.InverseTransformPoint(Truck.TrailerContainer.Transform.Position);
        Assert.InRange(local.Z, -2.4f, -1.4f);
    }

    [Fact]
    public void Hitching_again_does_not_compound_the_pull_and_a_far_trailer_is_not_taken()
    {
        var ownForce = Car.SelfVehicleController!.MaxDriveForce;
        DrivingGame.Vehicles.ToggleTrailer(false, null);
        // Twenty steps outlast the unbreakable window; without them the next toggle would be
        // refused and the joint would stay.
        _driving.Game.Step(20);
        DrivingGame.Vehicles.ToggleTrailer(false, null);
        Assert.Null(Car.SelfJoint);
        // Moves the loose trailer 20 m away, beyond what the toggle accepts. The resets further
        // down fetch it from there all the same.
        Truck.TrailerContainer!.Transform.Position += new Vector3(0f, 0f, -20f);
        _driving.Game.Step(2);

        DrivingGame.Vehicles.ToggleTrailer(false, null);

        Assert.Null(Car.SelfJoint);
        Assert.Equal(VehicleManager.TrailerOutOfReachMessage, IngameMessageManager.Instance!.MessageLabel!.Text);
        DrivingGame.Vehicles.ResetTrailer(false, null);
        DrivingGame.Vehicles.ResetTrailer(false, null);
        Assert.NotNull(Car.SelfJoint);
        // Multiplying on each of the two resets would give 1.25 × 1.25 = 1.5625 times the force,
        // so the single factor shows that the pull is set from the truck's own value.
        Assert.Equal(ownForce * 1.25f, Car.SelfVehicleController.MaxDriveForce, 2);
    }

    [Fact]
    public void Towing_a_full_load_at_speed_keeps_the_hitch_together_and_every_item_aboard()
    {
        DrivingGame.Vehicles.ToggleTrailer(false, null);
        _driving.Game.Step(10);
        DrivingGame.Vehicles.RespawnTrailerItems(null);
        _driving.Game.Step(60);
        Assert.Equal(8, Trailer.SpawnedItems.Count);
        Assert.Equal(8, DrivingGame.Vehicles.loadedCargo.Count);

        _driving.Game.Play("0 hold W", extraFrames: 0);
        // Fifteen seconds at full throttle, long enough to pass 25 mph with the load aboard.
        _driving.Game.Step(900);

        Assert.True(DrivingGame.Vehicles.GetSpeed() > 25f, $"{DrivingGame.Vehicles.GetSpeed()} mph");
        Assert.NotNull(Car.SelfJoint);
        Assert.InRange(Car.LargestHitchError, 0f, 0.05f);
        Assert.Equal(8, DrivingGame.Vehicles.loadedCargo.Count);
        foreach (var item in Trailer.SpawnedItems)
        {
            // An item that fell off would stay behind on the road, so in the trailer's frame it
            // would drift out of the bounds checked next as the trailer drives on.
            var local = Truck.TrailerContainer!.Transform.InverseTransformPoint(item.Transform.Position);
            Assert.True(MathF.Abs(local.X) < 1.2f && local.Z is < -2f and > -8f && local.Y > -1f, $"{item.Name} at {local} in the trailer's frame");
        }
    }

    [Fact]
    public void A_fresh_load_replaces_the_last_and_leaves_with_the_trailer()
    {
        DrivingGame.Vehicles.ToggleTrailer(false, null);
        DrivingGame.Vehicles.RespawnTrailerItems(null);
        // ToList copies the references, so the first load can still be examined once SpawnedItems
        // holds the second.
        var first = Trailer.SpawnedItems.ToList();
        DrivingGame.Vehicles.RespawnTrailerItems(null);
        _driving.Game.Step(60);

        Assert.All(first, item => Assert.True(item.IsDestroyed));
        // Eight and not sixteen: the first load must leave the cargo count as well as the scene.
        Assert.Equal(8, DrivingGame.Vehicles.loadedCargo.Count);

        GameManager.Instance!.CleanupLevel();
        _driving.Game.Step(2);

        Assert.Empty(Trailer.SpawnedItems);
        Assert.Empty(DrivingGame.Vehicles.loadedCargo);
    }
}
