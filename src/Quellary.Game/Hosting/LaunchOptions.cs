namespace Quellary.Game.Hosting;

/// <summary>How one run of the game is set up: the same options headless and windowed.</summary>
public sealed record LaunchOptions
{
    /// <summary>The frame time of runs without a fixed one of their own.</summary>
    public const float DefaultFixedDeltaTime = 1f / 60f;

    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting, or null to run until asked to quit.</summary>
    public long? Frames { get; init; }

    /// <summary>The fixed frame time asked for, or null for the platform's frame time.</summary>
    public float? FixedDeltaTime { get; init; }

    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public string? ScriptPath { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Frame of the screenshot, or null for the last frame.</summary>
    public long? ScreenshotAt { get; init; }

    /// <summary>The window's size in pixels; null for the 1280×720 the UI is laid out at.</summary>
    public WindowSize? Window { get; init; }

    public string? DumpStatePath { get; init; }

    public string? LogPath { get; init; }

    /// <summary>Builds the front layer the publisher ships, with its frequent reminders, instead of the desktop's.</summary>
    public bool PublisherEdition { get; init; }

    /// <summary>Opens straight on the game scene, past the start scene: for test fixtures and the frame benchmark, never a player.</summary>
    public bool SkipsStartScene { get; init; }

    /// <summary>Vehicles on a map's roads, or null for the game's own number: the frame benchmark's truck alone.</summary>
    public int? TrafficPopulation { get; init; }

    /// <summary>Play random input instead of a script, checking the game as it goes (see <see cref="SoakRun"/>).</summary>
    public bool Soak { get; init; }

    /// <summary>The frame time the loop uses: the fixed one, else 1/60 headless, else null (measured).</summary>
    public float? EffectiveFixedDeltaTime => FixedDeltaTime ?? (Headless ? DefaultFixedDeltaTime : null);
}
