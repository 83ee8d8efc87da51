/*
 * Checks where widgets end up: anchors to another widget's sides, panel alpha passed down the
 * tree, and the order of the draw list. The constructor sets up a root and one fixed target
 * rectangle that the anchor tests measure against. Most anchor tests call UpdateAnchors directly,
 * while one runs the engine loop to show that frames do the same. Positions are local to the
 * widget's parent and refer to its pivot, so expected values combine the anchored edge with the
 * pivot's share of the size.
 */
using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Engine.Tests.UI;

public class WidgetLayoutTests
{
    private readonly EngineContext _context = new();
    private readonly Scene.Scene _scene;
    private readonly Transform _root;
    private readonly Widget _target;

    public WidgetLayoutTests()
    {
        _scene = _context.Scenes.LoadEmpty("t");
        _root = _scene.CreateObject("ui").AddComponent<UiRoot>().Transform;
        // 200×100 target whose pivot is its bottom-left corner, placed at (100, 50): spans x 100..300, y 50..150.
        _target = _scene.CreateObject("target", _root).AddComponent<Widget>(w =>
        {
            w.Width = 200f;
            w.Height = 100f;
            w.Pivot = Vector2.Zero;
        });
        _target.Transform.LocalPosition = new Vector3(100f, 50f, 0f);
    }

    /// <summary>
    /// An anchored edge sits at the target's low side plus relative times its size plus absolute.
    /// For left, 1, 10 that is 100 + 200 + 10 = 310; a centred pivot lies 20 further right, at 330.
    /// For top, 0, -5 the edge is at 45 and the pivot 10 below it, at 35. The axis without an
    /// anchor keeps its 0.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> SingleSides => new()
    {
        // side, relative, absolute, pivot x, pivot y, expected position x, expected position y (widget 40×20)
        { "left", 1f, 10f, 0.5f, 0.5f, 330f, 0f },
        { "left", 0f, 0f, 0f, 0f, 100f, 0f },
        { "right", 0f, -10f, 0.5f, 0.5f, 70f, 0f },
        { "right", 0.5f, 0f, 1f, 0f, 200f, 0f },
        { "bottom", 1f, 5f, 0.5f, 0.5f, 0f, 165f },
        { "top", 0f, -5f, 0.5f, 0.5f, 0f, 35f },
        { "top", 1f, 0f, 0.5f, 1f, 0f, 150f },
    };

    [Theory]
    [MemberData(nameof(SingleSides))]
    public void One_anchored_side_moves_the_widget_and_keeps_its_size(
        string side, float relative, float absolute, float pivotX, float pivotY, float expectedX, float expectedY)
    {
        var widget = MakeWidget(new Vector2(pivotX, pivotY));
        var anchor = side switch
        {
            "left" => widget.LeftAnchor,
            "right" => widget.RightAnchor,
            "bottom" => widget.BottomAnchor,
            _ => widget.TopAnchor,
        };
        anchor.Set(_target.Transform, relative, absolute);
        widget.ResetAnchors();

        widget.UpdateAnchors();

        Assert.Equal(new Vector3(expectedX, expectedY, 0f), widget.Transform.LocalPosition);
        Assert.Equal((40f, 20f), (widget.Width, widget.Height));
    }

    [Fact]
    public void Opposite_anchors_stretch_the_widget_between_them()
    {
        // The pivot is off centre on purpose, so a calculation that assumes the middle would give
        // wrong edges below.
        var widget = MakeWidget(new Vector2(0.25f, 0.5f));
        widget.LeftAnchor.Set(_target.Transform, 0f, 10f);
        widget.RightAnchor.Set(_target.Transform, 1f, -10f);
        widget.BottomAnchor.Set(_target.Transform, 0f, 0f);
        widget.TopAnchor.Set(_target.Transform, 0.5f, 0f);

        widget.UpdateAnchors();

        // Left is 100 + 10 and right 300 - 10, so the width is 180. The top is halfway up the
        // target, at 100, and the bottom at 50, so the height is 50. The original 40×20 is given
        // up.
        Assert.Equal((180f, 50f), (widget.Width, widget.Height));
        var (min, max) = widget.GetScreenRect();
        Assert.Equal(new Vector2(110f, 50f), min);
        Assert.Equal(new Vector2(290f, 100f), max);
    }

    [Fact]
    public void Anchors_in_another_branch_are_converted_to_the_widget_parent_space()
    {
        var group = _scene.CreateObject("group", _root).Transform;
        // The shifted group makes its local space differ from the root's, where the target lies.
        group.LocalPosition = new Vector3(-50f, 20f, 0f);
        var widget = _scene.CreateObject("w", group).AddComponent<Widget>(w => w.Width = 40f);
        widget.LeftAnchor.Set(_target.Transform, 1f, 0f);

        widget.UpdateAnchors();

        Assert.Equal(300f, widget.GetSides(_root)[0].X, 3);
        // The left edge is at 300 in root space, so the centre is at 320. The group starts at -50,
        // which makes that 370 in the group's own space.
        Assert.Equal(370f, widget.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Anchors_follow_their_target_every_frame()
    {
        var widget = MakeWidget(new Vector2(0.5f, 0.5f));
        widget.LeftAnchor.Set(_target.Transform, 1f, 0f);
        var loop = new EngineLoop(_context);
        // The first frame settles the widget at the old target place, so the second one has to
        // work the anchor out again.
        loop.RunFrame(1f / 60f);

        _target.Transform.LocalPosition = new Vector3(0f, 50f, 0f);
        loop.RunFrame(1f / 60f);

        // The target now spans 0..200, so the widget's left edge is at 200 and its centre 20
        // further on.
        Assert.Equal(220f, widget.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Sides_are_left_top_right_bottom_midpoints()
    {
        // The order is fixed because callers pick sides by index, as the anchor test above does
        // with [0] for left.
        var sides = _target.GetSides(_root);

        Assert.Equal(
            [new Vector3(100f, 100f, 0f), new Vector3(200f, 150f, 0f), new Vector3(300f, 100f, 0f), new Vector3(200f, 50f, 0f)],
            sides);
    }

    [Theory]
    [InlineData(1f, 1f, 0.8f, 0.8f)]
    [InlineData(0.5f, 1f, 0.8f, 0.4f)]
    [InlineData(0.5f, 0.5f, 0.8f, 0.2f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void Panel_alpha_multiplies_through_every_level(float outer, float inner, float own, float expected)
    {
        var outerPanel = _scene.CreateObject("outer", _root).AddComponent<Panel>();
        var innerPanel = _scene.CreateObject("inner", outerPanel.Transform).AddComponent<Panel>();
        // An object without a panel sits between label and inner panel, so the alpha lookup has to
        // go on past parents that have none.
        var plain = _scene.CreateObject("plain", innerPanel.Transform).Transform;
        var label = _scene.CreateObject("label", plain).AddComponent<Label>();
        outerPanel.Alpha = outer;
        innerPanel.Alpha = inner;
        label.Alpha = own;

        Assert.Equal(expected, label.FinalAlpha, 5);
        // Visibility follows the final alpha, not the label's own: in the last row the label has
        // alpha 1 but is hidden by its outer panel.
        Assert.Equal(expected > 0.001f, label.IsVisible);
    }

    [Fact]
    public void Draw_list_is_back_to_front_by_depth_then_hierarchy()
    {
        var back = _scene.CreateObject("back", _root).AddComponent<Widget>(w => w.Depth = -1);
        var a = _scene.CreateObject("a", _root).AddComponent<Widget>(w => w.Depth = 2);
        // A child with a lower depth than its parent is drawn before it, so depth outranks the
        // hierarchy. At depth 0 it comes after _target, which was created earlier below the root.
        var aChild = _scene.CreateObject("aChild", a.Transform).AddComponent<Widget>(w => w.Depth = 0);
        var b = _scene.CreateObject("b", _root).AddComponent<Widget>(w => w.Depth = 2);
        var hidden = _scene.CreateObject("hidden", _root).AddComponent<Widget>(w => w.Alpha = 0f);
        var inactive = _scene.CreateObject("inactive", _root);
        inactive.AddComponent<Widget>();
        inactive.SetActive(false);
        var list = new List<Widget>();

        _root.SceneObject.GetComponent<UiRoot>()!.CollectDrawList(list);

        // Depths run -1, 0, 0, 2, 2, and the equal ones keep their hierarchy order. The
        // transparent and the inactive widget are left out.
        Assert.Equal(new Widget[] { back, _target, aChild, a, b }, list);
        Assert.DoesNotContain(hidden, list);
    }

    /// <summary>
    /// Gives each test a 40×20 widget directly below the root, so its local position can be
    /// compared with the target's coordinates without conversion.
    /// </summary>
    private Widget MakeWidget(Vector2 pivot) =>
        _scene.CreateObject("w", _root).AddComponent<Widget>(w =>
        {
            w.Width = 40f;
            w.Height = 20f;
            w.Pivot = pivot;
        });
}
