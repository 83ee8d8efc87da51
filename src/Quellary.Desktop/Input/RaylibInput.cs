using System.Numerics;
using Quellary.Engine.Input;
using Raylib_cs;

namespace Quellary.Desktop.Input;

/// <summary>Copies the keyboard, mouse, touch points and gamepads into the engine's input state, once per frame.</summary>
/// <remarks>
/// Keys, buttons, axes and the tilt are written only when the device changes, so an input script's presses in the
/// same frame are not overwritten by an idle keyboard. Desktops have no accelerometer: holding the right mouse button
/// and moving the mouse left or right of the window's centre rolls an emulated device up to 60° each way; letting go
/// lays it flat again.
/// </remarks>
public sealed class RaylibInput
{
    private const int MaxGamepads = 4;
    private const float StickDeadZone = 0.15f;
    private const float MaxTiltDegrees = 60f;

    private static readonly (KeyboardKey Key, int Code)[] KeyMap = BuildKeyMap();

    // Raylib's buttons in the engine's pad numbering (PadButton: A, B, X, Y, LB, RB, Back, Start, LS, RS, Guide, D-pad).
    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb, GamepadButton.Middle,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    ];

    private static readonly string[] AxisNames =
    [
        Engine.Input.AxisNames.Horizontal, Engine.Input.AxisNames.Vertical,
        Engine.Input.AxisNames.LeftStickX, Engine.Input.AxisNames.LeftStickY,
        Engine.Input.AxisNames.RightStickX, Engine.Input.AxisNames.RightStickY,
        Engine.Input.AxisNames.LeftTrigger, Engine.Input.AxisNames.RightTrigger,
        Engine.Input.AxisNames.DpadX, Engine.Input.AxisNames.DpadY,
    ];

    private readonly bool[] _padButtonDown = new bool[PadButtons.Length];
    private readonly float[] _axisWritten = new float[AxisNames.Length];
    private readonly float[] _axisValue = new float[AxisNames.Length];
    private readonly List<string> _gamepadNames = [];
    private readonly List<Touch> _touchPoints = [];
    private readonly bool[] _triggerSeenAtRest = new bool[2];
    private int _gamepadMask = -1;
    private bool _pointerDown;
    private bool _clearPending;
    private bool _tilting;
    private int _multiTouchCount;
    private int _monitor = -1;
    private Vector2 _pointerPosition;

    /// <summary>Reads the devices into <paramref name="state"/>; pointer positions use the window's letterbox.</summary>
    public void Poll(InputState state, int windowWidth, int windowHeight)
    {
        state.ScreenSize = new Vector2(windowWidth, windowHeight);
        PollKeys(state);
        if (!PollTouchPoints(state, windowWidth, windowHeight))
        {
            PollPointer(state, windowWidth, windowHeight);
        }
        PollTilt(state, windowWidth);
        state.ScrollDelta = Raylib.GetMouseWheelMove();
        PollGamepads(state);
        PollMonitor(state);
    }

    /// <summary>Real touch points, when the platform has more than the mouse; false leaves the mouse as finger 0.</summary>
    private bool PollTouchPoints(InputState state, int windowWidth, int windowHeight)
    {
        var count = Raylib.GetTouchPointCount();
        if (count < 2 && _multiTouchCount < 2)
        {
            return false;
        }
        _touchPoints.Clear();
        for (var i = 0; i < count; i++)
        {
            var position = ReferenceSpace.FromWindow(Raylib.GetTouchPosition(i), windowWidth, windowHeight);
            var phase = i < _multiTouchCount ? TouchPhase.Moved : TouchPhase.Began;
            _touchPoints.Add(new Touch(Raylib.GetTouchPointId(i), position, phase));
        }
        state.SetTouches(_touchPoints);
        _multiTouchCount = count;
        return true;
    }

    private void PollTilt(InputState state, int windowWidth)
    {
        var held = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (!held && !_tilting)
        {
            return;
        }
        _tilting = held;
        var roll = 0f;
        if (held && windowWidth > 0)
        {
            var fromCentre = (Raylib.GetMousePosition().X - windowWidth / 2f) / (windowWidth / 2f);
            roll = Math.Clamp(fromCentre, -1f, 1f) * MaxTiltDegrees * MathF.PI / 180f;
        }
        // Gravity in the device frame: flat is (0, 0, -1); rolling right moves it towards +x.
        state.Acceleration = new Vector3(MathF.Sin(roll), 0f, -MathF.Cos(roll));
    }

    private void PollMonitor(InputState state)
    {
        var monitor = Raylib.GetCurrentMonitor();
        if (monitor == _monitor)
        {
            return;
        }
        _monitor = monitor;
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        var pixels = Raylib.GetMonitorWidth(monitor);
        if (millimetres > 0 && pixels > 0)
        {
            state.ScreenDpi = pixels / (millimetres / 25.4f);
        }
    }

    private static void PollKeys(InputState state)
    {
        foreach (var (key, code) in KeyMap)
        {
            if (Raylib.IsKeyPressed(key))
            {
                state.SetKey(code, true);
            }
            else if (Raylib.IsKeyReleased(key))
            {
                state.SetKey(code, false);
            }
        }
    }

    private void PollPointer(InputState state, int windowWidth, int windowHeight)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_clearPending && !down)
        {
            // The ended touch was seen for one frame.
            state.ClearTouches();
            _clearPending = false;
            return;
        }
        _clearPending = false;
        if (!down && !_pointerDown)
        {
            return;
        }
        var position = ReferenceSpace.FromWindow(Raylib.GetMousePosition(), windowWidth, windowHeight);
        var phase = (down, _pointerDown) switch
        {
            (true, false) => TouchPhase.Began,
            (false, _) => TouchPhase.Ended,
            _ => position == _pointerPosition ? TouchPhase.Stationary : TouchPhase.Moved,
        };
        state.SetTouch(new Touch(0, position, phase));
        _pointerDown = down;
        _pointerPosition = position;
        _clearPending = phase == TouchPhase.Ended;
    }

    private void PollGamepads(InputState state)
    {
        var mask = 0;
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad))
            {
                mask |= 1 << pad;
            }
        }
        if (mask != _gamepadMask)
        {
            _gamepadMask = mask;
            Array.Clear(_triggerSeenAtRest);
            _gamepadNames.Clear();
            for (var pad = 0; pad < MaxGamepads; pad++)
            {
                if ((mask & (1 << pad)) != 0)
                {
                    // A slot without a name stays in the list; the game never makes it the main device.
                    _gamepadNames.Add(Raylib.GetGamepadName_(pad) ?? "");
                }
            }
            state.SetGamepads(_gamepadNames);
        }
        for (var b = 0; b < PadButtons.Length; b++)
        {
            var down = false;
            for (var pad = 0; pad < MaxGamepads; pad++)
            {
                down |= (mask & (1 << pad)) != 0 && Raylib.IsGamepadButtonDown(pad, PadButtons[b]);
            }
            if (down != _padButtonDown[b])
            {
                _padButtonDown[b] = down;
                state.SetKey(KeyCode.JoystickButton0 + b, down);
            }
        }
        ReadAxes(mask);
        for (var i = 0; i < AxisNames.Length; i++)
        {
            if (_axisValue[i] != _axisWritten[i] || !state.IsAxisKnown(AxisNames[i]))
            {
                _axisWritten[i] = _axisValue[i];
                state.SetAxisRaw(AxisNames[i], _axisValue[i]);
            }
        }
    }

    private void ReadAxes(int mask)
    {
        Array.Clear(_axisValue);
        var pad = mask == 0 ? -1 : System.Numerics.BitOperations.TrailingZeroCount(mask);
        if (pad >= 0)
        {
            // Sticks go through as the pad reports them, +1 right and +1 down, as the menu navigation expects.
            _axisValue[2] = DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            _axisValue[3] = DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            _axisValue[4] = DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
            _axisValue[5] = DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            _axisValue[6] = Trigger(pad, GamepadAxis.LeftTrigger, 0);
            _axisValue[7] = Trigger(pad, GamepadAxis.RightTrigger, 1);
            _axisValue[8] = PadDirection(pad, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceLeft);
            _axisValue[9] = PadDirection(pad, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown);
        }
        var keyX = KeyDirection(KeyboardKey.D, KeyboardKey.Right) - KeyDirection(KeyboardKey.A, KeyboardKey.Left);
        var keyY = KeyDirection(KeyboardKey.W, KeyboardKey.Up) - KeyDirection(KeyboardKey.S, KeyboardKey.Down);
        _axisValue[0] = Math.Clamp(keyX + _axisValue[2], -1f, 1f);
        _axisValue[1] = Math.Clamp(keyY - _axisValue[3], -1f, 1f);
    }

    /// <summary>A trigger from 0 at rest to 1 pulled.</summary>
    /// <remarks>
    /// Triggers rest at -1, but some pads read 0 until first moved, which would look half pulled: a trigger counts
    /// only once it has been seen at rest.
    /// </remarks>
    private float Trigger(int pad, GamepadAxis axis, int index)
    {
        var raw = Raylib.GetGamepadAxisMovement(pad, axis);
        if (raw < -0.9f)
        {
            _triggerSeenAtRest[index] = true;
        }
        return _triggerSeenAtRest[index] ? Math.Clamp((raw + 1f) / 2f, 0f, 1f) : 0f;
    }

    private static float DeadZone(float value) => MathF.Abs(value) < StickDeadZone ? 0f : Math.Clamp(value, -1f, 1f);

    private static float KeyDirection(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;

    private static float PadDirection(int pad, GamepadButton positive, GamepadButton negative) =>
        (Raylib.IsGamepadButtonDown(pad, positive) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(pad, negative) ? 1f : 0f);

    private static (KeyboardKey, int)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, int)>();
        for (var i = 0; i < 26; i++)
        {
            map.Add((KeyboardKey.A + i, KeyCode.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        }
        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }
        map.AddRange(
        [
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        ]);
        return [.. map];
    }
}
