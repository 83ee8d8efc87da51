/*
 * Tests the parser for input scripts, in which a line holds a frame number, a command and its
 * arguments. Fixed examples cover ordering and error messages, and a CsCheck property writes
 * random valid scripts and expects the same commands back. The generators build up from words,
 * numbers and gaps to Shapes, then to CommandLines and Fillers, which the property mixes. A last
 * test makes sure that Load refuses huge or endless input.
 */
using System.Globalization;
using CsCheck;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;

namespace Quellary.Game.Tests.Diagnostics;

public sealed class InputScriptTests
{
    [Fact]
    public void Commands_run_by_frame_then_in_file_order_and_comments_are_ignored()
    {
        var script = InputScript.Parse("""
            # menu to map
            30 key Escape
            10 click GoLevelSelect   # opens the map list
            10 hold W

            40 touch 640 360
            """, "a.script");

        // Frame 30 is written first but comes third, while the two commands of frame 10 keep the
        // order of their lines.
        Assert.Equal(
            [(10L, "click"), (10L, "hold"), (30L, "key"), (40L, "touch")],
            script.Commands.Select(c => (c.Frame, c.Name)));
        Assert.Equal(["640", "360"], script.Commands[3].Arguments);
    }

    [Theory]
    [InlineData("x key W", "a.script:1", "not a frame number")]
    [InlineData("5 jump", "a.script:1", "unknown command 'jump'")]
    [InlineData("5", "a.script:1", "unknown command ''")]
    [InlineData("5 key", "a.script:1", "takes 1 argument(s), got 0")]
    [InlineData("5 touch 10", "a.script:1", "takes 2 argument(s), got 1")]
    [InlineData("5 tilt 0 0 up", "a.script:1", "'up' is not a number")]
    [InlineData("5 padaxis Horizontal NaN", "a.script:1", "'NaN' is not a number")]
    [InlineData("5 driveto 10", "a.script:1", "takes 2 argument(s), got 1")]
    [InlineData("5 driveto 10 north", "a.script:1", "'north' is not a number")]
    [InlineData("# ok\n-3 quit", "a.script:2", "not a frame number")]
    [InlineData("5 key Wide", "a.script:1", "unknown key 'Wide'")]
    [InlineData("5 hold Enterr", "a.script:1", "unknown key 'Enterr'")]
    [InlineData("1 key W\n5 release ?", "a.script:2", "unknown key '?'")]
    [InlineData("5 pad Triangle", "a.script:1", "unknown gamepad button 'Triangle'")]
    [InlineData("5 padhold 99", "a.script:1", "unknown gamepad button '99'")]
    [InlineData("5 click StartGameMap9", "a.script:1", "no button action is called 'StartGameMap9'")]
    [InlineData("5 click 3", "a.script:1", "no button action is called '3'")]
    [InlineData("5 screenshot shot.jpg", "a.script:1", "screenshot path 'shot.jpg' must end in .png")]
    public void A_bad_line_is_reported_with_its_file_and_line(string text, string where, string reason)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, "a.script"));

        Assert.StartsWith(where + ":", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// The characters include no space and no #, so a word stays one argument and cannot begin a
    /// comment.
    /// </summary>
    private static readonly Gen<string> Words = Gen.Char["abcXYZ019_./-"].Array[1, 12].Select(chars => new string(chars));

    /// <summary>
    /// The invariant culture keeps the decimal point a dot whatever the machine's locale, and the
    /// range yields no NaN or infinity, which the parser would have to refuse.
    /// </summary>
    private static readonly Gen<string> Numbers = Gen.Float[-1e6f, 1e6f].Select(x => x.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// These must be names the parser knows, since an unknown key makes Parse throw and would fail
    /// the property for the wrong reason. The same holds for the pad buttons.
    /// </summary>
    private static readonly Gen<string> Keys = Gen.OneOf("W", "A", "D", "Escape", "Space", "UpArrow", "F10");

    private static readonly Gen<string> PadButtons = Gen.OneOf("A", "LB", "Start", "DpadUp");

    /// <summary>
    /// Used both after the frame number and before each argument, so tabs and runs of spaces must
    /// all count as a single separator.
    /// </summary>
    private static readonly Gen<string> Gaps = Gen.OneOf(" ", "  ", "\t", " \t ");

    /// <summary>Every command with arguments of the kinds it takes.</summary>
    private static readonly (string Name, Gen<string[]> Arguments)[] Shapes =
    [
        ("click", Gen.OneOf(Enum.GetNames<ButtonHandler.ButtonType>()).Select(One)),
        ("key", Keys.Select(One)), ("hold", Keys.Select(One)), ("release", Keys.Select(One)),
        ("pad", PadButtons.Select(One)), ("padhold", PadButtons.Select(One)), ("padrelease", PadButtons.Select(One)),
        ("padaxis", Gen.Select(Words, Numbers, (axis, value) => new[] { axis, value })),
        ("touch", Gen.Select(Numbers, Numbers, (x, y) => new[] { x, y })),
        ("untouch", Gen.Const(Array.Empty<string>())),
        ("tilt", Gen.Select(Numbers, Numbers, Numbers, (x, y, z) => new[] { x, y, z })),
        ("screenshot", Words.Select(path => One(path + ".png"))),
        ("dump", Words.Select(One)),
        ("driveto", Gen.Select(Numbers, Numbers, (x, z) => new[] { x, z })),
        ("quit", Gen.Const(Array.Empty<string>())),
    ];

    /// <summary>A command as a line of text with its frame, name and arguments; spacing and a trailing comment vary.</summary>
    private static readonly Gen<ScriptLine> CommandLines =
        from frame in Gen.Long[0, 100_000]
        from shape in Gen.OneOf(Shapes)
        from arguments in shape.Arguments
        from gap in Gaps
        from comment in Gen.OneOf("", " # a note", "#x")
        select new ScriptLine(frame, shape.Name, arguments, $"{frame}{gap}{shape.Name}{string.Concat(arguments.Select(a => gap + a))}{comment}");

    /// <summary>Lines that hold no command.</summary>
    private static readonly Gen<ScriptLine> Fillers =
        Gen.OneOf("", "   ", "# only a comment", "\t# indented comment").Select(text => new ScriptLine(0, "", [], text));

    /// <summary>
    /// Draws about three commands to one filler, up to 40 lines. An empty array gives an empty
    /// text, which must parse to no commands.
    /// </summary>
    [Fact]
    public void A_written_script_parses_back_to_its_commands_by_frame_then_line() =>
        Gen.Frequency((3, CommandLines), (1, Fillers)).Array[0, 40].Sample(lines =>
        {
            var expected = lines
                .Select((line, i) => (Line: line, Number: i + 1))
                .Where(l => l.Line.Name.Length > 0)
                .OrderBy(l => l.Line.Frame)
                .ToList();

            var commands = InputScript.Parse(string.Join("\n", lines.Select(l => l.Text)), "generated.script").Commands;

            Assert.Equal(expected.Select(e => (e.Line.Frame, e.Line.Name, e.Number)), commands.Select(c => (c.Frame, c.Name, c.LineNumber)));
            // Arguments are compared as the text that was written, so the parser must hand numbers
            // on unchanged.
            Assert.Equal(expected.Select(e => e.Line.Arguments), commands.Select(c => c.Arguments.ToArray()));
        });

    private static string[] One(string argument) => [argument];

    /// <summary>
    /// Pairs the written text with what it should parse to. An empty Name marks a filler, and the
    /// property uses that to leave it out of the expected commands.
    /// </summary>
    private sealed record ScriptLine(long Frame, string Name, string[] Arguments, string Text);

    [Theory]
    [InlineData("sparse")]
    [InlineData("/dev/zero")]
    public void A_script_far_larger_than_any_script_is_refused_without_reading_it_all(string kind)
    {
        // The two kinds fail in different ways: the temporary file has a large length that can be
        // checked up front, while /dev/zero never ends and has no telling length, so the read
        // itself must be bounded.
        var path = kind == "sparse" ? Path.Combine(Path.GetTempPath(), $"quellary-huge-{Guid.NewGuid():N}.script") : kind;
        if (kind == "sparse")
        {
            // The using is scoped to this block, so the file is closed before Load opens it.
            // SetLength gives it 64 MB without the test writing any data.
            using var file = File.Create(path);
            file.SetLength(64L * 1024 * 1024);
        }
        try
        {
            var error = Assert.Throws<FormatException>(() => InputScript.Load(path));

            Assert.Equal($"{Path.GetFileName(path)}: larger than 4 MB; a script that size is not a script.", error.Message);
        }
        finally
        {
            // Only the temporary file is deleted, even when an assertion fails; the device path
            // must be left alone.
            if (kind == "sparse")
            {
                File.Delete(path);
            }
        }
    }
}
