using Quellary.Game.Hosting;

namespace Quellary.Desktop.Hosting;

/// <summary>What the command line asked for: a run with its options, the help text, or nothing because it was wrong.</summary>
public sealed record ParsedCommandLine
{
    public LaunchOptions Options { get; init; } = new();

    public bool ShowHelp { get; init; }

    /// <summary>One line that says which option was wrong and why, or null.</summary>
    public string? Error { get; init; }
}
