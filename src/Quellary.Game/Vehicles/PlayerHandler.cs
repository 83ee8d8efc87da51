/*
 * Moves and turns a walking character once per physics step. SetWantedRotationPlayer gathers look
 * input between steps; FixedUpdate then reads the movement axes, walks with MovePlayer, turns with
 * RotatePlayer and clears the gathered look. A step follows the ground, stops short of obstacles
 * and is refused when it leads further from the active vehicle beyond the rope's reach. LastYPos
 * carries the last walking height from step to step, so a teleport must go through
 * SetSpawnPosition, which resets it.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Flow;
using Quellary.Game.Input;
using Quellary.Game.Trailers;

namespace Quellary.Game.Vehicles;

/// <summary>The firefighter on foot: walks within the hose rope's reach of the truck, looks around, bobs his head.</summary>
/// <remarks>The hose's water stream arrives with the firefighting jobs; until then the hose is a switch only.</remarks>
public sealed class PlayerHandler : Component
{
    public const string HoseLimitMessage =
        "Hose at max length! Can't move any further from the fire truck! Get back in your fire truck and move it closer!";

    private static readonly Singleton<PlayerHandler> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static PlayerHandler? Instance => InstanceSlot.Instance;

    public bool IsHoseActive { get; private set; }

    public Transform? CameraTransform { get; set; }

    public float HeadbobVal { get; private set; }

    public bool HeadbobRise { get; private set; } = true;

    public int GroundLayers { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>
    /// A mask of 0, the default, turns the obstacle check in MovePlayer off.
    /// </summary>
    public int ObstacleLayers { get; set; }

    public int ExitVehicleObstacleLayers { get; set; }

    public Vector2 WantedRotation { get; private set; }

    public float LastYPos { get; private set; }

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        LastYPos = Transform.Position.Y;
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);

    protected override void FixedUpdate()
    {
        var input = InputManager.Instance;
        var delta = input is null
            ? Vector2.Zero
            : new Vector2(input.GetHorizontalTurn(InputManager.MovementType.Movement), input.GetAcceleration(InputManager.MovementType.Movement));
        MovePlayer(delta);
        RotatePlayer(WantedRotation);
        // Cleared once used, or a frame with two physics steps would apply the same look twice.
        WantedRotation = Vector2.Zero;
    }

    public void ToggleHose() => IsHoseActive = !IsHoseActive;

    public void ForceDisableHose() => IsHoseActive = false;

    /// <summary>True when nothing that blocks leaving the truck lies within a metre of a point.</summary>
    public bool CanSpawnAtPosition(Vector3 Position) =>
        !PhysicsWorld.Of(SceneObject.Scene).CheckSphere(Position, 1f, ExitVehicleObstacleLayers);

    public void SetSpawnPosition(Vector3 Position, Vector3 Forward)
    {
        Transform.Position = Position;
        // Only the heading is kept: a forward of +Z gives yaw 0 and +X gives 90. A direction
        // pointing straight up or down has no heading and falls back to 0.
        var flat = new Vector3(Forward.X, 0f, Forward.Z);
        var yaw = flat.LengthSquared() > 1e-8f ? MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI : 0f;
        Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // Without this, a first step that finds no ground would pull the character to the height
        // of the old place.
        LastYPos = Position.Y;
    }

    public Vector3 GetPosition() => Transform.Position;

    public Quaternion GetRotation() => Transform.Rotation;

    public Vector3 GetCameraPosition() => (CameraTransform ?? Transform).Position;

    public Quaternion GetCameraRotation() => (CameraTransform ?? Transform).Rotation;

    /// <summary>
    /// Subtracts, and RotatePlayer negates X again, so a positive X delta raises the yaw while a
    /// positive Y delta lowers the pitch. Calls between two physics steps add up.
    /// </summary>
    public void SetWantedRotationPlayer(Vector2 Delta) =>
        WantedRotation -= Delta * Time.DeltaTime * (GameManager.Instance?.RotationSensitivity ?? GameManager.DefaultRotationSensitivity);

    /// <summary>One physics step of walking: onto the ground, short of obstacles, within hose reach, with a head bob.</summary>
    public void MovePlayer(Vector2 Delta)
    {
        var world = PhysicsWorld.Of(SceneObject.Scene);
        var position = Transform.Position;
        var candidate = position + Transform.Forward * Delta.Y + Transform.Right * Delta.X;
        // The ray starts 20 above the character and so reaches 80 below. The walking height is 1.5
        // over the hit; with no hit the last height holds.
        var height = world.Raycast(position + Vector3.UnitY * 20f, -Vector3.UnitY, out var ground, 100f, GroundLayers)
            ? ground.Point.Y + 1.5f
            : LastYPos;
        var wanted = new Vector3(candidate.X, height, candidate.Z);
        var toward = wanted - position;
        var n = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) : Vector3.Zero;
        // The line runs one unit behind the character to one unit past the target, so a wall just
        // beyond the step is found too. The stop point lies one unit off its surface.
        if (ObstacleLayers != 0 && n != Vector3.Zero && world.Linecast(position - n, wanted + n, out var wall, ObstacleLayers))
        {
            var stop = wall.Point + wall.Normal;
            wanted = new Vector3(stop.X, height, stop.Z);
        }
        LastYPos = height;
        Bob(Delta.Length());
        if (!WithinHoseReach(position, wanted))
        {
            IngameMessageManager.Instance?.ShowMessage(HoseLimitMessage, 5f, 1f, false);
            return;
        }
        // Covers part of the way per step, 14% at a step of 0.02 s. The same pull towards the
        // walking height keeps the added bob from piling up.
        Transform.Position = Vector3.Lerp(position, wanted, Math.Clamp(Time.DeltaTime * 7f, 0f, 1f)) + Vector3.UnitY * HeadbobVal * 0.01f;
    }

    /// <summary>One physics step of looking, kept between straight up and straight down.</summary>
    public void RotatePlayer(Vector2 Delta)
    {
        var current = Transform.EulerAngles;
        var target = current + new Vector3(Math.Clamp(Delta.Y, -90f, 90f), -Delta.X, 0f);
        // Brings the pitch into 0 to 360, where the allowed ranges are 0 to 90 and 270 to 360.
        // From 80, a turn of 30 gives 110 and is held at 90; from 280, a turn of -30 gives 250 and
        // is held at 270.
        var pitch = ((target.X % 360f) + 360f) % 360f;
        if (pitch is > 90f and <= 180f)
        {
            pitch = 90f;
        }
        else if (pitch is > 180f and < 270f)
        {
            pitch = 270f;
        }
        var t = Math.Clamp(Time.DeltaTime * 13f, 0f, 1f);
        Transform.EulerAngles = new Vector3(LerpAngle(current.X, pitch, t), LerpAngle(current.Y, target.Y, t), 0f);
    }

    private bool WithinHoseReach(Vector3 from, Vector3 to)
    {
        if (VehicleManager.Instance is not { } vehicles || !vehicles.IsValidId(vehicles.ActiveVehicleId)
            || vehicles.GetActiveVehicle().Container is not { } truck)
        {
            return true;
        }
        var now = Vector3.Distance(from, truck.Transform.Position);
        var next = Vector3.Distance(to, truck.Transform.Position);
        var reach = RopeHandler.Instance?.MaxRopeDistance ?? RopeHandler.DefaultMaxRopeDistance;
        // A step that comes no further from the truck passes at any distance, so the player can
        // walk back. With a reach of 20, going from 21 to 21.5 is refused, but from 19.9 to 20.4
        // is allowed.
        return next <= now || now <= reach;
    }

    private void Bob(float amount)
    {
        var dt = Time.DeltaTime;
        if (amount < 1e-4f)
        {
            // Standing still, the bob settles to 0 at one unit per second without crossing it.
            HeadbobVal = HeadbobVal > 0f ? MathF.Max(0f, HeadbobVal - dt) : MathF.Min(0f, HeadbobVal + dt);
            return;
        }
        // Swings between -0.5 and 1; at an amount of 1 each sweep takes about 0.21 s.
        HeadbobVal += (HeadbobRise ? dt : -dt) * amount * 7f;
        if (HeadbobRise && HeadbobVal >= 1f)
        {
            HeadbobVal = 1f;
            HeadbobRise = false;
        }
        else if (!HeadbobRise && HeadbobVal <= -0.5f)
        {
            HeadbobVal = -0.5f;
            HeadbobRise = true;
        }
    }

    private static float LerpAngle(float from, float to, float t)
    {
        // Takes the shorter way round: from 350 to 10 gives -340 + 540 = 200, less 180 = 20, not
        // -340.
        var delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * t;
    }
}
