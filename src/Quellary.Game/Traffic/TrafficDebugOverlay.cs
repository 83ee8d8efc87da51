using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Game.Traffic;

/// <summary>F4: a mast over every near traffic vehicle in the colour of its calculation mode, a line ahead of it in the colour of what blocks it, and a rejoining car's planned waypoints and the corner it steers to. F5 damages the car nearest the truck, F6 shoves it off its lane.</summary>
public sealed class TrafficDebugOverlay : Component
{
    /// <summary>Key code of F4, the overlay's toggle.</summary>
    public const int ToggleKey = Quellary.Engine.Input.KeyCode.F1 + 3;

    /// <summary>Key code of F5, which damages the nearest car (two presses set it burning).</summary>
    public const int DamageKey = Quellary.Engine.Input.KeyCode.F1 + 4;

    /// <summary>Key code of F6, which knocks the nearest car off its lane as a hit would, without damage, and shoves it aside.</summary>
    public const int KnockKey = Quellary.Engine.Input.KeyCode.F1 + 5;

    /// <summary>Metres a second of the sideways shove that <see cref="KnockKey"/> gives.</summary>
    public const float KnockSpeed = 8f;

    /// <summary>What one press of <see cref="DamageKey"/> takes, in the units of <c>DamageVehicle</c>.</summary>
    public const float DebugDamage = 50f;

    /// <summary>Modes 0 to 2: green, yellow, orange (mode 3 vehicles are parked out of sight).</summary>
    public static readonly Color[] ModeColors = [new(0.2f, 1f, 0.3f), new(1f, 0.95f, 0.2f), new(1f, 0.5f, 0.1f)];

    /// <summary>Blocked by the player, by another vehicle, making way for a siren.</summary>
    public static readonly Color[] BlockageColors = [new(1f, 0.15f, 0.15f), new(1f, 1f, 1f), new(0.3f, 0.5f, 1f)];

    /// <summary>A rejoining car's waypoints (cyan) and the line to the corner it steers to (magenta).</summary>
    public static readonly Color WaypointColor = new(0.2f, 0.9f, 1f);

    public static readonly Color CornerColor = new(1f, 0.2f, 0.9f);

    private const int PointsPerMast = 6;

    /// <summary>The leg from the last point, the post and the cross on top.</summary>
    private const int PointsPerWaypoint = 8;

    /// <summary>Metres over the road of the lines joining the waypoints, and the height of their posts.</summary>
    private const float WaypointLift = 1f;

    private const float WaypointPost = 2.5f;

    private LineRenderer? _waypointLines;
    private LineRenderer? _cornerLines;
    private int _waypointFill;
    private int _cornerFill;

    private readonly LineRenderer[] _modeLines = new LineRenderer[3];
    private readonly LineRenderer[] _blockageLines = new LineRenderer[3];
    private readonly int[] _modeFill = new int[3];
    private readonly int[] _blockageFill = new int[3];
    private SceneObject? _lines;

    public bool IsShown => _lines is { ActiveSelf: true };

    protected override void Awake()
    {
        _lines = SceneObject.Scene.CreateObject("Traffic Debug Lines", Transform);
        for (var i = 0; i < 3; i++)
        {
            var colour = ModeColors[i];
            _modeLines[i] = SceneObject.Scene.CreateObject($"Mode {i}", _lines.Transform).AddComponent<LineRenderer>(l => l.Color = colour);
            var reason = BlockageColors[i];
            _blockageLines[i] = SceneObject.Scene.CreateObject(((BlockageType)i).ToString(), _lines.Transform).AddComponent<LineRenderer>(l => l.Color = reason);
        }
        _waypointLines = SceneObject.Scene.CreateObject("Rejoin Waypoints", _lines.Transform).AddComponent<LineRenderer>(l => l.Color = WaypointColor);
        _cornerLines = SceneObject.Scene.CreateObject("Rejoin Corner", _lines.Transform).AddComponent<LineRenderer>(l => l.Color = CornerColor);
        _lines.SetActive(false);
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(ToggleKey))
        {
            _lines!.SetActive(!_lines.ActiveSelf);
        }
        if (TrafficLaneManager.Instance is not { } traffic)
        {
            return;
        }
        if (Engine.Input.GetKeyDown(DamageKey))
        {
            NearestCar(traffic)?.DamageVehicle(DebugDamage);
        }
        if (Engine.Input.GetKeyDown(KnockKey) && NearestCar(traffic) is { } car)
        {
            KnockOff(car, traffic.TrafficMonitoredTransforms[0].Position);
        }
    }

    /// <summary>Knocks a car off its lane and shoves it sideways, away from <paramref name="from"/>, so that it has a way back to drive.</summary>
    public static void KnockOff(AICars.AICarHandler car, Vector3 from)
    {
        car.DebugBringOffRoad();
        if (car.SelfRigidbody is { IsKinematic: false } body)
        {
            var side = car.Transform.Right;
            if (Vector3.Dot(side, car.Transform.Position - from) < 0f)
            {
                side = -side;
            }
            body.Velocity += side * KnockSpeed;
        }
    }

    /// <summary>The intact traffic car nearest the truck.</summary>
    public static AICars.AICarHandler? NearestCar(TrafficLaneManager traffic)
    {
        if (traffic.TrafficMonitoredTransforms.Count == 0)
        {
            return null;
        }
        var from = traffic.TrafficMonitoredTransforms[0].Position;
        AICars.AICarHandler? nearest = null;
        var best = float.MaxValue;
        foreach (var car in traffic.CarObjects)
        {
            if (car.VehicleObj is not { } vehicle || car.CarHandler is not { IsDestroyed: false } handler)
            {
                continue;
            }
            var distance = Vector3.DistanceSquared(vehicle.Transform.Position, from);
            if (distance < best)
            {
                best = distance;
                nearest = handler;
            }
        }
        return nearest;
    }

    protected override void LateUpdate()
    {
        if (!IsShown || TrafficLaneManager.Instance is not { ActiveMapTrafficData: { } map } traffic)
        {
            return;
        }
        var capacity = traffic.CarObjects.Count;
        Array.Clear(_modeFill);
        Array.Clear(_blockageFill);
        _waypointFill = 0;
        _cornerFill = 0;
        foreach (var road in map.RoadData)
        {
            foreach (var lane in road.Lanes)
            {
                for (var e = 0; e < lane.TotalActiveAIVehicles; e++)
                {
                    var entry = lane.ActiveAIVehicles[e];
                    if (entry.CalculationMode > 2 || traffic.CarObjects[entry.VehicleID].VehicleObj is not { } vehicle)
                    {
                        continue;
                    }
                    var at = vehicle.Transform.Position;
                    var mode = entry.CalculationMode;
                    var mast = Ensure(_modeLines[mode], capacity * PointsPerMast);
                    var m = _modeFill[mode];
                    mast[m] = at;
                    mast[m + 1] = at + new Vector3(0f, 4f, 0f);
                    mast[m + 2] = at + new Vector3(-0.8f, 4f, 0f);
                    mast[m + 3] = at + new Vector3(0.8f, 4f, 0f);
                    mast[m + 4] = at + new Vector3(0f, 4f, -0.8f);
                    mast[m + 5] = at + new Vector3(0f, 4f, 0.8f);
                    _modeFill[mode] = m + PointsPerMast;
                    var reason = (int)entry.LastBlockageReason;
                    if (reason < 3)
                    {
                        var ahead = Ensure(_blockageLines[reason], capacity * 2);
                        var b = _blockageFill[reason];
                        ahead[b] = at + new Vector3(0f, 1.5f, 0f);
                        ahead[b + 1] = ahead[b] + vehicle.Transform.Forward * traffic.DistanceBetweenVehicles;
                        _blockageFill[reason] = b + 2;
                    }
                    if (traffic.CarObjects[entry.VehicleID] is { IsOnRoad: false, CarHandler: { } handler })
                    {
                        AddRejoin(handler, at);
                    }
                }
            }
        }
        for (var i = 0; i < 3; i++)
        {
            Finish(_modeLines[i], _modeFill[i]);
            Finish(_blockageLines[i], _blockageFill[i]);
        }
        Finish(_waypointLines!, _waypointFill);
        Finish(_cornerLines!, _cornerFill);
    }

    /// <summary>The plan of a car on its way back: a post at each waypoint still ahead, joined up from the car, and a line to the corner it steers to.</summary>
    /// <remarks>Posts, because a line along the road alone is lost in the road from the chase camera.</remarks>
    private void AddRejoin(AICars.AICarHandler handler, Vector3 at)
    {
        var data = handler.PathData;
        if (!data.HasPathGenerated)
        {
            return;
        }
        var lift = new Vector3(0f, WaypointLift, 0f);
        var post = new Vector3(0f, WaypointPost, 0f);
        var path = data.GeneratedPath;
        var from = at + lift;
        for (var i = data.CurPathId; i < path.Count; i++)
        {
            var points = Grow(_waypointLines!, _waypointFill + PointsPerWaypoint);
            var w = _waypointFill;
            var top = path[i] + post;
            points[w] = from;
            points[w + 1] = path[i] + lift;
            points[w + 2] = path[i];
            points[w + 3] = top;
            points[w + 4] = top + new Vector3(-0.6f, 0f, 0f);
            points[w + 5] = top + new Vector3(0.6f, 0f, 0f);
            points[w + 6] = top + new Vector3(0f, 0f, -0.6f);
            points[w + 7] = top + new Vector3(0f, 0f, 0.6f);
            from = path[i] + lift;
            _waypointFill = w + PointsPerWaypoint;
        }
        if (data.Path is { } leg && data.CornerId < leg.Corners.Count)
        {
            var points = Grow(_cornerLines!, _cornerFill + 2);
            points[_cornerFill] = at + lift * 2f;
            points[_cornerFill + 1] = leg.Corners[data.CornerId] + lift;
            _cornerFill += 2;
        }
    }

    /// <summary>Like <see cref="Ensure"/>, for sets whose length is not known ahead: doubled, with what is filled kept.</summary>
    private static Vector3[] Grow(LineRenderer set, int length)
    {
        if (set.Segments.Length < length)
        {
            var grown = new Vector3[Math.Max(length, set.Segments.Length * 2)];
            set.Segments.CopyTo(grown, 0);
            set.Segments = grown;
        }
        return set.Segments;
    }

    /// <summary>The set's point array, grown only when the population outgrew it.</summary>
    private static Vector3[] Ensure(LineRenderer set, int length)
    {
        if (set.Segments.Length < length)
        {
            set.Segments = new Vector3[length];
        }
        return set.Segments;
    }

    /// <summary>Collapses the unused tail onto one point and refreshes the bounds.</summary>
    private static void Finish(LineRenderer set, int used)
    {
        var points = set.Segments;
        var rest = used > 0 ? points[0] : Vector3.Zero;
        for (var i = used; i < points.Length; i++)
        {
            points[i] = rest;
        }
        set.SetSegments(points);
    }
}
