using System.Globalization;
using Quellary.Engine;
using Quellary.Engine.UI;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;

namespace Quellary.Game.Hosting;

/// <summary>
/// Random but valid play for soak runs: each action is a few script lines (a click on a button that is on screen,
/// keys held or tapped, the pad, a touch, a tilt, a pause) played from the frame it was drawn.
/// </summary>
internal sealed class SoakInput
{
    private static readonly string[] DrivingKeys = ["W", "A", "S", "D", "Space", "UpArrow", "DownArrow", "LeftArrow", "RightArrow"];

    private static readonly string[] OtherKeys = ["Escape", "H", "C", "F", "E", "R", "Q", "T", "Tab", "Return", "LeftShift", "1", "2", "3", "4"];

    private static readonly string[] PadButtons = ["A", "B", "X", "Y", "LB", "RB", "Back", "Start", "LS", "RS", "DpadUp", "DpadDown", "DpadLeft", "DpadRight"];

    private static readonly string[] PadAxes =
        ["left_analog_horizontal", "left_analog_vertical", "right_analog_horizontal", "right_analog_vertical", "left_trigger", "right_trigger"];

    private readonly EngineContext _context;
    private readonly Random _random;
    private InputScriptRunner? _action;
    private long _actionStart;
    private long _actionEnd;

    public SoakInput(EngineContext context, int seed)
    {
        _context = context;
        _random = new Random(seed);
    }

    /// <summary>Actions played so far.</summary>
    public int Actions { get; private set; }

    /// <summary>The script error of the last action, if it failed.</summary>
    public string? Error => _action?.Error;

    /// <summary>Applies this frame's input: the running action's lines, or a new action once it is done.</summary>
    public void BeforeFrame(long frame)
    {
        if (_action is null || frame > _actionEnd)
        {
            var lines = Draw();
            _action = new InputScriptRunner(InputScript.Parse(lines, "soak"), _context);
            _actionStart = frame;
            _actionEnd = frame + LastFrame(lines) + 1;
            Actions++;
        }
        _action.BeforeFrame(frame - _actionStart);
    }

    private string Draw()
    {
        var roll = _random.Next(100);
        return roll switch
        {
            < 30 => Click() ?? Hold(),
            < 60 => Hold(),
            < 70 => $"0 key {Pick(OtherKeys)}",
            < 80 => Pad(),
            < 87 => Touch(),
            < 93 => Tilt(),
            _ => $"{_random.Next(10, 300)} untouch",
        };
    }

    private string? Click()
    {
        var buttons = VisibleButtons();
        return buttons.Count == 0 ? null : $"0 {buttons[_random.Next(buttons.Count)]}\n{_random.Next(2, 40)} untouch";
    }

    private string Hold()
    {
        var key = Pick(DrivingKeys);
        var second = Pick(DrivingKeys);
        var frames = _random.Next(10, 240);
        return $"0 hold {key}\n0 hold {second}\n{frames} release {key}\n{frames} release {second}";
    }

    private string Pad()
    {
        if (_random.Next(2) == 0)
        {
            var button = Pick(PadButtons);
            return $"0 padhold {button}\n{_random.Next(1, 60)} padrelease {button}";
        }
        var axis = Pick(PadAxes);
        return $"0 padaxis {axis} {Number(-1f, 1f)}\n{_random.Next(10, 200)} padaxis {axis} 0";
    }

    private string Touch() =>
        $"0 touch {Number(-100f, UiRoot.ReferenceSize.X + 100f)} {Number(-100f, UiRoot.ReferenceSize.Y + 100f)}\n{_random.Next(1, 60)} untouch";

    private string Tilt() => $"0 tilt {Number(-1.5f, 1.5f)} {Number(-1.5f, 1.5f)} {Number(-1.5f, 1.5f)}";

    /// <summary>Buttons the soak leaves alone: quitting would end it, and the store links would open a browser on the desktop.</summary>
    private static readonly HashSet<ButtonHandler.ButtonType> LeftAlone =
    [
        ButtonHandler.ButtonType.BackscreenQuit,
        ButtonHandler.ButtonType.MoreGames,
        ButtonHandler.ButtonType.BackscreenRate,
        ButtonHandler.ButtonType.PublisherPolicy,
    ];

    /// <summary>The buttons a player could press now (by action, or by name for plain controls), but for those left alone.</summary>
    private List<string> VisibleButtons()
    {
        var names = new List<string>();
        if (_context.Scenes.Active is not { } scene)
        {
            return names;
        }
        foreach (var sceneObject in scene.Objects)
        {
            if (!sceneObject.ActiveInHierarchy
                || sceneObject.GetComponent<Widget>() is not { IsVisible: true } widget
                || sceneObject.GetComponent<Button>() is not { IsEnabled: true, IsNavigable: true })
            {
                continue;
            }
            // The game's buttons go by their action; the front layer's and the settings' plain controls by name.
            var handler = sceneObject.GetComponent<ButtonHandler>();
            if (handler is not null && LeftAlone.Contains(handler.ButtonActionType))
            {
                continue;
            }
            var isPlainControl = handler is null && widget.FindRoot() is { SortingOrder: > 0 };
            if (handler is null && !isPlainControl)
            {
                continue;
            }
            var (min, max) = widget.GetScreenRect();
            if (UiRoot.FindTopmostButtonAt(scene, (min + max) / 2f) is { } topmost && ReferenceEquals(topmost.SceneObject, sceneObject))
            {
                names.Add(handler is null ? "press " + sceneObject.Name : "click " + handler.ButtonActionType);
            }
        }
        return names;
    }

    private static long LastFrame(string lines) =>
        lines.Split('\n').Max(line => long.Parse(line.AsSpan(0, line.IndexOf(' ')), CultureInfo.InvariantCulture));

    private string Pick(string[] choices) => choices[_random.Next(choices.Length)];

    private string Number(float min, float max) =>
        (min + (float)_random.NextDouble() * (max - min)).ToString("0.###", CultureInfo.InvariantCulture);
}
