/*
 * Turns named logical controls into numbers and one-time presses. GetControllerInputValue finds
 * the control's row in ButtonMap, takes the largest of its keys or axes and caches the result
 * until Update clears the cache; the button getters pass that value through Edge. Touch buttons
 * write virtual axes into InputExtra through SetAxis, and GetAxis and GetAxisRaw add them to the
 * device axes. SetControllerActiveState switches the UI between the gamepad and touch layouts.
 */
using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Flow;

namespace Quellary.Input;

/// <summary>Reads the game's logical controls through the mapping table and holds the virtual touch axes.</summary>
/// <remarks>
/// Keyboard play for now: device families, their mapping columns and the touch/gamepad layout switch come with
/// gamepad support.
/// </remarks>
public sealed class InputManager : Component
{
    /// <summary>
    /// Keyed by control name. A name with no mapping row is cached too, as 0, so the row search is
    /// not repeated before the next clear.
    /// </summary>
    private readonly Dictionary<string, float> _controllerInputCache = new(StringComparer.Ordinal);
    /// <summary>
    /// The state each button getter saw at its last call. Each getter needs its own field, or one
    /// button's press would hide another's.
    /// </summary>
    private bool _lastBackscreenKey;
    private bool _lastTopButton;
    private bool _lastRightButton;
    private bool _lastLeftButton;

    public enum InputType
    {
        Key = 0,
        Axis = 1,
    }

    public static InputManager? Instance { get; private set; }

    /// <summary>The gamepad layout is in force.</summary>
    public bool IsControllerActive { get; private set; }

    /// <summary>
    /// Rows are searched in list order, so with two rows of the same RefName the first one counts.
    /// </summary>
    public List<ButtonMapping> ButtonMap { get; } = [];

    public List<InputData> InputExtra { get; } = [];

    public void SetControllerActiveState(bool isActive)
    {
        IsControllerActive = isActive;
        var game = GameManager.Instance;
        if (isActive)
        {
            game?.SetControllerUIMode();
            var screens = ScreenManager.Instance;
            // If the player is still choosing a control method when the gamepad takes over, the
            // game goes straight to the ingame screen. Switching the gamepad off does not bring
            // the choice back.
            if (screens is not null && screens.IsScreenActive(ScreenManager.ScreenType.ControlSelect))
            {
                screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
            }
        }
        else
        {
            game?.SetTouchUIMode();
        }
    }

    /// <summary>The value of a logical control this frame: the largest of its keys or axes, read once per frame.</summary>
    public float GetControllerInputValue(string buttonName)
    {
        if (_controllerInputCache.TryGetValue(buttonName, out var cached))
        {
            return cached;
        }
        var value = 0f;
        var row = FindRow(buttonName);
        if (row is not null)
        {
            var devices = Engine.Input;
            if (row.KeyboardInputType == InputType.Key)
            {
                foreach (var key in row.KeyboardKeyName)
                {
                    value = MathF.Max(value, devices.GetKey(key) ? 1f : 0f);
                }
            }
            else
            {
                foreach (var axis in row.KeyboardAxisName)
                {
                    // The maximum starts at 0, so a negative axis reads as 0: axes at -0.8 and 0.3
                    // give 0.3, and -0.8 alone gives 0.
                    value = MathF.Max(value, GetAxis(axis));
                }
            }
        }
        _controllerInputCache[buttonName] = value;
        return value;
    }

    public bool GetBackscreenKey() => Edge("btn_select", ref _lastBackscreenKey);

    public bool GetTopButton() => Edge("btn_top", ref _lastTopButton);

    public bool GetRightButton() => Edge("btn_right", ref _lastRightButton);

    public bool GetLeftButton() => Edge("btn_left", ref _lastLeftButton);

    /// <summary>Writes a virtual axis; it is added to the device axis of the same name.</summary>
    public void SetAxis(string axisName, float value)
    {
        // An existing entry is overwritten, which keeps one entry per name. A released button
        // stores 0 and its entry stays in the list.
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
    /// The clamp keeps the sum in the device range: 0.7 from the device plus 1 from touch gives 1,
    /// while 1 and -1 cancel to 0.
    /// </summary>
    public float GetAxis(string axisName) => Math.Clamp(Engine.Input.GetAxis(axisName) + VirtualAxis(axisName), -1f, 1f);

    public float GetAxisRaw(string axisName) =>
        Math.Clamp(Engine.Input.GetAxisRaw(axisName) + VirtualAxis(axisName), -1f, 1f);

    public bool GetKey(int code) => Engine.Input.GetKey(code);

    public bool GetKeyDown(int code) => Engine.Input.GetKeyDown(code);

    /// <summary>
    /// The first instance keeps the slot; a later one does not replace it, and OnDestroy empties
    /// the slot only for the instance that holds it.
    /// </summary>
    protected override void Awake() => Instance ??= this;

    /// <summary>
    /// Values asked for after this are read afresh and kept until the next Update.
    /// </summary>
    protected override void Update() => _controllerInputCache.Clear();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// True only on the first call that finds the control pressed after a call that found it
    /// released: readings of 0, 1, 1, 0 return false, true, false, false. The call itself updates
    /// the memory, so a second caller in the same frame gets false, and a press that starts and
    /// ends between calls is missed.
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

    private ButtonMapping? FindRow(string refName)
    {
        foreach (var row in ButtonMap)
        {
            if (row.RefName == refName)
            {
                return row;
            }
        }
        return null;
    }
}
