using Quellary.Engine.Scene;
using Quellary.Game.Missions;

namespace Quellary.Game.World;

/// <summary>What building a map made: its first spawn point, the lane debug lines, its fire sites and counts for the report.</summary>
public sealed record BuiltMap(Transform Spawn, SceneObject LaneLines, int StaticRenderers, int Props, int TrafficLights,
    IReadOnlyList<FireGroupHandler> FireSites);
