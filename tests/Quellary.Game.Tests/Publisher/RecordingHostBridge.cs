using Quellary.Engine.Host;

namespace Quellary.Game.Tests.Publisher;

/// <summary>A host that knows some method names, records every call it gets, and can be told to throw.</summary>
internal sealed class RecordingHostBridge : IHostBridge
{
    public List<(string Method, string[] Arguments)> Calls { get; } = [];

    /// <summary>Names the host has; null means it has every name.</summary>
    public HashSet<string>? Known { get; init; }

    public bool Throws { get; init; }

    public IEnumerable<string> Methods => Calls.Select(call => call.Method);

    public bool TryCall(string methodName, params string[] arguments)
    {
        Calls.Add((methodName, arguments));
        if (Throws)
        {
            throw new InvalidOperationException("host fell over");
        }
        return Known?.Contains(methodName) ?? true;
    }
}
