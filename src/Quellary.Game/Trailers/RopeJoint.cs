using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Flow;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Trailers;

/// <summary>One node of the hose rope: the ends are pinned to the truck and the firefighter, the others settle between their neighbours on the ground.</summary>
public sealed class RopeJoint : Component
{
    /// <summary>Height above the ground at which a lying node rests, so the drawn hose sits on the ground rather than in it.</summary>
    public const float GroundClearance = 0.1f;

    public Transform? ConnectedTransformPrev { get; set; }

    public Transform? ConnectedTransformNext { get; set; }

    /// <summary>The first node: pinned to the active truck's hose connection point.</summary>
    public bool IsFixedJointPrev { get; set; }

    /// <summary>The last node: pinned to its next transform, the firefighter's nozzle.</summary>
    public bool IsFixedJointNext { get; set; }

    public RigidBody? SelfRigidbody { get; private set; }

    public float TimeSinceRaycastPos { get; private set; }

    public bool CanBeRopeAligned { get; private set; }

    public int RopeID { get; set; }

    public float WantedYPosition { get; private set; }

    protected override void Awake() => SelfRigidbody = GetComponent<RigidBody>();

    protected override void OnEnable()
    {
        if (IsFixedJointPrev)
        {
            ConnectedTransformPrev = HosePoint() ?? ConnectedTransformPrev;
            Pin(ConnectedTransformPrev);
            return;
        }
        if (IsFixedJointNext)
        {
            Pin(ConnectedTransformNext);
            return;
        }
        if (GameManager.Instance?.Player is { } walker)
        {
            Transform.Position = walker.GetPosition();
        }
        WantedYPosition = Transform.Position.Y;
        CanBeRopeAligned = true;
        AlignToGround();
    }

    protected override void Update()
    {
        if (!CanBeRopeAligned)
        {
            return;
        }
        TimeSinceRaycastPos += Time.DeltaTime;
        if (TimeSinceRaycastPos >= RopeID * 0.1f)
        {
            AlignToGround();
        }
    }

    protected override void FixedUpdate()
    {
        if (SelfRigidbody is not { } body)
        {
            return;
        }
        if (IsFixedJointPrev)
        {
            Follow(body, ConnectedTransformPrev);
        }
        else if (IsFixedJointNext)
        {
            Follow(body, ConnectedTransformNext);
        }
        else if (ConnectedTransformPrev is { } prev && ConnectedTransformNext is { } next)
        {
            var middle = (prev.Position + next.Position) * 0.5f;
            body.MovePosition(new Vector3(middle.X, WantedYPosition, middle.Z));
        }
    }

    /// <summary>Finds the ground under the node; with none below it keeps the height it had.</summary>
    private void AlignToGround()
    {
        var layers = GameManager.Instance?.Player?.GroundLayers ?? PhysicsWorld.AllLayers;
        var from = Transform.Position + Vector3.UnitY * 50f;
        if (PhysicsWorld.Of(SceneObject.Scene).Raycast(from, -Vector3.UnitY, out var hit, 100f, layers))
        {
            WantedYPosition = hit.Point.Y + GroundClearance;
        }
        TimeSinceRaycastPos = RopeID * 0.1f;
    }

    private void Pin(Transform? anchor)
    {
        if (anchor is not null)
        {
            Transform.Position = anchor.Position;
        }
        if (SelfRigidbody is { } body)
        {
            body.IsKinematic = true;
        }
    }

    private static void Follow(RigidBody body, Transform? anchor)
    {
        if (anchor is not null)
        {
            body.MovePosition(anchor.Position);
        }
    }

    private static Transform? HosePoint() =>
        VehicleManager.Instance is { } vehicles && vehicles.IsValidId(vehicles.ActiveVehicleId)
            ? vehicles.GetActiveVehicle().HoseConnectionPoint
            : null;
}
