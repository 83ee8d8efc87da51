namespace Quellary.Engine.Host;

/// <summary>The desktop has no host application: every call fails.</summary>
public sealed class NoHostBridge : IHostBridge
{
    public bool TryCall(string methodName, params string[] arguments) => false;
}
