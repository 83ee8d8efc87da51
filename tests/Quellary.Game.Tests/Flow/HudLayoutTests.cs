/*
 * Measures the HUD of a running driving game and fails when widgets overlap, cover the truck,
 * leave the screen or lose their margins. Tests put the game into a state, step frames so the
 * layout follows, and then collect rectangles through HudElements. Clashes compares those
 * rectangles with one another, with the truck's area and with the canvas bounds, and returns
 * readable messages. Coordinates are UI units with the origin at the centre of the canvas, so the
 * reference 1280×720 canvas runs from -640 to 640 and from -360 to 360.
 */
using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Input;
using Quellary.Game.Tests.Vehicles;

namespace Quellary.Game.Tests.Flow;

/// <summary>The in-game HUD of the shipped scene, in every hand, control method and mode, laid out as a player sees it.</summary>
public sealed class HudLayoutTests : IDisposable
{
    /// <summary>
    /// The part of the 1280×720 view the truck fills in the default chase view, kept clear of HUD widgets. The view's
    /// height fixes the truck's size on screen, so on other shapes it grows with the height of the UI space.
    /// </summary>
    private static readonly (Vector2 Min, Vector2 Max) ChasedTruck = (new Vector2(-130f, -360f), new Vector2(130f, 20f));

    /// <summary>16:9, 16:10 and 4:3 windows.</summary>
    private static readonly Vector2[] Windows = [new(1280f, 720f), new(1280f, 800f), new(1024f, 768f)];

    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    /// <summary>
    /// Gives 30 cases: three windows, two hands, and for each pair four joystick cases (touch or
    /// controller, driving or walking) plus one tilt case, which is tried only with touch while
    /// driving.
    /// </summary>
    public static TheoryData<Vector2, bool, GameManager.ControlMethods, bool, bool> Layouts()
    {
        var data = new TheoryData<Vector2, bool, GameManager.ControlMethods, bool, bool>();
        foreach (var window in Windows)
        {
            foreach (var right in new[] { true, false })
            {
                foreach (var pad in new[] { false, true })
                {
                    data.Add(window, right, GameManager.ControlMethods.Joystick, pad, true);
                    data.Add(window, right, GameManager.ControlMethods.Joystick, pad, false);
                }
                data.Add(window, right, GameManager.ControlMethods.Tilt, false, true);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_two_hud_widgets_overlap_and_none_covers_the_truck(Vector2 window, bool rightHanded, GameManager.ControlMethods method,
        bool pad, bool driving)
    {
        _driving.Game.Context.Input.ScreenSize = window;
        var half = UiRoot.CanvasSizeFor(window) / 2f;
        // Scales the truck's area with the canvas height. With a half height of 400 the factor is
        // 400 / 360, about 1.11, and the area's top edge moves from 20 to about 22.
        var grown = half.Y / 360f;
        var truck = (ChasedTruck.Min * grown, ChasedTruck.Max * grown);
        var game = GameManager.Instance!;
        game.SetHandedMode(rightHanded, false);
        game.SetControlMethod(method);
        // The game is already in driving mode here, so only the walking cases need a change.
        if (!driving)
        {
            game.SetVehicleMode(false);
        }
        if (pad)
        {
            InputManager.Instance!.SetControllerActiveState(true);
        }
        // Forces a long message on screen so that its strip takes part in the overlap check.
        IngameMessageManager.Instance!.ShowMessage("Driver door blocked! Cannot get out of vehicle here.", forceShow: true);
        _driving.Game.Step(90);

        // On foot the truck's area is not checked, as it describes the chase view.
        var clashes = Clashes(driving, half, truck);
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void In_the_forklift_its_fork_button_joins_the_hud_without_overlapping_it(bool rightHanded, bool pad)
    {
        GameManager.Instance!.SetHandedMode(rightHanded, false);
        if (pad)
        {
            InputManager.Instance!.SetControllerActiveState(true);
        }
        _driving.Game.Play("0 key K", extraFrames: 90);

        // Guards the check below: if the K key did not bring up the forklift's button, the overlap
        // test could pass without ever measuring it.
        Assert.Contains(HudElements(), e => e.Name == "RaiseLowerForkliftButton");
        var half = UiRoot.CanvasSizeFor(_driving.Game.Context.Input.ScreenSize) / 2f;
        var grown = half.Y / 360f;
        var clashes = Clashes(true, half, (ChasedTruck.Min * grown, ChasedTruck.Max * grown));
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    /// <summary>
    /// Gathers every clash instead of stopping at the first, so one failing run shows the whole
    /// picture. An empty list means the layout passes.
    /// </summary>
    private List<string> Clashes(bool driving, Vector2 half, (Vector2 Min, Vector2 Max) truck)
    {
        var elements = HudElements();
        var clashes = new List<string>();
        for (var i = 0; i < elements.Count; i++)
        {
            // Starting at i + 1 reports each pair once and never compares an element with itself.
            for (var j = i + 1; j < elements.Count; j++)
            {
                if (Overlap(elements[i].Rect, elements[j].Rect))
                {
                    clashes.Add($"{elements[i].Name} {elements[i].Rect} overlaps {elements[j].Name} {elements[j].Rect}");
                }
            }
            if (driving && Overlap(elements[i].Rect, truck))
            {
                clashes.Add($"{elements[i].Name} {elements[i].Rect} covers the truck");
            }
            var (min, max) = elements[i].Rect;
            // The canvas is centred on the origin, so its edges are plus and minus half. The
            // rectangles come already shrunk by 2 units a side, so an overhang of up to 2 units is
            // accepted.
            if (min.X < -half.X || min.Y < -half.Y || max.X > half.X || max.Y > half.Y)
            {
                clashes.Add($"{elements[i].Name} {elements[i].Rect} runs off the screen");
            }
        }
        return clashes;
    }

    [Theory]
    [InlineData(1280f, 800f)]
    [InlineData(1024f, 768f)]
    [InlineData(1920f, 720f)]
    public void On_other_window_shapes_edge_widgets_keep_their_margins_and_backdrops_fill_the_window(float width, float height)
    {
        _driving.Game.Step(30);
        // Keyed by name, so two visible HUD elements with the same name would make ToDictionary
        // throw.
        var before = HudElements().ToDictionary(e => e.Name, e => e.Rect);

        var window = new Vector2(width, height);
        _driving.Game.Context.Input.ScreenSize = window;
        _driving.Game.Step(2);
        var half = UiRoot.CanvasSizeFor(window) / 2f;
        var after = HudElements().ToDictionary(e => e.Name, e => e.Rect);

        // Sorting makes the order of drawing irrelevant. The same names must be visible in both
        // windows, which the lookups by name in the loop rely on.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        var drifted = new List<string>();
        foreach (var (name, (min, max)) in before)
        {
            var (newMin, newMax) = after[name];
            var centre = (min + max) / 2f;
            // Only widgets whose centre is more than 100 units from the middle count as belonging
            // to the top or bottom edge, and more than 300 to a side. A corner widget is checked
            // both ways.
            if (MathF.Abs(centre.Y) > 100f)
            {
                // Picks the nearer edge by the sign of the centre. A widget whose top is at 340
                // has a gap of 20; on a canvas with a half height of 400 its top must then be
                // within 1 unit of 380. Both rectangles are shrunk alike, so the shrinking cancels
                // out.
                var (gap, newGap) = centre.Y > 0f ? (360f - max.Y, half.Y - newMax.Y) : (min.Y + 360f, newMin.Y + half.Y);
                if (MathF.Abs(gap - newGap) > 1f)
                {
                    drifted.Add($"{name}: {gap} from its edge at 16:9, {newGap} at {width}x{height}");
                }
            }
            if (MathF.Abs(centre.X) > 300f)
            {
                var (gap, newGap) = centre.X > 0f ? (640f - max.X, half.X - newMax.X) : (min.X + 640f, newMin.X + half.X);
                if (MathF.Abs(gap - newGap) > 1f)
                {
                    drifted.Add($"{name}: {gap} from its side at 16:9, {newGap} at {width}x{height}");
                }
            }
        }
        Assert.True(drifted.Count == 0, string.Join("\n", drifted));

        ScreenManager.Instance!.SetScreen(ScreenManager.ScreenType.BikeSelect, true);
        _driving.Game.Step(2);
        // Uses the raw rectangle, not the shrunk one, because a backdrop must meet the canvas
        // edges exactly.
        var (backdropMin, backdropMax) = ScreenManager.Instance.ScreenObj[(int)ScreenManager.ScreenType.BikeSelect]!.GetComponent<Widget>()!.GetScreenRect();
        Assert.Equal(-half, backdropMin);
        Assert.Equal(half, backdropMax);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void A_job_offer_and_a_running_job_fit_round_the_hud_and_the_truck(bool offer, bool pad, bool leftHanded)
    {
        GameManager.Instance!.SetHandedMode(!leftHanded, false);
        if (pad)
        {
            InputManager.Instance!.SetControllerActiveState(true);
        }
        var jobs = Quellary.Game.Missions.CargoMissionManager.Instance!;
        // Each case starts with an offer; accepting it turns the offer into a running job, which
        // swaps MissionPrompt for MissionBrief in the HUD.
        jobs.PromptMission();
        if (!offer)
        {
            jobs.AcceptMission();
        }
        _driving.Game.Step(5);

        Assert.Contains(HudElements(), e => e.Name == (offer ? "MissionPrompt" : "MissionBrief"));
        // The GPS arrow turns with the target, so every heading must clear its neighbours.
        var arrow = jobs.MissionArrowTransform!;
        // Tries 24 headings, 15 degrees apart. No frame runs between turning the arrow and
        // measuring, so the game cannot turn it back towards its target in between.
        for (var degrees = 0; degrees < 360; degrees += 15)
        {
            arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            // The window keeps its reference shape in this test, so the truck's area is used
            // unscaled.
            var clashes = Clashes(true, UiRoot.ReferenceSize / 2f, ChasedTruck);
            Assert.True(clashes.Count == 0, $"arrow at {degrees}°: " + string.Join("\n", clashes));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_jobs_closing_hint_and_the_message_that_ends_the_job_show_clear_of_each_other(bool pad)
    {
        if (pad)
        {
            InputManager.Instance!.SetControllerActiveState(true);
        }
        var jobs = Quellary.Game.Missions.CargoMissionManager.Instance!;
        jobs.PromptMission();
        jobs.AcceptMission();
        // The player gets out before the job is completed, so the closing hint and the message are
        // measured in the walking HUD, without the truck check.
        GameManager.Instance!.SetVehicleMode(false);
        _driving.Game.Step(5);
        jobs.MissionComplete();
        _driving.Game.Step(5);

        var shown = HudElements().Select(e => e.Name).ToList();
        // Both texts must be visible at the same moment, otherwise the clash check would prove
        // nothing about them.
        Assert.Contains("MessageStrip", shown);
        Assert.Contains(pad ? "JobTutorialController 3" : "JobTutorialTouch 3", shown);
        var clashes = Clashes(false, UiRoot.ReferenceSize / 2f, ChasedTruck);
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Fact]
    public void The_pause_cards_miles_read_out_clears_its_buttons()
    {
        // The pause screen is looked up and measured without being opened, so its layout has to be
        // valid while it is hidden.
        var pause = ScreenManager.Instance!.ScreenObj[(int)ScreenManager.ScreenType.Pause]!.Transform;
        var miles = Shrunk(FindWidget(pause, "MilesDriven"));

        foreach (var button in new[] { "Resume", "Controls", "PauseSettings", "MainMenu" })
        {
            var rect = Shrunk(FindWidget(pause, button));
            Assert.False(Overlap(miles, rect), $"MilesDriven {miles} overlaps {button} {rect}");
        }
    }

    /// <summary>
    /// Searches the root and everything below it with an explicit stack. An object with the right
    /// name but no widget is passed over and its children are still searched. If a name occurs
    /// twice, later siblings are visited first. A missing widget throws, so a renamed one fails
    /// with its name and not with a null reference.
    /// </summary>
    private static Widget FindWidget(Transform root, string name)
    {
        var stack = new Stack<Transform>([root]);
        while (stack.TryPop(out var t))
        {
            if (t.SceneObject.Name == name && t.SceneObject.GetComponent<Widget>() is { } widget)
            {
                return widget;
            }
            foreach (var child in t.Children)
            {
                stack.Push(child);
            }
        }
        throw new InvalidOperationException($"No widget named {name} under {root.SceneObject.Name}.");
    }

    /// <summary>The visible HUD widgets that stand on their own: none of their ancestors in the HUD is a widget.</summary>
    private List<(string Name, (Vector2 Min, Vector2 Max) Rect)> HudElements()
    {
        var hud = ScreenManager.Instance!.ScreenObj[(int)ScreenManager.ScreenType.Ingame]!.Transform;
        var drawn = new List<Widget>();
        // The screens' own root: the settings canvas above it draws apart.
        _driving.Game.Scene.Find("UI Root")!.GetComponent<UiRoot>()!.CollectDrawList(drawn);
        // Faded-out widgets (alpha 0.01 or less) are dropped. The HUD test starts at the parent,
        // which leaves out a widget on the HUD root itself, and children of another widget are
        // skipped because they are meant to lie on it.
        return [.. drawn
            .Where(w => w.FinalAlpha > 0.01f && IsUnder(w.Transform.Parent, hud) && !HasWidgetAbove(w.Transform, hud) && !FillsTheScreen(w))
            .Select(w => (w.SceneObject.Name, Shrunk(w)))];
    }

    /// <summary>The see-through drag area and overlays that lie over the whole view by design.</summary>
    private static bool FillsTheScreen(Widget widget)
    {
        var (min, max) = widget.GetScreenRect();
        // Both dimensions must reach the reference size, so a bar as wide as the screen but only
        // 80 high is still checked.
        return max.X - min.X >= UiRoot.ReferenceSize.X && max.Y - min.Y >= UiRoot.ReferenceSize.Y;
    }

    /// <summary>Labels are measured by their text line width; a couple of pixels of touching edges are not an overlap.</summary>
    private static (Vector2 Min, Vector2 Max) Shrunk(Widget widget)
    {
        var (min, max) = widget.GetScreenRect();
        // Taking 2 units off each side lets two widgets overlap by up to 4 before it counts: edges
        // at 104 and 100 both become 102, which only touch.
        return (min + new Vector2(2f), max - new Vector2(2f));
    }

    /// <summary>
    /// Rectangles overlap only when their ranges cross on both axes. The comparisons are strict, so
    /// a shared edge is not an overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Counts the root itself as being under the root, and returns false for null or for a branch
    /// that ends without meeting it.
    /// </summary>
    private static bool IsUnder(Transform? t, Transform root)
    {
        for (; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, root))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Looks strictly between the two: a widget on the object itself or on the root does not count.
    /// </summary>
    private static bool HasWidgetAbove(Transform t, Transform root)
    {
        for (var p = t.Parent; p is not null && !ReferenceEquals(p, root); p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Widget>() is not null)
            {
                return true;
            }
        }
        return false;
    }
}
