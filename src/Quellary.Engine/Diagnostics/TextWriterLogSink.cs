namespace Quellary.Engine.Diagnostics;

/// <summary>Writes lines as "[level] message" to a text writer (stderr, a log file).</summary>
/// <remarks>
/// A writer that fails (a full disk, a closed pipe) must not take the game down with it: the sink reports its first
/// failure on <c>faultReport</c> and drops every later line.
/// </remarks>
public sealed class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly TextWriter _faultReport;
    private readonly string _name;
    private readonly bool _ownsWriter;

    /// <param name="writer">Where lines go.</param>
    /// <param name="name">What the fault report calls this sink ("log file '…'").</param>
    /// <param name="faultReport">Where the first failure is reported; stderr unless given.</param>
    /// <param name="ownsWriter">Whether <see cref="Dispose"/> closes the writer.</param>
    public TextWriterLogSink(TextWriter writer, string name = "log", TextWriter? faultReport = null, bool ownsWriter = false)
    {
        _writer = writer;
        _name = name;
        _faultReport = faultReport ?? Console.Error;
        _ownsWriter = ownsWriter;
    }

    /// <summary>True once a write has failed; from then on lines are dropped.</summary>
    public bool HasFailed { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (HasFailed)
        {
            return;
        }
        try
        {
            _writer.WriteLine($"[{Prefix(level)}] {message}");
            _writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            HasFailed = true;
            ReportFailure(ex);
        }
    }

    /// <summary>Closes an owned writer; the last buffered lines may be lost if they cannot be written, never the game.</summary>
    public void Dispose()
    {
        if (!_ownsWriter)
        {
            return;
        }
        try
        {
            _writer.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            if (!HasFailed)
            {
                HasFailed = true;
                ReportFailure(ex);
            }
        }
    }

    private void ReportFailure(Exception ex)
    {
        try
        {
            _faultReport.WriteLine($"log: the {_name} cannot be written ({ex.Message}); its further lines are dropped.");
            _faultReport.Flush();
        }
        catch (Exception reportFault) when (reportFault is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Nowhere left to say it; the game goes on without this sink.
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
