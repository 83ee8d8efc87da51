/*
 * Follows a change of window shape through the UI: first the canvas size worked out from the
 * window, then the components that react to it. The canvas tests call UiRoot.CanvasSizeFor
 * directly. The pin and fill tests set the screen size on the shared context's input and run a
 * frame before they read positions or sizes.
 */
using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Engine.Tests.UI;

/// <summary>The UI space a window shows, and the pins and fills that follow its shape.</summary>
public class WindowShapeTests
{
    private readonly EngineContext _context = new();
    private readonly EngineLoop _loop;
    private readonly Scene.Scene _scene;
    private readonly Transform _root;

    public WindowShapeTests()
    {
        _loop = new EngineLoop(_context);
        _scene = _context.Scenes.LoadEmpty("t");
        _root = _scene.CreateObject("ui").AddComponent<UiRoot>().Transform;
    }

    /// <summary>
    /// The window is divided by the smaller of width / 1280 and height / 720, so the canvas never
    /// gets smaller than the reference. 1024×768 has factors 0.8 and 1.07, giving 1280×960;
    /// 2560×1080 has 2 and 1.5, giving 1706.67×720. A window with a zero side falls back to the
    /// reference size.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1280f, 720f)]
    [InlineData(1920f, 1080f, 1280f, 720f)]
    [InlineData(640f, 360f, 1280f, 720f)]
    [InlineData(1280f, 800f, 1280f, 800f)]
    [InlineData(1024f, 768f, 1280f, 960f)]
    [InlineData(2560f, 1080f, 1706.6666f, 720f)]
    [InlineData(0f, 0f, 1280f, 720f)]
    [InlineData(800f, 0f, 1280f, 720f)]
    public void The_canvas_keeps_the_reference_frame_whole_and_widens_to_the_window(float width, float height, float canvasX, float canvasY)
    {
        var canvas = UiRoot.CanvasSizeFor(new Vector2(width, height));
        Assert.Equal(canvasX, canvas.X, 2);
        Assert.Equal(canvasY, canvas.Y, 2);
    }

    /// <summary>
    /// A pin moves by half of what the canvas gained on its axis. At 1024×768 the canvas is 240
    /// higher, so y goes from 300 to 420. At 2560×1080 it is 426.67 wider, so x goes from 500 to
    /// 713.33. An edge of 0 leaves that axis alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1024f, 768f, 500f, 420f)]
    [InlineData(-1f, -1f, 1024f, 768f, -500f, -420f)]
    [InlineData(0f, 1f, 2560f, 1080f, 500f, 300f)]
    [InlineData(1f, 0f, 2560f, 1080f, 713.3333f, 300f)]
    [InlineData(1f, 1f, 1280f, 720f, 500f, 300f)]
    public void A_pinned_widget_keeps_its_distance_from_its_edges(float edgeX, float edgeY, float width, float height, float x, float y)
    {
        var pinned = _scene.CreateObject("pinned", _root);
        // Places the widget on the side it is pinned to; an axis without a pin still gets a
        // non-zero place, so an unwanted move would show.
        pinned.Transform.LocalPosition = new Vector3(edgeX == 0f ? 500f : edgeX * 500f, edgeY == 0f ? 300f : edgeY * 300f, 0f);
        pinned.AddComponent<EdgePin>(p => p.Edges = new Vector2(edgeX, edgeY));

        _context.Input.ScreenSize = new Vector2(width, height);
        _loop.RunFrame(1f / 60f);

        Assert.Equal(x, pinned.Transform.LocalPosition.X, 2);
        Assert.Equal(y, pinned.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_filling_widget_covers_the_whole_window_as_its_shape_changes()
    {
        var backdrop = _scene.CreateObject("backdrop", _root).AddComponent<Widget>();
        backdrop.SceneObject.AddComponent<CanvasFill>();
        // The second window is smaller than the first canvas, which proves that the fill also
        // shrinks back and does not only grow.
        foreach (var (window, expected) in new[] { (new Vector2(1024f, 768f), new Vector2(1280f, 960f)), (new Vector2(1280f, 720f), UiRoot.ReferenceSize) })
        {
            _context.Input.ScreenSize = window;
            _loop.RunFrame(1f / 60f);
            Assert.Equal(expected, new Vector2(backdrop.Width, backdrop.Height));
        }
    }
}
