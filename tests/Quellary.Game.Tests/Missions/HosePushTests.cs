/*
 * Checks what water does to a car that traffic drives along its lane. The test places a car, lets
 * the traffic run, then hands made-up drops straight to WaterParticleCollisionHandler instead of
 * opening a hose. That way the drops hit at both distances, and only the nozzle's distance from
 * the car differs between the two cases.
 */
using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Game.Effects;
using Quellary.Game.Missions;
using Quellary.Game.Tests.Traffic;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Missions;

/// <summary>The stream on a lane-following car of the small traffic network.</summary>
public sealed class HosePushTests : IDisposable
{
    private readonly TrafficFixture _traffic = new();

    public void Dispose() => _traffic.Dispose();

    [Theory]
    [InlineData(10f, true)]
    [InlineData(400f, false)]
    public void Water_knocks_a_stopping_car_off_its_lane_and_shoves_it_unless_the_firefighter_is_too_far(float firefighterDistance, bool moves)
    {
        // This reaction turns the struck car from a lane follower into a physical body, which it
        // must be before a push can move it.
        _traffic.Manager.TrafficActionWhenHit = TrafficLaneManager.ActionWhenHit.StopBecomePhysical;
        var entry = _traffic.Place(0, 0, 0.5f, speed: 0f);
        _traffic.Truck.Transform.Position = new Vector3(6f, 0f, -100f);
        _traffic.Monitor();
        _traffic.Step(30);
        var car = _traffic.Car(entry);
        var handler = car.CarHandler!;
        var body = handler.SelfRigidbody!;
        var nozzle = _traffic.Scene.CreateObject("Nozzle");
        var carAt = handler.Transform.Position;
        nozzle.Transform.Position = carAt - new Vector3(firefighterDistance, 0f, 0f);
        var stream = WaterEffects.Stream(nozzle);
        var water = nozzle.AddComponent<WaterParticleCollisionHandler>(h => h.MainParticleSystem = stream);
        var collider = handler.SceneObject.GetComponentInChildren<Collider>()!;
        var side = carAt - new Vector3(1f, -0.5f, 0f);
        var drops = new ParticleCollisionEvent[4];
        // Four equal drops on the car's -X side, flying along +X at 16, so a push shows up as
        // positive X velocity.
        Array.Fill(drops, new ParticleCollisionEvent(collider, side, -Vector3.UnitX, Vector3.UnitX * 16f));

        water.OnParticleCollision(stream, collider.SceneObject, drops);
        _traffic.Step(3);

        // Expected at both distances: a hit from 400 away still takes the car off its lane, and
        // only the shove is left out.
        Assert.False(car.IsOnRoad);
        Assert.False(body.IsKinematic);
        if (moves)
        {
            Assert.True(body.Velocity.X > 0.5f, $"velocity {body.Velocity}");
        }
        else
        {
            Assert.True(MathF.Abs(body.Velocity.X) < 0.05f, $"velocity {body.Velocity}");
        }
    }
}
