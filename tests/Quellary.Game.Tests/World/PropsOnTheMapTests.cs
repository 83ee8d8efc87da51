/*
 * Drives the truck at one prop of each kind on the real map and checks that it gives way without
 * stopping the truck. ReachableProp picks a prop with a clear approach, and DriveAt places the
 * truck in front of it, at speed and with the throttle held. The test then steps the game until
 * the prop is knocked and compares the speeds. Both helpers use Start, so the line checked for
 * walls is the line that is driven.
 */
using System.Numerics;
using System.Text.Json;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Vehicles;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

/// <summary>The fire engine driven into the street furniture of map 0, as a player would.</summary>
public sealed class PropsOnTheMapTests : IDisposable
{
    /// <summary>
    /// At 25 m/s the 16 m approach takes about 0.64 s, or 39 frames at 60 a second, well inside the
    /// 90 frames that the test allows.
    /// </summary>
    private const float ApproachSpeed = 25f;
    private const float ApproachDistance = 16f;

    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    [Theory]
    [InlineData("Cone")]
    [InlineData("Barrier")]
    [InlineData("Bin")]
    [InlineData("Lamp")]
    [InlineData("Bench")]
    [InlineData("Sign")]
    public void Driving_into_a_prop_knocks_it_over_and_costs_the_truck_little_speed(string kind)
    {
        var prop = ReachableProp(kind);
        DriveAt(prop);
        // Read after DriveAt has set the velocity and before the first contact, so it is the speed
        // to compare with.
        var before = DrivingGame.Truck.CarScript!.GetSpeed();
        for (var frame = 0; frame < 90 && !Knocked(prop); frame++)
        {
            _driving.Game.Step();
        }
        Assert.True(Knocked(prop), $"{prop.Name} at {prop.Transform.Position} still stands; the truck is at {DrivingGame.TruckPosition}");

        // The extra frames let the collision play out before the speed is read again. From 25 m/s,
        // more than 20 must be left.
        _driving.Game.Step(15);
        var after = DrivingGame.Truck.CarScript.GetSpeed();
        Assert.True(after > 0.8f * before, $"{after} m/s after the {prop.Name}, {before} m/s before");
        using var dump = JsonDocument.Parse(StateDump.ToJson(_driving.Game.Context));
        var props = dump.RootElement.GetProperty("props");
        // A prop is counted as broken or as loosened, depending on its component. A sum of exactly
        // one also shows that the truck hit no other prop on the way.
        Assert.Equal(1, props.GetProperty("broken").GetInt32() + props.GetProperty("loosened").GetInt32());
    }

    /// <summary>
    /// Props come in two sorts, and the loose one is looked for first. The second lookup relies on
    /// ReachableProp, which returns only objects with one of the two components.
    /// </summary>
    private static bool Knocked(SceneObject prop) =>
        prop.GetComponent<UnfreezeOnCollision>() is { } loose ? loose.HasTriggered : prop.GetComponent<CollisionDestroy>()!.IsBroken;

    /// <summary>The prop of that kind nearest the spawn point with open ground before and behind it.</summary>
    private SceneObject ReachableProp(string kind)
    {
        var physics = PhysicsWorld.Of(_driving.Game.Scene);
        var spawn = DrivingGame.SpawnPosition;
        var candidates = _driving.Game.Scene.Objects
            .Where(o => o.Name == kind && (o.GetComponent<UnfreezeOnCollision>() is not null || o.GetComponent<CollisionDestroy>() is not null))
            .OrderBy(o => Vector3.DistanceSquared(o.Transform.Position, spawn));
        const int walls = (1 << GameLayers.Buildings) | (1 << GameLayers.Terrain);
        var eye = new Vector3(0f, 1.2f, 0f);
        foreach (var candidate in candidates)
        {
            // The ray runs 1.2 m above the start and goes 10 m beyond the prop, so the truck also
            // has room to run out. Only buildings and terrain block it; other props don't.
            var toProp = candidate.Transform.Position - Start(candidate);
            if (!physics.Raycast(Start(candidate) + eye, Vector3.Normalize(toProp), out _, toProp.Length() + 10f, walls))
            {
                return candidate;
            }
        }
        throw new InvalidOperationException($"no {kind} on map 0 can be reached");
    }

    /// <summary>Street furniture faces its road, so the truck comes from in front of it.</summary>
    private static Vector3 Start(SceneObject prop)
    {
        // The facing is flattened and normalised again, so a tilted prop still gives a start the
        // full distance away on the ground plane.
        var facing = Vector3.Transform(Vector3.UnitZ, prop.Transform.Rotation);
        return prop.Transform.Position + Vector3.Normalize(facing with { Y = 0f }) * ApproachDistance;
    }

    /// <summary>Puts the truck before the prop, lets it settle on its springs, then sends it at the prop with the throttle held.</summary>
    private void DriveAt(SceneObject prop)
    {
        var body = DrivingGame.Truck.SelfRigidbody!;
        // The argument is a displacement and not a destination, hence the subtraction of the
        // current position.
        GameManager.Instance!.SeamlessTeleport(Start(prop) - body.Transform.Position);
        _driving.Game.Step(20);
        // Worked out after settling, from where the truck really stands, so that any drift doesn't
        // spoil the aim.
        var heading = Vector3.Normalize((prop.Transform.Position - body.Transform.Position) with { Y = 0f });
        // The yaw is measured from +Z towards +X: a heading of (1, 0, 0) gives 90 degrees.
        // Velocity follows the same heading, so the truck doesn't start sideways.
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = heading * ApproachSpeed;
        // No extra frames are run here, so the caller can read the speed before the approach
        // begins.
        _driving.Game.Play("0 hold W", extraFrames: 0);
    }
}
