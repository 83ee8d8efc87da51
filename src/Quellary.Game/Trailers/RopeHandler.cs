using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Game.Trailers;

/// <summary>The hose rope from the truck to the firefighter: attached while on foot, measured and drawn as a tube each frame.</summary>
/// <remarks>The nodes live under <see cref="NodeRoot"/>, which is active only while the rope is attached.</remarks>
public sealed class RopeHandler : Component
{
    public const float DefaultMaxRopeDistance = 50f;

    private static readonly Singleton<RopeHandler> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static RopeHandler? Instance => InstanceSlot.Instance;

    /// <summary>The nodes in order, from the truck end to the firefighter end.</summary>
    public List<Transform> RopeJoints { get; } = [];

    /// <summary>The tube pieces that draw the rope, one between each pair of neighbouring nodes.</summary>
    public List<MeshRenderer> RopeRenderer { get; } = [];

    /// <summary>Holds the nodes and the tube; active exactly while the hose is attached.</summary>
    public SceneObject? NodeRoot { get; set; }

    /// <summary>Thickness of the drawn hose in metres.</summary>
    public float RopeWidth { get; set; } = 0.12f;

    /// <summary>Sum of the distances between neighbouring nodes, as of the last frame.</summary>
    public float CurRopeDistance { get; private set; }

    /// <summary>The longest the rope may be: the firefighter walks no farther than this from the truck.</summary>
    public float MaxRopeDistance { get; set; } = DefaultMaxRopeDistance;

    /// <summary>Whether the hose runs from the truck to the firefighter now.</summary>
    public bool IsAttached => NodeRoot?.ActiveInHierarchy == true;

    /// <summary>Where the rope leaves the truck.</summary>
    public Vector3 StartPosition => RopeJoints.Count > 0 ? RopeJoints[0].Position : Vector3.Zero;

    /// <summary>Where the rope ends at the firefighter: the nozzle's end of the hose.</summary>
    public Vector3 EndPosition => RopeJoints.Count > 0 ? RopeJoints[^1].Position : Vector3.Zero;

    /// <summary>Straight-line distance from the truck's hose point to the nozzle.</summary>
    public float EndDistance => RopeJoints.Count > 1 ? Vector3.Distance(RopeJoints[0].Position, RopeJoints[^1].Position) : 0f;

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void OnDestroy() => InstanceSlot.Release(this);

    /// <summary>Runs the hose out from the truck (true) or reels it in (false); its nodes take their places as they wake.</summary>
    public void SetAttached(bool attached)
    {
        NodeRoot?.SetActive(attached);
        if (!attached)
        {
            CurRopeDistance = 0f;
        }
        else
        {
            Measure();
        }
    }

    public float GetRopeJointDistance() => RopeJoints.Count > 0 ? CurRopeDistance / RopeJoints.Count : 0f;

    protected override void Update()
    {
        if (IsAttached)
        {
            Measure();
        }
    }

    private void Measure()
    {
        var length = 0f;
        for (var i = 0; i + 1 < RopeJoints.Count; i++)
        {
            var from = RopeJoints[i].Position;
            var to = RopeJoints[i + 1].Position;
            length += Vector3.Distance(from, to);
            if (i < RopeRenderer.Count)
            {
                Stretch(RopeRenderer[i], from, to);
            }
        }
        CurRopeDistance = length;
    }

    /// <summary>Lays one unit cylinder (upright along Y) from one node to the next.</summary>
    private void Stretch(MeshRenderer piece, Vector3 from, Vector3 to)
    {
        var span = to - from;
        var length = span.Length();
        piece.Transform.Position = (from + to) * 0.5f;
        if (length > 1e-5f)
        {
            var direction = span / length;
            var axis = Vector3.Cross(Vector3.UnitY, direction);
            var sin = axis.Length();
            var cos = Vector3.Dot(Vector3.UnitY, direction);
            piece.Transform.Rotation = sin > 1e-6f
                ? Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos))
                : cos > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        // A little over the span so neighbouring pieces overlap at the bends instead of showing a gap.
        piece.Size = new Vector3(RopeWidth, length + RopeWidth * 0.5f, RopeWidth);
    }
}
