/*
 * Answers the game's questions about driving, menus and buttons, working from the per-frame values
 * of GetControllerInputValue. Drive, steering and lean prefer the virtual axes that SetAxis writes
 * and fall back to the pad when those are zero. Button and menu queries compare the current state
 * with a remembered one and report a change once, so asking uses up the press. Two callers of the
 * same button query in one frame therefore do not both see it.
 */
using Quellary.Engine.Input;

namespace Quellary.Game.Input;

public sealed partial class InputManager
{
    public const string HorizontalTouchInput = "Horizontal_TouchInput";
    public const string VerticalTouchInput = "Vertical_TouchInput";
    public const string LeanTouchInput = "Lean_TouchInput";
    public const string AccelerationInput = "Acceleration";

    /// <summary>Code 10, which some remotes send as their select key; it has no name.</summary>
    private const int UnnamedSelectKey = KeyCode.Unnamed10;

    public float LastMenuNavigation { get; private set; }

    public bool LastMenuConfirm { get; private set; }

    /// <summary>
    /// Each button query moves only its own memory. GetMenuConfirm keeps a separate one, so a
    /// single press of btn_bottom can be reported both there and by GetBottomButton.
    /// </summary>
    private bool _lastBackscreenKey;
    private bool _lastTopButton;
    private bool _lastRightButton;
    private bool _lastBottomButton;
    private bool _lastLeftButton;
    private bool _lastLeftBumperButton;
    private bool _lastRightBumperButton;
    private bool _lastResetButton;

    /// <summary>Forward (+) or backward (−) drive: the touch pedals when they are in use, else the pad.</summary>
    public float GetAcceleration(MovementType type)
    {
        if (type == MovementType.Rotation)
        {
            return GetAxis(AxisNames.VerticalExtra);
        }
        // Both directions may be held and then subtract: right_trigger at 0.75 with btn_left at 1
        // gives -0.25. The lower limit of 0 keeps a negative reading on one side from counting as
        // drive the other way.
        var forward = Math.Clamp(Max3("right_trigger", "btn_bottom", "dpad_up"), 0f, 1f);
        var backward = Math.Clamp(Max3("left_trigger", "btn_left", "dpad_down"), 0f, 1f);
        var touch = TouchValue(type, VerticalTouchInput, AxisNames.VerticalExtra);
        return IsZero(touch) ? forward - backward : touch;
    }

    /// <summary>Steering: the touch axis when it is in use, else the stick plus the D-pad.</summary>
    public float GetHorizontalTurn(MovementType type)
    {
        if (type == MovementType.Rotation)
        {
            return GetAxis(AxisNames.HorizontalExtra);
        }
        var pad = GetControllerInputValue("left_analog_horizontal") + DpadHorizontal();
        var touch = TouchValue(type, HorizontalTouchInput, AxisNames.HorizontalExtra);
        return IsZero(touch) ? pad : touch;
    }

    /// <summary>+1 towards the next menu entry, −1 towards the previous; a held direction reports once.</summary>
    public float GetMenuNavigation()
    {
        // Left and up count as -1, right and down as +1, so right and up together cancel to 0. The
        // stick is added to this by its vertical axis; its horizontal axis is used only when the
        // vertical one is zero.
        var dpad = DpadHorizontal() + DpadVertical();
        var vertical = GetControllerInputValue("left_analog_vertical");
        var horizontal = GetControllerInputValue("left_analog_horizontal");
        var value = !IsZero(vertical) ? vertical + dpad : !IsZero(horizontal) ? horizontal + dpad : dpad;
        value = Math.Clamp(value, -1f, 1f);
        // The comparison is with the exact last value, so a stick moving from 0.4 to 0.7 reports
        // twice. Returning to rest stores 0, which lets the same direction report again.
        if (value == LastMenuNavigation)
        {
            return 0f;
        }
        LastMenuNavigation = value;
        return value;
    }

    public bool GetMenuConfirm()
    {
        var pressed = GetControllerInputValue("btn_start") > 0f || GetControllerInputValue("btn_bottom") > 0f
            || Engine.Input.GetKey(UnnamedSelectKey);
        // A release also updates the memory but returns false, so only the press is reported.
        if (pressed == LastMenuConfirm)
        {
            return false;
        }
        LastMenuConfirm = pressed;
        return pressed;
    }

    public bool GetBackscreenKey() => Edge("btn_select", ref _lastBackscreenKey);

    public bool GetTopButton() => Edge("btn_top", ref _lastTopButton);

    public bool GetRightButton() => Edge("btn_right", ref _lastRightButton);

    public bool GetBottomButton() => Edge("btn_bottom", ref _lastBottomButton);

    public bool GetLeftButton() => Edge("btn_left", ref _lastLeftButton);

    public bool GetLeftBumperButton() => Edge("left_bumper", ref _lastLeftBumperButton);

    /// <summary>The truck-reset control was pressed this frame (R, or a click of the right stick).</summary>
    public bool GetResetButton() => Edge("btn_reset", ref _lastResetButton);

    public bool GetRightBumperButton() => Edge("right_bumper", ref _lastRightBumperButton);

    /// <summary>
    /// Reads the held level and leaves the memory of GetLeftBumperButton alone, so both can be
    /// asked in one frame.
    /// </summary>
    public float GetHandbrake() => GetControllerInputValue("left_bumper");

    public float GetNitro() => GetControllerInputValue("right_bumper");

    public float GetWheelie()
    {
        var lean = GetAxis(LeanTouchInput);
        return IsZero(lean) ? GetControllerInputValue("left_analog_vertical") : lean;
    }

    /// <summary>Writes a virtual axis; it is added to the device axis of the same name.</summary>
    public void SetAxis(string axisName, float value)
    {
        // The first write of a name creates its entry. Reading does not use a value up, so a
        // released control has to write 0.
        foreach (var entry in InputExtra)
        {
            if (entry.InputName == axisName)
            {
                entry.Value = value;
                return;
            }
        }
        InputExtra.Add(new InputData(axisName, value));
    }

    /// <summary>
    /// The sum is limited: a device axis at 0.7 with a virtual one at 0.6 gives 1, not 1.3.
    /// </summary>
    public float GetAxis(string axisName) => Math.Clamp(Engine.Input.GetAxis(axisName) + VirtualAxis(axisName), -1f, 1f);

    public float GetAxisRaw(string axisName) =>
        Math.Clamp(Engine.Input.GetAxisRaw(axisName) + VirtualAxis(axisName), -1f, 1f);

    /// <summary>A platform button by its key name ("Escape", "JoystickButton0").</summary>
    public bool GetButton(string name) => Engine.Input.GetKey(KeyCode.FromName(name));

    public bool GetButtonDown(string name) => Engine.Input.GetKeyDown(KeyCode.FromName(name));

    public bool GetKey(int code) => Engine.Input.GetKey(code);

    public bool GetKeyDown(int code) => Engine.Input.GetKeyDown(code);

    /// <summary>
    /// Only Both mixes the extra axis in: a touch axis at 0.5 and an extra one at -0.2 then give
    /// 0.3.
    /// </summary>
    private float TouchValue(MovementType type, string touchAxis, string extraAxis) => type == MovementType.Both
        ? Math.Clamp(GetAxis(touchAxis) + GetAxis(extraAxis), -1f, 1f)
        : GetAxis(touchAxis);

    private float Max3(string a, string b, string c) =>
        MathF.Max(GetControllerInputValue(a), MathF.Max(GetControllerInputValue(b), GetControllerInputValue(c)));

    // Left against right: both held counts as the left value added, one held counts with its sign.
    private float DpadHorizontal() => DpadPart(GetControllerInputValue("dpad_left"), GetControllerInputValue("dpad_right"));

    private float DpadVertical() => DpadPart(GetControllerInputValue("dpad_up"), GetControllerInputValue("dpad_down"));

    /// <summary>
    /// For a single direction, (1, 0) gives -1 and (0, 1) gives 1; at rest the two are equal and
    /// give 0.
    /// </summary>
    private static float DpadPart(float negative, float positive)
    {
        if (negative == positive)
        {
            return negative;
        }
        if (negative > 0f)
        {
            return -negative;
        }
        return positive > 0f ? positive : 0f;
    }

    /// <summary>
    /// Starting from released, polls that find the control up, down, down, up, down return false,
    /// true, false, false, true. The memory moves only when polled, so a press that began earlier
    /// is reported at the next poll if it is still held.
    /// </summary>
    private bool Edge(string control, ref bool memory)
    {
        var pressed = GetControllerInputValue(control) > 0f;
        if (pressed == memory)
        {
            return false;
        }
        memory = pressed;
        return pressed;
    }

    private bool HasVirtualAxis(string axisName)
    {
        foreach (var entry in InputExtra)
        {
            if (entry.InputName == axisName)
            {
                return true;
            }
        }
        return false;
    }

    private float VirtualAxis(string axisName)
    {
        foreach (var entry in InputExtra)
        {
            if (entry.InputName == axisName)
            {
                return entry.Value;
            }
        }
        return 0f;
    }
}
