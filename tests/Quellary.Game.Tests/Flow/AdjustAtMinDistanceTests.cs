/*
 * Checks that a widget coming closer than a margin to a target widget is anchored at that margin,
 * and that a widget with enough room is left where it stands. The constructor builds a scene with
 * a fixed target. A test then places an 80×40 widget through MakeSelf, attaches the component
 * through AddAdjuster, and either calls UpdateDistance itself or lets an EngineLoop frame trigger
 * the check. Results are read as side coordinates relative to the shared root, or from the anchor
 * the component selected.
 */
using System.Numerics;
using Quellary.Engine;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;

namespace Quellary.Game.Tests.Flow;

public class AdjustAtMinDistanceTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a test may resize or move
    /// the target without disturbing another.
    /// </summary>
    private readonly EngineContext _context = new();
    private readonly Scene _scene;
    /// <summary>
    /// Parent of both widgets and the space in which GetSides is read, so expected coordinates
    /// compare directly with the target's edges.
    /// </summary>
    private readonly Transform _root;
    private readonly Widget _target;

    public AdjustAtMinDistanceTests()
    {
        _scene = _context.Scenes.LoadEmpty("t");
        _root = _scene.CreateObject("ui").Transform;
        // Target 100×60 centred on the origin: edges at x = ±50, y = ±30.
        _target = _scene.CreateObject("target", _root).AddComponent<Widget>(w =>
        {
            w.Width = 100f;
            w.Height = 60f;
        });
    }

    /// <summary>
    /// The gap runs from the target's right edge at 50 to the left side of the widget. A gap of 4
    /// puts that side at 54, which is pushed to 55; a gap of 5 is already at 55; a gap of 6 stays
    /// at 56.
    /// </summary>
    [Theory]
    [InlineData(4f, 55f)]
    [InlineData(5f, 55f)]
    [InlineData(6f, 56f)]
    public void Left_side_closer_than_the_margin_moves_to_the_margin(float gap, float expectedLeftEdge)
    {
        // Adding half the widget's width, 40, turns the wanted left edge into a centre: a gap of 4
        // gives 94, whose left edge is 54.
        var self = MakeSelf(new Vector2(50f + gap + 40f, 0f));
        var adjuster = AddAdjuster(self, AdjustAtMinDistance.Sides.Left, 5f);

        adjuster.UpdateDistance();

        Assert.Equal(expectedLeftEdge, self.GetSides(_root)[0].X, 3);
    }

    /// <summary>
    /// Each row starts 2 units from the target, inside the margin of 5. Relative 1 is the target's
    /// right or top edge and 0 its left or bottom edge; absolute is the signed margin. For Top, the
    /// centre at -52 puts the upper side at -32, and the target's lower edge at -30 minus 5 gives
    /// -35.
    /// </summary>
    public static TheoryData<AdjustAtMinDistance.Sides, Vector2, int, float, float, float> SideCases => new()
    {
        // side, self centre (80×40 widget), side index in GetSides, relative, absolute, expected side coordinate
        { AdjustAtMinDistance.Sides.Left, new Vector2(92f, 0f), 0, 1f, 5f, 55f },
        { AdjustAtMinDistance.Sides.Right, new Vector2(-92f, 0f), 2, 0f, -5f, -55f },
        { AdjustAtMinDistance.Sides.Top, new Vector2(0f, -52f), 1, 0f, -5f, -35f },
        { AdjustAtMinDistance.Sides.Bottom, new Vector2(0f, 52f), 3, 1f, 5f, 35f },
    };

    [Theory]
    [MemberData(nameof(SideCases))]
    public void Each_side_is_anchored_to_the_facing_edge_of_the_target(
        AdjustAtMinDistance.Sides side, Vector2 centre, int sideIndex, float relative, float absolute, float expected)
    {
        var self = MakeSelf(centre);
        var adjuster = AddAdjuster(self, side, 5f);

        adjuster.UpdateDistance();

        var anchor = adjuster.SelectedAnchor!;
        Assert.Same(_target.Transform, anchor.Target);
        Assert.Equal(relative, anchor.Relative);
        Assert.Equal(absolute, anchor.Absolute);
        var sides = self.GetSides(_root);
        // GetSides returns left, top, right, bottom, so indexes 0 and 2 are compared by X and 1
        // and 3 by Y.
        var coordinate = sideIndex is 0 or 2 ? sides[sideIndex].X : sides[sideIndex].Y;
        Assert.Equal(expected, coordinate, 3);
    }

    /// <summary>
    /// Each position leaves a gap of 10: at x = 100 the left side is at 60 against the target's
    /// edge at 50. No anchor target may be set, and the position must stay exactly as placed.
    /// </summary>
    [Theory]
    [InlineData(AdjustAtMinDistance.Sides.Left, 100f, 0f)]
    [InlineData(AdjustAtMinDistance.Sides.Right, -100f, 0f)]
    [InlineData(AdjustAtMinDistance.Sides.Top, 0f, -60f)]
    [InlineData(AdjustAtMinDistance.Sides.Bottom, 0f, 60f)]
    public void A_side_far_enough_away_is_left_alone(AdjustAtMinDistance.Sides side, float x, float y)
    {
        var self = MakeSelf(new Vector2(x, y));
        var adjuster = AddAdjuster(self, side, 5f);

        adjuster.UpdateDistance();

        Assert.Null(adjuster.SelectedAnchor!.Target);
        Assert.Equal(new Vector3(x, y, 0f), self.Transform.LocalPosition);
    }

    [Fact]
    public void The_target_edge_is_rounded_half_to_even()
    {
        // Right edge at 50.5 rounds to 50, so a left side at 55.5 is outside a margin of 5 (it would not be at 51).
        _target.Width = 101f;
        var self = MakeSelf(new Vector2(55.5f + 40f, 0f));
        var adjuster = AddAdjuster(self, AdjustAtMinDistance.Sides.Left, 5f);

        adjuster.UpdateDistance();

        Assert.Null(adjuster.SelectedAnchor!.Target);
    }

    /// <summary>
    /// The first check replaces the authored anchor on the frame with one on the target. A change
    /// of width before the next check must bring back the authored target, relative and absolute
    /// values, which the component therefore has to remember.
    /// </summary>
    [Fact]
    public void A_grown_widget_gets_its_authored_anchor_back_whatever_the_distance()
    {
        var frame = _scene.CreateObject("frame", _root).AddComponent<Widget>(w => w.Width = 600f);
        var self = MakeSelf(new Vector2(92f, 0f));
        self.LeftAnchor.Set(frame.Transform, 0.5f, 52f);
        var adjuster = AddAdjuster(self, AdjustAtMinDistance.Sides.Left, 5f);
        adjuster.UpdateDistance();
        Assert.Same(_target.Transform, self.LeftAnchor.Target);

        self.Width = 81f;
        adjuster.UpdateDistance();

        Assert.Same(frame.Transform, self.LeftAnchor.Target);
        Assert.Equal(0.5f, self.LeftAnchor.Relative);
        Assert.Equal(52f, self.LeftAnchor.Absolute);
        // Applied at once: the left side sits back at the frame's centre plus 52, though that is within the margin.
        Assert.Equal(52f, self.GetSides(_root)[0].X, 3);
    }

    /// <summary>
    /// Created and Enabled act while the component is being added, so the settings made in the
    /// callback must already be in force then. FirstFrame and EveryFrame wait for the loop.
    /// </summary>
    [Theory]
    [InlineData(AdjustAtMinDistance.RunOn.Created, true, true)]
    [InlineData(AdjustAtMinDistance.RunOn.FirstFrame, false, true)]
    [InlineData(AdjustAtMinDistance.RunOn.Enabled, true, true)]
    [InlineData(AdjustAtMinDistance.RunOn.EveryFrame, false, true)]
    public void The_check_runs_at_the_chosen_moment(AdjustAtMinDistance.RunOn runOn, bool atCreation, bool afterFrame)
    {
        var self = MakeSelf(new Vector2(92f, 0f));
        var adjuster = self.SceneObject.AddComponent<AdjustAtMinDistance>(a =>
        {
            a.TargetWidget = _target;
            a.MarginDistance = 5f;
            a.SelfSideToAdjust = AdjustAtMinDistance.Sides.Left;
            a.SelectedRunOn = runOn;
        });
        Assert.Equal(atCreation, adjuster.SelectedAnchor!.Target is not null);

        new EngineLoop(_context).RunFrame(1f / 60f);

        Assert.Equal(afterFrame, adjuster.SelectedAnchor.Target is not null);
    }

    /// <summary>
    /// The left side starts at 160, well clear of the edge at 50. Moving the target to 110 brings
    /// its right edge to 160, leaving no gap, so the next frame must push the side to 160 + 5 =
    /// 165.
    /// </summary>
    [Fact]
    public void Every_frame_check_follows_a_moving_target()
    {
        var self = MakeSelf(new Vector2(200f, 0f));
        AddAdjuster(self, AdjustAtMinDistance.Sides.Left, 5f, AdjustAtMinDistance.RunOn.EveryFrame);
        var loop = new EngineLoop(_context);
        loop.RunFrame(1f / 60f);
        Assert.Equal(200f, self.Transform.LocalPosition.X, 3);

        _target.Transform.LocalPosition = new Vector3(110f, 0f, 0f);
        loop.RunFrame(1f / 60f);

        Assert.Equal(165f, self.GetSides(_root)[0].X, 3);
    }

    private Widget MakeSelf(Vector2 centre)
    {
        var self = _scene.CreateObject("self", _root).AddComponent<Widget>(w =>
        {
            w.Width = 80f;
            w.Height = 40f;
        });
        self.Transform.LocalPosition = new Vector3(centre, 0f);
        return self;
    }

    /// <summary>
    /// The default, FirstFrame, does nothing while the component is added, so in tests that run no
    /// loop the explicit UpdateDistance call is the check being measured.
    /// </summary>
    private AdjustAtMinDistance AddAdjuster(
        Widget self, AdjustAtMinDistance.Sides side, float margin, AdjustAtMinDistance.RunOn runOn = AdjustAtMinDistance.RunOn.FirstFrame) =>
        self.SceneObject.AddComponent<AdjustAtMinDistance>(a =>
        {
            a.TargetWidget = _target;
            a.MarginDistance = margin;
            a.SelfSideToAdjust = side;
            a.SelectedRunOn = runOn;
        });
}
