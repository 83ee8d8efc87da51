using System.Globalization;

namespace Quellary.Game.Diagnostics;

/// <summary>Timed input for scripted runs: one command a line, "FRAME COMMAND ARGUMENTS", '#' starts a comment.</summary>
/// <remarks><c>driveto X Z</c> steers the active vehicle with the W, A and D keys through the points given, one after another.</remarks>
public sealed class InputScript
{
    /// <summary>Every command and how many arguments it takes.</summary>
    private static readonly Dictionary<string, int> Arity = new(StringComparer.Ordinal)
    {
        ["click"] = 1,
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
        ["quit"] = 0,
    };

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
            commands.Add(new ScriptCommand(frame, parts[1], arguments, i + 1));
        }
        // A stable sort keeps file order within a frame.
        return new InputScript(commands.OrderBy(c => c.Frame).ToList());
    }

    public static float ParseNumber(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static void CheckNumbers(string command, string[] arguments, string where)
    {
        var numbersFrom = command switch
        {
            "padaxis" => 1,
            "touch" or "tilt" or "driveto" => 0,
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
