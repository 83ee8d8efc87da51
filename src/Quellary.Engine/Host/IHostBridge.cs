namespace Quellary.Engine.Host;

/// <summary>Calls into the host application that wraps the game, by method name with 0–3 text arguments.</summary>
/// <remarks>Call-backs from the host arrive as messages to named scene objects.</remarks>
public interface IHostBridge
{
    /// <summary>Calls the host method; returns false when there is no host or it has no such method.</summary>
    bool TryCall(string methodName, params string[] arguments);
}
