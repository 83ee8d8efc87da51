using System.Numerics;

namespace Quellary.Engine.Input;

/// <summary>
/// The input devices as plain state: the host (desktop devices, an input script, a test) writes it before each
/// frame and the game reads it through <see cref="IInputDevices"/>.
/// </summary>
public sealed class InputState : IInputDevices
{
    /// <summary>Units per second that a smoothed axis moves towards its raw value.</summary>
    public const float AxisSensitivity = 3f;

    private readonly bool[] _down = new bool[KeyCode.MaxCode];
    private readonly bool[] _downLastFrame = new bool[KeyCode.MaxCode];
    private readonly bool[] _pendingUp = new bool[KeyCode.MaxCode];
    private readonly Dictionary<string, AxisValue> _axes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = [];
    private readonly List<string> _deviceNames = ["keyboard"];
    private readonly List<string> _physicalGamepads = [];
    private readonly List<string> _virtualGamepads = [];
    private readonly bool[] _snapshot = new bool[KeyCode.MaxCode];
    private bool _hasKeyboard = true;

    public InputState()
    {
        foreach (var name in AxisNames.Standard)
        {
            _axes[name] = new AxisValue();
        }
    }

    public IReadOnlyList<string> DeviceNames => _deviceNames;

    public int TouchCount => _touches.Count;

    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);

    public float ScrollDelta { get; set; }

    /// <summary>The window's size in pixels, as the host last measured it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>Dots per inch of the screen the game is shown on.</summary>
    public float ScreenDpi { get; set; } = 96f;

    /// <summary>Replaces the connected physical gamepads (listed first; virtual ones follow, "keyboard" is last).</summary>
    public void SetGamepads(IEnumerable<string> names)
    {
        _physicalGamepads.Clear();
        _physicalGamepads.AddRange(names);
        RebuildDeviceNames();
    }

    /// <summary>Connects a gamepad that exists only in software (input scripts); it stays until the run ends.</summary>
    public void ConnectVirtualGamepad(string name)
    {
        if (!_virtualGamepads.Contains(name))
        {
            _virtualGamepads.Add(name);
            RebuildDeviceNames();
        }
    }

    /// <summary>Whether "keyboard" ends the device list; a host without one (a kiosk, a test) turns it off.</summary>
    public bool HasKeyboard
    {
        get => _hasKeyboard;
        set
        {
            _hasKeyboard = value;
            RebuildDeviceNames();
        }
    }

    private void RebuildDeviceNames()
    {
        _deviceNames.Clear();
        _deviceNames.AddRange(_physicalGamepads);
        _deviceNames.AddRange(_virtualGamepads);
        if (_hasKeyboard)
        {
            _deviceNames.Add("keyboard");
        }
    }

    public void SetKey(int keyCode, bool down)
    {
        if (keyCode <= 0 || keyCode >= KeyCode.MaxCode)
        {
            return;
        }
        _down[keyCode] = down;
    }

    /// <summary>Presses a key for exactly one frame, even if it is released before the frame begins.</summary>
    public void TapKey(int keyCode)
    {
        SetKey(keyCode, true);
        if (keyCode > 0 && keyCode < KeyCode.MaxCode)
        {
            _pendingUp[keyCode] = true;
        }
    }

    /// <summary>Declares an axis and sets its raw value (-1 to 1).</summary>
    public void SetAxisRaw(string name, float value)
    {
        var clamped = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (!_axes.TryGetValue(name, out var axis))
        {
            axis = new AxisValue();
            _axes[name] = axis;
        }
        axis.Raw = clamped;
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ClearTouches() => _touches.Clear();

    public void SetTouch(Touch touch)
    {
        _touches.Clear();
        _touches.Add(touch);
    }

    /// <summary>Starts a frame: edges are computed against the last frame and smoothed axes move on.</summary>
    public void BeginFrame(float unscaledDeltaTime)
    {
        Array.Copy(_snapshot, _downLastFrame, _snapshot.Length);
        Array.Copy(_down, _snapshot, _down.Length);
        for (var i = 0; i < _pendingUp.Length; i++)
        {
            if (_pendingUp[i])
            {
                _pendingUp[i] = false;
                _down[i] = false;
            }
        }
        // A bad frame time must not reverse the clamp bounds below.
        var step = AxisSensitivity * (unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f);
        foreach (var axis in _axes.Values)
        {
            axis.Smoothed += Math.Clamp(axis.Raw - axis.Smoothed, -step, step);
        }
    }

    public bool GetKey(int keyCode) => IsValid(keyCode) && _snapshot[keyCode];

    public bool GetKeyDown(int keyCode) => IsValid(keyCode) && _snapshot[keyCode] && !_downLastFrame[keyCode];

    public bool GetKeyUp(int keyCode) => IsValid(keyCode) && !_snapshot[keyCode] && _downLastFrame[keyCode];

    public float GetAxis(string name) => _axes.TryGetValue(name, out var axis) ? axis.Smoothed : 0f;

    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out var axis) ? axis.Raw : 0f;

    public bool IsAxisKnown(string name) => _axes.ContainsKey(name);

    /// <summary>True for a code that names a key or a gamepad button.</summary>
    public static bool IsKeyKnown(int keyCode) => IsValid(keyCode);

    public Touch GetTouch(int index) => _touches[index];

    private static bool IsValid(int keyCode) => keyCode > 0 && keyCode < KeyCode.MaxCode;

    private sealed class AxisValue
    {
        public float Raw { get; set; }

        public float Smoothed { get; set; }
    }
}
