using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Timing;

namespace Quellary.Engine.Tests.Physics;

/// <summary>What one contact does to the bodies: the rebound of a bouncy body, the spin an off-centre hit gives, the size of a push-out.</summary>
public class ContactResponseTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void A_body_rebounds_at_its_bounciness_times_the_impact_speed(float bounciness)
    {
        var world = new PhysicsFixture();
        world.Ground().Material = new PhysicMaterial { Bounciness = bounciness };
        var ball = world.Sphere("ball", new Vector3(0f, 3f, 0f), 0.5f, 2f);

        var impact = 0f;
        while (ball.Velocity.Y <= 0f && world.World.StepCount < 200)
        {
            // The step that meets the ground first adds one step of gravity to the speed it meets it with.
            impact = -ball.Velocity.Y + 9.81f * GameTime.FixedDeltaTime;
            world.Step();
            if (ball.Velocity.Y > -0.01f && ball.Position.Y < 0.6f)
            {
                break;
            }
        }

        Assert.InRange(impact, 6f, 8f);
        Assert.InRange(ball.Velocity.Y, bounciness * impact - 0.05f * impact - 0.01f, bounciness * impact + 0.05f * impact + 0.01f);
    }

    [Theory]
    [InlineData(0.8f, 0f)]
    [InlineData(1.5f, 1.5f)]
    public void Only_an_impact_faster_than_the_bounce_threshold_bounces(float speed, float rebound)
    {
        var world = new PhysicsFixture();
        world.World.Gravity = Vector3.Zero;
        world.Ground().Material = new PhysicMaterial { Bounciness = 1f };
        var ball = world.Sphere("ball", new Vector3(0f, 0.6f, 0f), 0.5f, 2f);
        ball.Velocity = new Vector3(0f, -speed, 0f);

        world.Step(10);

        Assert.InRange(ball.Velocity.Y, rebound - 0.05f, rebound + 0.05f);
    }

    public static TheoryData<string, bool, float> OffCentreHits => new()
    {
        { "the bar is the pair's first body, hit near its end", true, 1.5f },
        { "the bar is the pair's first body, hit on the other side", true, -0.8f },
        { "the ball is the pair's first body", false, 1.5f },
    };

    /// <summary>A ball flies into a free bar off its centre; linear and angular momentum of the two must come out as they went in.</summary>
    [Theory]
    [MemberData(nameof(OffCentreHits))]
    public void An_off_centre_hit_between_two_free_bodies_keeps_momentum_and_spins_the_bar(string label, bool barFirst, float offset)
    {
        var world = new PhysicsFixture();
        world.World.Gravity = Vector3.Zero;
        RigidBody MakeBar() => world.Box("bar", Vector3.Zero, new Vector3(4f, 0.2f, 0.2f), 4f);
        RigidBody MakeBall() => world.Sphere("ball", new Vector3(offset, 0f, 1f), 0.2f, 1f);
        // The collider made first is the pair's first body.
        RigidBody bar;
        RigidBody ball;
        if (barFirst)
        {
            bar = MakeBar();
            ball = MakeBall();
        }
        else
        {
            ball = MakeBall();
            bar = MakeBar();
        }
        foreach (var body in new[] { bar, ball })
        {
            body.AngularDrag = 0f;
            body.GetComponent<Collider>()!.Material = new PhysicMaterial { Friction = 0.5f, Bounciness = 0.5f };
        }
        ball.Velocity = new Vector3(0.4f, 0f, -5f);
        var momentumBefore = Momentum(bar) + Momentum(ball);
        var angularBefore = AngularMomentum(bar) + AngularMomentum(ball);

        world.Step(40);

        var momentumAfter = Momentum(bar) + Momentum(ball);
        var angularAfter = AngularMomentum(bar) + AngularMomentum(ball);
        Assert.True(Vector3.Distance(momentumBefore, momentumAfter) < 0.01f, $"{label}: momentum {momentumBefore} became {momentumAfter}");
        Assert.True(Vector3.Distance(angularBefore, angularAfter) < 0.02f, $"{label}: angular momentum {angularBefore} became {angularAfter}");
        // A push along −Z at +X turns the bar about +Y, at −X about −Y.
        Assert.True(bar.AngularVelocity.Y * MathF.Sign(offset) > 0.2f, $"{label}: the bar spins at {bar.AngularVelocity}");
        Assert.True(bar.Velocity.Z < -0.3f, $"{label}: the bar moves at {bar.Velocity}");
    }

    public static TheoryData<float> Overlaps => new() { 0.02f, 0.1f, 0.2f };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Overlap_is_pushed_out_at_its_share_each_step_without_gaining_speed(float depth)
    {
        var world = new PhysicsFixture();
        world.World.Gravity = Vector3.Zero;
        world.Ground();
        var box = world.Box("box", new Vector3(0f, 0.5f - depth, 0f), Vector3.One, 10f);
        var expected = world.World.PositionCorrection * (depth - world.World.PenetrationSlop);

        world.Step();

        Assert.True(MathF.Abs(box.Position.Y - (0.5f - depth) - expected) < 0.05f * expected + 1e-4f,
            $"moved {box.Position.Y - (0.5f - depth)} m, not {expected}");
        Assert.True(box.Velocity.Length() < 1e-4f, $"the push-out left a speed of {box.Velocity}");
        Assert.True(box.AngularVelocity.Length() < 1e-4f, $"the push-out left a spin of {box.AngularVelocity}");
    }

    private static Vector3 Momentum(RigidBody body) => body.Velocity * body.Mass;

    /// <summary>About the world origin: the orbit of the centre of mass plus the spin.</summary>
    private static Vector3 AngularMomentum(RigidBody body)
    {
        var rotation = Matrix4x4.CreateFromQuaternion(body.Rotation);
        Matrix4x4.Invert(rotation, out var inverse);
        var local = Vector3.TransformNormal(body.AngularVelocity, inverse);
        var spin = Vector3.TransformNormal(local * body.InertiaTensor, rotation);
        return Vector3.Cross(body.WorldCenterOfMass, body.Velocity * body.Mass) + spin;
    }
}
