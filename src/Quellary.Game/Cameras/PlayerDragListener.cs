using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Input;

namespace Quellary.Game.Cameras;

/// <summary>The full-screen drag area: on foot a drag looks around, in the truck it orbits and raises the camera.</summary>
/// <remarks>The right stick does the same from a pad; the scroll wheel zooms; a double click puts the camera back.</remarks>
public sealed class PlayerDragListener : Component, IDragListener, IButtonListener
{
    /// <summary>Zoom input per notch of the desktop's scroll wheel, scaled to the drag listener's wheel units.</summary>
    public const float ScrollNotchScale = 3.5f;

    private Vector2 _lastPoint;
    private bool _dragging;

    public float LastPinchDistance { get; private set; }

    public bool LastFramePinch { get; private set; }

    public void OnDrag(Vector2 rootPoint)
    {
        if (!_dragging)
        {
            _dragging = true;
            _lastPoint = rootPoint;
            return;
        }
        var delta = rootPoint - _lastPoint;
        _lastPoint = rootPoint;
        Drag(delta);
    }

    public void OnDragEnd()
    {
        _dragging = false;
        LastFramePinch = false;
    }

    public void OnClick()
    {
    }

    public void OnPress(bool isDown)
    {
    }

    public void OnDoubleClick() => CameraManager.Instance?.ResetManualCameraMovement(true);

    /// <summary>One drag step by a pointer movement in UI pixels.</summary>
    public void Drag(Vector2 Delta)
    {
        Delta.Y = LookY(Delta.Y);
        var game = GameManager.Instance;
        if (game is { IsInVehicleMode: false })
        {
            game.Player?.SetWantedRotationPlayer(Delta);
            return;
        }
        // The desktop reports one pointer, so a pinch never starts here; orbit and height it is.
        var camera = CameraManager.Instance;
        camera?.MoveAngleDelta(Delta.X / -360f);
        camera?.MoveHeightDelta(Delta.Y / 180f);
        LastFramePinch = false;
    }

    /// <summary>Vertical look input, turned over when the player asked for an inverted camera.</summary>
    private static float LookY(float y) => Settings.GameSettings.IsLookInverted ? -y : y;

    public void Scroll(float Delta) => CameraManager.Instance?.MoveZoomDelta(Delta / 10f);

    protected override void Update()
    {
        if (ScreenManager.Instance?.IsIngame() != true)
        {
            return;
        }
        var scroll = Engine.Input.ScrollDelta;
        if (scroll != 0f && GameManager.Instance is not { IsInVehicleMode: false })
        {
            // Wheel up brings the camera closer.
            Scroll(-scroll * ScrollNotchScale);
        }
        var input = InputManager.Instance;
        if (input is not { IsControllerActive: true })
        {
            return;
        }
        var inVehicle = GameManager.Instance?.IsInVehicleMode != false;
        var keyboard = input.MainController is { Type: InputManager.ButtonMapType.Keyboard };
        if (inVehicle || !keyboard)
        {
            var horizontal = input.GetControllerInputValue("right_analog_horizontal");
            var vertical = LookY(input.GetControllerInputValue("right_analog_vertical"));
            if (horizontal != 0f || vertical != 0f)
            {
                CameraManager.Instance?.MoveAngleDelta(horizontal / -25f);
                CameraManager.Instance?.MoveHeightDelta(vertical / 60f);
            }
            return;
        }
        var look = new Vector2(input.GetHorizontalTurn(InputManager.MovementType.Rotation), LookY(input.GetAcceleration(InputManager.MovementType.Rotation)));
        GameManager.Instance?.Player?.SetWantedRotationPlayer(look * 25f);
    }
}
