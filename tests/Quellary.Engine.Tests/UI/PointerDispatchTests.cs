/*
 * Checks how touches turn into button, listener and scroll bar events when whole engine frames are
 * run. The constructor builds one scene with a UiRoot, and tests hang buttons or bars below it.
 * Down, Up and Click put a touch into the shared context's input and then run a frame, because the
 * tests read events only after the loop has processed the input. A RecordingListener on the
 * button's own object logs the callbacks in order, so assertions compare both which events came
 * and their sequence. Positions given to the helpers are in UI units with the origin at the screen
 * centre.
 */
using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Engine.Tests.UI;

public class PointerDispatchTests
{
    private readonly EngineContext _context = new();
    private readonly EngineLoop _loop;
    private readonly Scene.Scene _scene;
    private readonly UiRoot _root;

    public PointerDispatchTests()
    {
        _scene = _context.Scenes.LoadEmpty("t");
        _loop = new EngineLoop(_context);
        _root = _scene.CreateObject("ui").AddComponent<UiRoot>();
    }

    [Fact]
    public void Only_roots_on_active_objects_are_listed_for_drawing()
    {
        var holder = _scene.CreateObject("holder");
        // The second root sits below holder, so switching holder off must remove it although its
        // own object is never switched off.
        var second = _scene.CreateObject("second", holder.Transform).AddComponent<UiRoot>();
        Assert.Equal([_root, second], UiRoot.EnabledIn(_scene));

        holder.SetActive(false);
        Assert.Equal([_root], UiRoot.EnabledIn(_scene));
        // Disabling the component is a separate way out of the list: the root's object stays
        // active here, yet the root is no longer returned.
        _root.Enabled = false;
        Assert.Empty(UiRoot.EnabledIn(_scene));

        holder.SetActive(true);
        Assert.Equal([second], UiRoot.EnabledIn(_scene));
    }

    [Fact]
    public void Press_and_release_inside_is_a_click()
    {
        var button = MakeButton("ok", Vector2.Zero);

        Down(Vector2.Zero);
        Assert.Equal(["press down"], button.Events);
        // The release point differs from the press point but is still inside the 100×40 button,
        // which reaches 50 units sideways and 20 up and down from its centre. A click therefore
        // needs no exact match of the two points.
        Up(new Vector2(10f, 5f));

        Assert.Equal(["press down", "press up", "click"], button.Events);
    }

    [Fact]
    public void Release_outside_is_no_click()
    {
        var button = MakeButton("ok", Vector2.Zero);

        Down(Vector2.Zero);
        // x = 300 is far beyond the button's right edge at 50. The listener still gets its "press
        // up", so a press is always paired here, and only the click is withheld.
        Up(new Vector2(300f, 0f));

        Assert.Equal(["press down", "press up"], button.Events);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void Two_quick_clicks_make_a_double_click(float gapSeconds, bool isDouble)
    {
        var button = MakeButton("ok", Vector2.Zero);
        Click(Vector2.Zero);
        Frames(gapSeconds);
        // Drops the first click's events, so the list compared below holds only what the second
        // click caused. "double" is expected after the normal "click", not in place of it.
        button.Events.Clear();

        Click(Vector2.Zero);

        Assert.Equal(isDouble ? ["press down", "press up", "click", "double"] : ["press down", "press up", "click"], button.Events);
    }

    [Fact]
    public void Double_click_time_is_real_time()
    {
        var button = MakeButton("ok", Vector2.Zero);
        // With the time scale at 0, scaled time stands still and the two clicks would look
        // simultaneous. Half a second of real time passes between them, so a "double" here would
        // mean the gap was measured in scaled time.
        _context.Time.TimeScale = 0f;
        Click(Vector2.Zero);
        Frames(0.5f);

        Click(Vector2.Zero);

        Assert.DoesNotContain("double", button.Events);
    }

    [Fact]
    public void The_topmost_button_takes_the_press()
    {
        var low = MakeButton("low", Vector2.Zero, depth: 5);
        var high = MakeButton("high", new Vector2(20f, 0f), depth: 6);
        var sameDepthEarlier = MakeButton("earlier", new Vector2(10f, 0f), depth: 6);
        var sameDepthLater = MakeButton("later", new Vector2(30f, 0f), depth: 6);

        // At x = 15 the four buttons overlap: they span -50..50, -30..70, -40..60 and -20..80.
        // Depth 6 beats depth 5, and among the three equal depths the one created last wins,
        // whatever its distance from the pointer.
        Click(new Vector2(15f, 0f));

        Assert.Contains("click", sameDepthLater.Events);
        Assert.Empty(low.Events);
        Assert.Empty(high.Events);
        Assert.Empty(sameDepthEarlier.Events);
        Assert.Same(sameDepthLater.Button, _root.FindTopmostButtonAt(new Vector2(15f, 0f)));
    }

    public static TheoryData<string> HidingWays => ["inactive parent", "faded parent panel", "disabled button"];

    [Theory]
    [MemberData(nameof(HidingWays))]
    public void A_hidden_button_is_passed_over_for_the_one_below(string how)
    {
        // The hidden button has the higher depth and the same place, so it would take the press if
        // it were not skipped. The click must fall through to this one instead of being swallowed.
        var below = MakeButton("below", Vector2.Zero, depth: 0);
        var panel = _scene.CreateObject("panel", _root.Transform).AddComponent<Panel>();
        var hidden = MakeButton("hidden", Vector2.Zero, depth: 10, parent: panel.Transform);
        switch (how)
        {
            case "inactive parent":
                panel.SceneObject.SetActive(false);
                break;
            case "faded parent panel":
                panel.Alpha = 0f;
                break;
            default:
                hidden.Button.IsEnabled = false;
                break;
        }

        Click(Vector2.Zero);

        Assert.Empty(hidden.Events);
        Assert.Contains("click", below.Events);
    }

    [Fact]
    public void Pointer_position_comes_from_touch_zero_in_reference_pixels()
    {
        var button = MakeButton("corner", new Vector2(-600f, -330f));

        // The touch is in screen pixels from the corner. With a 1280×720 reference, (40, 30) minus
        // half of it, (640, 360), gives (-600, -330), the button's centre.
        _context.Input.SetTouch(new Touch(0, new Vector2(40f, 30f), TouchPhase.Began));
        _loop.RunFrame(1f / 60f);
        // The touch vanishes without an Ended phase. That must count as a release at the last
        // known place, since the click is still expected.
        _context.Input.ClearTouches();
        _loop.RunFrame(1f / 60f);

        Assert.Equal(["press down", "press up", "click"], button.Events);
    }

    [Fact]
    public void Pressed_tint_shows_while_held_and_the_authored_colour_returns()
    {
        var authored = new Quellary.Engine.Rendering.Color(0.8f, 0.4f, 0.2f);
        var button = MakeButton("ok", Vector2.Zero);
        button.Widget.Color = authored;
        // Runs one frame with the authored colour in place before the press, so the tint starts
        // from that colour and not from the sprite's default.
        _loop.RunFrame(1f / 60f);

        Down(Vector2.Zero);
        Assert.NotEqual(authored, button.Widget.Color);
        Up(Vector2.Zero);

        Assert.Equal(authored, button.Widget.Color);
    }

    [Fact]
    public void Dragging_a_scroll_bar_sets_its_value_and_reports_the_end()
    {
        var bar = _scene.CreateObject("bar", _root.Transform).AddComponent<ScrollBar>(b => b.Width = 200f);
        bar.Height = 20f;
        var finished = 0;
        bar.DragFinished += () => finished++;

        // The bar is 200 wide and centred, so it spans -100..100 and x = -50 gives (-50 + 100) /
        // 200 = 0.25.
        Down(new Vector2(-50f, 0f));
        Assert.Equal(0.25f, bar.Value, 4);
        // No Up came in between, so this second Down moves the held touch and continues the drag.
        // The pointer is now outside the bar, which keeps following it and clamps the value to 1.
        Down(new Vector2(500f, 0f));
        Assert.Equal(1f, bar.Value);
        Up(new Vector2(500f, 0f));

        Assert.Equal(1, finished);
    }

    private void Down(Vector2 ui)
    {
        // Turns centre-based UI units into corner-based screen pixels by adding half the reference
        // size, so (0, 0) becomes (640, 360). The phase is Stationary, so a press is recognised
        // from the touch being there, not from a Began phase.
        _context.Input.SetTouch(new Touch(0, ui + UiRoot.ReferenceSize / 2f, TouchPhase.Stationary));
        _loop.RunFrame(1f / 60f);
    }

    private void Up(Vector2 ui)
    {
        _context.Input.SetTouch(new Touch(0, ui + UiRoot.ReferenceSize / 2f, TouchPhase.Ended));
        _loop.RunFrame(1f / 60f);
        // Cleared only after the frame has seen the Ended touch; otherwise later frames would
        // still find it in the input.
        _context.Input.ClearTouches();
    }

    private void Click(Vector2 ui)
    {
        Down(ui);
        Up(ui);
    }

    private void Frames(float seconds)
    {
        // Steps in frames of 0.05 s, so the time that passes is the requested one to within about
        // a frame. The gaps used by the tests leave room for that.
        for (var t = 0f; t < seconds; t += 0.05f)
        {
            _loop.RunFrame(0.05f);
        }
    }

    /// <summary>
    /// Builds a 100×40 sprite with a Button and a listener on one object, which lets the listener
    /// find both through GetComponent. Without a parent the button goes straight below the root,
    /// and creation order then decides between equal depths.
    /// </summary>
    private RecordingListener MakeButton(string name, Vector2 at, int depth = 0, Transform? parent = null)
    {
        var sceneObject = _scene.CreateObject(name, parent ?? _root.Transform);
        sceneObject.Transform.LocalPosition = new Vector3(at, 0f);
        sceneObject.AddComponent<Sprite>(s =>
        {
            s.Width = 100f;
            s.Height = 40f;
            s.Depth = depth;
        });
        sceneObject.AddComponent<Button>();
        return sceneObject.AddComponent<RecordingListener>();
    }

    private sealed class RecordingListener : Component, IButtonListener
    {
        public List<string> Events { get; } = [];

        public Button Button => GetComponent<Button>()!;

        public Widget Widget => GetComponent<Widget>()!;

        public void OnClick() => Events.Add("click");

        public void OnPress(bool isDown) => Events.Add(isDown ? "press down" : "press up");

        public void OnDoubleClick() => Events.Add("double");
    }
}
