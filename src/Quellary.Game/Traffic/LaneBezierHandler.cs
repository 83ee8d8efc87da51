using System.Numerics;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Traffic;

/// <summary>A lane's curve: position, direction and length by progress 0..1, from cached points and headings.</summary>
/// <remarks>
/// A lane loaded from a map file has no marker objects: <see cref="FromCache"/> fills the caches and the curve
/// kind, and the handler answers the run-time queries while detached. Attached to a start marker it also offers
/// the authoring operations, which move its marker objects.
/// </remarks>
public sealed class LaneBezierHandler : Component
{
    private Transform[] _bezierPoints = [];
    private int _controlPointCount;
    private Log? _detachedLog;

    public Transform? EndPoint { get; set; }

    public bool IsStartPoint { get; set; }

    /// <summary>0, 1 or 2 control markers; their number decides the curve kind.</summary>
    public Transform[] BezierPoints
    {
        get => _bezierPoints;
        set
        {
            _bezierPoints = value;
            _controlPointCount = value.Length;
        }
    }

    /// <summary>Number of control points the curve uses: the markers' count, or the stored count of a loaded lane.</summary>
    public int ControlPointCount => _controlPointCount;

    public List<Transform> JointLanes { get; } = [];

    public bool IsIntersection { get; set; }

    public bool WaitForClearIntersection { get; set; }

    public bool DontWaitForThisLane { get; set; }

    public float CachedLength { get; set; }

    /// <summary>P0 (start), P1, P2 (control points, zero when absent) and P3 (end).</summary>
    public Vector3[] CachedPoints { get; } = new Vector3[4];

    /// <summary>The heading at progress 0, 0.2, 0.4, 0.6, 0.8 and 1.</summary>
    public Quaternion[] CachedDir { get; } = new Quaternion[6];

    /// <summary>A detached lane curve built from stored points, control-point count, length and headings.</summary>
    public static LaneBezierHandler FromCache(
        ReadOnlySpan<Vector3> points, int controlPointCount, float cachedLength, ReadOnlySpan<Quaternion> directions, Log log)
    {
        if (points.Length != 4 || directions.Length != 6)
        {
            throw new ArgumentException("A lane curve needs 4 points and 6 headings.");
        }
        if (controlPointCount is < 0 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(controlPointCount), controlPointCount, "A lane curve has 0, 1 or 2 control points.");
        }
        var handler = new LaneBezierHandler
        {
            IsStartPoint = true,
            CachedLength = cachedLength,
            _controlPointCount = controlPointCount,
            _detachedLog = log,
        };
        points.CopyTo(handler.CachedPoints);
        directions.CopyTo(handler.CachedDir);
        return handler;
    }

    public Vector3 GetPoint(int i) => CachedPoints[i];

    /// <summary>Moves marker i (0 start, 1 and 2 the control markers, 3 the end) and refreshes the cached points.</summary>
    public void SetPoint(int i, Vector3 NewPos)
    {
        var marker = i switch
        {
            0 => Transform,
            1 when _bezierPoints.Length >= 1 => _bezierPoints[0],
            2 when _bezierPoints.Length >= 2 => _bezierPoints[1],
            3 => EndPoint,
            _ => null,
        };
        if (marker is not null)
        {
            marker.Position = NewPos;
        }
        RefreshCachedPoints();
    }

    public Vector3 GetPosition(float t, bool UseBezierCurve)
    {
        if (t == 0f)
        {
            return CachedPoints[0];
        }
        if (t == 1f)
        {
            return CachedPoints[3];
        }
        if (UseBezierCurve)
        {
            if (_controlPointCount >= 2)
            {
                return Bezier.GetPoint(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], t);
            }
            if (_controlPointCount == 1)
            {
                return Bezier.GetPoint(CachedPoints[0], CachedPoints[1], CachedPoints[3], t);
            }
        }
        return CachedPoints[0] + (CachedPoints[3] - CachedPoints[0]) * t;
    }

    /// <summary>The cached length, measured (and cached) when it is 0 or <paramref name="ForceRegen"/> is set.</summary>
    public float GetLength(int Accuracy, bool ForceRegen)
    {
        if (CachedLength > 0f && !ForceRegen)
        {
            return CachedLength;
        }
        CachedLength = _controlPointCount switch
        {
            >= 2 => Bezier.GetLength(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], Accuracy, LogTarget),
            1 => Bezier.GetLength(CachedPoints[0], CachedPoints[1], CachedPoints[3], Accuracy, LogTarget),
            _ => Vector3.Distance(CachedPoints[0], CachedPoints[3]),
        };
        return CachedLength;
    }

    public Vector3 GetVelocity(float t) => _controlPointCount switch
    {
        >= 2 => Bezier.GetFirstDerivative(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], t),
        1 => Bezier.GetFirstDerivative(CachedPoints[0], CachedPoints[1], CachedPoints[3], t),
        _ => CachedPoints[3] - CachedPoints[0],
    };

    /// <summary>The stored heading nearest to <paramref name="t"/> (six samples, halves round to even).</summary>
    public Quaternion GetDirection(float t) => CachedDir[(int)MathF.Round(Math.Clamp(t, 0f, 1f) * 5f, MidpointRounding.ToEven)];

    /// <summary>Drops the start, end and control markers onto the "Road" surface below each; the cache is left as it is.</summary>
    public void SnapPointsToRoadSurface()
    {
        var world = PhysicsWorld.Of(SceneObject.Scene);
        var roadMask = LayerRegistry.Mask("Road");
        var markers = new List<Transform> { Transform };
        if (EndPoint is not null)
        {
            markers.Add(EndPoint);
        }
        if (_bezierPoints.Length >= 2)
        {
            markers.Add(_bezierPoints[1]);
        }
        if (_bezierPoints.Length >= 1)
        {
            markers.Add(_bezierPoints[0]);
        }
        foreach (var marker in markers)
        {
            if (world.Raycast(marker.Position + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 1000f, roadMask))
            {
                marker.Position = hit.Point;
                LogTarget.Info(marker.SceneObject.Name + " snapped to road surface!");
            }
            else
            {
                LogTarget.Info("Could not find any valid surfaces below " + marker.SceneObject.Name + " to snap to!");
            }
        }
    }

    /// <summary>Adds a control marker named "Bezier n" on the current curve, a third further along per marker.</summary>
    public void AddBezierPoint()
    {
        var n = _bezierPoints.Length;
        var marker = SceneObject.Scene.CreateObject("Bezier " + n, Transform);
        marker.Transform.Position = GetPosition((n + 1) * 0.333f, true);
        var markers = new Transform[n + 1];
        _bezierPoints.CopyTo(markers, 0);
        markers[n] = marker.Transform;
        BezierPoints = markers;
    }

    public void RemoveBezierPoint(int PointID)
    {
        var removed = _bezierPoints[PointID];
        // The marker leaves the curve now; its object goes at the end of the frame like every destroy.
        removed.SetParent(null);
        removed.SceneObject.SetActive(false);
        SceneObject.Scene.Destroy(removed.SceneObject);
        BezierPoints = [.. _bezierPoints.Where(m => m != removed)];
    }

    /// <summary>Exchanges the start and end markers' world positions; control markers keep theirs.</summary>
    public void SwapStartAndEndPositions()
    {
        if (EndPoint is null)
        {
            return;
        }
        var end = EndPoint;
        end.SetParent(null);
        foreach (var marker in _bezierPoints)
        {
            marker.SetParent(null);
        }
        (Transform.Position, end.Position) = (end.Position, Transform.Position);
        end.SetParent(Transform);
        foreach (var marker in _bezierPoints)
        {
            marker.SetParent(Transform);
        }
    }

    protected override void Awake()
    {
        if (IsStartPoint && EndPoint is not null)
        {
            RefreshCachedPoints();
        }
    }

    private Log LogTarget => _detachedLog ?? Log;

    private void RefreshCachedPoints()
    {
        if (!IsStartPoint || EndPoint is null)
        {
            return;
        }
        CachedPoints[0] = Transform.Position;
        CachedPoints[1] = _bezierPoints.Length >= 1 ? _bezierPoints[0].Position : Vector3.Zero;
        CachedPoints[2] = _bezierPoints.Length >= 2 ? _bezierPoints[1].Position : Vector3.Zero;
        CachedPoints[3] = EndPoint.Position;
    }
}
