/*
 * Checks that on-screen buttons and the joystick write the touch axes that InputManager reads
 * back. The button tests call OnPress directly, while the joystick test feeds touches through the
 * fake devices and steps the world so the UI handles them. Opposite buttons share one axis, so the
 * last write decides its value. InputWorld supplies the scene, the manager and the devices, and is
 * disposed after each test.
 */
using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Input;
using static Quellary.Game.Input.InputManager;

namespace Quellary.Game.Tests.Input;

public sealed class TouchControlTests : IDisposable
{
    private readonly InputWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(VehicleAccelButtonHandler.ButtonType.Accelerator, VerticalTouchInput, 1f)]
    [InlineData(VehicleAccelButtonHandler.ButtonType.Break, VerticalTouchInput, -1f)]
    [InlineData(VehicleAccelButtonHandler.ButtonType.LeftTurn, HorizontalTouchInput, -1f)]
    [InlineData(VehicleAccelButtonHandler.ButtonType.RightTurn, HorizontalTouchInput, 1f)]
    [InlineData(VehicleAccelButtonHandler.ButtonType.LeanForward, LeanTouchInput, -1f)]
    [InlineData(VehicleAccelButtonHandler.ButtonType.LeanBackward, LeanTouchInput, 1f)]
    public void Truck_buttons_write_their_axis_while_held(VehicleAccelButtonHandler.ButtonType type, string axis, float value)
    {
        var button = _world.Scene.CreateObject("b").AddComponent<VehicleAccelButtonHandler>(h => h.Type = type);

        // No Step is needed between the press and the read: OnPress writes the raw axis at once.
        button.OnPress(true);
        Assert.Equal(value, _world.Manager.GetAxisRaw(axis));
        button.OnPress(false);
        Assert.Equal(0f, _world.Manager.GetAxisRaw(axis));
    }

    [Theory]
    [InlineData(PlayerMovementButtonHandler.ButtonType.MoveForward, VerticalTouchInput, 1f)]
    [InlineData(PlayerMovementButtonHandler.ButtonType.MoveBackward, VerticalTouchInput, -1f)]
    [InlineData(PlayerMovementButtonHandler.ButtonType.MoveLeft, HorizontalTouchInput, -1f)]
    [InlineData(PlayerMovementButtonHandler.ButtonType.MoveRight, HorizontalTouchInput, 1f)]
    public void Walking_buttons_write_their_axis_while_held(PlayerMovementButtonHandler.ButtonType type, string axis, float value)
    {
        var button = _world.Scene.CreateObject("b").AddComponent<PlayerMovementButtonHandler>(h => h.Type = type);

        button.OnPress(true);
        Assert.Equal(value, _world.Manager.GetAxisRaw(axis));
        button.OnPress(false);
        Assert.Equal(0f, _world.Manager.GetAxisRaw(axis));
    }

    [Fact]
    public void Releasing_the_brake_while_the_gas_is_held_leaves_the_axis_at_zero()
    {
        var gas = _world.Scene.CreateObject("gas").AddComponent<VehicleAccelButtonHandler>(h => h.Type = VehicleAccelButtonHandler.ButtonType.Accelerator);
        var brake = _world.Scene.CreateObject("brake").AddComponent<VehicleAccelButtonHandler>(h => h.Type = VehicleAccelButtonHandler.ButtonType.Break);

        // The axis goes 1, then -1, then 0. A release writes zero without asking whether the
        // opposite pedal is still down, and this test pins that.
        gas.OnPress(true);
        brake.OnPress(true);
        brake.OnPress(false);

        Assert.Equal(0f, _world.Manager.GetAxisRaw(VerticalTouchInput));
    }

    [Fact]
    public void A_pedal_hidden_while_held_lets_go()
    {
        var gas = _world.Scene.CreateObject("gas").AddComponent<VehicleAccelButtonHandler>(h => h.Type = VehicleAccelButtonHandler.ButtonType.Accelerator);
        gas.OnPress(true);

        // No OnPress(false) arrives when a held button is hidden, so deactivation itself has to
        // clear the axis, or the truck would keep driving.
        gas.SceneObject.SetActive(false);

        Assert.Equal(0f, _world.Manager.GetAxisRaw(VerticalTouchInput));
    }

    /// <summary>
    /// Each pair is a drag in pixels and the stick value it gives with a radius of 80. 40 / 80 is
    /// 0.5, and 300 is cut to 80 and gives 1. (60, 80) is 100 long, so it is cut to (48, 64) and
    /// gives (0.6, 0.8): the direction survives the cut.
    /// </summary>
    public static TheoryData<Vector2, Vector2> DragCases => new()
    {
        { new(40f, 0f), new(0.5f, 0f) },
        { new(0f, -80f), new(0f, -1f) },
        { new(300f, 0f), new(1f, 0f) },
        { new(60f, 80f), new(0.6f, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void The_stick_follows_the_drag_inside_its_radius_and_recentres_on_release(Vector2 drag, Vector2 expected)
    {
        var root = _world.Scene.CreateObject("UI");
        root.AddComponent<UiRoot>();
        var area = _world.Scene.CreateObject("Stick", root.Transform).AddComponent<Sprite>(s => s.Width = s.Height = 230f);
        area.SceneObject.AddComponent<Button>();
        // The knob is a child of the touch area, so its local position is its offset from the
        // stick's centre.
        var knob = _world.Scene.CreateObject("Knob", area.Transform).AddComponent<Sprite>();
        var stick = area.SceneObject.AddComponent<Joystick>(j =>
        {
            j.Radius = 80f;
            j.Knob = knob;
        });
        // Nothing moves the area away from the root's middle, so a touch at half the reference
        // size lands on the stick's centre.
        var centre = UiRoot.ReferenceSize / 2f;

        // The touch begins and moves in separate steps, because the stick needs a starting point
        // before it can measure a drag.
        _world.Devices.SetTouch(new Touch(0, centre, TouchPhase.Began));
        _world.Step();
        _world.Devices.SetTouch(new Touch(0, centre + drag, TouchPhase.Moved));
        _world.Step();

        Assert.Equal(expected.X, _world.Manager.GetAxisRaw(HorizontalTouchInput), 4);
        Assert.Equal(expected.Y, _world.Manager.GetAxisRaw(VerticalTouchInput), 4);
        // The knob is held to the same radius as the value: a drag of 300 moves it by 80.
        Assert.Equal(expected.X * 80f, knob.Transform.LocalPosition.X, 3);

        // The touch vanishes without an Ended phase, and the next step must still count that as a
        // release.
        _world.Devices.ClearTouches();
        _world.Step();
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(0f, _world.Manager.GetAxisRaw(HorizontalTouchInput));
        Assert.Equal(0f, _world.Manager.GetAxisRaw(VerticalTouchInput));
        Assert.Equal(Vector3.Zero, knob.Transform.LocalPosition);
    }
}
