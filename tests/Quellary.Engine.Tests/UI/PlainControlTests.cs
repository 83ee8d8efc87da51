/*
 * Drives UI controls through the real engine loop, with simulated touches and keys as the only
 * input, and checks which control reacted. Each test gets its own context, scene and loop from the
 * constructor. `Canvas` and `Control` build the objects, while `Press` and `Tap` set input and run
 * the frames that deliver it. Objects need a frame after they are built before input is sent,
 * which `CanvasWithButton` runs itself and tests using `Canvas` directly run by hand.
 */
using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Engine.Tests.UI;

public sealed class PlainControlTests
{
    private readonly EngineContext _context = new();
    private readonly EngineLoop _loop;
    private readonly Scene.Scene _scene;

    public PlainControlTests()
    {
        _scene = _context.Scenes.LoadEmpty("ui");
        _loop = new EngineLoop(_context);
    }

    [Fact]
    public void A_press_on_a_higher_canvas_does_not_reach_the_canvas_below()
    {
        var (low, lowClicks) = CanvasWithButton("low", 0);
        var (high, highClicks) = CanvasWithButton("high", 10);

        // Both buttons sit at the centre of their canvases, so this one point lies on both and
        // only the sorting order decides between them.
        Press(Vector2.Zero);

        Assert.Equal(1, highClicks());
        Assert.Equal(0, lowClicks());
        Assert.True(low.IsCovered);
        Assert.False(high.IsCovered);
    }

    [Fact]
    public void A_hidden_higher_canvas_neither_covers_nor_takes_presses()
    {
        var (low, lowClicks) = CanvasWithButton("low", 0);
        var (high, _) = CanvasWithButton("high", 10);
        // The button is the root's only child, so this hides what the canvas shows while the root
        // itself stays active.
        high.Transform.Children[0].SceneObject.SetActive(false);

        Press(Vector2.Zero);

        Assert.Equal(1, lowClicks());
        Assert.False(low.IsCovered);
    }

    [Fact]
    public void Keys_move_the_highlight_flip_a_toggle_and_step_a_slider()
    {
        var root = Canvas("menu", 0);
        root.SceneObject.AddComponent<ControlNavigator>();
        var toggleObject = Control(root, "toggle", new Vector2(0f, 100f));
        var toggle = toggleObject.AddComponent<Toggle>();
        var slider = _scene.CreateObject("slider", root.Transform).AddComponent<Slider>(s =>
        {
            // Eleven stops from 0 to 10 lie 1 apart, so two steps to the right from 0 give 2.
            s.Steps = 11;
            s.MaxValue = 10f;
        });
        var backdrop = Control(root, "backdrop", Vector2.Zero);
        backdrop.GetComponent<Button>()!.IsNavigable = false;
        var navigator = root.GetComponent<ControlNavigator>()!;
        _loop.RunFrame(1f / 60f);

        Tap(KeyCode.DownArrow);
        Assert.Same(toggleObject.GetComponent<Button>(), navigator.Selected);
        Assert.True(navigator.Selected!.IsHighlighted);
        Tap(KeyCode.Return);
        Assert.True(toggle.Value);

        // `PadButton.Code` turns a pad button into a key code, so the pad goes through the same
        // `Tap` as the keyboard.
        Tap(PadButton.Code(PadButton.DpadDown));
        Assert.Same(slider.GetComponent<Button>(), navigator.Selected);
        Assert.False(toggleObject.GetComponent<Button>()!.IsHighlighted);
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        Assert.Equal(2f, slider.Number, 3);

        // The backdrop is passed over: the selection wraps back to the toggle.
        Tap(KeyCode.DownArrow);
        Assert.Same(toggleObject.GetComponent<Button>(), navigator.Selected);
    }

    [Fact]
    public void A_covered_canvas_does_not_answer_keys()
    {
        var low = Canvas("low", 0);
        low.SceneObject.AddComponent<ControlNavigator>();
        var lowToggle = Control(low, "toggle", Vector2.Zero).AddComponent<Toggle>();
        CanvasWithButton("high", 10);
        _loop.RunFrame(1f / 60f);

        Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return);

        // A null selection shows that the down key was ignored too, not just the Return that would
        // have flipped the toggle.
        Assert.Null(low.GetComponent<ControlNavigator>()!.Selected);
        Assert.False(lowToggle.Value);
    }

    [Fact]
    public void Plain_text_shows_brackets_as_written_and_breaks_lines()
    {
        var text = _scene.CreateObject("text").AddComponent<PlainText>();
        text.Text = "[FF0000]red[-]\nnext";

        Assert.Equal(2, text.Lines.Count);
        // Had the brackets been read as markup, the first piece would not hold them.
        Assert.Equal("[FF0000]red[-]", text.Lines[0][0].Text);
        Assert.Equal("next", text.Lines[1][0].Text);
    }

    [Fact]
    public void A_toggle_set_without_notice_tells_no_listener()
    {
        var toggle = _scene.CreateObject("toggle").AddComponent<Toggle>();
        var told = 0;
        toggle.ValueChanged += _ => told++;

        toggle.SetValue(true, notify: false);
        // This is a change only because the silent call did store true, so a count of one proves
        // both the silence and the later notice.
        toggle.Value = false;

        Assert.Equal(1, told);
    }

    /// <summary>
    /// The clicks come back as a function because a plain number would be copied here, before any
    /// press, and stay 0.
    /// </summary>
    private (UiRoot Root, Func<int> Clicks) CanvasWithButton(string name, int order)
    {
        var root = Canvas(name, order);
        var clicks = 0;
        Control(root, name + " button", Vector2.Zero).GetComponent<Button>()!.AddClickListener(() => clicks++);
        _loop.RunFrame(1f / 60f);
        return (root, () => clicks);
    }

    private UiRoot Canvas(string name, int order) => _scene.CreateObject(name).AddComponent<UiRoot>(r => r.SortingOrder = order);

    private SceneObject Control(UiRoot root, string name, Vector2 position)
    {
        var sceneObject = _scene.CreateObject(name, root.Transform);
        sceneObject.Transform.LocalPosition = new Vector3(position, 0f);
        sceneObject.AddComponent<Image>(i =>
        {
            i.Width = 200f;
            i.Height = 60f;
        });
        sceneObject.AddComponent<Button>();
        return sceneObject;
    }

    /// <summary>
    /// Takes a point measured from the canvas centre; adding half the reference size moves the
    /// origin to the corner, so zero lands mid-screen. Down, up and gone each get their own frame,
    /// and clearing the touch leaves none behind for the next press.
    /// </summary>
    private void Press(Vector2 uiPoint)
    {
        var pixels = uiPoint + UiRoot.ReferenceSize / 2f;
        _context.Input.SetTouch(new Touch(0, pixels, TouchPhase.Began));
        _loop.RunFrame(1f / 60f);
        _context.Input.SetTouch(new Touch(0, pixels, TouchPhase.Ended));
        _loop.RunFrame(1f / 60f);
        _context.Input.ClearTouches();
        _loop.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Two frames per tap keep repeated taps of one key apart, as the slider test needs for its two
    /// steps.
    /// </summary>
    private void Tap(int key)
    {
        _context.Input.TapKey(key);
        _loop.RunFrame(1f / 60f);
        _loop.RunFrame(1f / 60f);
    }
}
