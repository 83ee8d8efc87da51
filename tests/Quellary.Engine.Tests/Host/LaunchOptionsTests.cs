/*
 * Pins down the command line contract of LaunchOptions: what TryParse accepts, the defaults it
 * leaves, and the exact message it gives for a bad line. Each test passes an argument array to
 * TryParse and reads either the options or the error. The frame time gets its own test because it
 * depends on two options together, --headless and --dt.
 */
using Quellary.Engine.Host;

namespace Quellary.Engine.Tests.Host;

public class LaunchOptionsTests
{
    [Fact]
    public void NoArgumentsRunWindowedWithMeasuredFrameTime()
    {
        Assert.True(LaunchOptions.TryParse([], out var options, out _));
        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        // Null stands for no fixed step, which leaves the host to measure the frame time.
        Assert.Null(options.EffectiveFixedDeltaTime);
        Assert.Null(options.ScreenshotAt);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        string[] args =
        [
            "--headless", "--frames", "120", "--dt", "0.02", "--data-dir", "/tmp/q", "--seed", "-7",
            "--script", "run.script", "--screenshot", "shot.png", "--screenshot-at", "30",
            "--dump-state", "state.json", "--log", "game.log", "--publisher-edition",
        ];
        // The parser's error doubles as the assertion message, so a failure here shows which
        // argument was refused.
        Assert.True(LaunchOptions.TryParse(args, out var o, out var error), error);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(0.02f, o.FixedDeltaTime);
        Assert.Equal("/tmp/q", o.DataDirectory);
        // A value may start with a single dash: "-7" is read as the seed, whereas a following
        // "--headless" counts as a missing value in the rejected cases below.
        Assert.Equal(-7, o.Seed);
        Assert.Equal("run.script", o.ScriptPath);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal(30, o.ScreenshotAt);
        Assert.Equal("state.json", o.DumpStatePath);
        Assert.Equal("game.log", o.LogPath);
        Assert.True(o.PublisherEdition);
        Assert.False(o.ShowHelp);
    }

    /// <summary>
    /// Headless alone falls back to the default step, an explicit --dt replaces it, and --dt by
    /// itself fixes the step in a windowed run too. The last row also covers the --name=value form.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, LaunchOptions.DefaultFixedDeltaTime)]
    [InlineData(new[] { "--headless", "--dt", "0.05" }, 0.05f)]
    [InlineData(new[] { "--dt=0.1" }, 0.1f)]
    public void FrameTimeIsFixedHeadlessOrWhenGiven(string[] args, float expected)
    {
        Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
        Assert.Equal(expected, options.EffectiveFixedDeltaTime);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help")]
    public void HelpIsRecognised(string commandLine)
    {
        Assert.True(LaunchOptions.TryParse(commandLine.Split(" "), out var options, out _));
        Assert.True(options.ShowHelp);
    }

    /// <summary>
    /// Frames are numbered from 0, so --frames 10 ends at frame 9 and a screenshot at 10 is
    /// refused. "0,5" must fail whatever the machine's culture, and 99999999999 is a whole number
    /// but exceeds the int maximum of 2147483647. "--log=" counts as a missing value, not as an
    /// empty path.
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
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen' (see --help)")]
    [InlineData(new[] { "--publisher-edition=yes" }, "option --publisher-edition takes no value")]
    [InlineData(new[] { "level1" }, "unknown option 'level1' (see --help)")]
    [InlineData(new[] { "--headless=yes" }, "option --headless takes no value")]
    [InlineData(new[] { "--log=" }, "option --log needs a value")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "option --seed is given more than once")]
    public void BadCommandLinesAreRejectedWithTheReason(string[] args, string expected)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        // The whole message is compared, so rewording an error in the parser means changing its
        // row here.
        Assert.Equal(expected, error);
    }

    [Fact]
    public void UsageNamesEveryOption()
    {
        foreach (var option in new[] { "--headless", "--frames", "--dt", "--data-dir", "--seed", "--script", "--screenshot", "--screenshot-at", "--dump-state", "--log", "--help" })
        {
            // The search is for a substring, so "--screenshot" is also satisfied by
            // "--screenshot-at" in the usage text.
            Assert.Contains(option, LaunchOptions.Usage, StringComparison.Ordinal);
        }
    }
}
