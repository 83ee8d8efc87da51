/*
 * Plays the forklift through scripted key presses and clicks in a full headless game, then reads
 * its state straight from the scene. xUnit builds a new instance of the class for each test, so
 * each one starts its own DrivingGame and disposes of it afterwards. The static shortcuts look the
 * forklift up through the current VehicleManager on each access, so they need a live game, and the
 * tests call TakeForklift before they read the fork. Times are frame counts, sixty to the second.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Game.Content;
using Quellary.Game.Scenes;
using Quellary.Game.Tests.Vehicles;
using Quellary.Game.Trailers;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Trailers;

public sealed class ForkliftTests : IDisposable
{
    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    private static VehicleData ForkliftRecord => DrivingGame.Vehicles.Vehicles[VehicleManager.ForkliftId];

    private static Forklift Fork => DrivingGame.Vehicles.forklift!;

    private static float ForkHeight => Fork.Transform.LocalPosition.Y;

    /// <summary>
    /// The extra second lets the forklift come to rest on its wheels before a test measures it.
    /// </summary>
    private void TakeForklift() => _driving.Game.Play("0 key K", extraFrames: 60);

    [Fact]
    public void K_takes_the_forklift_beside_the_parked_truck_and_back_into_the_truck()
    {
        var truck = DrivingGame.Truck;
        // Read before the switch, so the same value can check both where the forklift appears and
        // where the truck stands after the return.
        var truckAt = DrivingGame.TruckPosition;

        TakeForklift();

        var vehicles = DrivingGame.Vehicles;
        Assert.True(vehicles.IsInForklift);
        var forklift = ForkliftRecord.Container!;
        Assert.True(forklift.ActiveSelf && truck.Container!.ActiveSelf);
        Assert.True(truck.SelfRigidbody!.IsKinematic && !truck.CarScript!.SelfVehicleController!.Enabled, "the truck should stand parked");
        // Standing on its own wheels at the truck's side, not on its roof.
        var flat = new Vector2(forklift.Transform.Position.X - truckAt.X, forklift.Transform.Position.Z - truckAt.Z).Length();
        Assert.InRange(flat, 1.9f, 6f);
        Assert.InRange(forklift.Transform.Position.Y - truckAt.Y, -0.6f, 0.4f);
        Assert.True(vehicles.raiseLowerForkliftButton!.ActiveSelf);

        _driving.Game.Play("0 key K");

        Assert.Equal(0, vehicles.ActiveVehicleId);
        Assert.False(forklift.ActiveSelf);
        // Parking has to be undone in both places: a body left kinematic ignores forces, and a
        // disabled controller does not drive.
        Assert.False(truck.SelfRigidbody.IsKinematic);
        Assert.True(truck.CarScript.SelfVehicleController.Enabled);
        Assert.True(Vector3.Distance(truckAt, DrivingGame.TruckPosition) < 0.3f, "the truck should be where it was parked");
        Assert.False(vehicles.raiseLowerForkliftButton.ActiveSelf);
    }

    /// <summary>
    /// The steps chain, each starting at the height the last one left: sixty frames up give 1 m,
    /// thirty down leave 0.5 m, and the two long runs go on until the fork stops at its top and
    /// then at its bottom.
    /// </summary>
    [Fact]
    public void The_fork_rises_a_metre_a_second_to_the_top_turns_back_at_once_and_lets_go_at_the_bottom()
    {
        TakeForklift();
        Assert.Equal(Forklift.BottomHeight, ForkHeight, 3);
        Assert.False(Fork.ForkCollider!.Enabled);

        _driving.Game.Play("0 key E", extraFrames: 59);

        Assert.InRange(ForkHeight, Forklift.BottomHeight + 0.95f, Forklift.BottomHeight + 1.05f);
        Assert.True(Fork.ForkCollider.Enabled);

        // The on-screen button flips the same direction as key E, and does so in mid-travel
        // without waiting for the rise to finish.
        _driving.Game.Play("0 click raiseLowerForklift", extraFrames: 29);

        Assert.False(Fork.moveUp);
        Assert.InRange(ForkHeight, Forklift.BottomHeight + 0.45f, Forklift.BottomHeight + 0.55f);
        Assert.True(Fork.ForkCollider.Enabled, "the fork holds its load on the way down");

        _driving.Game.Play("0 key E", extraFrames: 120);

        Assert.Equal(Forklift.TopHeight, ForkHeight, 3);
        Assert.True(Fork.ForkCollider.Enabled);

        _driving.Game.Play("0 key E", extraFrames: 150);

        Assert.Equal(Forklift.BottomHeight, ForkHeight, 3);
        Assert.False(Fork.ForkCollider.Enabled);
    }

    [Fact]
    public void Down_the_tines_lie_just_clear_of_the_road_and_a_vehicle_change_brings_a_raised_fork_down()
    {
        TakeForklift();
        var tine = Fork.Transform.Children.Single(c => c.SceneObject.Name == "ForkLeft").Position;
        var world = PhysicsWorld.Of(_driving.Game.Scene);
        // The mask limits hits to road and terrain, so a ray starting above the tine cannot stop
        // on an object of another layer.
        Assert.True(world.Raycast(tine + Vector3.UnitY * 2f, -Vector3.UnitY, out var ground, 10f, (1 << GameLayers.Road) | (1 << GameLayers.Terrain)));
        Assert.InRange(tine.Y - ground.Point.Y, 0.03f, 0.2f);

        _driving.Game.Play("0 key E", extraFrames: 60);
        // The first K returns to the truck and the second takes the forklift again. E is not
        // pressed in between, so the vehicle change itself must have cleared moveUp.
        _driving.Game.Play("0 key K\n5 key K", extraFrames: 2);

        Assert.False(Fork.moveUp);
    }

    [Fact]
    public void A_crate_on_the_tines_goes_down_and_up_with_the_fork()
    {
        TakeForklift();
        _driving.Game.Play("0 key E", extraFrames: 130);
        // The point is given in the fork's own frame, 0.6 m forward at the height of the tines,
        // and converted to world space so that it fits whichever way the forklift faces.
        var tines = Fork.Transform.TransformPoint(new Vector3(0f, GameSceneBuilder.TineDrop, 0.6f));
        var crate = _driving.Game.Scene.Instantiate(CargoItems.Crate);
        crate.Transform.Position = tines + new Vector3(0f, 0.5f, 0f);
        crate.Transform.Rotation = ForkliftRecord.Container!.Transform.Rotation;
        // The crate falls half a metre onto the tines; half a second of settling makes the height
        // read next a resting height.
        _driving.Game.Step(30);
        var top = crate.Transform.Position.Y;

        _driving.Game.Play("0 key E", extraFrames: 58);
        var lowered = crate.Transform.Position.Y;
        _driving.Game.Play("0 key E", extraFrames: 58);

        // The fork travels a metre each way; the crate follows it down a little behind, dropping after it.
        Assert.InRange(top - lowered, 0.7f, 1.1f);
        Assert.InRange(crate.Transform.Position.Y - lowered, 0.7f, 1.1f);
        // Back in the fork's frame, height and heading drop out, and any sideways or forward slide
        // shows against the 0.6 m point the crate was dropped on.
        var onTines = Fork.Transform.InverseTransformPoint(crate.Transform.Position);
        Assert.True(MathF.Abs(onTines.X) < 0.2f && MathF.Abs(onTines.Z - 0.6f) < 0.3f, $"the crate slid to {onTines} on the fork");
    }
}
