/*
 * Holds the input type, key codes and axis names of one control for six device columns;
 * InputManager finds the row by RefName and picks the column from the main device. A control whose
 * list for the chosen type is empty reads as 0.
 */
namespace Quellary.Game.Input;

/// <summary>One row of the mapping table: a logical control and how each device family reads it.</summary>
public sealed class ButtonMapping
{
    public string RefName { get; init; } = "";

    public InputManager.InputType KeyboardInputType { get; init; }
    public int[] KeyboardKeyName { get; init; } = [];
    public string[] KeyboardAxisName { get; init; } = [];

    public InputManager.InputType XboxInputType { get; init; }
    public int[] XboxKeyName { get; init; } = [];
    public string[] XboxAxisName { get; init; } = [];

    public InputManager.InputType SonyInputType { get; init; }
    public int[] SonyKeyName { get; init; } = [];
    public string[] SonyAxisName { get; init; } = [];

    public InputManager.InputType Sony_DS3InputType { get; init; }
    /// <summary>
    /// GetControllerInputValue reads these for a DS3 only when SonyInputType is Key, since a DS3
    /// takes its input type from the Sony column.
    /// </summary>
    public int[] Sony_DS3KeyName { get; init; } = [];
    public string[] Sony_DS3AxisName { get; init; } = [];

    public InputManager.InputType AmazonInputType { get; init; }
    public int[] AmazonKeyName { get; init; } = [];
    public string[] AmazonAxisName { get; init; } = [];

    public InputManager.InputType DefaultInputType { get; init; }
    public int[] DefaultKeyName { get; init; } = [];
    public string[] DefaultAxisName { get; init; } = [];
}
