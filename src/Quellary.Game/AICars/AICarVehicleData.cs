using System.Numerics;
using Quellary.Engine.Navigation;

namespace Quellary.Game.AICars;

/// <summary>A rejoining car's way back: the planned waypoints and the path it is driving to the current one.</summary>
public sealed class AICarVehicleData
{
    /// <summary>The path to the current waypoint; none means one is to be computed.</summary>
    public NavMeshPath? Path { get; set; }

    /// <summary>Waypoints of the last planning run.</summary>
    public List<Vector3> GeneratedPath { get; } = [];

    public int CurPathId { get; set; }

    /// <summary>The corner of <see cref="Path"/> being steered to.</summary>
    public int CornerId { get; set; }

    /// <summary>Following failed or arrived: the car goes back on its lane.</summary>
    public bool HasReachedDestination { get; set; }

    /// <summary>A planning run has delivered waypoints to follow.</summary>
    public bool HasPathGenerated { get; set; }

    /// <summary>Metres within which a corner counts as reached.</summary>
    public float DistanceToReachWaypoint { get; set; } = 15f;

    /// <summary>A planning run is under way.</summary>
    public bool IsPlanning { get; set; }

    /// <summary>Starts a new rejoin with nothing planned.</summary>
    public void Clear()
    {
        Path = null;
        GeneratedPath.Clear();
        CurPathId = 0;
        CornerId = 0;
        HasReachedDestination = false;
        HasPathGenerated = false;
    }
}
