/*
 * Turns the command-line arguments into one read-only settings object. TryParse walks the
 * arguments once, gathers values in locals, checks rules that span two options after the loop, and
 * only then builds the result. It stops at the first error and returns false with a message,
 * leaving the options at their defaults. An option that was not given stays null or false, so the
 * caller picks the fallback; EffectiveFixedDeltaTime does this for the frame time.
 */
using System.Globalization;

namespace Quellary.Engine.Host;

/// <summary>The command line of the game, the same headless and windowed.</summary>
public sealed class LaunchOptions
{
    /// <summary>The frame time of runs without --dt.</summary>
    public const float DefaultFixedDeltaTime = 1f / 60f;

    /// <summary>
    /// Written by hand, not built from the parser, so a new or changed option must be edited here
    /// as well as in TryParse.
    /// </summary>
    public const string Usage = """
        Usage: Quellary [options]
          --headless            run without a window, GPU or audio device
          --frames N            quit after N frames
          --dt S                fixed frame time in seconds (headless default 1/60)
          --data-dir DIR        where the settings and the log are kept
          --seed N              seed of the random draws
          --script FILE         timed input commands
          --screenshot PATH     write a PNG of a frame (windowed)
          --screenshot-at N     the frame of --screenshot (default: the last frame)
          --dump-state PATH     write the game state as JSON at exit
          --log FILE            log file (default: quellary.log in the data directory)
          --publisher-edition   the publisher's front layer: a reminder every 30 s, a count-down tip every 48 s
          --help                show this text
        """;

    public bool Headless { get; private init; }

    /// <summary>
    /// Set by --help or -h. The parser only records it and still checks the other arguments, so a
    /// bad option beside --help fails the parse.
    /// </summary>
    public bool ShowHelp { get; private init; }

    /// <summary>Builds the front layer the publisher ships, with its frequent reminders, instead of the desktop's.</summary>
    public bool PublisherEdition { get; private init; }

    /// <summary>Frames to run before quitting, or null to run until asked to quit.</summary>
    public long? Frames { get; private init; }

    /// <summary>The fixed frame time given with --dt, or null for the platform's frame time.</summary>
    public float? FixedDeltaTime { get; private init; }

    public string? DataDirectory { get; private init; }

    /// <summary>
    /// Null without --seed, which keeps an explicit 0 apart from no seed given.
    /// </summary>
    public int? Seed { get; private init; }

    public string? ScriptPath { get; private init; }

    public string? ScreenshotPath { get; private init; }

    /// <summary>Frame of the --screenshot, or null for the last frame.</summary>
    public long? ScreenshotAt { get; private init; }

    public string? DumpStatePath { get; private init; }

    /// <summary>
    /// Null without --log; the default named in the usage text is not filled in here.
    /// </summary>
    public string? LogPath { get; private init; }

    /// <summary>The frame time the loop uses: --dt, else 1/60 headless, else null (measured).</summary>
    public float? EffectiveFixedDeltaTime => FixedDeltaTime ?? (Headless ? DefaultFixedDeltaTime : null);

    /// <summary>Reads the arguments; on failure <paramref name="error"/> says which option was wrong and why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        // Both out values are set up front, so each early return hands back default options rather
        // than half-read ones.
        options = new LaunchOptions();
        error = "";
        var headless = false;
        var help = false;
        var publisher = false;
        long? frames = null;
        float? dt = null;
        int? seed = null;
        long? screenshotAt = null;
        string? dataDir = null, script = null, screenshot = null, dump = null, log = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? inlineValue = null;
            // Splits at the first '=' only: "--log=a=b.txt" gives the name "--log" and the value
            // "a=b.txt". Short "-h" is not split, so "-h=1" ends up as an unknown option.
            var equals = name.IndexOf('=', StringComparison.Ordinal);
            if (name.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                inlineValue = name[(equals + 1)..];
                name = name[..equals];
            }
            // Checked after the split, so "--seed=1 --seed 2" counts as a repeat. "--help" and
            // "-h" are different names here and may appear together.
            if (!seen.Add(name))
            {
                error = $"option {name} is given more than once";
                return false;
            }
            if (name is "--headless" or "--help" or "-h" or "--publisher-edition")
            {
                if (inlineValue is not null)
                {
                    error = $"option {name} takes no value";
                    return false;
                }
                headless |= name == "--headless";
                publisher |= name == "--publisher-edition";
                help |= name is "--help" or "-h";
                continue;
            }
            if (!IsValueOption(name))
            {
                // Quotes the argument as typed, including any "=value" part; i has not moved yet.
                error = $"unknown option '{args[i]}' (see --help)";
                return false;
            }
            string value;
            if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Advancing i consumes the value, so the loop does not read it as an option. Only
                // a leading "--" bars the next argument: "--seed -5" works, while a value such as
                // "--x" has to be joined with '='.
                value = args[++i];
            }
            else
            {
                error = $"option {name} needs a value";
                return false;
            }
            // Catches "--log=" as well as an empty separate argument.
            if (value.Length == 0)
            {
                error = $"option {name} needs a value";
                return false;
            }
            switch (name)
            {
                case "--frames":
                    // NumberStyles.None accepts digits alone, so signs, spaces and separators
                    // fail, as does a number too large for a long.
                    if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0)
                    {
                        error = $"--frames needs a whole number above 0, not '{value}'";
                        return false;
                    }
                    frames = f;
                    break;
                case "--dt":
                    // The finite check is needed because "NaN" parses and would pass both range
                    // comparisons. Exponents are allowed: "1e-2" gives 0.01.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !float.IsFinite(d) || d <= 0f || d > 1f)
                    {
                        error = $"--dt needs seconds above 0 and at most 1, not '{value}'";
                        return false;
                    }
                    dt = d;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    {
                        error = $"--seed needs a whole number, not '{value}'";
                        return false;
                    }
                    seed = s;
                    break;
                case "--screenshot-at":
                    if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var at))
                    {
                        error = $"--screenshot-at needs a frame number (0 or more), not '{value}'";
                        return false;
                    }
                    screenshotAt = at;
                    break;
                case "--data-dir":
                    dataDir = value;
                    break;
                case "--script":
                    script = value;
                    break;
                case "--screenshot":
                    screenshot = value;
                    break;
                case "--dump-state":
                    dump = value;
                    break;
                // Reached by --log alone, since IsValueOption has filtered the names. A value
                // option added there without its own case would overwrite the log path.
                default:
                    log = value;
                    break;
            }
        }
        // Checked after the loop so that the two options may come in either order.
        if (screenshotAt is not null && screenshot is null)
        {
            error = "--screenshot-at needs --screenshot PATH";
            return false;
        }
        // Frames count from 0: with --frames 10 the last is 9, so --screenshot-at 10 is refused.
        // Without --frames there is no upper limit to check.
        if (screenshotAt is not null && frames is not null && screenshotAt >= frames)
        {
            error = $"--screenshot-at {screenshotAt} is after the last frame ({frames - 1})";
            return false;
        }
        options = new LaunchOptions
        {
            Headless = headless,
            ShowHelp = help,
            PublisherEdition = publisher,
            Frames = frames,
            FixedDeltaTime = dt,
            DataDirectory = dataDir,
            Seed = seed,
            ScriptPath = script,
            ScreenshotPath = screenshot,
            ScreenshotAt = screenshotAt,
            DumpStatePath = dump,
            LogPath = log,
        };
        return true;
    }

    /// <summary>
    /// Must match the cases of the switch in TryParse; a name missing here is reported as unknown
    /// before the switch is reached.
    /// </summary>
    private static bool IsValueOption(string name) => name is "--frames" or "--dt" or "--data-dir" or "--seed"
        or "--script" or "--screenshot" or "--screenshot-at" or "--dump-state" or "--log";
}
