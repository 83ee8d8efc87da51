using System.Globalization;
using CsCheck;
using Quellary.Game.Diagnostics;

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
    public void A_bad_line_is_reported_with_its_file_and_line(string text, string where, string reason)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, "a.script"));

        Assert.StartsWith(where + ":", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>Every command with the kinds of its arguments: a word, or a number.</summary>
    private static readonly (string Name, bool[] Numbers)[] Shapes =
    [
        ("click", [false]), ("key", [false]), ("hold", [false]), ("release", [false]), ("pad", [false]), ("padhold", [false]),
        ("padrelease", [false]), ("padaxis", [false, true]), ("touch", [true, true]), ("untouch", []), ("tilt", [true, true, true]),
        ("screenshot", [false]), ("dump", [false]), ("driveto", [true, true]), ("quit", []),
    ];

    private static readonly Gen<string> Words = Gen.Char["abcXYZ019_./-"].Array[1, 12].Select(chars => new string(chars));

    private static readonly Gen<string> Numbers = Gen.Float[-1e6f, 1e6f].Select(x => x.ToString("R", CultureInfo.InvariantCulture));

    private static readonly Gen<string> Gaps = Gen.OneOf(" ", "  ", "\t", " \t ");

    /// <summary>A command as a line of text with its frame, name and arguments; spacing and a trailing comment vary.</summary>
    private static readonly Gen<ScriptLine> CommandLines =
        from frame in Gen.Long[0, 100_000]
        from shape in Gen.OneOf(Shapes)
        from words in Words.Array[3]
        from numbers in Numbers.Array[3]
        from gap in Gaps
        from comment in Gen.OneOf("", " # a note", "#x")
        let arguments = shape.Numbers.Select((number, i) => number ? numbers[i] : words[i]).ToArray()
        select new ScriptLine(frame, shape.Name, arguments, $"{frame}{gap}{shape.Name}{string.Concat(arguments.Select(a => gap + a))}{comment}");

    /// <summary>Lines that hold no command.</summary>
    private static readonly Gen<ScriptLine> Fillers =
        Gen.OneOf("", "   ", "# only a comment", "\t# indented comment").Select(text => new ScriptLine(0, "", [], text));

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
            Assert.Equal(expected.Select(e => e.Line.Arguments), commands.Select(c => c.Arguments.ToArray()));
        });

    private sealed record ScriptLine(long Frame, string Name, string[] Arguments, string Text);
}
