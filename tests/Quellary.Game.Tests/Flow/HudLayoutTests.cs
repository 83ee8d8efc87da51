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
    /// <summary>The part of the 1280×720 view the truck fills in the default chase view, kept clear of HUD widgets.</summary>
    private static readonly (Vector2 Min, Vector2 Max) ChasedTruck = (new Vector2(-130f, -360f), new Vector2(130f, 20f));

    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    public static TheoryData<bool, GameManager.ControlMethods, bool, bool> Layouts()
    {
        var data = new TheoryData<bool, GameManager.ControlMethods, bool, bool>();
        foreach (var right in new[] { true, false })
        {
            foreach (var pad in new[] { false, true })
            {
                data.Add(right, GameManager.ControlMethods.Joystick, pad, true);
                data.Add(right, GameManager.ControlMethods.Joystick, pad, false);
            }
            data.Add(right, GameManager.ControlMethods.Tilt, false, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_two_hud_widgets_overlap_and_none_covers_the_truck(bool rightHanded, GameManager.ControlMethods method, bool pad, bool driving)
    {
        var game = GameManager.Instance!;
        game.SetHandedMode(rightHanded, false);
        game.SetControlMethod(method);
        if (!driving)
        {
            game.SetVehicleMode(false);
        }
        if (pad)
        {
            InputManager.Instance!.SetControllerActiveState(true);
        }
        IngameMessageManager.Instance!.ShowMessage("Driver door blocked! Cannot get out of vehicle here.", forceShow: true);
        _driving.Game.Step(90);

        var clashes = Clashes(driving);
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

        Assert.Contains(HudElements(), e => e.Name == "RaiseLowerForkliftButton");
        var clashes = Clashes(driving: true);
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    private List<string> Clashes(bool driving)
    {
        var elements = HudElements();
        var clashes = new List<string>();
        for (var i = 0; i < elements.Count; i++)
        {
            for (var j = i + 1; j < elements.Count; j++)
            {
                if (Overlap(elements[i].Rect, elements[j].Rect))
                {
                    clashes.Add($"{elements[i].Name} {elements[i].Rect} overlaps {elements[j].Name} {elements[j].Rect}");
                }
            }
            if (driving && Overlap(elements[i].Rect, ChasedTruck))
            {
                clashes.Add($"{elements[i].Name} {elements[i].Rect} covers the truck");
            }
            var (min, max) = elements[i].Rect;
            if (min.X < -640f || min.Y < -360f || max.X > 640f || max.Y > 360f)
            {
                clashes.Add($"{elements[i].Name} {elements[i].Rect} runs off the screen");
            }
        }
        return clashes;
    }

    [Fact]
    public void The_pause_cards_miles_read_out_clears_its_buttons()
    {
        var pause = ScreenManager.Instance!.ScreenObj[(int)ScreenManager.ScreenType.Pause]!.Transform;
        var miles = Shrunk(FindWidget(pause, "MilesDriven"));

        foreach (var button in new[] { "Resume", "Controls", "PauseSettings", "MainMenu" })
        {
            var rect = Shrunk(FindWidget(pause, button));
            Assert.False(Overlap(miles, rect), $"MilesDriven {miles} overlaps {button} {rect}");
        }
    }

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
        return [.. drawn
            .Where(w => w.FinalAlpha > 0.01f && IsUnder(w.Transform.Parent, hud) && !HasWidgetAbove(w.Transform, hud) && !FillsTheScreen(w))
            .Select(w => (w.SceneObject.Name, Shrunk(w)))];
    }

    /// <summary>The see-through drag area and overlays that lie over the whole view by design.</summary>
    private static bool FillsTheScreen(Widget widget)
    {
        var (min, max) = widget.GetScreenRect();
        return max.X - min.X >= UiRoot.ReferenceSize.X && max.Y - min.Y >= UiRoot.ReferenceSize.Y;
    }

    /// <summary>Labels are measured by their text line width; a couple of pixels of touching edges are not an overlap.</summary>
    private static (Vector2 Min, Vector2 Max) Shrunk(Widget widget)
    {
        var (min, max) = widget.GetScreenRect();
        return (min + new Vector2(2f), max - new Vector2(2f));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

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
