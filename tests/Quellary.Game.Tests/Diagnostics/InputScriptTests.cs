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

    [Theory]
    [InlineData("sparse")]
    [InlineData("/dev/zero")]
    public void A_script_far_larger_than_any_script_is_refused_without_reading_it_all(string kind)
    {
        var path = kind == "sparse" ? Path.Combine(Path.GetTempPath(), $"quellary-huge-{Guid.NewGuid():N}.script") : kind;
        if (kind == "sparse")
        {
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
            if (kind == "sparse")
            {
                File.Delete(path);
            }
        }
    }
}
