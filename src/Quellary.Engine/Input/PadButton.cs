namespace Quellary.Engine.Input;

/// <summary>Gamepad buttons by position, as offsets from <see cref="KeyCode.JoystickButton0"/>.</summary>
/// <remarks>
/// The desktop reads every pad through one standard layout, so "bottom face button" is the same number whatever the
/// maker prints on it (A on Xbox pads, cross on Sony pads).
/// </remarks>
public static class PadButton
{
    public const int A = 0;
    public const int B = 1;
    public const int X = 2;
    public const int Y = 3;
    public const int LeftBumper = 4;
    public const int RightBumper = 5;
    public const int Back = 6;
    public const int Start = 7;
    public const int LeftStick = 8;
    public const int RightStick = 9;
    public const int Guide = 10;
    public const int DpadUp = 11;
    public const int DpadDown = 12;
    public const int DpadLeft = 13;
    public const int DpadRight = 14;
    public const int Count = 15;

    /// <summary>The key code of a pad button.</summary>
    public static int Code(int button) => KeyCode.JoystickButton0 + button;

    /// <summary>A button's name as input scripts write it ("A", "LB", "DpadUp"), or -1.</summary>
    public static int FromName(string name) => name.ToUpperInvariant() switch
    {
        "A" => A,
        "B" => B,
        "X" => X,
        "Y" => Y,
        "LB" => LeftBumper,
        "RB" => RightBumper,
        "BACK" or "SELECT" => Back,
        "START" => Start,
        "LS" => LeftStick,
        "RS" => RightStick,
        "GUIDE" => Guide,
        "DPADUP" => DpadUp,
        "DPADDOWN" => DpadDown,
        "DPADLEFT" => DpadLeft,
        "DPADRIGHT" => DpadRight,
        _ => -1,
    };
}
