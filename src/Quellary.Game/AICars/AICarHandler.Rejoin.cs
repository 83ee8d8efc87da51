using System.Collections;
using System.Numerics;
using Quellary.Engine.Navigation;
using Quellary.Engine.Physics;
using Quellary.Engine.Timing;
using Quellary.Game.Content;
using Quellary.Game.World;

namespace Quellary.Game.AICars;

public sealed partial class AICarHandler
{
    public const float RejoinDelay = 2f;

    /// <summary>Metres between two raw samples of the coarse path.</summary>
    public const float SampleSpacing = 20f;

    public const string SampleFailedError = "Failed to SamplePosition D:";

    public const string GroundAlignmentError = "Failed to hit ground alignment raycast!";

    public const string FinalPointError = "Failed to raycast final point. Final point not added to path list!";

    /// <summary>Degrees between the probes laid round an edge point to find the off-road side.</summary>
    private const float EdgeProbeStep = 30f;

    /// <summary>Everything a planning ray may land on: the car itself and the rest of the traffic are not ground.</summary>
    private const int GroundMask = GameLayers.Standable & ~(1 << GameLayers.AIVehicles);

    private const int RoadMask = 1 << GameLayers.Road;

    private readonly NavMeshPath _pathBuffer = new();
    private readonly NavMeshPath _coarsePath = new();
    private readonly List<Vector3> _rawSamples = [];
    private readonly List<Vector3> _waypoints = [];
    private Sequence? _rejoinDelay;
    private Sequence? _planning;

    /// <summary>The rejoin path state.</summary>
    public AICarVehicleData PathData { get; } = new();

    /// <summary>The mesh a rejoining car plans on; unset, the active map's. Scenes without a world set it themselves.</summary>
    public NavMesh? NavigationMesh { get; set; }

    private NavMesh? ActiveNavMesh => NavigationMesh ?? WorldManager.Instance?.ActiveNavMesh;

    private PhysicsWorld Physics => PhysicsWorld.Of(SceneObject.Scene);

    /// <summary>Starts a rejoin from scratch: any earlier run is dropped, and the plan begins after the delay.</summary>
    public void InitialRejoinPathDelay()
    {
        StopRejoin();
        PathData.Clear();
        _rejoinDelay = StartSequence(RejoinAfterDelay());
    }

    private IEnumerator RejoinAfterDelay()
    {
        yield return Wait.Seconds(RejoinDelay);
        _rejoinDelay = null;
        GenerateRejoinPath();
    }

    public void GenerateRejoinPath()
    {
        if (SelfVehicleData is { } car)
        {
            _planning = StartSequence(GeneratePath(car.LastTargetPosition));
        }
    }

    private void StopRejoin()
    {
        if (_rejoinDelay is { } delay)
        {
            StopSequence(delay);
            _rejoinDelay = null;
        }
        if (_planning is { } planning)
        {
            StopSequence(planning);
            _planning = null;
        }
        PathData.IsPlanning = false;
    }

    /// <summary>The planning run: a coarse path on the mesh, sampled every 20 m, each sample moved to a lane-like line a quarter of the road in from its right-hand edge; one ray or probe a frame.</summary>
    /// <remarks>While the car is still off its lane a finished run starts the next towards where the lane entry is now, in the same sequence.</remarks>
    public IEnumerator GeneratePath(Vector3 Destination)
    {
        while (true)
        {
            PathData.IsPlanning = true;
            var mesh = ActiveNavMesh;
            if (mesh is null || !GroundedMeshPoint(mesh, Transform.Position, out var start))
            {
                PathData.IsPlanning = false;
                yield break;
            }
            yield return null;
            if (!GroundedMeshPoint(mesh, Destination, out var end))
            {
                PathData.IsPlanning = false;
                yield break;
            }
            yield return null;
            if (!mesh.CalculatePath(start, end, _coarsePath))
            {
                PathData.IsPlanning = false;
                yield break;
            }
            yield return null;

            _rawSamples.Clear();
            var corners = _coarsePath.Corners;
            for (var c = 1; c < corners.Count; c++)
            {
                var previous = corners[c - 1];
                var corner = corners[c];
                var n = (int)MathF.Ceiling(Vector3.Distance(previous, corner) / SampleSpacing);
                float? height = null;
                for (var k = 0; k < n; k++)
                {
                    var q = Vector3.Lerp(previous, corner, (float)k / n);
                    if (height is { } h)
                    {
                        q.Y = h;
                    }
                    if (Physics.Raycast(q, -Vector3.UnitY, out var down, 50f, RoadMask) || Physics.Raycast(q, Vector3.UnitY, out down, 50f, RoadMask))
                    {
                        q = down.Point;
                    }
                    if (mesh.SamplePosition(q, 50f, out var sample))
                    {
                        _rawSamples.Add(sample);
                        height = sample.Y;
                    }
                    else
                    {
                        Log.Error(SampleFailedError);
                    }
                    yield return null;
                }
            }

            _waypoints.Clear();
            foreach (var raw in _rawSamples)
            {
                if (!EdgePoint(mesh, raw, out var edge))
                {
                    continue;
                }
                var reference = _waypoints.Count == 0 ? -Transform.Forward : Flat(_waypoints[^1] - edge);
                var offSum = Vector3.Zero;
                var angleSum = 0f;
                var count = 0;
                for (var angle = 0f; angle < 360f; angle += EdgeProbeStep)
                {
                    var direction = Vector3.Transform(reference, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f)));
                    if (!Physics.Raycast(edge + direction * 2f + Vector3.UnitY * 5f, -Vector3.UnitY, out var ground, 50f, GroundMask))
                    {
                        Log.Error(GroundAlignmentError);
                    }
                    else if (!mesh.SamplePosition(ground.Point, 1f, out _))
                    {
                        offSum += ground.Point;
                        angleSum += angle;
                        count++;
                    }
                    yield return null;
                }
                if (count > 0)
                {
                    var off = offSum / count;
                    var meanAngle = angleSum / count;
                    var across = Flat(edge - new Vector3(off.X, edge.Y, off.Z));
                    for (var k = 1; k <= 4; k++)
                    {
                        if (!mesh.SamplePosition(edge + across * (5f * k), 5f, out var inside) || !EdgePoint(mesh, inside, out var opposite)
                            || Vector3.Distance(edge, opposite) < 5f)
                        {
                            continue;
                        }
                        // The probes turn from F, which points back along the way: an edge on F's right is on the left of
                        // travel. Traffic here keeps right, so the waypoint lies a quarter of the road in from the right-hand edge.
                        var t = meanAngle < 180f ? 0.75f : 0.25f;
                        if (mesh.SamplePosition(edge + (opposite - edge) * t, 15f, out var waypoint))
                        {
                            _waypoints.Add(waypoint);
                            yield return null;
                        }
                        break;
                    }
                }
                yield return null;
            }

            if (Physics.Raycast(Destination + Vector3.UnitY * 3f, -Vector3.UnitY, out var final, 50f, GroundMask))
            {
                _waypoints.Add(final.Point);
            }
            else
            {
                Log.Error(FinalPointError);
            }
            PathData.GeneratedPath.Clear();
            PathData.GeneratedPath.AddRange(_waypoints);
            PathData.HasPathGenerated = true;
            PathData.CurPathId = FirstWaypointAhead();
            PathData.Path = null;
            PathData.IsPlanning = false;
            if (SelfVehicleData is not { IsOnRoad: false } car || IsDestroyed)
            {
                break;
            }
            Destination = car.LastTargetPosition;
        }
        _planning = null;
    }

    /// <summary>Where following a new plan starts: the run took a while, so the waypoints the car has driven past since are skipped instead of turned back for.</summary>
    private int FirstWaypointAhead()
    {
        var path = PathData.GeneratedPath;
        var position = Transform.Position;
        var forward = Transform.Forward;
        for (var i = 0; i < path.Count - 1; i++)
        {
            var offset = path[i] - position;
            if (Vector3.Dot(offset, forward) > 0f && offset.Length() > PathData.DistanceToReachWaypoint)
            {
                return i;
            }
        }
        return Math.Max(0, path.Count - 1);
    }

    /// <summary>The mesh point under a position: a ray down from 5 m above, then the mesh within 100 m of where it lands.</summary>
    private bool GroundedMeshPoint(NavMesh mesh, Vector3 position, out Vector3 point)
    {
        point = default;
        return Physics.Raycast(position + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 100f, GroundMask)
            && mesh.SamplePosition(hit.Point, 100f, out point);
    }

    /// <summary>The road's edge nearest a point, taken onto the mesh.</summary>
    private static bool EdgePoint(NavMesh mesh, Vector3 position, out Vector3 point)
    {
        point = default;
        return mesh.FindClosestEdge(position, float.PositiveInfinity, out var edge) && mesh.SamplePosition(edge.Point, 10f, out point);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.UnitZ;
    }

    /// <summary>Steers along the planned waypoints leg by leg, and puts the car back on its lane when the way fails or has been driven.</summary>
    public void UpdateAIInputs()
    {
        var data = PathData;
        if (!data.HasPathGenerated)
        {
            return;
        }
        if (data.HasReachedDestination)
        {
            ReturnToLane();
            return;
        }
        if (data.Path is { } path)
        {
            if (path.Status != NavPathStatus.Complete)
            {
                return;
            }
            var corner = path.Corners[data.CornerId];
            AIInputCalculation(SelfRigidbody?.Position ?? Transform.Position, corner, out var distance);
            if (data.CurPathId >= data.GeneratedPath.Count - 1)
            {
                // The last waypoint is where the lane entry was when planned: once the car is there, or has caught up with
                // the entry itself, it drives on along the lane.
                data.HasReachedDestination = data.CornerId == path.Corners.Count - 1 && distance <= data.DistanceToReachWaypoint
                    || SelfVehicleData is { } car && Vector3.Distance(Transform.Position, car.LastTargetPosition) <= data.DistanceToReachWaypoint;
                return;
            }
            if (distance <= data.DistanceToReachWaypoint)
            {
                data.CornerId++;
                if (data.CornerId >= path.Corners.Count)
                {
                    UpdateDestination();
                }
            }
            return;
        }
        data.HasReachedDestination = !PlanLeg(data);
    }

    /// <summary>The path from the car to the current waypoint; false on any navigation failure or when there is no waypoint.</summary>
    private bool PlanLeg(AICarVehicleData data)
    {
        if (ActiveNavMesh is not { } mesh || data.CurPathId >= data.GeneratedPath.Count)
        {
            return false;
        }
        var position = SelfRigidbody?.Position ?? Transform.Position;
        if (!mesh.SamplePosition(position, 150f, out var from) || float.IsInfinity(from.X)
            || !mesh.SamplePosition(data.GeneratedPath[data.CurPathId], 150f, out var to) || float.IsInfinity(to.X)
            || !mesh.CalculatePath(from, to, _pathBuffer) || _pathBuffer.Corners.Count == 0)
        {
            return false;
        }
        data.Path = _pathBuffer;
        // Corner 0 is where the car stands; a path of one corner is already at its waypoint and is passed at once.
        data.CornerId = Math.Min(1, _pathBuffer.Corners.Count - 1);
        return true;
    }

    public void UpdateDestination()
    {
        PathData.CurPathId++;
        PathData.Path = null;
    }

    private void ReturnToLane()
    {
        if (SelfRigidbody is { } body)
        {
            body.UseGravity = true;
            body.IsKinematic = true;
        }
        if (SelfVehicleData is { } car)
        {
            car.IsOnRoad = true;
        }
        SetHazardsActive(false);
        SetWheelCollidersActive(false);
        PathData.HasPathGenerated = false;
        TimeSinceLastImpact = ImpactInterval;
    }
}
