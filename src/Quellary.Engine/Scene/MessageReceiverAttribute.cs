namespace Quellary.Engine.Scene;

/// <summary>
/// Marks a component method that may be called by name through <see cref="SceneObject.SendMessage"/>.
/// </summary>
/// <remarks>Names arrive from outside (the host's call-backs), so nothing unmarked is ever reachable that way.</remarks>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class MessageReceiverAttribute : Attribute
{
}
