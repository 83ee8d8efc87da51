/*
 * Runs the driving game and checks the camera manager in it: the modes and angles, manual
 * movement, the velocity override and the jump across the map edge. Input comes either as scripted
 * lines passed to Play, as a player would give it, or as direct calls on the manager, with Step
 * letting frames pass in between. Results are read from the main camera, the manager and the
 * stored settings. Each test gets its own game, disposed afterwards.
 */
using System.Numerics;
using Quellary.Game.Audio;
using Quellary.Game.Cameras;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Vehicles;

namespace Quellary.Game.Tests.Cameras;

public sealed class CameraTests : IDisposable
{
    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    /// <summary>
    /// Looked up at each use, so it follows the static instance of the game now running.
    /// </summary>
    private static CameraManager Cameras => CameraManager.Instance!;

    [Fact]
    public void The_chase_camera_follows_behind_the_truck_and_the_menu_music_waits_meanwhile()
    {
        _driving.Game.Play("0 hold W", extraFrames: 300);

        var truck = DrivingGame.Truck.Container!.Transform;
        var camera = Cameras.MainCamera!.Transform;
        var back = truck.Position - camera.Position;
        Assert.Equal(CameraMode.IngameDriving, Cameras.CurrentCameraMode);
        // The vector runs from camera to truck, with height left out. A dot product over 0.8 with
        // the truck's forward means the camera is behind it, within about 37 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(back.X, 0f, back.Z)), truck.Forward) > 0.8f, $"camera {back} from the truck");
        Assert.InRange(new Vector2(back.X, back.Z).Length(), 8f, 16f);
        Assert.True(camera.Position.Y > truck.Position.Y + 2f);
        var music = SoundManager.Instance!.SourceList[(int)SoundManager.SoundList.MenuMusic]!;
        Assert.True(music.IsPaused);

        // Escape and the click leave the drive for the main menu, where the music that was paused
        // has to go on.
        _driving.Game.Play("0 key Escape\n5 click GoMainMenu");

        Assert.Equal(CameraMode.Menu, Cameras.CurrentCameraMode);
        Assert.False(music.IsPaused);
    }

    [Fact]
    public void Each_angle_shows_its_label_is_stored_and_past_the_last_the_first_returns()
    {
        // In the order the clicks bring them up. After the fifth click the angle is 0 again, so
        // the last label belongs to angle 0.
        string[] labels = ["第一人称视角摄像机", "侧视摄像机", "远视摄像机", "电影追逐摄影机", "全视角摄像头"];
        foreach (var label in labels)
        {
            _driving.Game.Play("0 click NextCameraAngle");
            Assert.Equal(label, IngameMessageManager.Instance!.VisibleMessage);
            Assert.Equal(Cameras.CameraAngle, _driving.Game.Context.Store.GetInt(CameraManager.CameraAngleKey));
        }

        Assert.Equal(0, Cameras.CameraAngle);
    }

    [Fact]
    public void The_cab_angle_puts_the_camera_at_the_drivers_seat_with_the_full_view_at_sixty_degrees()
    {
        Cameras.NextCameraAngle();
        _driving.Game.Step(10);

        var seat = DrivingGame.Truck.Camera1stPersonTransform!.Position;
        Assert.True(Vector3.Distance(seat, Cameras.MainCamera!.Transform.Position) < 0.5f);
        Assert.Equal(60f, Cameras.MainCamera.FieldOfView);
        Assert.Equal(0.01f, Cameras.MainCamera.NearClip);
    }

    [Fact]
    public void Applying_an_angle_on_foot_only_stores_it()
    {
        GameManager.Instance!.SetVehicleMode(false);
        _driving.Game.Step(2);
        // Set directly, without applying it. The 2 must be what gets stored although the call
        // below passes 0, and neither a message nor the cab's near clip of 0.01 may appear.
        Cameras.CameraAngle = 2;

        Cameras.SetCameraAngle(0, true);

        Assert.Equal(2, _driving.Game.Context.Store.GetInt(CameraManager.CameraAngleKey));
        Assert.Null(IngameMessageManager.Instance!.VisibleMessage);
        Assert.Equal(0.1f, Cameras.MainCamera!.NearClip);
    }

    [Fact]
    public void Manual_zoom_and_height_stop_at_their_limits_and_the_orbit_ends_five_seconds_after_the_last_input()
    {
        // Deltas of 1000 overshoot by far, so the values read back are the limits themselves.
        // Height runs against its delta: -1000 ends at 5 and +1000 at -2.
        Cameras.MoveZoomDelta(1000f);
        Cameras.MoveHeightDelta(-1000f);
        Assert.Equal(20f, Cameras.ManualZoomChange);
        Assert.Equal(5f, Cameras.ManualHeightChange);
        Cameras.MoveHeightDelta(1000f);
        Assert.Equal(-2f, Cameras.ManualHeightChange);

        Cameras.MoveAngleDelta(0.5f);
        Assert.NotEqual(0f, Cameras.ManualAngleChange);
        // 290 frames fall just short of five seconds at 60 a second, and 20 more go past it.
        _driving.Game.Step(290);
        Assert.NotEqual(0f, Cameras.ManualAngleChange);
        _driving.Game.Step(20);
        Assert.Equal(0f, Cameras.ManualAngleChange);
        // The timeout clears the angle but keeps the zoom, which takes the explicit reset below.
        Assert.Equal(20f, Cameras.ManualZoomChange);

        Cameras.ResetManualCameraMovement(true);
        Assert.Equal(0f, Cameras.ManualZoomChange);
    }

    [Fact]
    public void A_tyre_skid_release_never_cancels_the_spawn_override()
    {
        Cameras.SetInitialCamera(DrivingGame.Truck.Camera3rdPersonTransform);
        // This override came from SetInitialCamera, so a release with true must leave it on. The
        // second half enables one with true, and the same release then ends it.
        Cameras.DisableOverrideVelocity(true);
        Assert.True(Cameras.UseVelocityOverride);

        Cameras.EnableOverrideVelocity(Vector3.UnitX, true);
        Cameras.DisableOverrideVelocity(true);
        Assert.False(Cameras.UseVelocityOverride);
    }

    [Fact]
    public void Crossing_the_map_edge_moves_truck_and_camera_together_to_the_other_side()
    {
        var body = DrivingGame.Truck.SelfRigidbody!;
        _driving.Game.Step(60);
        var camera = Cameras.MainCamera!.Transform;
        var edge = Game.Scenes.GameSceneBuilder.Map0Size / 2f;
        var start = body.Transform.Position;
        var offset = camera.Position - start;
        // Kinematic while it is moved, so that physics does not act on the body during the jump.
        body.IsKinematic = true;
        body.Transform.Position = new Vector3(edge + 1f, start.Y + 200f, start.Z);
        // The camera is moved by the same amount, so that it starts the crossing at its usual
        // distance from the truck.
        camera.Position = body.Transform.Position + offset;
        body.IsKinematic = false;
        _driving.Game.Step(1);

        var after = body.Transform.Position;
        // Crossing takes off one whole map width: edge + 1 - 2 * edge = -edge + 1, one metre
        // inside the other side.
        Assert.Equal(-edge + 1f, after.X, 0.5f);
        Assert.Equal(start.Z, after.Z, 0.5f);
        Assert.True(Cameras.HasBeenTeleported || Vector3.Distance(camera.Position - after, offset) < 5f);
        Assert.InRange(MathF.Abs(camera.Position.X - after.X), 0f, 30f);
    }
}
