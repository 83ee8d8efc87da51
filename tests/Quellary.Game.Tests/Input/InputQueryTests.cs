/*
 * Exercises the InputManager queries for layout switching, button presses, menu navigation,
 * steering and acceleration. Most tests set raw device state or a virtual axis, step the
 * InputWorld, and then ask the manager. The number of frames matters: smoothed axes need many to
 * reach their end value, while a press is reported in one frame only. The last two tests build a
 * small world of their own with hand-made mapping rows.
 */
using Quellary.Engine.Input;
using Quellary.Game.Input;
using Quellary.Game.Scenes;
using static Quellary.Game.Input.InputManager;

namespace Quellary.Game.Tests.Input;

/// <summary>The queries of the input manager against the game's own mapping table and a virtual Xbox pad.</summary>
public sealed class InputQueryTests : IDisposable
{
    private readonly InputWorld _world = new(ButtonMap.Rows());

    public InputQueryTests()
    {
        _world.Devices.ConnectVirtualGamepad("Xbox Wireless Controller");
        _world.Step();
    }

    private InputManager Input => _world.Manager;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A button of -1 or a null axis means that the case does not use it.
    /// </summary>
    public static TheoryData<string, int, string?, bool> LayoutCases => new()
    {
        { "triggers only", -1, AxisNames.RightTrigger, false },
        { "left trigger only", -1, AxisNames.LeftTrigger, false },
        { "start only", PadButton.Start, null, false },
        { "back only", PadButton.Back, null, false },
        { "face button", PadButton.A, null, true },
        { "d-pad", PadButton.DpadLeft, null, true },
        { "stick", -1, AxisNames.LeftStickX, true },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void Only_controls_other_than_triggers_select_and_start_switch_to_the_gamepad_layout(
        string what, int button, string? axis, bool switches)
    {
        if (button >= 0)
        {
            _world.Devices.SetKey(PadButton.Code(button), true);
        }
        if (axis is not null)
        {
            _world.Devices.SetAxisRaw(axis, 1f);
        }
        // Half a second, so a smoothed axis has time to reach its end value and a control that
        // must not switch gets a fair chance to.
        _world.Step(30);

        Assert.True(switches == Input.IsControllerActive, what);
    }

    /// <summary>
    /// The A button stays down throughout, so only the finger changes. While it touches, the pad
    /// cannot take the layout; one frame after it lifts, the held button does; a new touch takes it
    /// back within one frame.
    /// </summary>
    [Fact]
    public void A_finger_on_the_screen_blocks_the_switch_and_takes_the_layout_back()
    {
        _world.Devices.SetTouch(new Touch(0, new(640f, 360f), TouchPhase.Began));
        _world.Devices.SetKey(PadButton.Code(PadButton.A), true);
        _world.Step(3);
        Assert.False(Input.IsControllerActive);

        _world.Devices.ClearTouches();
        _world.Step();
        Assert.True(Input.IsControllerActive);

        _world.Devices.SetTouch(new Touch(0, new(640f, 360f), TouchPhase.Began));
        _world.Step();
        Assert.False(Input.IsControllerActive);
    }

    public static TheoryData<Func<InputManager, bool>, int> EdgeCases => new()
    {
        { m => m.GetTopButton(), PadButton.Y },
        { m => m.GetRightButton(), PadButton.B },
        { m => m.GetBottomButton(), PadButton.A },
        { m => m.GetLeftButton(), PadButton.X },
        { m => m.GetLeftBumperButton(), PadButton.LeftBumper },
        { m => m.GetRightBumperButton(), PadButton.RightBumper },
        { m => m.GetBackscreenKey(), PadButton.Back },
        { m => m.GetMenuConfirm(), PadButton.Start },
    };

    /// <summary>
    /// The query is asked in every frame, the released one included. Held for frames 1 to 3, the
    /// button is reported only in frame 1, and the release in frame 4 makes frame 5 a new press.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void A_held_button_reports_once_and_again_after_a_release(Func<InputManager, bool> query, int button)
    {
        var seen = new List<bool>();
        foreach (var down in (bool[])[true, true, true, false, true])
        {
            _world.Devices.SetKey(PadButton.Code(button), down);
            _world.Step();
            seen.Add(query(Input));
        }

        Assert.Equal([true, false, false, false, true], seen);
    }

    [Theory]
    [InlineData(KeyCode.DownArrow, 1f)]
    [InlineData(KeyCode.UpArrow, -1f)]
    [InlineData(KeyCode.RightArrow, 1f)]
    [InlineData(KeyCode.LeftArrow, -1f)]
    public void Menu_navigation_reports_a_held_direction_once(int key, float direction)
    {
        _world.Devices.SetKey(key, true);
        _world.Step();
        Assert.Equal(direction, Input.GetMenuNavigation());
        _world.Step();
        Assert.Equal(0f, Input.GetMenuNavigation());

        _world.Devices.SetKey(key, false);
        _world.Step();
        // The answer is dropped, but asking here lets the query see the direction at rest before
        // the next press.
        Input.GetMenuNavigation();
        _world.Devices.SetKey(key, true);
        _world.Step();
        Assert.Equal(direction, Input.GetMenuNavigation());
    }

    /// <summary>
    /// A touch value other than zero replaces the pad: 0.3 against a stick at -1 gives 0.3, not
    /// -0.7. Stick and d-pad add up, so 1 and 1 give 2, and a caller cannot count on a range of -1
    /// to 1. Both d-pad sides together give 1, not 0.
    /// </summary>
    public static TheoryData<string, float, float, int[], float> SteeringCases => new()
    {
        { "touch wins over the stick", 0.3f, -1f, [], 0.3f },
        { "no touch: the stick", 0f, -1f, [], -1f },
        { "d-pad right", 0f, 0f, [PadButton.DpadRight], 1f },
        { "d-pad left", 0f, 0f, [PadButton.DpadLeft], -1f },
        { "both held: the left value is added", 0f, 0f, [PadButton.DpadLeft, PadButton.DpadRight], 1f },
        { "stick and d-pad add without a clamp", 0f, 1f, [PadButton.DpadRight], 2f },
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void Steering_takes_the_touch_axis_unless_it_is_at_rest(string what, float touch, float stick, int[] buttons, float expected)
    {
        // Set once, the virtual axis keeps its value through all the frames stepped below.
        Input.SetAxis(HorizontalTouchInput, touch);
        _world.Devices.SetAxisRaw(AxisNames.LeftStickX, stick);
        foreach (var button in buttons)
        {
            _world.Devices.SetKey(PadButton.Code(button), true);
        }
        _world.Step(30);

        Assert.True(MathF.Abs(expected - Input.GetHorizontalTurn(MovementType.Movement)) < 1e-4f, what);
    }

    /// <summary>
    /// The last case shows precedence: a pedal at -1 with the right trigger at 1 gives -1, where a
    /// sum would give 0.
    /// </summary>
    public static TheoryData<string, float, string?, int, float> DriveCases => new()
    {
        { "right trigger", 0f, AxisNames.RightTrigger, -1, 1f },
        { "left trigger backs", 0f, AxisNames.LeftTrigger, -1, -1f },
        { "face button A", 0f, null, PadButton.A, 1f },
        { "face button X backs", 0f, null, PadButton.X, -1f },
        { "touch pedal wins", -1f, AxisNames.RightTrigger, -1, -1f },
    };

    [Theory]
    [MemberData(nameof(DriveCases))]
    public void Acceleration_reads_the_pedals_before_the_pad(string what, float pedal, string? axis, int button, float expected)
    {
        Input.SetAxis(VerticalTouchInput, pedal);
        if (axis is not null)
        {
            _world.Devices.SetAxisRaw(axis, 1f);
        }
        if (button >= 0)
        {
            _world.Devices.SetKey(PadButton.Code(button), true);
        }
        _world.Step(30);

        Assert.True(MathF.Abs(expected - Input.GetAcceleration(MovementType.Both)) < 1e-4f, what);
    }

    /// <summary>
    /// Keys act at full strength after a single frame, without the ramp of a smoothed axis, and the
    /// pad stays the main device.
    /// </summary>
    [Fact]
    public void The_keyboard_drives_and_steers_whichever_pad_is_main()
    {
        _world.Devices.SetKey(KeyCode.Letter('w'), true);
        _world.Devices.SetKey(KeyCode.Letter('d'), true);
        _world.Step();

        Assert.Equal(ButtonMapType.Xbox, Input.MainController!.Type);
        Assert.Equal(1f, Input.GetAcceleration(MovementType.Both));
        Assert.Equal(1f, Input.GetHorizontalTurn(MovementType.Both));
    }

    [Fact]
    public void Virtual_axes_add_to_the_device_axis_and_clamp()
    {
        _world.Devices.SetAxisRaw(AxisNames.HorizontalExtra, 0.8f);
        Input.SetAxis(AxisNames.HorizontalExtra, 0.5f);
        // A second call replaces the virtual value: 0.4 counts, not 0.9, and InputExtra keeps a
        // single entry for the name.
        Input.SetAxis(AxisNames.HorizontalExtra, 0.4f);
        _world.Step();

        Assert.Single(Input.InputExtra, e => e.InputName == AxisNames.HorizontalExtra);
        // The raw device value counts in full at once: 0.8 + 0.4 = 1.2, clamped to 1.
        Assert.Equal(1f, Input.GetAxisRaw(AxisNames.HorizontalExtra));
        // The smoothed device axis has moved by one frame only, while the virtual 0.4 is added in
        // full.
        Assert.Equal(0.4f + InputState.AxisSensitivity / 60f, Input.GetAxis(AxisNames.HorizontalExtra), 4);
        _world.Step(30);
        Assert.Equal(1f, Input.GetHorizontalTurn(MovementType.Rotation));
    }

    /// <summary>
    /// The first query in a frame fixes the value, so an axis changed afterwards shows up only once
    /// the next frame has run.
    /// </summary>
    [Fact]
    public void A_control_reads_the_device_once_per_frame()
    {
        using var world = new InputWorld([InputWorld.AxisRow("Lean_TouchInput")]);
        world.Step();
        world.Manager.SetAxis(LeanTouchInput, 0.5f);
        var first = world.Manager.GetControllerInputValue("Lean_TouchInput");
        world.Manager.SetAxis(LeanTouchInput, -0.5f);

        Assert.Equal(first, world.Manager.GetControllerInputValue("Lean_TouchInput"));
        world.Step();
        Assert.Equal(-0.5f, world.Manager.GetControllerInputValue("Lean_TouchInput"));
    }

    [Fact]
    public void A_mapping_naming_an_unknown_key_or_axis_reads_zero_with_one_warning_each()
    {
        using var world = new InputWorld(
        [
            InputWorld.KeyRow("btn_top", 9999, KeyCode.Letter('c')),
            InputWorld.AxisRow("throttle_axis"),
        ]);
        world.Step(10);

        Assert.Equal(0f, world.Manager.GetControllerInputValue("btn_top"));
        Assert.Equal(0f, world.Manager.GetControllerInputValue("throttle_axis"));
        // A row that does not exist also reads 0, but adds nothing to the two warnings counted
        // below.
        Assert.Equal(0f, world.Manager.GetControllerInputValue("no_such_row"));
        var warnings = world.LogLines.Lines.Where(l => l.Message.Contains("reads as 0")).Select(l => l.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, l => l.Contains("9999"));
        Assert.Contains(warnings, l => l.Contains("throttle_axis"));
    }
}
