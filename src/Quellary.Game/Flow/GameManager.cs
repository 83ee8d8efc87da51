/*
 * Holds the state of a game run and drives it from frame to frame. Awake claims the singleton slot
 * and sets the application options; Start shows the menu and applies the saved control method,
 * handedness and look sensitivity. Update advances two timers, then routes the back key to the
 * pause or back screen and the gamepad buttons to camera, vehicle, siren, hose and reset actions.
 * A screen manager and a save data manager must exist by the time Start runs, because Screens and
 * Saves throw without them.
 */
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Input;
using Quellary.Game.Persistence;

namespace Quellary.Game.Flow;

/// <summary>The spine of a game run: pause, mute, back-screen, active map, driving or on foot, layouts, level entry.</summary>
public sealed partial class GameManager : Component
{
    /// <summary>Accepted range of the on-foot look sensitivity; outside it the default is used.</summary>
    public const float MinRotationSensitivity = 10f;
    public const float MaxRotationSensitivity = 30f;
    public const float DefaultRotationSensitivity = 17f;

    public enum ControlMethods
    {
        Joystick = 0,
        Tilt = 1,
    }

    /// <summary>
    /// Claimed in Awake and given back in OnDestroy, so Instance can be null outside that span and
    /// callers have to allow for it.
    /// </summary>
    private static readonly Singleton<GameManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static GameManager? Instance => InstanceSlot.Instance;

    public bool IsPaused { get; set; }

    public bool IsMuted { get; set; }

    public bool WasPausedBeforeBackscreen { get; set; }

    public bool IsBackscreenOpen { get; set; }

    /// <summary>
    /// Index into both MapObjects and SpawnPositions, so the two lists must keep the same order.
    /// SetMap changes it only after the map has been prepared.
    /// </summary>
    public int ActiveMapID { get; set; }

    public float TimeSinceLevelEnter { get; set; }

    public float TimeSincePaused { get; set; }

    public bool IsInVehicleMode { get; set; }

    /// <summary>
    /// While true, RouteBackKey ignores the back key altogether.
    /// </summary>
    public bool IsBackButtonBusy { get; set; }

    public int AnalyticsTotalRefuels { get; set; }

    public int AnalyticsTotalWaterRefills { get; set; }

    public bool HasTrailerBeenBroke { get; set; }

    public ControlMethods SelectedControlMethod { get; set; } = ControlMethods.Joystick;

    /// <summary>
    /// Meaningful only between a pause and its resume; SetPausedState writes it on pausing and
    /// reads it on resuming.
    /// </summary>
    public float TimescaleBeforePause { get; set; }

    public bool MutedStateBeforePause { get; set; }

    public SceneObject? ButtonControlsContainer { get; set; }

    public SceneObject? TiltControlsContainer { get; set; }

    /// <summary>
    /// Asks for the control method on level entry until the saved analytics say one was selected.
    /// AlwaysAskControlSelection takes precedence and asks on each entry unless a controller is
    /// active.
    /// </summary>
    public bool AskControlSelectionFirstLaunch { get; set; }

    public bool AlwaysAskControlSelection { get; set; }

    public bool AlwaysAskVehicleSelection { get; set; }

    public bool IsAndroidTVBuild { get; set; }

    /// <summary>
    /// SetMap indexes this list by map id without a range check, so each id passed to it needs an
    /// entry here.
    /// </summary>
    public List<SceneObject> MapObjects { get; } = [];

    /// <summary>Loads and builds a map before it is shown; false when it could not be loaded.</summary>
    public Func<int, bool>? MapPreparer { get; set; }

    /// <summary>False after a map failed to load, until one loads.</summary>
    public bool IsMapReady { get; private set; } = true;

    public List<Transform> SpawnPositions { get; } = [];

    public List<SceneObject> ControllerInputDisableObjects { get; } = [];

    public List<SceneObject> ControllerInputEnableObjects { get; } = [];

    public List<SceneObject> VehicleModeUI { get; } = [];

    public List<SceneObject> WalkingModeUI { get; } = [];

    /// <summary>
    /// The initial 2 lies outside the accepted 10 to 30 and only lasts until Start puts in the
    /// saved or the default value.
    /// </summary>
    public float RotationSensitivity { get; set; } = 2f;

    public bool IsRightHandedMode { get; set; } = true;

    public Label? HandedModeLabel { get; set; }

    public List<SceneObject> RightHandedObjects { get; } = [];

    public List<SceneObject> LeftHandedObjects { get; } = [];

    public Tweener? BikeSelectFlash { get; set; }

    public Tweener? RespawnButtonFlash { get; set; }

    public Tweener? UnlinkTrailerButtonFlash { get; set; }

    public Tweener? RepairTrailerButtonFlash { get; set; }

    private static ScreenManager Screens => ScreenManager.Instance
        ?? throw new InvalidOperationException("The scene has no screen manager.");

    private static SaveDataManager Saves => SaveDataManager.Instance
        ?? throw new InvalidOperationException("The scene has no save data manager.");

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        var application = Engine.Application;
        application.KeepScreenAwake = true;
        application.RunInBackground = true;
        application.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        var settings = Saves.PlayerSettings;
        Screens.SetScreen(ScreenManager.ScreenType.Menu, true);
        SetControlMethod((ControlMethods)settings.ControlMethod);
        // Passing true as the user action also writes the setting straight back to the save data
        // at start-up.
        SetHandedMode(settings.IsRightHanded, true);
        // A saved value outside the range is replaced, not clamped: 35 becomes 17, not 30.
        RotationSensitivity = IsValidSensitivity(settings.RotationSensitivity)
            ? settings.RotationSensitivity
            : DefaultRotationSensitivity;
    }

    protected override void Update()
    {
        var screens = Screens;
        // Time in menus and on other screens does not count towards the level time, while
        // TimeSincePaused below runs on every screen and restarts from 0 on each resume.
        if (screens.IsIngame())
        {
            TimeSinceLevelEnter += Time.DeltaTime;
        }
        TimeSincePaused += Time.DeltaTime;
        RouteBackKey(screens);
        RouteGamepadShortcuts(screens);
    }

    /// <summary>
    /// Runs on gaining focus as well as on losing it, so a touch whose release went unnoticed in
    /// between cannot keep an axis held.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus) => ReleaseTouchControls();

    protected override void OnDestroy() => InstanceSlot.Release(this);

    /// <summary>True for a saved look sensitivity the game accepts (10 to 30, both included).</summary>
    public static bool IsValidSensitivity(float value) =>
        value is >= MinRotationSensitivity and <= MaxRotationSensitivity;

    private void RouteBackKey(ScreenManager screens)
    {
        var input = InputManager.Instance;
        // An overlay that covers the screen keeps the back key from acting on what lies beneath
        // it.
        if (IsBackButtonBusy || input is null || !input.GetBackscreenKey() || screens.IsCoveredByOverlay())
        {
            return;
        }
        // Only a running, unpaused game goes to the pause screen. In menus, or when already
        // paused, the key opens the back screen, and pressing it again closes it.
        if (!screens.IsIngame() || IsPaused)
        {
            SetBackscreenState(!IsBackscreenOpen);
        }
        else
        {
            screens.SetScreen(ScreenManager.ScreenType.Pause, true);
            SetPausedState(true);
        }
    }

    private void RouteGamepadShortcuts(ScreenManager screens)
    {
        var input = InputManager.Instance;
        if (input is null || !input.IsControllerActive || !screens.IsIngame())
        {
            return;
        }
        if (input.GetLeftButton())
        {
            Cameras.CameraManager.Instance?.NextCameraAngle();
        }
        // Handled before the reset and right buttons, which test IsInVehicleMode: pressed in the
        // same frame, they act on the new mode, or on the old one if a blocked door refused the
        // exit.
        if (input.GetTopButton())
        {
            SetVehicleMode(!IsInVehicleMode);
        }
        if (input.GetResetButton() && IsInVehicleMode)
        {
            ResetTruck();
        }
        // One button, two meanings: the hose on foot, the siren in the truck.
        if (input.GetRightButton())
        {
            if (!IsInVehicleMode)
            {
                Player?.ToggleHose();
            }
            else
            {
                ToggleSirenFromController();
            }
        }
    }
}
