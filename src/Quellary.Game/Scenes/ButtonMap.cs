using Quellary.Engine.Input;
using Quellary.Game.Input;
using static Quellary.Game.Input.InputManager;

namespace Quellary.Game.Scenes;

/// <summary>The mapping table: every logical control the input manager reads, per device family.</summary>
/// <remarks>
/// The keyboard's keys sit in every column, so the keyboard keeps working whichever device is main: W/A/S/D and the
/// arrows drive, steer and move through menus, Return confirms, Q works the siren or hose, C gets in or out, left
/// shift accepts a job, R resets the truck, Escape is the back key. The desktop reads every pad through one standard layout, so the pad
/// columns differ only where the devices do: the Amazon remote has no sticks or triggers.
/// </remarks>
internal static class ButtonMap
{
    public static IEnumerable<ButtonMapping> Rows()
    {
        yield return Keys("btn_select", [KeyCode.Escape], PadButton.Back);
        yield return Keys("btn_start", [KeyCode.Return], PadButton.Start);
        yield return Keys("btn_bottom", [], PadButton.A);
        yield return Keys("btn_left", [], PadButton.X);
        yield return Keys("btn_top", [KeyCode.Letter('c')], PadButton.Y);
        yield return Keys("btn_right", [KeyCode.Letter('q')], PadButton.B);
        yield return Keys("left_bumper", [KeyCode.LeftShift], PadButton.LeftBumper);
        yield return Keys("right_bumper", [KeyCode.RightShift], PadButton.RightBumper);
        // Rarely wanted and never in a hurry, so on a click of the camera stick rather than a face button.
        yield return Keys("btn_reset", [KeyCode.Letter('r')], PadButton.RightStick);
        yield return Axis("right_trigger", AxisNames.RightTrigger);
        yield return Axis("left_trigger", AxisNames.LeftTrigger);
        yield return Keys("dpad_up", [KeyCode.Letter('w'), KeyCode.UpArrow], PadButton.DpadUp);
        yield return Keys("dpad_down", [KeyCode.Letter('s'), KeyCode.DownArrow], PadButton.DpadDown);
        yield return Keys("dpad_left", [KeyCode.Letter('a'), KeyCode.LeftArrow], PadButton.DpadLeft);
        yield return Keys("dpad_right", [KeyCode.Letter('d'), KeyCode.RightArrow], PadButton.DpadRight);
        yield return Axis("left_analog_horizontal", AxisNames.LeftStickX);
        yield return Axis("left_analog_vertical", AxisNames.LeftStickY);
        yield return Axis("right_analog_horizontal", AxisNames.RightStickX);
        yield return Axis("right_analog_vertical", AxisNames.RightStickY);
    }

    private static ButtonMapping Keys(string refName, int[] keyboard, int padButton)
    {
        int[] withPad = [.. keyboard, PadButton.Code(padButton)];
        return new ButtonMapping
        {
            RefName = refName,
            KeyboardInputType = InputType.Key,
            KeyboardKeyName = keyboard,
            XboxInputType = InputType.Key,
            XboxKeyName = withPad,
            SonyInputType = InputType.Key,
            SonyKeyName = withPad,
            Sony_DS3InputType = InputType.Key,
            Sony_DS3KeyName = withPad,
            AmazonInputType = InputType.Key,
            AmazonKeyName = withPad,
            DefaultInputType = InputType.Key,
            DefaultKeyName = withPad,
        };
    }

    private static ButtonMapping Axis(string refName, string axis)
    {
        string[] axes = [axis];
        return new ButtonMapping
        {
            RefName = refName,
            KeyboardInputType = InputType.Axis,
            XboxInputType = InputType.Axis,
            XboxAxisName = axes,
            SonyInputType = InputType.Axis,
            SonyAxisName = axes,
            Sony_DS3InputType = InputType.Axis,
            Sony_DS3AxisName = axes,
            AmazonInputType = InputType.Axis,
            DefaultInputType = InputType.Axis,
            DefaultAxisName = axes,
        };
    }
}
