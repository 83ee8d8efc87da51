using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>What building a map made: its first spawn point, the lane debug lines and counts for the report.</summary>
public sealed record BuiltMap(Transform Spawn, SceneObject LaneLines, int StaticRenderers, int Props, int TrafficLights);
