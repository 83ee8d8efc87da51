using System.Numerics;
using Quellary.Engine;
using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;

namespace Quellary.Game.Diagnostics;

/// <summary>Plays an input script: before each frame it applies that frame's commands to the input devices.</summary>
public sealed class InputScriptRunner
{
    /// <summary>The name the scripted gamepad reports, as a real Xbox pad would.</summary>
    /// <remarks>Its buttons are named as <see cref="PadButton.FromName"/> reads them: A, B, X, Y, LB, RB, Back, Start, LS, RS,
    /// Guide, DpadUp, DpadDown, DpadLeft, DpadRight; triggers and sticks are axes (<c>padaxis right_trigger 1</c>).</remarks>
    public const string VirtualGamepadName = "Xbox Wireless Controller";

    private readonly InputScript _script;
    private readonly EngineContext _context;
    private readonly ScriptDriver _driver = new();
    private readonly ScriptAimer _aimer = new();
    private int _next;
    private bool _releasePointerNextFrame;

    public InputScriptRunner(InputScript script, EngineContext context)
    {
        _script = script;
        _context = context;
    }

    public Action<string>? ScreenshotRequested { get; set; }

    public Action<string>? DumpRequested { get; set; }

    /// <summary>The point a <c>driveto</c> is heading for, or null when no drive is under way.</summary>
    public Vector2? DriveTarget => _driver.Target;

    /// <summary>A quit command ran, or a command failed.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>0 after a quit, 2 after a failed command.</summary>
    public int ExitCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Runs every command due at <paramref name="frame"/>; call it at the start of the frame.</summary>
    public void BeforeFrame(long frame)
    {
        var input = _context.Input;
        if (_releasePointerNextFrame)
        {
            _releasePointerNextFrame = false;
            input.ClearTouches();
        }
        var commands = _script.Commands;
        while (!IsFinished && _next < commands.Count && commands[_next].Frame <= frame)
        {
            Run(commands[_next++], input);
        }
        if (!IsFinished)
        {
            _driver.Update(input);
            _aimer.Update(input, VirtualGamepadName);
        }
    }

    private void Run(ScriptCommand command, InputState input)
    {
        var args = command.Arguments;
        switch (command.Name)
        {
            case "click":
                Click(args[0], byAction: true, input);
                break;
            case "press":
                Click(args[0], byAction: false, input);
                break;
            case "key":
                WithKey(command, args[0], input.TapKey);
                break;
            case "hold":
                WithKey(command, args[0], code => input.SetKey(code, true));
                break;
            case "release":
                WithKey(command, args[0], code => input.SetKey(code, false));
                break;
            case "pad":
                WithPadButton(command, args[0], input.TapKey);
                break;
            case "padhold":
                WithPadButton(command, args[0], code => input.SetKey(code, true));
                break;
            case "padrelease":
                WithPadButton(command, args[0], code => input.SetKey(code, false));
                break;
            case "padaxis":
                input.ConnectVirtualGamepad(VirtualGamepadName);
                input.SetAxisRaw(args[0], InputScript.ParseNumber(args[1]));
                break;
            case "touch":
                input.SetTouch(new Touch(0, new Vector2(InputScript.ParseNumber(args[0]), InputScript.ParseNumber(args[1])), TouchPhase.Began));
                break;
            case "untouch":
                input.ClearTouches();
                break;
            case "tilt":
                input.Acceleration = new Vector3(InputScript.ParseNumber(args[0]), InputScript.ParseNumber(args[1]), InputScript.ParseNumber(args[2]));
                break;
            case "screenshot":
                if (ScreenshotRequested is null)
                {
                    _context.Log.Info($"Headless run: screenshot {args[0]} skipped.");
                }
                else
                {
                    ScreenshotRequested(args[0]);
                }
                break;
            case "dump":
                DumpRequested?.Invoke(args[0]);
                break;
            case "driveto":
                _driver.DriveTo(new Vector2(InputScript.ParseNumber(args[0]), InputScript.ParseNumber(args[1])));
                break;
            case "aimat":
                _aimer.AimAt(new Vector3(InputScript.ParseNumber(args[0]), InputScript.ParseNumber(args[1]), InputScript.ParseNumber(args[2])));
                break;
            case "quit":
                IsFinished = true;
                ExitCode = 0;
                break;
        }
    }

    /// <summary>Presses the button with this action (click), or the plain control with this object name (press).</summary>
    private void Click(string name, bool byAction, InputState input)
    {
        var command = byAction ? "click" : "press";
        var button = FindVisibleButton(name, byAction);
        if (button is null)
        {
            Fail($"{command} {name}: no visible, active button with that {(byAction ? "action" : "name")} is on screen.");
            return;
        }
        var (min, max) = button.Value.Widget.GetScreenRect();
        var centre = (min + max) / 2f;
        var topmost = _context.Scenes.Active is { } scene ? UiRoot.FindTopmostButtonAt(scene, centre) : null;
        if (topmost is not null && !ReferenceEquals(topmost.SceneObject, button.Value.Target))
        {
            Fail($"{command} {name}: the button is covered by '{topmost.SceneObject.Name}'.");
            return;
        }
        input.SetTouch(new Touch(0, centre + UiRoot.ReferenceSize / 2f, TouchPhase.Began));
        _releasePointerNextFrame = true;
    }

    /// <summary>
    /// The visible, enabled button with this action (or, for the plain controls, with this object name) that a press at its
    /// centre would reach; when every one is covered, the first of them, so the error can name what covers it.
    /// </summary>
    private (SceneObject Target, Widget Widget)? FindVisibleButton(string name, bool byAction)
    {
        var scene = _context.Scenes.Active;
        if (scene is null)
        {
            return null;
        }
        var action = default(ButtonHandler.ButtonType);
        if (byAction && !Enum.TryParse(name, out action))
        {
            return null;
        }
        (SceneObject, Widget)? first = null;
        foreach (var sceneObject in scene.Objects)
        {
            var matches = byAction
                ? sceneObject.GetComponent<ButtonHandler>() is { } handler && handler.ButtonActionType == action
                : sceneObject.Name == name;
            if (!matches || !sceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var widget = sceneObject.GetComponent<Widget>();
            if (widget is not { IsVisible: true } || sceneObject.GetComponent<Button>() is not { IsEnabled: true })
            {
                continue;
            }
            var (min, max) = widget.GetScreenRect();
            if (ReferenceEquals(UiRoot.FindTopmostButtonAt(scene, (min + max) / 2f)?.SceneObject, sceneObject))
            {
                return (sceneObject, widget);
            }
            first ??= (sceneObject, widget);
        }
        return first;
    }

    private void WithKey(ScriptCommand command, string name, Action<int> apply)
    {
        var code = KeyCode.FromName(name);
        if (code <= 0)
        {
            Fail($"line {command.LineNumber}: unknown key '{name}'.");
            return;
        }
        apply(code);
    }

    private void WithPadButton(ScriptCommand command, string name, Action<int> apply)
    {
        var button = PadButton.FromName(name);
        if (button < 0)
        {
            Fail($"line {command.LineNumber}: unknown gamepad button '{name}'.");
            return;
        }
        _context.Input.ConnectVirtualGamepad(VirtualGamepadName);
        apply(PadButton.Code(button));
    }

    private void Fail(string message)
    {
        Error = message;
        ExitCode = 2;
        IsFinished = true;
        _context.Log.Error("Input script: " + message);
    }
}
