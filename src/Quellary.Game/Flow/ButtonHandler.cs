/*
 * Decides which touch event fires a button's action. The listener callbacks and the per-frame
 * Update each compare ButtonEventType with their own kind and, on a match, call CallEvent, which
 * runs the action chosen by ButtonActionType. OnPress also records whether the button is held,
 * which Update reads to repeat the action and OnDisable clears. A controller selection skips the
 * comparison.
 */
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Publisher;

namespace Quellary.Game.Flow;

/// <summary>The action of one on-screen button and the touch event that triggers it.</summary>
public sealed partial class ButtonHandler : Component, IButtonListener
{
    public enum ButtonType
    {
        GoMainMenu = 0,
        MoreGames = 1,
        NextCameraAngle = 2,
        ResetVehiclePosition = 3,
        PauseGame = 4,
        UnPauseGame = 5,
        PopupMessageYesButton = 6,
        PopupMessageNoButton = 7,
        FlipVehicle = 8,
        BackscreenQuit = 9,
        BackscreenResume = 10,
        BackscreenRate = 11,
        ToggleSirenStinger = 12,
        ToggleSirenWail = 13,
        ToggleSirenYelp = 14,
        ToggleSirenOff = 15,
        SelectJoystickControls = 16,
        SelectTiltControls = 17,
        ChangeControls = 18,
        StartGameMap1 = 19,
        StartGameMap2 = 20,
        GoLevelSelect = 21,
        /// <summary>
        /// Keep these four numbers consecutive and in order: the vehicle index is computed as the
        /// distance from SelectBike1.
        /// </summary>
        SelectBike1 = 22,
        SelectBike2 = 23,
        SelectBike3 = 24,
        SelectBike4 = 25,
        ShowBikeSelect = 26,
        DoRefuel = 27,
        ShowAboutDialog = 28,
        ToggleHandedMode = 29,
        ToggleSpecialAction = 30,
        RepairTrailer = 31,
        UnlinkTrailer = 32,
        RespawnTrailerItems = 33,
        /// <summary>The publisher's privacy-policy page.</summary>
        PublisherPolicy = 34,
        ExitVehicle = 35,
        EnterVehicle = 36,
        ToggleSiren = 37,
        ToggleHose = 38,
        AcceptMission = 39,
        DeclineMission = 40,
        ToggleTrailer = 41,
        ToggleForklift = 42,
        raiseLowerForklift = 43,
        /// <summary>The settings screen (volume, window, graphics, camera, controls).</summary>
        OpenSettings = 44,
    }

    public enum EventType
    {
        OnClick = 0,
        OnPress = 1,
        /// <summary>No event runs an action of this type.</summary>
        OnRelease = 2,
        OnDoubleClick = 3,
        /// <summary>
        /// Runs the action once per frame while held, so a half-second hold at 60 frames per second
        /// makes about 30 calls, each with its own pulse unless haptics are off.
        /// </summary>
        OnUpdateWhilePressed = 4,
    }

    public EventType ButtonEventType { get; set; }

    public ButtonType ButtonActionType { get; set; }

    public bool DoHapticFeedback { get; set; } = true;

    public bool IsPressDown { get; private set; }

    /// <summary>Runs the action whatever the event type (the gamepad highlight and the accept/decline prompts).</summary>
    public void OnControllerSelect() => CallEvent();

    public void OnClick()
    {
        if (ButtonEventType == EventType.OnClick)
        {
            CallEvent();
        }
    }

    public void OnPress(bool isDown)
    {
        // Stored before the test and whatever the event type, so a release is recorded too and
        // ends a held repeat.
        IsPressDown = isDown;
        if (ButtonEventType == EventType.OnPress && isDown)
        {
            CallEvent();
        }
    }

    public void OnDoubleClick()
    {
        if (ButtonEventType == EventType.OnDoubleClick)
        {
            CallEvent();
        }
    }

    protected override void Update()
    {
        if (ButtonEventType == EventType.OnUpdateWhilePressed && IsPressDown)
        {
            CallEvent();
        }
    }

    /// <summary>
    /// A button disabled while held might get no release, and a stale true would restart the repeat
    /// once it is enabled again.
    /// </summary>
    protected override void OnDisable() => IsPressDown = false;

    private void ShowAdvertOnPlay()
    {
        Log.Info("ShowADOnPlay");
        ZvADManager.ShowADOnPlay();
    }
}
