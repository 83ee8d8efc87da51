namespace Quellary.Engine.Input;

/// <summary>Key codes: printable keys are their lower-case character codes (H is 104); others follow on from 256.</summary>
public static class KeyCode
{
    public const int None = 0;
    public const int Backspace = 8;
    public const int Tab = 9;
    /// <summary>A code some remotes send; it has no name.</summary>
    public const int Unnamed10 = 10;
    public const int Return = 13;
    public const int Escape = 27;
    public const int Space = 32;
    public const int Alpha0 = 48;
    public const int A = 97;
    public const int Z = 122;
    public const int Delete = 127;
    public const int UpArrow = 273;
    public const int DownArrow = 274;
    public const int RightArrow = 275;
    public const int LeftArrow = 276;
    public const int F1 = 282;
    public const int RightShift = 303;
    public const int LeftShift = 304;
    public const int RightControl = 305;
    public const int LeftControl = 306;
    /// <summary>First gamepad button; button n is <c>JoystickButton0 + n</c>.</summary>
    public const int JoystickButton0 = 330;
    public const int JoystickButtonCount = 20;
    public const int MaxCode = JoystickButton0 + JoystickButtonCount;

    private static readonly Dictionary<string, int> ByName = BuildNames();

    /// <summary>The code of a key name as used in input scripts ("W", "Escape", "UpArrow", "F10"), or -1.</summary>
    public static int FromName(string name)
    {
        if (name.Length == 1 && char.IsAsciiLetterOrDigit(name[0]))
        {
            return char.ToLowerInvariant(name[0]);
        }
        return ByName.TryGetValue(name, out var code) ? code : -1;
    }

    /// <summary>The name of a key code, or an empty string for a code without a name.</summary>
    public static string ToName(int code)
    {
        if (code is >= A and <= Z)
        {
            return ((char)(code - 32)).ToString();
        }
        if (code is >= Alpha0 and < Alpha0 + 10)
        {
            return ((char)code).ToString();
        }
        foreach (var (name, value) in ByName)
        {
            if (value == code)
            {
                return name;
            }
        }
        return "";
    }

    public static int Letter(char letter) => char.ToLowerInvariant(letter);

    private static Dictionary<string, int> BuildNames()
    {
        var names = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase)
        {
            ["Backspace"] = Backspace,
            ["Tab"] = Tab,
            ["Return"] = Return,
            ["Enter"] = Return,
            ["Escape"] = Escape,
            ["Space"] = Space,
            ["Delete"] = Delete,
            ["UpArrow"] = UpArrow,
            ["DownArrow"] = DownArrow,
            ["RightArrow"] = RightArrow,
            ["LeftArrow"] = LeftArrow,
            ["RightShift"] = RightShift,
            ["LeftShift"] = LeftShift,
            ["RightControl"] = RightControl,
            ["LeftControl"] = LeftControl,
        };
        for (var i = 0; i < 12; i++)
        {
            names[$"F{i + 1}"] = F1 + i;
        }
        for (var i = 0; i < JoystickButtonCount; i++)
        {
            names[$"JoystickButton{i}"] = JoystickButton0 + i;
        }
        return names;
    }
}
