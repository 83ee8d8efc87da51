namespace Quellary.Engine.Input;

/// <summary>The platform axes every host declares, so that a mapping naming them never reads an unknown axis.</summary>
/// <remarks>
/// Sticks read as the pads report them: +1 right and +1 down. Triggers read 0 at rest and 1 pulled. "Horizontal" and
/// "Vertical" are the keyboard's arrows and WASD plus the left stick, with +1 forward.
/// </remarks>
public static class AxisNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string HorizontalExtra = "Horizontal_Extra";
    public const string VerticalExtra = "Vertical_Extra";
    public const string LeftStickX = "left_analog_horizontal";
    public const string LeftStickY = "left_analog_vertical";
    public const string RightStickX = "right_analog_horizontal";
    public const string RightStickY = "right_analog_vertical";
    public const string LeftTrigger = "left_trigger";
    public const string RightTrigger = "right_trigger";
    public const string DpadX = "dpad_horizontal";
    public const string DpadY = "dpad_vertical";

    public static IReadOnlyList<string> Standard { get; } =
    [
        Horizontal, Vertical, HorizontalExtra, VerticalExtra, LeftStickX, LeftStickY, RightStickX, RightStickY,
        LeftTrigger, RightTrigger, DpadX, DpadY,
    ];
}
