using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Physics;

public class HitchJointTests
{
    private sealed class BreakRecorder : Component, IJointBreakListener
    {
        public List<float> Forces { get; } = [];

        public void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }

    private static (PhysicsFixture World, RigidBody Body, HitchJoint Joint, BreakRecorder Recorder) HangingWeight(float mass, float breakForce)
    {
        var world = new PhysicsFixture();
        var body = world.Box("weight", new Vector3(0f, 10f, 0f), Vector3.One, mass);
        var joint = body.SceneObject.AddComponent<HitchJoint>(j => j.BreakForce = breakForce);
        var recorder = body.SceneObject.AddComponent<BreakRecorder>();
        return (world, body, joint, recorder);
    }

    [Theory]
    [InlineData(100f, 0.9f, true)]
    [InlineData(100f, 1.1f, false)]
    [InlineData(2500f, 0.97f, true)]
    [InlineData(2500f, 1.03f, false)]
    public void A_joint_breaks_at_its_break_force_and_not_below_it(float mass, float breakShareOfWeight, bool breaks)
    {
        var weight = mass * 9.81f;
        var (world, body, joint, recorder) = HangingWeight(mass, weight * breakShareOfWeight);

        for (var i = 0; i < 100; i++)
        {
            world.Loop.RunFrame(1f / 50f);
        }

        if (breaks)
        {
            var force = Assert.Single(recorder.Forces);
            Assert.Equal(weight, force, weight * 0.02f);
            Assert.True(joint.Stage == LifeStage.Destroyed, "a broken joint is destroyed");
            Assert.True(body.Position.Y < 0f, "the weight should fall once the joint broke");
        }
        else
        {
            Assert.Empty(recorder.Forces);
            Assert.Equal(10f, body.Position.Y, 2);
            Assert.Equal(weight, joint.CurrentForce.Length(), weight * 0.01f);
        }
    }

    [Fact]
    public void A_towed_body_follows_at_its_anchor_and_cannot_roll_about_the_locked_axis()
    {
        var world = new PhysicsFixture();
        var truck = world.Box("truck", new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 4f), 1000f);
        var trailer = world.Box("trailer", new Vector3(0f, 0f, -5f), new Vector3(2f, 1f, 4f), 500f);
        truck.UseGravity = false;
        trailer.UseGravity = false;
        // Primary axis up (yaw swings), secondary across (pitch), and the forward axis (roll) locked.
        var joint = truck.SceneObject.AddComponent<HitchJoint>(j =>
        {
            j.ConnectedBody = trailer;
            j.Anchor = new Vector3(0f, 0f, -2.5f);
            j.Axis = Vector3.UnitY;
            j.SecondaryAxis = Vector3.UnitX;
            j.PrimaryLimit = 60f;
            j.SecondaryLimit = 10f;
        });

        truck.Velocity = new Vector3(0f, 0f, 10f);
        trailer.AngularVelocity = new Vector3(0f, 0f, 3f);
        world.StepSeconds(2f);

        var anchor = truck.Transform.TransformPoint(joint.Anchor);
        var trailerAnchor = trailer.Transform.TransformPoint(joint.ConnectedAnchor);
        Assert.True(Vector3.Distance(anchor, trailerAnchor) < 0.02f, $"anchors apart by {Vector3.Distance(anchor, trailerAnchor)} m");
        Assert.InRange(trailer.Velocity.Z, 5f, 12f);
        var roll = Vector3.Dot(trailer.Transform.Right, truck.Transform.Up);
        Assert.True(MathF.Abs(roll) < 0.02f, $"the trailer rolled against the truck: {roll}");
    }

    [Fact]
    public void A_swing_past_its_limit_is_held_at_the_limit()
    {
        var world = new PhysicsFixture();
        var anchorBody = world.Box("post", Vector3.Zero, Vector3.One, 1f);
        anchorBody.IsKinematic = true;
        var arm = world.Box("arm", new Vector3(0f, 0f, -2f), new Vector3(0.2f, 0.2f, 3f), 10f);
        arm.UseGravity = false;
        anchorBody.SceneObject.AddComponent<HitchJoint>(j =>
        {
            j.ConnectedBody = arm;
            j.Anchor = new Vector3(0f, 0f, -0.5f);
            j.Axis = Vector3.UnitY;
            j.SecondaryAxis = Vector3.UnitX;
            j.PrimaryLimit = 30f;
            j.SecondaryLimit = 5f;
        });

        arm.Velocity = new Vector3(4f, 0f, 0f);
        world.StepSeconds(2f);

        var yaw = MathF.Atan2(-arm.Transform.Forward.X, arm.Transform.Forward.Z) * 180f / MathF.PI;
        Assert.InRange(MathF.Abs(yaw), 29f, 31f);
        Assert.True(arm.AngularVelocity.Length() < 0.05f, $"the arm still swings at {arm.AngularVelocity}");
    }
}
