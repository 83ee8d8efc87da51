/*
 * Declares the game's options, turns arguments into a LaunchOptions record and produces the help
 * text from the same declarations. An argument passes three checks: SingleValue makes sure a value
 * is there, the option's own reader tests its form and range, and CrossCheck compares options with
 * one another once all have parsed. Failures come back as text in the result instead of being
 * thrown or printed. A new option needs its field, an entry in Build's list and a line in Parse.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Quellary.Game.Diagnostics;
using Quellary.Game.Hosting;

namespace Quellary.Desktop.Hosting;

/// <summary>The game's command line, the same headless and windowed: its options, its help text and its parsing.</summary>
public static class GameCommandLine
{
    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "run without a window, GPU or audio device",
        Arity = ArgumentArity.Zero,
    };

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", "-5" and " 5" are refused as well as 0.
    /// </summary>
    private static readonly Option<long?> Frames = Number<long>("--frames", "N", "quit after N frames",
        v => long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : null,
        "a whole number above 0");

    /// <summary>
    /// Reads decimals with a point in any locale, and exponents such as 1e-2. A fraction written as
    /// "1/60" does not parse, and "NaN" and "Infinity" are refused by the range tests.
    /// </summary>
    private static readonly Option<float?> FixedDeltaTime = Number<float>("--dt", "S", "fixed frame time in seconds (headless default 1/60)",
        v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && float.IsFinite(d) && d > 0f && d <= 1f ? d : null,
        "seconds above 0 and at most 1");

    private static readonly Option<string?> DataDirectory = Text("--data-dir", "DIR", "where the settings and the log are kept");

    private static readonly Option<int?> Seed = Number<int>("--seed", "N", "seed of the random draws",
        v => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? s : null,
        "a whole number");

    private static readonly Option<string?> Script = Text("--script", "FILE", "timed input commands");

    private static readonly Option<string?> Screenshot = Text("--screenshot", "PATH", "write a PNG of a frame (windowed)");

    /// <summary>
    /// Unlike --frames this accepts 0, because frames are numbered from 0. The upper bound depends
    /// on --frames and is tested in CrossCheck.
    /// </summary>
    private static readonly Option<long?> ScreenshotAt = Number<long>("--screenshot-at", "N", "the frame of --screenshot (default: the last frame)",
        v => long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var at) ? at : null,
        "a frame number (0 or more)");

    private static readonly Option<WindowSize?> Window = Number<WindowSize>("--window", "WxH", "window size in pixels (default 1280x720)",
        WindowSize.TryParse, $"a size such as 1280x800, each side {WindowSize.Smallest} to {WindowSize.Largest}");

    private static readonly Option<string?> DumpState = Text("--dump-state", "PATH", "write the game state as JSON at exit");

    private static readonly Option<string?> LogFile = Text("--log", "FILE", "log file (default: quellary.log in the data directory)");

    private static readonly Option<bool> PublisherEdition = new("--publisher-edition")
    {
        Description = "the publisher's front layer: a healthy-play reminder every 30 s and a count-down tip every 48 s",
        Arity = ArgumentArity.Zero,
    };

    private static readonly Option<bool> Soak = new("--soak")
    {
        Description = "play random input for --frames frames (default 20000), dump the state every 1000 frames into the data directory, exit 4 on any error",
        Arity = ArgumentArity.Zero,
    };

    /// <summary>
    /// Must stay below the option fields: static fields are initialised in the order they are
    /// written, and Build would otherwise collect nulls.
    /// </summary>
    private static readonly RootCommand Root = Build();

    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>The help text, made from the options themselves.</summary>
    public static string HelpText
    {
        get
        {
            using var text = new StringWriter(CultureInfo.InvariantCulture);
            // Runs the parser's own help action with its output sent to the writer, so nothing
            // reaches the console.
            Root.Parse(["--help"], Configuration).Invoke(new InvocationConfiguration { Output = text });
            return text.ToString();
        }
    }

    /// <summary>Reads the arguments into the options of a run; on failure the error says which option was wrong and why.</summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var result = Root.Parse(args, Configuration);
        // Returns before any value is read, with all messages joined into one line; their final
        // full stops are trimmed so that the separators read well.
        if (result.Errors.Count > 0)
        {
            return new ParsedCommandLine { Error = string.Join("; ", result.Errors.Select(e => e.Message.TrimEnd('.'))) };
        }
        var options = new LaunchOptions
        {
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            FixedDeltaTime = result.GetValue(FixedDeltaTime),
            DataDirectory = result.GetValue(DataDirectory),
            Seed = result.GetValue(Seed),
            ScriptPath = result.GetValue(Script),
            ScreenshotPath = result.GetValue(Screenshot),
            ScreenshotAt = result.GetValue(ScreenshotAt),
            Window = result.GetValue(Window),
            DumpStatePath = result.GetValue(DumpState),
            LogPath = result.GetValue(LogFile),
            PublisherEdition = result.GetValue(PublisherEdition),
            Soak = result.GetValue(Soak),
        };
        // Options are filled in even when CrossCheck objects, so a caller has to look at Error
        // first. A request for help is only flagged, since the parsed action is not invoked here.
        return new ParsedCommandLine
        {
            Options = options,
            ShowHelp = result.Action is System.CommandLine.Help.HelpAction,
            Error = CrossCheck(options),
        };
    }

    /// <summary>
    /// Tests rules that single options cannot decide for themselves. It reports the first one
    /// broken, or null when the options agree.
    /// </summary>
    private static string? CrossCheck(LaunchOptions options)
    {
        if (options.ScreenshotPath is { } shot && !InputScript.IsPngPath(shot))
        {
            return $"--screenshot '{shot}' must end in .png: screenshots are written as PNG";
        }
        if (options.Soak && options.ScriptPath is not null)
        {
            return "--soak plays its own input and takes no --script";
        }
        if (options.ScreenshotAt is not { } at)
        {
            return null;
        }
        if (options.ScreenshotPath is null)
        {
            return "--screenshot-at needs --screenshot PATH";
        }
        // With --frames 100 the last frame is 99, so 99 passes and 100 is refused. Without
        // --frames there is no limit to compare with.
        return options.Frames is { } frames && at >= frames ? $"--screenshot-at {at} is after the last frame ({frames - 1})" : null;
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("A 3D open-map truck-driving game. The same options work headless and in a window.");
        // The game has no version switch and reads no response files or directives: only its own options.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        root.Directives.Clear();
        // An option left out of this list is unknown to the parser, even if its field exists.
        foreach (var option in new Option[] { Headless, Frames, FixedDeltaTime, DataDirectory, Seed, Script, Screenshot, ScreenshotAt, Window, DumpState, LogFile, PublisherEdition, Soak })
        {
            var name = option.Name;
            option.Validators.Add(r =>
            {
                // Counts how often the option's name was typed, so a repeated switch such as
                // --headless --headless is also an error.
                if (r.IdentifierTokenCount > 1)
                {
                    r.AddError($"option {name} is given more than once");
                }
            });
            root.Options.Add(option);
        }
        return root;
    }

    /// <summary>
    /// Builds an option whose reader returns null for text it cannot accept. The nullable result
    /// lets Parse tell an option that was not given from one set to 0. An arity of zero or one lets
    /// a missing value through to SingleValue, which words the error.
    /// </summary>
    private static Option<T?> Number<T>(string name, string helpName, string description, Func<string, T?> read, string expectation)
        where T : struct => new(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (SingleValue(r, name) is not { } value)
                {
                    return null;
                }
                var number = read(value);
                if (number is null)
                {
                    // The error must be added explicitly, because null on its own would look like
                    // an option that was not given.
                    r.AddError($"{name} needs {expectation}, not '{value}'");
                }
                return number;
            },
        };

    private static Option<string?> Text(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => SingleValue(r, name),
    };

    /// <summary>The option's one value; an empty one, or another option in its place, is a missing value.</summary>
    private static string? SingleValue(ArgumentResult result, string name)
    {
        // Matches exactly one non-empty token. A single leading dash is allowed, which leaves room
        // for negative seeds; a file whose name begins with two dashes has to be written with a
        // path, as in ./--name.
        if (result.Tokens is [{ Value: { Length: > 0 } value }] && !value.StartsWith("--", StringComparison.Ordinal))
        {
            return value;
        }
        result.AddError($"option {name} needs a value");
        return null;
    }
}
