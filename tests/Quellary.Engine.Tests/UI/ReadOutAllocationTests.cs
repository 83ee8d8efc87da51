/*
 * Guards the caching behind number read-outs and label markup: one test measures allocated bytes
 * on the current thread, the other compares object identity of the parsed lines.
 */
using Quellary.Engine.UI;

namespace Quellary.Engine.Tests.UI;

/// <summary>A read-out that cycles through numbers it has shown before builds no new text and parses nothing again.</summary>
public class ReadOutAllocationTests
{
    [Fact]
    public void A_speed_read_out_going_back_over_shown_numbers_allocates_nothing()
    {
        var texts = new NumberReadOut("[b]Speed:[/b] ", " mph", 0, 160, 160);
        var label = new Label();
        // Warm-up: numbers 0 to 80 are shown once, so the cost of building and parsing their texts
        // falls outside the measurement.
        for (var mph = 0; mph <= 80; mph++)
        {
            texts.Show(label, mph);
        }
        // Leaves the label on 0, so the first measured call, with 80, is a real change of text and
        // not a repeat.
        texts.Show(label, 0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            for (var mph = 80; mph >= 0; mph--)
            {
                texts.Show(label, mph);
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("[b]Speed:[/b] 0 mph", label.Text);
        Assert.Equal("Speed: 0 mph", label.PlainText);
    }

    [Fact]
    public void A_text_shown_again_keeps_its_styled_runs()
    {
        var label = new Label { Text = "[b]fast[/b]" };
        var first = label.Lines;
        label.Text = "slow";
        label.Text = "[b]fast[/b]";

        // The same instance, not just equal content, shows that the markup was not parsed again
        // after "slow" had replaced it.
        Assert.Same(first, label.Lines);
        Assert.True(label.Lines[0][0].Bold);
        Assert.Equal("fast", label.PlainText);
    }
}
