/*
 * Drives the active truck in a full headless game and checks what the drive changes: speed, miles,
 * fuel, sirens, vehicle choice, unlocks, screens and the wrap at the map's edge. Input arrives as
 * scripts of frame numbers and actions, and a hold without a release keeps acting during later
 * steps, sixty of which make a second. Several tests skip the approach by placing the truck or
 * setting its velocity directly, then step the game until physics and managers have reacted.
 * Results are read through the managers' singletons, which belong to the game that the current
 * test instance started.
 */
using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Cameras;
using Quellary.Game.Flow;
using Quellary.Game.Vehicles;
using Quellary.Game.World;

namespace Quellary.Game.Tests.Vehicles;

public sealed class DrivingTests : IDisposable
{
    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    [Fact]
    public void The_level_starts_with_the_fire_engine_at_the_spawn_point_held_by_its_brakes()
    {
        Assert.Equal(0, DrivingGame.Vehicles.ActiveVehicleId);
        Assert.Equal("Fire Engine", DrivingGame.Truck.BikeName);
        Assert.True(DrivingGame.Truck.Container!.ActiveSelf);
        Assert.All(DrivingGame.Vehicles.Vehicles.Skip(1), v => Assert.False(v.Container!.ActiveSelf));
        // The height is left out of the check, because the truck's origin rides above the spawn
        // point on its wheels.
        var offset = DrivingGame.TruckPosition - DrivingGame.SpawnPosition;
        Assert.True(new Vector2(offset.X, offset.Z).Length() < 0.5f, $"truck {offset} from the spawn point");
        Assert.InRange(DrivingGame.Vehicles.GetSpeed(), -0.5f, 0.5f);
    }

    [Fact]
    public void Holding_W_for_twenty_seconds_nears_top_speed_and_counts_the_miles_it_drives()
    {
        var truck = DrivingGame.Truck;
        var top = truck.CarScript!.GetMaxSpeed();
        var fuelBefore = FuelManager.Instance!.RemainingFuel;
        var milesBefore = DrivingGame.Vehicles.TotalDriveDistance;
        var metres = 0f;
        var last = DrivingGame.TruckPosition;
        _driving.Game.Play("0 hold W", extraFrames: 0);
        for (var frame = 0; frame < 1200; frame++)
        {
            _driving.Game.Step();
            var now = DrivingGame.TruckPosition;
            // Adding up the distance of each frame follows the path actually driven, where a
            // straight line from start to end would cut the bends.
            metres += Vector3.Distance(now, last);
            last = now;
        }

        var speed = truck.CarScript.GetSpeed();
        Assert.True(speed >= 0.8f * top, $"{speed} m/s of {top}");
        var counted = DrivingGame.Vehicles.TotalDriveDistance - milesBefore;
        // There are 1609.344 metres in a mile. The 5% tolerance below allows for the game
        // measuring the distance in its own way.
        var driven = metres / 1609.344f;
        Assert.InRange(counted, driven * 0.95f, driven * 1.05f);
        Assert.Equal(counted, truck.Mileage, 4);
        // Fuel is counted in miles: each mile driven takes one off the remaining amount.
        Assert.Equal(fuelBefore - counted, FuelManager.Instance.RemainingFuel, 3);
        DrivingGame.Vehicles.SaveDriveDistance();
        // The stored total equals this drive alone, so the game began with no saved miles. The
        // same figure also goes under the key of vehicle 0, the one that was driven.
        Assert.Equal(counted, _driving.Game.Context.Store.GetFloat(VehicleManager.DriveDistanceKey), 4);
        Assert.Equal(counted, _driving.Game.Context.Store.GetFloat(VehicleManager.VehicleDistanceKey(0)), 4);
    }

    [Fact]
    public void Driving_into_water_loses_the_truck_and_restarts_the_level_at_the_spawn_point()
    {
        var water = _driving.Game.Scene.Objects.First(o => o.CompareTag(GameTags.Water) && o.ActiveInHierarchy);
        var body = DrivingGame.Truck.SelfRigidbody!;
        // Kinematic while it is moved, so the physics does not push back or carry old motion into
        // the new place; switching it off again lets the truck react to the water.
        body.IsKinematic = true;
        body.Transform.Position = water.Transform.Position;
        body.IsKinematic = false;
        _driving.Game.Step(3);
        var handler = DrivingGame.Truck.CarScript!.SelfWaterCollisionHandler!;
        Assert.True(handler.IsTouchingWater);
        // Entering the water caps the truck's speed, with 0.5 m/s allowed for what the steps since
        // then have added.
        Assert.InRange(body.Velocity.Length(), 0f, WaterCollisionHandler.EntrySpeed + 0.5f);

        _driving.Game.Step(40);

        // The restart may be at either of two points by now: the loading screen is up, or the
        // handler has triggered it.
        Assert.True(ScreenManager.Instance!.IsScreenTopmost(ScreenManager.ScreenType.Loading) || handler.HasScriptTriggered);
        // Waits up to two seconds for the level to return and leaves the loop as soon as it has,
        // so the test does not depend on the exact loading time.
        for (var i = 0; i < 120 && ScreenManager.Instance.IsIngame() != true; i++)
        {
            _driving.Game.Step();
        }
        _driving.Game.Step(5);
        var offset = DrivingGame.TruckPosition - DrivingGame.SpawnPosition;
        Assert.True(new Vector2(offset.X, offset.Z).Length() < 0.5f, $"truck {offset} from the spawn point");
        Assert.False(handler.IsTouchingWater);
        Assert.False(handler.HasScriptTriggered);
        // Drag must be back at zero, or the restarted truck would go on being slowed as if it were
        // still in the water.
        Assert.Equal(0f, body.Drag);
        Assert.Equal(0f, body.AngularDrag);
    }

    [Fact]
    public void Q_and_the_siren_button_toggle_the_stinger_and_its_lamps_flash_in_their_cycles()
    {
        var truck = DrivingGame.Truck;
        var audio = truck.CarScript!.SelfVehicleAudio!;
        _driving.Game.Play("0 key Q");

        Assert.Equal(VehicleManager.SirenTypes.Stinger, truck.ActiveSirenType);
        Assert.True(audio.StingerSiren!.IsPlaying);
        Assert.Equal("Stinger", IngameLabelManager.Instance!.SirenLabel!.Text);
        // Collects the name of each lamp seen lit at some moment. The count can match the number
        // of lamps only if they have different names and each one flashed.
        var seen = new HashSet<string>();
        var changes = 0;
        var lamp = truck.Siren!.SirenLights[0];
        var was = lamp.ActiveSelf;
        for (var i = 0; i < 120; i++)
        {
            _driving.Game.Step();
            foreach (var light in truck.Siren.SirenLights)
            {
                if (light.ActiveSelf)
                {
                    seen.Add(light.Name);
                }
            }
            // Counts switches in both directions for the first lamp, so one flash adds two. Over
            // two seconds, 6 to 10 switches mean three to five a second.
            changes += lamp.ActiveSelf != was ? 1 : 0;
            was = lamp.ActiveSelf;
        }
        Assert.Equal(truck.Siren.SirenLights.Count, seen.Count);
        Assert.InRange(changes, 6, 10);

        _driving.Game.Play("0 click ToggleSiren");

        Assert.Equal(VehicleManager.SirenTypes.None, truck.ActiveSirenType);
        Assert.False(audio.StingerSiren.IsPlaying);
        Assert.All(truck.Siren.SirenLights, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void Only_one_siren_sounds_and_a_missing_source_leaves_the_lights_as_they_were()
    {
        var vehicles = DrivingGame.Vehicles;
        var audio = DrivingGame.Truck.CarScript!.SelfVehicleAudio!;
        vehicles.ChangeSirenType(VehicleManager.SirenTypes.Wail);
        // Yelp follows Wail in the cycle, and moving on has to silence the siren before it.
        vehicles.NextSiren();

        Assert.Equal(VehicleManager.SirenTypes.Yelp, DrivingGame.Truck.ActiveSirenType);
        Assert.True(audio.YelpSiren!.IsPlaying);
        Assert.False(audio.WailSiren!.IsPlaying);

        // With its source gone Wail has nothing to play, yet choosing it must still stop Yelp and
        // leave the siren state and lights on.
        audio.WailSiren = null;
        vehicles.ChangeSirenType(VehicleManager.SirenTypes.Wail);

        Assert.True(vehicles.IsActiveVehicleSirenOn());
        Assert.False(audio.YelpSiren.IsPlaying);
        Assert.True(DrivingGame.Truck.Siren!.SirenActive);
    }

    [Fact]
    public void Choosing_a_truck_puts_it_where_the_old_one_stood_and_saves_the_choice()
    {
        var before = DrivingGame.TruckPosition;
        _driving.Game.Play("""
            0 click ShowBikeSelect
            5 click SelectBike3
            """);

        // The buttons count from one and the vehicle ids from zero, so SelectBike3 picks id 2.
        Assert.Equal(2, DrivingGame.Vehicles.ActiveVehicleId);
        Assert.Equal(0, DrivingGame.Vehicles.PrevVehicleId);
        Assert.True(Vector3.Distance(before, DrivingGame.TruckPosition) < 1f);
        Assert.False(DrivingGame.Vehicles.Vehicles[0].Container!.ActiveSelf);
        Assert.True(ScreenManager.Instance!.IsIngame());
        Assert.False(GameManager.Instance!.IsPaused);
        Assert.Equal(2, Quellary.Game.Persistence.SaveDataManager.Instance!.PlayerAnalytics.LastSelectedVehicleID);
        // The camera must follow the new truck's body; the old container is inactive by now and no
        // longer drives.
        Assert.Same(DrivingGame.Truck.SelfRigidbody, Quellary.Game.Cameras.CameraManager.Instance!.ActiveFollowTarget);
    }

    [Fact]
    public void A_truck_without_a_siren_says_so_and_an_index_outside_the_roster_is_refused()
    {
        var vehicles = DrivingGame.Vehicles;
        vehicles.OnVehicleChanged(3, true);
        _driving.Game.Play("0 click ToggleSiren");

        Assert.Equal("车辆没有安装警报器!", MessagePopupManager.Instance!.TitleLabel!.Text);
        Assert.False(vehicles.IsActiveVehicleSirenOn());

        // Count is the first index past the end of the list, the smallest one that has to be
        // refused.
        vehicles.OnVehicleChanged(vehicles.Vehicles.Count, false);

        Assert.Equal(3, vehicles.ActiveVehicleId);
        // Both ids read 3 after the refusal, so the previous id does not name a different truck
        // here.
        Assert.Equal(3, vehicles.PrevVehicleId);
        Assert.True(_driving.Game.LogLines.Contains("Selected player vehicle does not exist in the PlayerVehicles list!"));
    }

    [Fact]
    public void Crossing_an_unlock_threshold_unlocks_in_roster_order_with_a_toast_each()
    {
        var vehicles = DrivingGame.Vehicles;
        Assert.True(vehicles.Vehicles[0].IsUnlocked);
        Assert.False(vehicles.Vehicles[1].IsUnlocked);
        // 0.002 miles is about 3.2 m, so the short drive crosses both thresholds, while vehicle 3
        // keeps its own and must stay locked.
        vehicles.Vehicles[1].MilageNeededToUse = 0.002f;
        vehicles.Vehicles[2].MilageNeededToUse = 0.002f;

        _driving.Game.Play("0 hold W", extraFrames: 240);

        Assert.True(vehicles.Vehicles[1].IsUnlocked);
        Assert.True(vehicles.Vehicles[2].IsUnlocked);
        Assert.False(vehicles.Vehicles[3].IsUnlocked);
        // Toasts are found in the log, where a shown message carries the prefix "Message: ". The
        // list keeps their order, so it also proves that id 1 was announced before id 2.
        var toasts = _driving.Game.LogLines.Lines.Select(l => l.Message).Where(m => m.StartsWith("Message: New truck unlocked!", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Message: New truck unlocked!\nWater Tanker", "Message: New truck unlocked!\nRescue Pickup"], toasts);
        Assert.True(GameManager.Instance!.BikeSelectFlash!.Enabled);
    }

    [Fact]
    public void The_truck_select_cards_show_each_trucks_speed_power_and_miles_and_stop_the_button_flashing()
    {
        _driving.Game.Play("0 hold W\n600 release W");
        // Turned on by hand, so the check at the end shows that opening the screen is what
        // switches the flash off.
        GameManager.Instance!.SetIngameBikeSelectFlashState(true);

        _driving.Game.Play("0 click ShowBikeSelect");

        var cards = BikeSelectUpdater.Instance!.BikeOptions;
        Assert.Equal(4, cards.Count);
        // 28 m/s and 36 m/s.
        Assert.Equal("63 MPH", cards[0].TopSpeedValue!.Text);
        Assert.Equal("81 MPH", cards[2].TopSpeedValue!.Text);
        // The invariant culture fixes the decimal point, so the expected text does not change with
        // the machine's language settings.
        Assert.Equal(DrivingGame.Vehicles.Vehicles[0].Mileage.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " mi",
            cards[0].MileageValue!.Text);
        // A card showing zero would match a truck that never moved, so this makes sure that the
        // drive was counted.
        Assert.NotEqual("0.00 mi", cards[0].MileageValue!.Text);
        // The bar holds a share of FullSpeedBar in mph: 28 m/s × 2.23694 gives about 62.6, the
        // same figure the label rounds to 63.
        Assert.Equal(28f * 2.23694f / BikeSelectUpdater.FullSpeedBar, cards[0].TopSpeedInnerBar!.Value, 3);
        // Despite its name, this bar shows the drive force of 27000 as a share of FullAccelForce,
        // cut off at 1 when the truck has more.
        Assert.Equal(27000f / VehicleHandler.FullAccelForce > 1f ? 1f : 27000f / VehicleHandler.FullAccelForce, cards[0].WaterCapacityInnerBar!.Value, 3);
        Assert.All(cards, c => Assert.Equal(BikeSelectUpdater.AvailableText, c.BottomLabel!.Text));
        var miles = DrivingGame.Vehicles.TotalDriveDistance.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        Assert.NotEqual("0.00", miles);
        Assert.Equal($"[FFEE00][b]{miles}[/b][-] 总行驶里程\n[sup][FFBB00]0[-] 已完成工作数[/sup]", BikeSelectUpdater.Instance.MilesDrivenLabel!.Text);
        Assert.False(GameManager.Instance.BikeSelectFlash!.Enabled);
        Assert.True(GameManager.Instance.IsPaused);
    }

    [Fact]
    public void The_speed_beside_the_bar_and_the_miles_on_the_pause_screen_follow_the_drive()
    {
        _driving.Game.Play("0 hold W\n300 release W", extraFrames: 0);
        var shown = DrivingGame.Vehicles.IngameSpeedometerLabel!;
        Assert.True(shown.SceneObject.ActiveInHierarchy);
        var mph = (int)MathF.Round(MathF.Abs(DrivingGame.Vehicles.GetSpeed()));
        Assert.InRange(mph, 10, 80);
        // The label and the speed read here are each rounded to whole numbers and may come from
        // different moments of a step, so they may differ by one.
        Assert.InRange(int.Parse(shown.Text.Replace(" mph", ""), System.Globalization.CultureInfo.InvariantCulture), mph - 1, mph + 1);

        _driving.Game.Play("1 key Escape");
        var miles = _driving.Game.Scene.Find("MilesDriven")!;
        Assert.True(miles.ActiveInHierarchy);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        // The pause screen shows two figures, all miles and those of this session, each with two
        // decimals.
        Assert.Equal($"[FFEE00][b]{DrivingGame.Vehicles.TotalDriveDistance.ToString("F2", culture)}[/b][-] total miles driven\n[sup][FFBB00]"
            + $"{DrivingGame.Vehicles.TotalDriveDistanceSession.ToString("F2", culture)}[-] this session[/sup]", miles.GetComponent<Engine.UI.Label>()!.Text);
        Assert.True(DrivingGame.Vehicles.TotalDriveDistanceSession > 0f);
    }

    [Theory]
    [InlineData("key R")]
    [InlineData("pad RS")]
    public void The_reset_key_or_pad_button_puts_a_stuck_truck_back_at_the_spawn_point(string press)
    {
        _driving.Game.Play("0 hold W\n240 release W");
        var body = DrivingGame.Truck.SelfRigidbody!;
        // On its side, off the road.
        body.Transform.EulerAngles = new Vector3(0f, 30f, 90f);
        _driving.Game.Step(30);
        // Without this distance the final check would pass for a truck that had not been moved by
        // the reset at all.
        Assert.True(Vector3.Distance(DrivingGame.TruckPosition, DrivingGame.SpawnPosition) > 20f);

        _driving.Game.Play($"1 {press}");
        // Gives the restart up to four seconds and stops at the first frame that is back in the
        // game.
        for (var i = 0; i < 240 && !ScreenManager.Instance!.IsIngame(); i++)
        {
            _driving.Game.Step();
        }
        _driving.Game.Step(10);

        Assert.True(ScreenManager.Instance!.IsIngame());
        var offset = DrivingGame.TruckPosition - DrivingGame.SpawnPosition;
        Assert.True(new Vector2(offset.X, offset.Z).Length() < 0.5f, $"truck {offset} from the spawn point");
        // Being back at the spawn point is not enough: the roll must be near zero, so the truck
        // stands upright again.
        Assert.InRange(DrivingGame.Truck.CarScript!.GetRollDegrees(), -5f, 5f);
    }

    [Fact]
    public void Driving_over_the_edge_of_map_zero_comes_in_at_the_far_side_with_its_speed_and_the_camera()
    {
        var body = DrivingGame.Truck.SelfRigidbody!;
        // The map is centred on the origin, so its edges lie at plus and minus half its size.
        var edge = Quellary.Game.Scenes.GameSceneBuilder.Map0Size / 2f;
        var start = new Vector3(edge - 6f, body.Transform.Position.Y, body.Transform.Position.Z);
        // SeamlessTeleport takes a displacement and not a target, which is why the current
        // position is subtracted.
        GameManager.Instance!.SeamlessTeleport(start - body.Transform.Position);
        // A quarter turn about Y points the truck's forward axis from +Z to +X, straight at the
        // edge.
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        _driving.Game.Step(20);
        _driving.Game.Play("0 hold W", extraFrames: 0);
        body.Velocity = Vector3.UnitX * 12f;

        var crossed = false;
        for (var frame = 0; frame < 120 && !crossed; frame++)
        {
            _driving.Game.Step();
            // The truck starts close to the positive edge, so a negative X within these two
            // seconds can only come from the wrap.
            crossed = DrivingGame.TruckPosition.X < 0f;
        }

        Assert.True(crossed, $"the truck is at {DrivingGame.TruckPosition}");
        Assert.InRange(DrivingGame.TruckPosition.X, -edge, -edge + 10f);
        // Most of the 12 m/s must survive: the wrap shifts the position but must not stop the
        // body.
        Assert.True(body.Velocity.X > 8f, $"velocity {body.Velocity} after the wrap");
        _driving.Game.Step(5);
        var camera = CameraManager.Instance!.MainCamera!.Transform.Position;
        // A camera left at the old edge would be nearly a map's width away, far beyond 30 m.
        Assert.True(Vector3.Distance(camera, DrivingGame.TruckPosition) < 30f, $"camera at {camera}, truck at {DrivingGame.TruckPosition}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void A_truck_stopped_across_map_zeros_edge_stands_on_all_four_wheels_and_drives_on(float heading)
    {
        var body = DrivingGame.Truck.SelfRigidbody!;
        var edge = Quellary.Game.Scenes.GameSceneBuilder.Map0Size / 2f;
        // Turns the heading into a unit vector out of the map: 0 degrees gives +Z, 90 gives +X,
        // and 180 and 270 their opposites.
        var outward = new Vector3(MathF.Sin(heading * MathF.PI / 180f), 0f, MathF.Cos(heading * MathF.PI / 180f));
        // The centre a metre inside the edge, the nose and front wheels past it.
        var along = DrivingGame.SpawnPosition * (Vector3.One - new Vector3(MathF.Abs(outward.X), 1f, MathF.Abs(outward.Z)));
        var at = along + outward * (edge - 1f);
        var ground = WorldManager.Instance!.ActiveMap!.Ground.SampleHeight(at.X, at.Z);
        // Placed 1.5 m above the sampled ground and left to drop, so the wheels find the surface
        // by themselves.
        GameManager.Instance!.SeamlessTeleport(new Vector3(at.X, ground + 1.5f, at.Z) - body.Transform.Position);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        _driving.Game.Step(90);

        var wheels = DrivingGame.Truck.CarScript!.SelfVehicleController!.Wheels;
        // The front wheels stand beyond the map's edge, so they are grounded only if the ground
        // carries on there.
        Assert.All(wheels, w => Assert.True(w.Collider.IsGrounded, $"{w.Collider.SceneObject.Name} hangs past the edge"));
        Assert.InRange(DrivingGame.Truck.CarScript.GetPitchDegrees(), -10f, 10f);

        var before = DrivingGame.TruckPosition;
        _driving.Game.Play("0 hold W", extraFrames: 0);
        _driving.Game.Step(180);
        var moved = DrivingGame.TruckPosition - before;
        // Across the seam the position comes in from the far side, a map's width away.
        var size = Quellary.Game.Scenes.GameSceneBuilder.Map0Size;
        // Takes whole map widths out of each axis. A step of 20 m across the seam reads as 20
        // minus one width, which rounds to -1 width and comes back as 20.
        var travelled = new Vector2(moved.X - size * MathF.Round(moved.X / size), moved.Z - size * MathF.Round(moved.Z / size)).Length();
        Assert.True(travelled > 10f && DrivingGame.Truck.CarScript.GetSpeed() > 3f,
            $"the truck made {travelled} m at {DrivingGame.Truck.CarScript.GetSpeed()} m/s across the edge");
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_hud_speed_bar_shows_the_share_of_top_speed(float share)
    {
        var truck = DrivingGame.Truck;
        var body = truck.SelfRigidbody!;
        var top = truck.CarScript!.GetMaxSpeed();
        _driving.Game.Play("0 hold W", extraFrames: 0);
        // Sets the speed directly instead of waiting for the truck to reach it; two steps are
        // enough for the bar to update.
        body.Velocity = body.Transform.Forward * (top * share);
        _driving.Game.Step(2);

        var shown = DrivingGame.Vehicles.IngameSpeedometerInnerBar!.Value;
        // The share is worked out from the speed after those steps, since throttle and drag have
        // changed it by then. Just above top speed the bar stays at 1.
        var actual = MathF.Abs(truck.CarScript.GetSpeed()) / top;
        Assert.InRange(shown, Math.Min(actual, 1f) - 0.05f, Math.Min(actual, 1f) + 0.05f);
    }

    [Fact]
    public void A_hard_knock_into_a_traffic_car_shows_the_angry_comment_once_twenty_counted_seconds_have_passed()
    {
        var vehicles = DrivingGame.Vehicles;
        var car = _driving.Game.Scene.CreateObject("traffic car");
        car.Layer = GameLayers.AIVehicles;
        var truck = DrivingGame.Truck.Container!.Transform;
        car.Transform.Position = truck.Position + truck.Forward * 40f + Vector3.UnitY;
        car.AddComponent<Engine.Physics.BoxCollider>(c => c.Size = new Vector3(2f, 1.5f, 4.5f));
        // Kinematic, so the car keeps its place during the long wait and does not give way when
        // hit.
        car.AddComponent<Engine.Physics.RigidBody>(b => { b.Mass = 1500f; b.IsKinematic = true; });
        // Thirty seconds of steps, ten more than the twenty that have to be counted before the
        // comment may appear.
        _driving.Game.Step(1800);
        Assert.True(vehicles.TimeSinceAngryOnScreen >= 20f);

        // Five seconds of throttle cover the 40 m to the car, with enough speed left for a hard
        // knock.
        _driving.Game.Play("0 hold W\n300 release W");

        Assert.True(vehicles.IsAngryOnScreen);
        Assert.True(vehicles.AngryComment!.ActiveSelf);
        // The comment hides itself: five and a half seconds later it must be gone without any
        // input.
        _driving.Game.Step(330);
        Assert.False(vehicles.AngryComment.ActiveSelf);
    }
}
