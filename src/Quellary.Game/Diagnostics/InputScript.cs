using System.Globalization;
using System.Text;
using Quellary.Engine.Input;
using Quellary.Game.Flow;

namespace Quellary.Game.Diagnostics;

/// <summary>Timed input for scripted runs: one command a line, "FRAME COMMAND ARGUMENTS", '#' starts a comment.</summary>
/// <remarks>
/// <c>driveto X Z</c> steers the active vehicle with the W, A and D keys through the points given, one after another;
/// <c>aimat X Y Z</c> turns the firefighter's hose onto a point with the scripted gamepad's right stick.
/// </remarks>
public sealed class InputScript
{
    /// <summary>Every command and how many arguments it takes.</summary>
    private static readonly Dictionary<string, int> Arity = new(StringComparer.Ordinal)
    {
        ["click"] = 1,
        ["press"] = 1,
        ["key"] = 1,
        ["hold"] = 1,
        ["release"] = 1,
        ["pad"] = 1,
        ["padhold"] = 1,
        ["padrelease"] = 1,
        ["padaxis"] = 2,
        ["touch"] = 2,
        ["untouch"] = 0,
        ["tilt"] = 3,
        ["screenshot"] = 1,
        ["dump"] = 1,
        ["driveto"] = 2,
        ["aimat"] = 3,
        ["quit"] = 0,
    };

    /// <summary>Scripts larger than this are refused: a real one is a few kilobytes, and a device like /dev/zero never ends.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private InputScript(IReadOnlyList<ScriptCommand> commands)
    {
        Commands = commands;
    }

    /// <summary>The commands in run order: by frame, then in file order.</summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <exception cref="FormatException">A line is not a valid command; the message names the file and line.</exception>
    public static InputScript Parse(string text, string fileName)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var comment = line.IndexOf('#');
            if (comment >= 0)
            {
                line = line[..comment];
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            var where = $"{fileName}:{i + 1}";
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            {
                throw new FormatException($"{where}: '{parts[0]}' is not a frame number.");
            }
            if (parts.Length < 2 || !Arity.TryGetValue(parts[1], out var arity))
            {
                throw new FormatException($"{where}: unknown command '{(parts.Length < 2 ? "" : parts[1])}'.");
            }
            if (parts.Length - 2 != arity)
            {
                throw new FormatException($"{where}: '{parts[1]}' takes {arity} argument(s), got {parts.Length - 2}.");
            }
            var arguments = parts[2..];
            CheckNumbers(parts[1], arguments, where);
            CheckNames(parts[1], arguments, where);
            commands.Add(new ScriptCommand(frame, parts[1], arguments, i + 1));
        }
        // A stable sort keeps file order within a frame.
        return new InputScript(commands.OrderBy(c => c.Frame).ToList());
    }

    /// <summary>Reads and parses a script file, refusing one above <see cref="MaxBytes"/> without reading it all.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="FormatException">The file is too large or a line is not a valid command.</exception>
    public static InputScript Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[MaxBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
        }
        if (length > MaxBytes)
        {
            throw new FormatException($"{Path.GetFileName(path)}: larger than {MaxBytes / (1024 * 1024)} MB; a script that size is not a script.");
        }
        return Parse(Encoding.UTF8.GetString(buffer, 0, length), Path.GetFileName(path));
    }

    /// <summary>Screenshots are written as PNG, so their path must say so.</summary>
    public static bool IsPngPath(string path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    public static float ParseNumber(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Keys, pad buttons, widget actions and screenshot paths are checked when the script is read, not when their line runs.</summary>
    private static void CheckNames(string command, string[] arguments, string where)
    {
        var problem = command switch
        {
            "key" or "hold" or "release" when KeyCode.FromName(arguments[0]) <= 0 => $"unknown key '{arguments[0]}'",
            "pad" or "padhold" or "padrelease" when PadButton.FromName(arguments[0]) < 0 => $"unknown gamepad button '{arguments[0]}'",
            "click" when !IsButtonAction(arguments[0]) => $"no button action is called '{arguments[0]}'",
            "screenshot" when !IsPngPath(arguments[0]) => $"screenshot path '{arguments[0]}' must end in .png",
            _ => null,
        };
        if (problem is not null)
        {
            throw new FormatException($"{where}: {problem}.");
        }
    }

    private static bool IsButtonAction(string name) =>
        Enum.TryParse<ButtonHandler.ButtonType>(name, out var action) && Enum.IsDefined(action) && !char.IsAsciiDigit(name[0]);

    private static void CheckNumbers(string command, string[] arguments, string where)
    {
        var numbersFrom = command switch
        {
            "padaxis" => 1,
            "touch" or "tilt" or "driveto" or "aimat" => 0,
            _ => arguments.Length,
        };
        for (var i = numbersFrom; i < arguments.Length; i++)
        {
            if (!float.TryParse(arguments[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            {
                throw new FormatException($"{where}: '{arguments[i]}' is not a number.");
            }
        }
    }
}
