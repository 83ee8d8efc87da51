/*
 * Checks `NumberReadOut` against ordinary formatting and `Label` against its own `Text` setter,
 * with no scene or engine loop. Values reach the read-out as whole numbers whose last digits are
 * the decimals, so 1234 with two decimals shows as 12.34.
 */
using System.Globalization;
using CsCheck;
using Quellary.Engine.UI;

namespace Quellary.Engine.Tests.UI;

/// <summary>A number read-out writes numbers as the plain formatting would, and a moving number builds texts only when it leaves the window.</summary>
public class NumberReadOutTests
{
    [Fact]
    public void Hundredths_are_written_as_two_decimal_formatting_writes_them()
    {
        var readOut = new NumberReadOut("", "mi", 2, 0, 10);
        // Dividing by a decimal keeps the expected value exact, so F2 never rounds; -5 must give
        // "-0.05mi", sign included.
        Gen.Int[-10_000_000, 10_000_000].Sample(hundredths =>
            readOut.TextOf(hundredths) == (hundredths / 100m).ToString("F2", CultureInfo.InvariantCulture) + "mi");
    }

    [Theory]
    [InlineData(0, "0 mph")]
    [InlineData(42, "42 mph")]
    [InlineData(-3, "-3 mph")]
    public void Whole_numbers_are_written_between_prefix_and_suffix(int value, string expected) =>
        Assert.Equal(expected, new NumberReadOut("", " mph", 0, 5, 5).TextOf(value));

    [Fact]
    public void A_growing_distance_builds_nothing_inside_its_window_and_shows_each_text()
    {
        var readOut = new NumberReadOut("", "mi", 2, 0, 500);
        var label = new Label();
        readOut.Show(label, 1234);

        // Read after the first `Show`, so building the window is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var hundredths = 1234; hundredths <= 1734; hundredths++)
        {
            readOut.Show(label, hundredths);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("17.34mi", label.Text);
        // The window opened at 1234 and reaches 500 ahead, to 1734; 1735 is the first value
        // outside it.
        readOut.Show(label, 1735);
        Assert.Equal("17.35mi", label.Text);
    }

    [Fact]
    public void A_prepared_text_shows_as_the_same_text_set_directly()
    {
        var label = new Label();
        label.Show(label.Prepare("[b]Speed:[/b] 12 mph"));
        var direct = new Label { Text = "[b]Speed:[/b] 12 mph" };

        // Raw text could match while the parsed result differed, so plain text, width and first
        // piece are compared too.
        Assert.Equal(direct.Text, label.Text);
        Assert.Equal(direct.PlainText, label.PlainText);
        Assert.Equal(direct.PrintedWidth, label.PrintedWidth);
        Assert.Equal(direct.Lines[0][0], label.Lines[0][0]);
    }
}
