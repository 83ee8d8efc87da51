namespace Quellary.Engine.Diagnostics;

/// <summary>Writes lines as "[level] message" to a text writer (stderr, a log file).</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter _writer;

    public TextWriterLogSink(TextWriter writer)
    {
        _writer = writer;
    }

    public void Write(LogLevel level, string message)
    {
        _writer.WriteLine($"[{Prefix(level)}] {message}");
        _writer.Flush();
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
