namespace Quellary.Engine.Scene;

/// <summary>
/// A scene that can be loaded by index: a build function that fills a new scene and yields its progress (0–1)
/// between steps, so a background load spreads over frames.
/// </summary>
public sealed record SceneDefinition(string Name, Func<Scene, IEnumerable<float>> Build);
