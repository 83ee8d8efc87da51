using Quellary.Engine.Scene;

namespace Quellary.Game.Scenes;

/// <summary>One root object and one truck spawn point per map, in map order.</summary>
internal sealed record MapParts(IReadOnlyList<SceneObject> Roots, IReadOnlyList<Transform> SpawnPoints);
