using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Game.Flow;

namespace Quellary.Game.Input;

/// <summary>
/// Turns every input device into the game's logical controls: classifies devices by name, reads controls through the
/// mapping table, merges the virtual touch axes, and decides each frame between the touch and the gamepad layout.
/// </summary>
public sealed partial class InputManager : Component
{
    public const string KeyboardHelpTitle = "Keyboard Controller Detected";

    public const string KeyboardHelpBody =
        "[FFFF00]W[-],[FFFF00]A[-],[FFFF00]S[-],[FFFF00]D[-] or [FFFF00]arrow keys[-] to accelerate and turn\n" +
        "[FFFF00]Q[-] and [FFFF00]C[-] to toggle sirens in vehicle or toggle water on foot and toggle enter/exit vehicle";

    public const string NoDeviceTitle = "No Input Device Connected!";

    public const string NoDeviceBody =
        "This is the android TV version of this game!\nPlease connect a controller or android remote to be used as an input device!";

    /// <summary>The key that shows the keyboard help popup (H).</summary>
    public const int HelpKey = 104;

    private const float Epsilon = 1e-5f;

    /// <summary>Keys every menu answers to that the mapping table leaves out of "in use": confirm, space and back.</summary>
    private bool _hadKeyboard;

    private static readonly int[] MenuKeys = [KeyCode.Return, KeyCode.Space, KeyCode.Escape];

    public enum InputType
    {
        Key = 0,
        Axis = 1,
    }

    public enum ButtonMapType
    {
        Xbox = 0,
        Sony = 1,
        Amazon = 2,
        Keyboard = 3,
        Default = 4,
    }

    public enum MovementType
    {
        /// <summary>Looking around: only the extra axes count.</summary>
        Rotation = 0,
        /// <summary>Walking: touch axes, else gamepad.</summary>
        Movement = 1,
        /// <summary>Driving: touch plus extra axes, else gamepad.</summary>
        Both = 2,
    }

    private static readonly Singleton<InputManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static InputManager? Instance => InstanceSlot.Instance;

    /// <summary>A device with a non-empty name is connected (recomputed every frame).</summary>
    public bool IsControllerAvailable { get; private set; }

    /// <summary>The gamepad layout is in force.</summary>
    public bool IsControllerActive { get; private set; }

    /// <summary>The first connected device with a non-empty name: its mapping column is the one read.</summary>
    public ControllerData? MainController { get; private set; }

    public List<InputData> InputExtra { get; } = [];

    public List<ControllerData> ConnectedControllers { get; } = [];

    public List<ButtonMapping> ButtonMap { get; } = [];

    public bool HasGaveControllerWarning { get; private set; }

    /// <summary>Dots per inch of the screen, as the platform reports it.</summary>
    public float ScreenDpi => Engine.Input.ScreenDpi;

    public static ButtonMapType GetControllerType(string controllerRef)
    {
        if (ContainsAny(controllerRef, "xbox", "x-box", "onlive", "nvidia", "madcatz gamepad"))
        {
            return ButtonMapType.Xbox;
        }
        if (ContainsAny(controllerRef, "playstation", "motioninjoy"))
        {
            return ButtonMapType.Sony;
        }
        if (controllerRef.Contains("amazon", StringComparison.Ordinal))
        {
            return ButtonMapType.Amazon;
        }
        return controllerRef.Contains("keyboard", StringComparison.Ordinal) ? ButtonMapType.Keyboard : ButtonMapType.Default;
    }

    public static bool AreTriggersFlipped(string controllerRef) =>
        ContainsAny(controllerRef, "nvidia controller v01", "x-box", "xbox", "onlive");

    public static bool IsControllerDS3(string controllerRef) =>
        ContainsAny(controllerRef, "playstation3", "motioninjoy", "playstation(r)3");

    /// <summary>Rebuilds the device list from the platform's names; a keyboard newly among them brings up the help popup.</summary>
    /// <remarks>
    /// The desktop always lists its keyboard, so the help greets every run once; a pad plugged in mid-drive rebuilds the
    /// list too, and must not put a modal dialog over the road.
    /// </remarks>
    public void RefreshControllers()
    {
        ConnectedControllers.Clear();
        IsControllerAvailable = false;
        MainController = null;
        var hasKeyboard = false;
        var names = Engine.Input.DeviceNames;
        for (var i = 0; i < names.Count; i++)
        {
            var name = (names[i] ?? "").ToLowerInvariant();
            ConnectedControllers.Add(new ControllerData(GetControllerType(name), name, AreTriggersFlipped(name), IsControllerDS3(name)));
            hasKeyboard |= name.Contains("keyboard", StringComparison.Ordinal);
        }
        // A message the player has not read yet (damaged settings, say) stays; H brings the help back at any time.
        var keyboardArrived = hasKeyboard && !_hadKeyboard;
        _hadKeyboard = hasKeyboard;
        if (keyboardArrived && MessagePopupManager.Instance is not { IsShown: true })
        {
            ShowKeyboardControlHelpPopup();
        }
    }

    public void ShowKeyboardControlHelpPopup() => MessagePopupManager.Instance?.ShowMessage(KeyboardHelpTitle, KeyboardHelpBody);

    public void SetControllerActiveState(bool isActive)
    {
        IsControllerActive = isActive;
        var game = GameManager.Instance;
        if (isActive)
        {
            game?.SetControllerUIMode();
            var screens = ScreenManager.Instance;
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

    /// <summary>Any mapped control other than the triggers, select and start is being used (always, on a TV build).</summary>
    public bool IsControllerInUse()
    {
        if (GameManager.Instance is { IsAndroidTVBuild: true })
        {
            return true;
        }
        foreach (var row in ButtonMap)
        {
            var name = row.RefName;
            if (name.Contains("trigger", StringComparison.Ordinal) || name == "btn_select" || name == "btn_start")
            {
                continue;
            }
            if (!IsZero(GetControllerInputValue(name)))
            {
                return true;
            }
        }
        return false;
    }

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(HelpKey))
        {
            ShowKeyboardControlHelpPopup();
        }
        _controllerInputCache.Clear();
        var names = input.DeviceNames;
        if (names.Count != ConnectedControllers.Count)
        {
            RefreshControllers();
        }
        IsControllerAvailable = false;
        if (ConnectedControllers.Count > 0)
        {
            FindMainController(names);
        }
        else
        {
            WarnTvBuildWithoutDevice();
        }
        DecideLayout(input.TouchCount > 0);
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);

    private void FindMainController(IReadOnlyList<string> names)
    {
        ControllerData? main = null;
        for (var i = 0; i < ConnectedControllers.Count; i++)
        {
            if (i >= names.Count || !EqualsLowerCase(ConnectedControllers[i].RefName, names[i]))
            {
                // A renamed slot rebuilds the list; that slot waits for the next frame to become main.
                RefreshControllers();
                continue;
            }
            var stored = ConnectedControllers[i];
            if (stored.RefName.Length > 0 && main is null)
            {
                main = stored;
                IsControllerAvailable = true;
            }
        }
        MainController = main;
    }

    private void WarnTvBuildWithoutDevice()
    {
        if (GameManager.Instance is { IsAndroidTVBuild: true } && !HasGaveControllerWarning)
        {
            HasGaveControllerWarning = true;
            MessagePopupManager.Instance?.ShowMessage(NoDeviceTitle, NoDeviceBody);
        }
    }

    private void DecideLayout(bool isTouching)
    {
        if (!IsControllerAvailable)
        {
            if (IsControllerActive)
            {
                SetControllerActiveState(false);
            }
        }
        else if (!IsControllerActive)
        {
            if (!isTouching && (IsControllerInUse() || IsMenuKeyPressed()))
            {
                SetControllerActiveState(true);
            }
        }
        else if (isTouching)
        {
            SetControllerActiveState(false);
        }
    }

    private bool IsMenuKeyPressed()
    {
        foreach (var key in MenuKeys)
        {
            if (Engine.Input.GetKeyDown(key))
            {
                return true;
            }
        }
        return false;
    }

    private static bool ContainsAny(string name, params ReadOnlySpan<string> parts)
    {
        foreach (var part in parts)
        {
            if (name.Contains(part, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Compares a stored lower-case name with a platform name without allocating its lower-case copy.</summary>
    private static bool EqualsLowerCase(string stored, string? platformName)
    {
        platformName ??= "";
        if (stored.Length != platformName.Length)
        {
            return false;
        }
        for (var i = 0; i < stored.Length; i++)
        {
            if (stored[i] != char.ToLowerInvariant(platformName[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsZero(float value) => MathF.Abs(value) < Epsilon;
}
