/*
 * Drives an InputState by hand, frame by frame, and checks what a game would read from it. Setters
 * such as SetKey, TapKey and SetAxisRaw record what the host saw, and BeginFrame turns that into
 * the key edges and smoothed axis values of the new frame. Most key and axis tests therefore set,
 * begin a frame and then read, in that order. Touches and device names are read back without a
 * frame in between. xUnit builds a new instance per test, so the shared field starts out fresh
 * each time.
 */
using System.Numerics;
using Quellary.Engine.Input;

namespace Quellary.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// The frame length in seconds that the expected axis values depend on: smoothing moves 0.3 in
    /// a frame of 0.1 s, which is 3 units per second.
    /// </summary>
    private const float Frame = 0.1f;

    private readonly InputState _input = new();

    /// <summary>
    /// Reads all three key states at once, so a test can compare a whole frame with one tuple in
    /// the order held, down, up.
    /// </summary>
    private (bool Held, bool Down, bool Up) Read(int key) => (_input.GetKey(key), _input.GetKeyDown(key), _input.GetKeyUp(key));

    [Fact]
    public void A_held_key_is_down_only_in_its_first_frame_and_up_only_in_the_frame_after_release()
    {
        var frames = new List<(bool, bool, bool)>();
        _input.SetKey(KeyCode.A, true);
        for (var i = 0; i < 3; i++)
        {
            _input.BeginFrame(Frame);
            frames.Add(Read(KeyCode.A));
        }
        _input.SetKey(KeyCode.A, false);
        for (var i = 0; i < 2; i++)
        {
            _input.BeginFrame(Frame);
            frames.Add(Read(KeyCode.A));
        }

        // Three frames with the key held, then two after its release. The down edge shows in the
        // first frame alone, and the up edge in the fourth, where the key is no longer held.
        Assert.Equal(
        [
            (true, true, false),
            (true, false, false),
            (true, false, false),
            (false, false, true),
            (false, false, false),
        ], frames);
    }

    [Fact]
    public void A_tapped_key_is_pressed_for_exactly_one_frame()
    {
        // A tap needs no matching release call: the first frame sees the press, the second the
        // release, and the third is at rest.
        _input.TapKey(KeyCode.Space);
        Assert.False(_input.GetKey(KeyCode.Space));

        _input.BeginFrame(Frame);
        var first = Read(KeyCode.Space);
        _input.BeginFrame(Frame);
        var second = Read(KeyCode.Space);
        _input.BeginFrame(Frame);
        var third = Read(KeyCode.Space);

        Assert.Equal((true, true, false), first);
        Assert.Equal((false, false, true), second);
        Assert.Equal((false, false, false), third);
    }

    [Fact]
    public void A_key_pressed_between_frames_is_seen_only_from_the_next_frame()
    {
        _input.BeginFrame(Frame);
        _input.SetKey(KeyCode.Escape, true);

        // The frame in progress keeps its state when a key changes in the middle of it, so code
        // reading the key early and late in one frame gets the same answer.
        Assert.Equal((false, false, false), Read(KeyCode.Escape));
        _input.BeginFrame(Frame);
        Assert.Equal((true, true, false), Read(KeyCode.Escape));
    }

    /// <summary>
    /// KeyCode.MaxCode is itself outside the table, so the valid codes end one below it. Codes out
    /// of range are ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.None)]
    [InlineData(-5)]
    [InlineData(KeyCode.MaxCode)]
    [InlineData(100000)]
    public void Codes_outside_the_table_are_never_pressed(int code)
    {
        _input.SetKey(code, true);
        _input.TapKey(code);
        _input.BeginFrame(Frame);

        Assert.Equal((false, false, false), Read(code));
    }

    /// <summary>
    /// With a step of 0.3 the first row goes 0.3, 0.6, 0.9 and then stops at 1 instead of reaching
    /// 1.2. In the second row the next step would give -0.6, so it stops at the raw -0.45. A raw
    /// value of 5 behaves as 1.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0.3f, 0.6f, 0.9f, 1f, 1f })]
    [InlineData(-0.45f, new[] { -0.3f, -0.45f, -0.45f, -0.45f, -0.45f })]
    [InlineData(5f, new[] { 0.3f, 0.6f, 0.9f, 1f, 1f })]
    public void An_axis_moves_toward_its_raw_value_at_its_sensitivity(float raw, float[] expected)
    {
        _input.SetAxisRaw("Horizontal", raw);

        var smoothed = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            _input.BeginFrame(Frame);
            smoothed.Add(_input.GetAxis("Horizontal"));
        }

        Assert.Equal(expected, smoothed.ToArray(), new ToleranceComparer(1e-5f));
        Assert.Equal(Math.Clamp(raw, -1f, 1f), _input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void An_axis_returns_to_zero_when_released()
    {
        _input.SetAxisRaw("Vertical", 1f);
        // Five frames are enough to saturate, as 1 is reached in the fourth.
        for (var i = 0; i < 5; i++)
        {
            _input.BeginFrame(Frame);
        }

        _input.SetAxisRaw("Vertical", 0f);
        _input.BeginFrame(Frame);
        // Release is gradual: 1 drops to 0.7 in the first frame, then to 0.4, 0.1 and 0, where the
        // last step stops without passing zero.
        Assert.Equal(0.7f, _input.GetAxis("Vertical"), 5);
        for (var i = 0; i < 3; i++)
        {
            _input.BeginFrame(Frame);
        }
        Assert.Equal(0f, _input.GetAxis("Vertical"), 5);
    }

    /// <summary>
    /// Clamping alone would let NaN through and turn infinity into 1, but both have to read as 0,
    /// raw and smoothed.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_invalid_raw_axis_value_reads_zero(float raw)
    {
        _input.SetAxisRaw("Horizontal", raw);
        _input.BeginFrame(Frame);

        Assert.Equal(0f, _input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, _input.GetAxis("Horizontal"));
    }

    [Fact]
    public void An_unknown_axis_reads_zero()
    {
        _input.SetAxisRaw("Horizontal", 1f);
        _input.BeginFrame(Frame);

        Assert.Equal(0f, _input.GetAxis("Throttle"));
        Assert.Equal(0f, _input.GetAxisRaw("Throttle"));
        Assert.False(_input.IsAxisKnown("Throttle"));
        Assert.True(_input.IsAxisKnown("Horizontal"));
    }

    [Fact]
    public void A_negative_frame_time_does_not_move_axes()
    {
        _input.SetAxisRaw("Horizontal", 1f);

        // A raw value of 1 is pending, so any movement, forward or backward, would show up as a
        // value other than 0.
        _input.BeginFrame(-0.1f);

        Assert.Equal(0f, _input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Gamepads_are_listed_before_the_keyboard()
    {
        Assert.Equal(["keyboard"], _input.DeviceNames);

        _input.ConnectVirtualGamepad("Xbox Wireless Controller");
        _input.ConnectVirtualGamepad("Xbox Wireless Controller");
        // The same virtual pad connected twice is listed once. SetGamepads replaces the pads
        // reported by the host but leaves virtual ones alone, which is why the empty list below
        // still keeps the Xbox entry.
        _input.SetGamepads(["Pad A", "Pad B"]);
        Assert.Equal(["Pad A", "Pad B", "Xbox Wireless Controller", "keyboard"], _input.DeviceNames);

        _input.SetGamepads([]);
        Assert.Equal(["Xbox Wireless Controller", "keyboard"], _input.DeviceNames);
    }

    [Fact]
    public void Touches_are_replaced_as_a_whole()
    {
        _input.SetTouches([new Touch(0, new Vector2(10f, 20f), TouchPhase.Began), new Touch(1, new Vector2(1270f, 710f), TouchPhase.Moved)]);
        Assert.Equal(2, _input.TouchCount);
        Assert.Equal(new Vector2(1270f, 710f), _input.GetTouch(1).Position);

        // SetTouch drops both earlier touches and leaves its own as the sole one, so finger 3 is
        // found at index 0.
        _input.SetTouch(new Touch(3, new Vector2(640f, 360f), TouchPhase.Ended));
        Assert.Equal(3, Assert.Single(Enumerable.Range(0, _input.TouchCount).Select(_input.GetTouch)).FingerId);

        _input.ClearTouches();
        Assert.Equal(0, _input.TouchCount);
    }

    /// <summary>
    /// Letters map to their lowercase ASCII code in either case: "W" gives 119, which is 'w'. F10
    /// is F1 + 9 because the offset counts from F1, and an unknown name gives -1.
    /// </summary>
    [Theory]
    [InlineData("W", 119)]
    [InlineData("h", 104)]
    [InlineData("7", 55)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("UpArrow", KeyCode.UpArrow)]
    [InlineData("F10", KeyCode.F1 + 9)]
    [InlineData("JoystickButton3", KeyCode.JoystickButton0 + 3)]
    [InlineData("Nope", -1)]
    public void Key_names_map_to_codes(string name, int code)
    {
        Assert.Equal(code, KeyCode.FromName(name));
    }

    [Theory]
    [InlineData(KeyCode.A, "A")]
    [InlineData(KeyCode.Alpha0 + 5, "5")]
    [InlineData(KeyCode.LeftShift, "LeftShift")]
    [InlineData(KeyCode.Unnamed10, "")]
    public void Key_codes_have_names(int code, string name)
    {
        Assert.Equal(name, KeyCode.ToName(code));
        // A code without a name yields an empty string, which cannot be turned back into a code,
        // so the round trip is skipped for it.
        if (name.Length > 0)
        {
            Assert.Equal(code, KeyCode.FromName(name));
        }
    }

    [Fact]
    public void The_standard_axes_are_known_at_rest_and_a_host_without_a_keyboard_can_leave_it_out()
    {
        Assert.All(AxisNames.Standard, name =>
        {
            Assert.True(_input.IsAxisKnown(name), name);
            Assert.Equal(0f, _input.GetAxis(name));
        });

        // The keyboard entry follows the flag at the time of reading, so switching it back on
        // restores the entry in last place.
        _input.HasKeyboard = false;
        _input.ConnectVirtualGamepad("Xbox Wireless Controller");
        Assert.Equal(["Xbox Wireless Controller"], _input.DeviceNames);
        _input.HasKeyboard = true;
        Assert.Equal(["Xbox Wireless Controller", "keyboard"], _input.DeviceNames);
    }

    [Theory]
    [InlineData("A", PadButton.A)]
    [InlineData("y", PadButton.Y)]
    [InlineData("LB", PadButton.LeftBumper)]
    [InlineData("Back", PadButton.Back)]
    [InlineData("select", PadButton.Back)]
    [InlineData("DpadDown", PadButton.DpadDown)]
    [InlineData("Guide", PadButton.Guide)]
    [InlineData("Trigger", -1)]
    public void Pad_button_names_map_to_their_numbers(string name, int button)
    {
        Assert.Equal(button, PadButton.FromName(name));
        // The -1 of an unknown name is no button, so it must not be converted to a key code.
        if (button >= 0)
        {
            Assert.True(InputState.IsKeyKnown(PadButton.Code(button)));
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, which a
        /// constant guarantees for any pair.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
