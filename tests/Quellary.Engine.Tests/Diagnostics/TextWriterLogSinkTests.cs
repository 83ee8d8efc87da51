/*
 * Checks how a log sink over a text writer behaves when that writer works and when it fails. The
 * failure tests send lines through a Log, so they cover the sink together with its caller, while
 * the last one writes to the sink directly. A failing writer is expected to cost one report on a
 * separate writer, with no exception reaching the code that logs.
 */
using System.Text;
using Quellary.Engine.Diagnostics;

namespace Quellary.Engine.Tests.Diagnostics;

public sealed class TextWriterLogSinkTests
{
    public static TheoryData<string> FailingWriters => new() { "throws", "disposed", "/dev/full" };

    private static TextWriter OpenFailing(string kind)
    {
        switch (kind)
        {
            case "throws":
                // TextWriter's other Write overloads end up in Write(char) by default, so the
                // single override in FailingWriter is enough to make whole lines fail.
                return new FailingWriter();
            case "disposed":
                var closed = new StringWriter();
                closed.Dispose();
                return closed;
            default:
                // A full disk: the open succeeds, every write that reaches the device fails.
                return new StreamWriter(kind, append: false, new UTF8Encoding(false));
        }
    }

    [Theory]
    [MemberData(nameof(FailingWriters))]
    public void A_log_whose_writer_fails_reports_it_once_and_keeps_the_game_running(string kind)
    {
        var report = new StringWriter();
        var sink = new TextWriterLogSink(OpenFailing(kind), "log file 'x.log'", report, ownsWriter: true);
        var log = new Log();
        log.AddSink(sink);

        log.Info("first");
        log.Error("second");
        log.Warning("third");
        sink.Dispose();

        Assert.True(sink.HasFailed);
        // The log counts the error although its sink could not write it.
        Assert.Equal(1, log.ErrorCount);
        // Three lines and the Dispose all meet the broken writer, yet just one report line may
        // come out.
        var line = Assert.Single(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("log file 'x.log' cannot be written", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sink_that_fails_does_not_keep_the_other_sinks_from_their_lines()
    {
        var memory = new MemoryLogSink();
        var log = new Log();
        // The failing sink is added ahead of the memory sink, so an escaping exception would cost
        // the memory sink its line.
        log.AddSink(new TextWriterLogSink(new FailingWriter(), faultReport: TextWriter.Null));
        log.AddSink(memory);

        log.Error("still heard");

        Assert.True(memory.Contains("still heard"));
    }

    [Fact]
    public void A_working_writer_gets_every_line_with_its_level()
    {
        var writer = new StringWriter();
        var sink = new TextWriterLogSink(writer);

        sink.Write(LogLevel.Info, "a");
        sink.Write(LogLevel.Warning, "b");
        sink.Write(LogLevel.Error, "c");

        // Line endings are normalised because StringWriter ends lines with the platform's newline.
        Assert.Equal("[info] a\n[warning] b\n[error] c\n", writer.ToString().ReplaceLineEndings("\n"));
        Assert.False(sink.HasFailed);
    }

    private sealed class FailingWriter : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");
    }
}
