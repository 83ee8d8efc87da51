using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Input;

namespace Quellary.Game.Cameras;

/// <summary>The full-screen drag area: on foot a drag looks around, in the truck it orbits and raises the camera.</summary>
/// <remarks>
/// Two fingers that came down on the area pinch to zoom; the right stick orbits from a pad in the truck and aims on foot; the scroll wheel zooms, in the
/// truck and on foot; a double click puts the camera back.
/// </remarks>
public sealed class PlayerDragListener : Component, IDragListener, IButtonListener
{
    /// <summary>Zoom input per notch of the desktop's scroll wheel, scaled to the drag listener's wheel units.</summary>
    public const float ScrollNotchScale = 3.5f;

    /// <summary>The fingers that came down on this area and are still down: two of them pinch.</summary>
    private readonly List<int> _fingersHere = new(4);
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
        var camera = CameraManager.Instance;
        if (_fingersHere.Count == 2 && FingerSpread() is { } spread)
        {
            if (LastFramePinch)
            {
                camera?.MoveZoomDelta((LastPinchDistance - spread) / 100f);
            }
            LastPinchDistance = spread;
            LastFramePinch = true;
            return;
        }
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
        TrackFingers();
        var scroll = Engine.Input.ScrollDelta;
        if (scroll != 0f)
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
            if (horizontal == 0f && vertical == 0f)
            {
                return;
            }
            if (inVehicle)
            {
                CameraManager.Instance?.MoveAngleDelta(horizontal / -25f);
                CameraManager.Instance?.MoveHeightDelta(vertical / 60f);
            }
            else
            {
                // On foot the camera is the firefighter's eye, so the stick aims him (and the hose) instead of orbiting.
                GameManager.Instance?.Player?.SetWantedRotationPlayer(new Vector2(horizontal, vertical) * 25f);
            }
            return;
        }
        var look = new Vector2(input.GetHorizontalTurn(InputManager.MovementType.Rotation), LookY(input.GetAcceleration(InputManager.MovementType.Rotation)));
        GameManager.Instance?.Player?.SetWantedRotationPlayer(look * 25f);
    }

    /// <summary>Keeps the list of fingers that came down on this area and are still down.</summary>
    private void TrackFingers()
    {
        var input = Engine.Input;
        for (var i = _fingersHere.Count - 1; i >= 0; i--)
        {
            if (FindFinger(_fingersHere[i]) is not { Phase: not TouchPhase.Ended })
            {
                _fingersHere.RemoveAt(i);
            }
        }
        if (GetComponent<Engine.UI.Button>() is not { } area || FindRoot() is not { } root)
        {
            return;
        }
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && !_fingersHere.Contains(touch.FingerId)
                && ReferenceEquals(root.FindTopmostButtonAt(UiRoot.FromReferencePixels(touch.Position)), area))
            {
                _fingersHere.Add(touch.FingerId);
            }
        }
    }

    /// <summary>The distance between the two fingers on this area, in reference pixels.</summary>
    private float? FingerSpread() =>
        FindFinger(_fingersHere[0]) is { } a && FindFinger(_fingersHere[1]) is { } b ? Vector2.Distance(a.Position, b.Position) : null;

    private Touch? FindFinger(int fingerId)
    {
        var input = Engine.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.FingerId == fingerId)
            {
                return touch;
            }
        }
        return null;
    }

    private UiRoot? FindRoot()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiRoot>() is { } root)
            {
                return root;
            }
        }
        return null;
    }
}
