/*
 * Pins down how command-line arguments become launch options, and the wording of the errors when
 * they do not. Most tests call GameCommandLine.Parse and look at its Error, Options and ShowHelp,
 * without starting the game. One goes through Program.Main instead, to check the exit code and
 * what is written to the error stream. Error texts are compared word for word where the game words
 * them itself, so changing a message means changing its row here.
 */
using Quellary.Desktop.Hosting;
using Quellary.Game.Hosting;

namespace Quellary.Desktop.Tests.Hosting;

public class GameCommandLineTests
{
    /// <summary>
    /// Null stands for not given: Frames sets no limit, and a null EffectiveFixedDeltaTime means
    /// that no fixed step replaces the measured one.
    /// </summary>
    [Fact]
    public void No_arguments_run_windowed_with_measured_frame_time()
    {
        var parsed = GameCommandLine.Parse([]);
        Assert.Null(parsed.Error);
        var options = parsed.Options;
        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        Assert.Null(options.EffectiveFixedDeltaTime);
        Assert.Null(options.ScreenshotAt);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The values also have to satisfy the rules between options: --screenshot-at comes with
        // --screenshot, and frame 30 lies within the 120 frames. The -7 shows that a value may
        // begin with a dash without being taken for an option.
        string[] args =
        [
            "--headless", "--frames", "120", "--dt", "0.02", "--data-dir", "/tmp/q", "--seed", "-7",
            "--script", "run.script", "--screenshot", "shot.png", "--screenshot-at", "30", "--window", "1024x768",
            "--dump-state", "state.json", "--log", "game.log", "--publisher-edition",
        ];
        var parsed = GameCommandLine.Parse(args);
        // Passing the error as the message makes a failed run print the parser's reason instead of
        // a bare false.
        Assert.True(parsed.Error is null, parsed.Error);
        var o = parsed.Options;
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(0.02f, o.FixedDeltaTime);
        Assert.Equal("/tmp/q", o.DataDirectory);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("run.script", o.ScriptPath);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal(30, o.ScreenshotAt);
        Assert.Equal(new WindowSize(1024, 768), o.Window);
        Assert.Equal("state.json", o.DumpStatePath);
        Assert.Equal("game.log", o.LogPath);
        Assert.True(o.PublisherEdition);
        Assert.False(parsed.ShowHelp);
    }

    /// <summary>
    /// Headless alone brings in the default step, an explicit --dt wins over it, and --dt also
    /// fixes the step in a windowed run. The last row covers the --name=value form as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, LaunchOptions.DefaultFixedDeltaTime)]
    [InlineData(new[] { "--headless", "--dt", "0.05" }, 0.05f)]
    [InlineData(new[] { "--dt=0.1" }, 0.1f)]
    public void Frame_time_is_fixed_headless_or_when_given(string[] args, float expected)
    {
        var parsed = GameCommandLine.Parse(args);
        Assert.True(parsed.Error is null, parsed.Error);
        Assert.Equal(expected, parsed.Options.EffectiveFixedDeltaTime);
    }

    /// <summary>
    /// Help counts as a successful parse, so Error stays null and the caller has to look at
    /// ShowHelp.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help")]
    public void Help_is_recognised(string commandLine)
    {
        var parsed = GameCommandLine.Parse(commandLine.Split(" "));
        Assert.Null(parsed.Error);
        Assert.True(parsed.ShowHelp);
    }

    /// <summary>
    /// A known option is not swallowed as a value, so --frames --headless reports a missing value,
    /// while -3 is read as a value and then refused for its range. Frames count from 0, so with
    /// --frames 10 the last is 9 and a screenshot at 10 comes too late. The seed 99999999999 does
    /// not fit an int, and 0,5 is refused because the decimal sign is a point.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "option --frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "option --frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0, not '0'")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number above 0, not '-3'")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number above 0, not 'ten'")]
    [InlineData(new[] { "--dt", "0" }, "--dt needs seconds above 0 and at most 1, not '0'")]
    [InlineData(new[] { "--dt", "NaN" }, "--dt needs seconds above 0 and at most 1, not 'NaN'")]
    [InlineData(new[] { "--dt", "2" }, "--dt needs seconds above 0 and at most 1, not '2'")]
    [InlineData(new[] { "--dt", "0,5" }, "--dt needs seconds above 0 and at most 1, not '0,5'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number, not '1.5'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number, not '99999999999'")]
    [InlineData(new[] { "--screenshot-at", "5" }, "--screenshot-at needs --screenshot PATH")]
    [InlineData(new[] { "--screenshot", "a.png", "--screenshot-at", "-1" }, "--screenshot-at needs a frame number (0 or more), not '-1'")]
    [InlineData(new[] { "--frames", "10", "--screenshot", "a.png", "--screenshot-at", "10" }, "--screenshot-at 10 is after the last frame (9)")]
    [InlineData(new[] { "--window", "1280" }, "--window needs a size such as 1280x800, each side 320 to 7680, not '1280'")]
    [InlineData(new[] { "--window", "1280x800x2" }, "--window needs a size such as 1280x800, each side 320 to 7680, not '1280x800x2'")]
    [InlineData(new[] { "--window", "200x150" }, "--window needs a size such as 1280x800, each side 320 to 7680, not '200x150'")]
    [InlineData(new[] { "--window", "-1280x800" }, "--window needs a size such as 1280x800, each side 320 to 7680, not '-1280x800'")]
    [InlineData(new[] { "--log=" }, "option --log needs a value")]
    [InlineData(new[] { "--log", "" }, "option --log needs a value")]
    [InlineData(new[] { "--log", "--headless" }, "option --log needs a value")]
    [InlineData(new[] { "--headless", "--headless" }, "option --headless is given more than once")]
    [InlineData(new[] { "--soak", "--script", "run.script" }, "--soak plays its own input and takes no --script")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot 'shot.jpg' must end in .png: screenshots are written as PNG")]
    [InlineData(new[] { "--screenshot", "shot" }, "--screenshot 'shot' must end in .png: screenshots are written as PNG")]
    public void Bad_values_are_rejected_with_the_reason(string[] args, string expected)
    {
        Assert.Equal(expected, GameCommandLine.Parse(args).Error);
    }

    /// <summary>A token the game does not know is named in the parser's own one-line words.</summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "'--fullscreen'")]
    [InlineData(new[] { "level1" }, "'level1'")]
    [InlineData(new[] { "--headless=yes" }, "'yes'")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "'--seed'")]
    [InlineData(new[] { "--version" }, "'--version'")]
    [InlineData(new[] { "@extra.rsp" }, "'@extra.rsp'")]
    public void Unknown_tokens_are_rejected_by_name(string[] args, string expected)
    {
        var error = GameCommandLine.Parse(args).Error;
        Assert.NotNull(error);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--frames 0")]
    [InlineData("--screenshot-at 5")]
    public void The_program_exits_non_zero_on_a_bad_command_line(string commandLine)
    {
        // Console.Error is shared by the whole process, so the writer is swapped in for this call
        // only and put back in the finally block even when the assertion fails.
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(commandLine.Split(" ")));
        }
        finally
        {
            Console.SetError(previous);
        }
        // TrimEnd drops the closing line break, which would otherwise add an empty second element.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    /// <summary>
    /// The names are listed by hand, so a new option is checked here only once it is added to the
    /// list.
    /// </summary>
    [Fact]
    public void Help_names_every_option()
    {
        var help = GameCommandLine.HelpText;
        foreach (var option in new[] { "--headless", "--frames", "--dt", "--data-dir", "--seed", "--script", "--screenshot", "--screenshot-at", "--window", "--dump-state", "--log", "--help" })
        {
            Assert.Contains(option, help, StringComparison.Ordinal);
        }
    }
}
