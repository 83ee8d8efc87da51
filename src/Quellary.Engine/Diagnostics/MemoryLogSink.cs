namespace Quellary.Engine.Diagnostics;

/// <summary>Keeps every line in memory, so tests can assert what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    public bool Contains(string message) => _lines.Exists(line => line.Message == message);

    public int Count(string message) => _lines.Count(line => line.Message == message);

    public void Clear() => _lines.Clear();
}
