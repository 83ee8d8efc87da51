/*
 * Covers leaving the truck, walking and looking around on foot, and the camera zoom shared by both
 * modes. Tests start in the driver's seat of a fresh DrivingGame, and the C key switches between
 * truck and firefighter. Input goes through short scripts of frame number and action, or straight
 * into the input state, and results are read from the static managers and the scene. Since the
 * game advances only when stepped, the frame counts decide how long each input lasts.
 */
using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Engine.Physics;
using Quellary.Game.Cameras;
using Quellary.Game.Content;
using Quellary.Game.Flow;
using Quellary.Game.Trailers;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Vehicles;

public sealed class OnFootTests : IDisposable
{
    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    private static PlayerHandler Player => GameManager.Instance!.Player!;

    [Fact]
    public void Getting_out_puts_the_firefighter_at_the_door_and_holds_the_truck_on_its_brakes()
    {
        _driving.Game.Play("0 key C");

        Assert.False(GameManager.Instance!.IsInVehicleMode);
        Assert.True(Player.SceneObject.ActiveSelf);
        var exit = DrivingGame.Truck.ExitTransform!.Position;
        // Height is left out, as the player's position sits at head height and not at the exit's
        // own level.
        Assert.True(new Vector2(Player.GetPosition().X - exit.X, Player.GetPosition().Z - exit.Z).Length() < 0.5f);
        Assert.Equal(CameraMode.IngameWalking, CameraManager.Instance!.CurrentCameraMode);
        var controller = DrivingGame.Truck.CarScript!.SelfVehicleController!;
        Assert.Equal((1f, 1f), (controller.BrakeInput, controller.HandbrakeInput));
        // The walking camera has to be at the player's eyes already, with no visible glide from
        // the truck view.
        Assert.True(Vector3.Distance(CameraManager.Instance.MainCamera!.Transform.Position, Player.GetCameraPosition()) < 0.01f);

        _driving.Game.Play("0 key C");
        Assert.True(GameManager.Instance.IsInVehicleMode);
        Assert.False(Player.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Stepping_out_the_firefighter_looks_past_the_truck_and_the_hint_names_the_hose_key()
    {
        _driving.Game.Play("0 key C", extraFrames: 10);

        var eye = CameraManager.Instance!.MainCamera!.Transform;
        var world = PhysicsWorld.Of(_driving.Game.Scene);
        // The truck's colliders are on the Bike layer, so a hit within 15 m would mean the
        // firefighter steps out facing its side.
        Assert.False(world.Raycast(eye.Position, eye.Forward, out var hit, 15f, 1 << GameLayers.Bike), $"the view is the truck's side, {hit.Distance} m away");
        var hints = _driving.Game.Scene;
        Assert.True(hints.Find("HoseHint")!.ActiveInHierarchy);
        Assert.Contains("[[c]Q[/c]] hose", hints.Find("HoseHint")!.GetComponent<Engine.UI.Label>()!.Text);
        Assert.False(hints.Find("SirenHint")!.ActiveInHierarchy);
        Assert.False(hints.Find("Readouts")!.ActiveInHierarchy);

        _driving.Game.Play("0 key C");
        Assert.True(hints.Find("SirenHint")!.ActiveInHierarchy);
        Assert.False(hints.Find("HoseHint")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scroll_wheel_zooms_the_camera_in_the_truck_and_on_foot(bool onFoot)
    {
        if (onFoot)
        {
            _driving.Game.Play("0 key C");
        }
        var camera = CameraManager.Instance!;
        var before = camera.ManualZoomChange;

        _driving.Game.Context.Input.ScrollDelta = -1f;
        _driving.Game.Step();
        // The test clears the wheel itself, so exactly one frame sees the scroll. A larger
        // ManualZoomChange means a camera farther away, as the pinch test shows from the other
        // side.
        _driving.Game.Context.Input.ScrollDelta = 0f;

        Assert.True(camera.ManualZoomChange > before, $"zoom {camera.ManualZoomChange}, was {before}");
    }

    [Fact]
    public void Two_fingers_spreading_on_the_view_zoom_the_truck_camera_in()
    {
        var input = _driving.Game.Context.Input;
        var camera = CameraManager.Instance!;
        // Starting at 5 leaves room for the value to fall, since zooming in lowers it.
        camera.ManualZoomChange = 5f;
        // Two fingers in the open middle of the screen, moving apart by 20 pixels a frame each.
        for (var frame = 0; frame < 20; frame++)
        {
            var phase = frame == 0 ? TouchPhase.Began : TouchPhase.Moved;
            // The gap grows from 160 to 540 pixels over the 20 frames while the midpoint stays at
            // x = 640, which is why the angle must not change.
            input.SetTouches([new Touch(0, new Vector2(560f - frame * 10f, 420f), phase), new Touch(1, new Vector2(720f + frame * 10f, 420f), phase)]);
            _driving.Game.Step();
        }
        // The fingers lift where the last frame left them, 560 - 190 = 370 and 720 + 190 = 910, so
        // the release adds no movement of its own.
        input.SetTouches([new Touch(0, new Vector2(370f, 420f), TouchPhase.Ended), new Touch(1, new Vector2(910f, 420f), TouchPhase.Ended)]);
        _driving.Game.Step();
        input.ClearTouches();

        Assert.True(camera.ManualZoomChange < 4f, $"zoom {camera.ManualZoomChange}");
        Assert.Equal(0f, camera.ManualAngleChange, 3);
    }

    [Fact]
    public void Walking_forward_covers_about_seven_metres_a_second_at_head_height_above_the_ground()
    {
        _driving.Game.Play("0 key C");
        var start = Player.GetPosition();

        // W is held for 60 frames, one second, and no extra frames run, so the distance covered
        // can be read as a speed.
        _driving.Game.Play("0 hold W\n60 release W", extraFrames: 0);

        var moved = Player.GetPosition() - start;
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), 5f, 8f);
        var world = PhysicsWorld.Of(_driving.Game.Scene);
        // The ray goes straight down from the player's position against the player's own ground
        // layers, so its length is the head height.
        Assert.True(world.Raycast(Player.GetPosition(), -Vector3.UnitY, out var ground, 10f, Player.GroundLayers));
        Assert.InRange(ground.Distance, 1.2f, 2f);
    }

    [Fact]
    public void Dragging_right_turns_the_look_right_by_the_eased_share_of_the_drag()
    {
        _driving.Game.Play("0 key C");
        var before = Player.Transform.EulerAngles.Y;
        var drag = _driving.Game.Scene.FindComponent<PlayerDragListener>()!;

        for (var i = 0; i < 10; i++)
        {
            drag.Drag(new Vector2(20f, 0f));
            _driving.Game.Step();
        }
        // No drag arrives in these frames; they let the easing come to rest before the angle is
        // read.
        _driving.Game.Step(30);

        // Wraps the difference into -180 to 180 so that passing north does not matter: from 350°
        // to 10° gives -340, then 200 after adding 540 and taking the remainder, then 20. The 540
        // also keeps the value positive, as % in C# keeps the sign.
        var turned = ((Player.Transform.EulerAngles.Y - before) % 360f + 540f) % 360f - 180f;
        // Each physics step eases a fifth of the way toward that step's look input, and the input does not carry over.
        Assert.InRange(turned, 5f, 40f);
    }

    [Fact]
    public void At_hose_reach_walking_away_is_refused_with_the_hose_message()
    {
        _driving.Game.Play("0 key C");
        var truck = DrivingGame.TruckPosition;
        var away = Vector3.Normalize(new Vector3(Player.GetPosition().X - truck.X, 0f, Player.GetPosition().Z - truck.Z));
        // Places the player 2 m beyond the rope's reach and facing outward, so that W can only
        // mean walking farther away.
        Player.SetSpawnPosition(truck + away * (RopeHandler.Instance!.MaxRopeDistance + 2f), away);
        _driving.Game.Step(2);
        var start = Player.GetPosition();

        _driving.Game.Play("0 hold W\n30 release W", extraFrames: 0);

        // Half a second of free walking would cover about 3.5 m, so 0.2 m tells a refusal from a
        // step.
        Assert.True(new Vector2(Player.GetPosition().X - start.X, Player.GetPosition().Z - start.Z).Length() < 0.2f);
        Assert.True(_driving.Game.LogLines.Contains("Message: " + PlayerHandler.HoseLimitMessage));
    }

    [Fact]
    public void A_blocked_driver_door_keeps_the_player_in_the_truck()
    {
        var exit = DrivingGame.Truck.ExitTransform!.Position;
        var wall = _driving.Game.Scene.CreateObject("wall");
        wall.Layer = GameLayers.Buildings;
        wall.Transform.Position = exit;
        // The box is centred on the exit point itself, so there is no room to stand at the door.
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 3f, 1f));
        _driving.Game.Step(2);

        // Asks for the change directly, without the key; the refusal shows as an unchanged mode
        // plus a logged message.
        GameManager.Instance!.SetVehicleMode(false);

        Assert.True(GameManager.Instance.IsInVehicleMode);
        Assert.True(_driving.Game.LogLines.Contains("Message: " + GameManager.DoorBlockedMessage));
    }
}
