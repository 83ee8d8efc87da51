/*
 * Re-anchors one side of a widget when it comes too close to a target widget, and undoes that once
 * the widget outgrows its starting size. Awake records the chosen side's anchor values and the
 * rounded size, which UpdateDistance later compares against and restores from. SelectedRunOn picks
 * the one lifecycle callback that calls UpdateDistance, so with any choice but EveryFrame the
 * layout is corrected only at that moment.
 */
using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Flow;

/// <summary>
/// Keeps one side of its widget at least <see cref="MarginDistance"/> away from another widget by re-anchoring
/// that side, and puts the authored anchor back once its widget has grown past its initial size.
/// </summary>
public class AdjustAtMinDistance : Component
{
    public enum Sides
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public enum RunOn
    {
        Created = 0,
        FirstFrame = 1,
        Enabled = 2,
        EveryFrame = 3,
    }

    public Widget? TargetWidget { get; set; }

    public float MarginDistance { get; set; }

    /// <summary>
    /// Awake reads this to pick the anchor and UpdateDistance reads it again to pick the test, so
    /// it must be set before Awake and left alone afterwards.
    /// </summary>
    public Sides SelfSideToAdjust { get; set; }

    public RunOn SelectedRunOn { get; set; }

    public Widget? SelfWidget { get; private set; }

    public Transform? InitialAnchorTransform { get; private set; }

    public float InitialAnchorRelative { get; private set; }

    public float InitialAnchorAbsolute { get; private set; }

    public int InitialWidth { get; private set; }

    public int InitialHeight { get; private set; }

    public Anchor? SelectedAnchor { get; private set; }

    public void UpdateDistance()
    {
        if (SelfWidget is not { } self || SelectedAnchor is not { } anchor)
        {
            return;
        }
        // Growth in either direction restores the authored anchor and ends the call before the
        // distance test, so a grown widget is not held off the target.
        if (self.Width > InitialWidth || self.Height > InitialHeight)
        {
            anchor.Target = InitialAnchorTransform;
            anchor.Relative = InitialAnchorRelative;
            anchor.Absolute = InitialAnchorAbsolute;
            Refresh(self);
            return;
        }
        if (TargetWidget is not { } target)
        {
            return;
        }

        // The sides are measured in the target's space, in the order left, top, right, bottom, as
        // the indices below show.
        Span<Vector3> sides = stackalloc Vector3[4];
        self.GetSides(target.Transform, sides);
        var w = target.Width;
        var h = target.Height;
        var px = target.Pivot.X;
        var py = target.Pivot.Y;
        var m = MarginDistance;
        switch (SelfSideToAdjust)
        {
            // With a pivot of 0.5, a target width of 100 and a margin of 10, the target's right
            // edge lies at 50; a left side at 60 or less is anchored to that edge (relative 1)
            // plus 10.
            case Sides.Left when sides[0].X <= m + Edge((1f - px) * w):
                anchor.Set(target.Transform, 1f, m);
                break;
            // The limit is now the target's left edge, -50 - 10 = -60 with the same numbers, and
            // the negative offset pushes outwards.
            case Sides.Right when sides[2].X >= Edge(-px * w) - m:
                anchor.Set(target.Transform, 0f, -m);
                break;
            case Sides.Top when sides[1].Y >= Edge(-py * h) - m:
                anchor.Set(target.Transform, 0f, -m);
                break;
            case Sides.Bottom when sides[3].Y <= m + Edge((1f - py) * h):
                anchor.Set(target.Transform, 1f, m);
                break;
            default:
                // Far enough away: the anchor keeps whatever it holds, including a value set by an
                // earlier call.
                return;
        }
        Refresh(self);
    }

    protected override void Awake()
    {
        SelfWidget = GetComponent<Widget>();
        if (SelfWidget is null)
        {
            Log.Warning($"AdjustAtMinDistance on '{SceneObject.Name}' has no widget to adjust.");
            return;
        }
        SelectedAnchor = SelfSideToAdjust switch
        {
            Sides.Left => SelfWidget.LeftAnchor,
            Sides.Right => SelfWidget.RightAnchor,
            Sides.Top => SelfWidget.TopAnchor,
            _ => SelfWidget.BottomAnchor,
        };
        InitialAnchorTransform = SelectedAnchor.Target;
        InitialAnchorRelative = SelectedAnchor.Relative;
        InitialAnchorAbsolute = SelectedAnchor.Absolute;
        InitialWidth = (int)Math.Round(SelfWidget.Width);
        InitialHeight = (int)Math.Round(SelfWidget.Height);
        if (SelectedRunOn == RunOn.Created)
        {
            UpdateDistance();
        }
    }

    protected override void Start()
    {
        if (SelectedRunOn == RunOn.FirstFrame)
        {
            UpdateDistance();
        }
    }

    protected override void OnEnable()
    {
        if (SelectedRunOn == RunOn.Enabled)
        {
            UpdateDistance();
        }
    }

    protected override void Update()
    {
        if (SelectedRunOn == RunOn.EveryFrame)
        {
            UpdateDistance();
        }
    }

    /// <summary>Rounds an edge coordinate to whole pixels, halves to even.</summary>
    private static float Edge(float value) => (float)Math.Round(value);

    private static void Refresh(Widget self)
    {
        self.ResetAnchors();
        self.UpdateAnchors();
    }
}
