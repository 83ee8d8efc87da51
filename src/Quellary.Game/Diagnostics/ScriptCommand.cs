namespace Quellary.Game.Diagnostics;

/// <summary>One line of an input script: at <see cref="Frame"/>, run <see cref="Name"/> with its arguments.</summary>
public sealed record ScriptCommand(long Frame, string Name, IReadOnlyList<string> Arguments, int LineNumber);
