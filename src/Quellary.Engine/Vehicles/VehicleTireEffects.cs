using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Vehicles;

/// <summary>Tells when the tyres skid and lays dark marks on the ground behind the skidding wheels.</summary>
/// <remarks>
/// The marks are a fixed ring of flat boxes outside the vehicle, reused oldest first, so skidding allocates nothing:
/// they are made when the vehicle starts and wait, inactive, until their first skid.
/// Each mark runs from the wheel's last mark to where the wheel is, so a skid leaves one unbroken trail.
/// </remarks>
public sealed class VehicleTireEffects : Component
{
    private readonly List<Transform> _marks = [];
    private readonly Stack<Transform> _spares = [];
    private Vector3[] _lastMark = [];
    private VehicleController? _controller;
    private SceneObject? _markRoot;
    private int _nextMark;

    /// <summary>Sideways slip (sideways over forward speed) above which a tyre skids.</summary>
    public float SidewaysSkidSlip { get; set; } = 0.3f;

    /// <summary>Forward slip (spare drive or brake force per newton of load) above which a tyre spins or locks.</summary>
    public float ForwardSkidSlip { get; set; } = 0.35f;

    /// <summary>Slower than this (m/s) nothing skids.</summary>
    public float MinSkidSpeed { get; set; } = 3f;

    /// <summary>How many marks stay on the ground.</summary>
    public int MarkCount { get; set; } = 64;

    /// <summary>Shortest mark of one wheel, in metres; a mark is laid once the wheel has slid this far.</summary>
    public float MarkSpacing { get; set; } = 0.6f;

    /// <summary>A wheel that moved farther than this between steps was moved, not skidding: its trail starts again.</summary>
    public float MaxMarkLength { get; set; } = 4f;

    /// <summary>True when any tyre skidded at the last physics step.</summary>
    public bool IsSkidding { get; private set; }

    /// <summary>Marks laid since the start; the ring reuses the oldest beyond <see cref="MarkCount"/>.</summary>
    public int MarksLaid { get; private set; }

    public bool IsWheelSkidding(VehicleWheel wheel)
    {
        ArgumentNullException.ThrowIfNull(wheel);
        if (!wheel.Collider.GetGroundHit(out var hit))
        {
            return false;
        }
        var body = _controller?.Body;
        if (body is null || body.Velocity.Length() < MinSkidSpeed)
        {
            return false;
        }
        return MathF.Abs(hit.SidewaysSlip) > SidewaysSkidSlip || MathF.Abs(hit.ForwardSlip) > ForwardSkidSlip;
    }

    protected internal override void OnDisable() => IsSkidding = false;

    protected internal override void Start()
    {
        if (MarkCount <= 0)
        {
            return;
        }
        var marks = MarkRoot().Transform;
        marks.EnsureChildCapacity(MarkCount);
        _marks.EnsureCapacity(MarkCount);
        var spares = SceneObject.Scene.CreateObject(SceneObject.Name + " Spare Skid Marks");
        spares.SetActive(false);
        while (_spares.Count < MarkCount)
        {
            _spares.Push(CreateMark(spares.Transform).Transform);
        }
    }

    protected internal override void FixedUpdate()
    {
        _controller ??= GetComponent<VehicleController>();
        if (_controller is null)
        {
            IsSkidding = false;
            return;
        }
        var wheels = _controller.Wheels;
        if (_lastMark.Length != wheels.Count)
        {
            _lastMark = new Vector3[wheels.Count];
        }
        var skidding = false;
        for (var i = 0; i < wheels.Count; i++)
        {
            if (!IsWheelSkidding(wheels[i]))
            {
                _lastMark[i] = new Vector3(float.NaN);
                continue;
            }
            skidding = true;
            wheels[i].Collider.GetGroundHit(out var hit);
            var from = _lastMark[i];
            var length = Vector3.Distance(from, hit.Point);
            if (float.IsNaN(from.X) || length > MaxMarkLength)
            {
                _lastMark[i] = hit.Point;
            }
            else if (length >= MarkSpacing)
            {
                LayMark(from, hit.Point, hit.Normal);
                _lastMark[i] = hit.Point;
            }
        }
        IsSkidding = skidding;
    }

    protected internal override void OnDestroy()
    {
        if (_markRoot is { } root)
        {
            SceneObject.Scene.Destroy(root);
        }
        if (_spares.Count > 0 && _spares.Peek().Parent is { } spares)
        {
            SceneObject.Scene.Destroy(spares.SceneObject);
        }
    }

    private void LayMark(Vector3 from, Vector3 to, Vector3 normal)
    {
        var along = to - from;
        along -= normal * Vector3.Dot(along, normal);
        var length = along.Length();
        if (MarkCount <= 0 || length < 0.01f)
        {
            return;
        }
        var root = MarkRoot().Transform;
        Transform mark;
        if (_marks.Count < MarkCount)
        {
            if (_spares.TryPop(out var spare))
            {
                spare.SetParent(root, worldPositionStays: false);
                mark = spare;
            }
            else
            {
                mark = CreateMark(root).Transform;
            }
            _marks.Add(mark);
        }
        else
        {
            mark = _marks[_nextMark];
        }
        _nextMark = (_nextMark + 1) % MarkCount;
        MarksLaid++;
        mark.Position = (from + to) * 0.5f + normal * 0.015f;
        mark.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, -along / length, normal));
        // A touch longer than the gap so neighbouring marks overlap instead of leaving a seam.
        mark.LocalScale = new Vector3(1f, 1f, length + 0.05f);
    }

    private SceneObject MarkRoot() => _markRoot ??= SceneObject.Scene.CreateObject(SceneObject.Name + " Skid Marks");

    private SceneObject CreateMark(Transform parent)
    {
        var created = SceneObject.Scene.CreateObject("Skid Mark", parent);
        created.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Box;
            r.Size = new Vector3(0.35f, 0.02f, 1f);
            r.CastShadows = false;
            r.Material = new Material(new Color(0.08f, 0.08f, 0.08f));
        });
        return created;
    }
}
