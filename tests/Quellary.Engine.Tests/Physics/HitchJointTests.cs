/*
 * Hangs, tows and swings boxes on a HitchJoint and checks how the joint holds them, where it stops
 * them and when it breaks. A test builds its bodies with HangingWeight, with Pair or straight on
 * PhysicsFixture, then disturbs them through a velocity, a pose or their own weight. It steps the
 * simulation and compares poses, speeds and the joint's reported loads with values worked out by
 * hand. A joint given no ConnectedBody ties its body to the world. AnchorGap and TurnAbout measure
 * the two errors the joint has to remove: anchors apart, and a turn beyond what the axes allow.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Physics;

public class HitchJointTests
{
    /// <summary>
    /// Sits on the same scene object as the joint and keeps the force from each notice, so the list
    /// length tells how often a break was reported.
    /// </summary>
    private sealed class BreakRecorder : Component, IJointBreakListener
    {
        public List<float> Forces { get; } = [];

        public void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }

    /// <summary>
    /// Starts a one metre box with its centre at y = 10 and a joint without a ConnectedBody, so the
    /// world carries the whole weight. Callers may still change the joint afterwards, as long as
    /// they do so before the first step.
    /// </summary>
    private static (PhysicsFixture World, RigidBody Body, HitchJoint Joint, BreakRecorder Recorder) HangingWeight(float mass, float breakForce)
    {
        var world = new PhysicsFixture();
        var body = world.Box("weight", new Vector3(0f, 10f, 0f), Vector3.One, mass);
        var joint = body.SceneObject.AddComponent<HitchJoint>(j => j.BreakForce = breakForce);
        var recorder = body.SceneObject.AddComponent<BreakRecorder>();
        return (world, body, joint, recorder);
    }

    /// <summary>
    /// The limit is a share of the weight, on either side of 1. With 100 kg the weight is 981 N: a
    /// share of 0.9 gives a limit of 882.9 N, which the hanging load exceeds, and 1.1 gives 1079.1
    /// N, which it does not reach.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.9f, true)]
    [InlineData(100f, 1.1f, false)]
    [InlineData(2500f, 0.97f, true)]
    [InlineData(2500f, 1.03f, false)]
    public void A_joint_breaks_at_its_break_force_and_not_below_it(float mass, float breakShareOfWeight, bool breaks)
    {
        var weight = mass * 9.81f;
        var (world, body, joint, recorder) = HangingWeight(mass, weight * breakShareOfWeight);

        // Runs whole frames through the engine loop rather than bare physics steps. The 100 frames
        // add up to 2 s, in which a free fall covers about 19.6 m, enough to take the box from y =
        // 10 to well below zero.
        for (var i = 0; i < 100; i++)
        {
            world.Loop.RunFrame(1f / 50f);
        }

        if (breaks)
        {
            var force = Assert.Single(recorder.Forces);
            // The reported force is the load that broke the joint, not the limit: in the 0.9 case
            // the limit of 882.9 N would lie outside 981 N plus or minus 2 %.
            Assert.Equal(weight, force, weight * 0.02f);
            Assert.True(joint.Stage == LifeStage.Destroyed, "a broken joint is destroyed");
            Assert.True(body.Position.Y < 0f, "the weight should fall once the joint broke");
        }
        else
        {
            Assert.Empty(recorder.Forces);
            Assert.Equal(10f, body.Position.Y, 2);
            // A joint that holds must carry the full weight, which shows that the body hangs on it
            // and does not merely stand still.
            Assert.Equal(weight, joint.CurrentForce.Length(), weight * 0.01f);
        }
    }

    [Fact]
    public void A_towed_body_follows_at_its_anchor_and_cannot_roll_about_the_locked_axis()
    {
        var world = new PhysicsFixture();
        var truck = world.Box("truck", new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 4f), 1000f);
        var trailer = world.Box("trailer", new Vector3(0f, 0f, -5f), new Vector3(2f, 1f, 4f), 500f);
        // There is no ground in this scene, so gravity would pull both bodies down and blur the
        // towing speeds.
        truck.UseGravity = false;
        trailer.UseGravity = false;
        // Primary axis up (yaw swings), secondary across (pitch), and the forward axis (roll) locked.
        var joint = truck.SceneObject.AddComponent<HitchJoint>(j =>
        {
            j.ConnectedBody = trailer;
            // The hitch point lies midway in the gap between the boxes: the truck ends at z = -2
            // and the trailer begins at z = -3.
            j.Anchor = new Vector3(0f, 0f, -2.5f);
            j.Axis = Vector3.UnitY;
            j.SecondaryAxis = Vector3.UnitX;
            j.PrimaryLimit = 60f;
            j.SecondaryLimit = 10f;
        });

        truck.Velocity = new Vector3(0f, 0f, 10f);
        // Spins the trailer about Z, the locked axis. Left free, 3 rad/s would turn it by 6 rad in
        // the 2 s that follow.
        trailer.AngularVelocity = new Vector3(0f, 0f, 3f);
        world.StepSeconds(2f);

        // ConnectedAnchor was not set above, so this reads back the joint's own value and compares
        // the two points that it ties together.
        var anchor = truck.Transform.TransformPoint(joint.Anchor);
        var trailerAnchor = trailer.Transform.TransformPoint(joint.ConnectedAnchor);
        Assert.True(Vector3.Distance(anchor, trailerAnchor) < 0.02f, $"anchors apart by {Vector3.Distance(anchor, trailerAnchor)} m");
        // Sharing the truck's momentum gives 10 x 1000 / 1500 = 6.7 m/s. The wide range leaves
        // room for the swinging that the spin stirs up.
        Assert.InRange(trailer.Velocity.Z, 5f, 12f);
        // This product is zero without roll. Yaw keeps the trailer's right vector level and pitch
        // leaves it in place, so neither of them alone shows up here; 0.02 is a roll of about 1.1
        // degrees.
        var roll = Vector3.Dot(trailer.Transform.Right, truck.Transform.Up);
        Assert.True(MathF.Abs(roll) < 0.02f, $"the trailer rolled against the truck: {roll}");
    }

    [Fact]
    public void A_swing_past_its_limit_is_held_at_the_limit()
    {
        var world = new PhysicsFixture();
        var anchorBody = world.Box("post", Vector3.Zero, Vector3.One, 1f);
        // The post must not give way, or the arm's yaw in the world would no longer equal its
        // angle at the joint.
        anchorBody.IsKinematic = true;
        var arm = world.Box("arm", new Vector3(0f, 0f, -2f), new Vector3(0.2f, 0.2f, 3f), 10f);
        arm.UseGravity = false;
        anchorBody.SceneObject.AddComponent<HitchJoint>(j =>
        {
            j.ConnectedBody = arm;
            // The rear face of the post, which is also the front end of the arm: -2 + 1.5 = -0.5.
            j.Anchor = new Vector3(0f, 0f, -0.5f);
            j.Axis = Vector3.UnitY;
            j.SecondaryAxis = Vector3.UnitX;
            j.PrimaryLimit = 30f;
            j.SecondaryLimit = 5f;
        });

        // Pushes the arm's centre sideways, 1.5 m behind the hitch point, so the joint turns the
        // push into a swing about Y.
        arm.Velocity = new Vector3(4f, 0f, 0f);
        world.StepSeconds(2f);

        // Zero while the arm points along +Z. Its centre swings towards +X, which turns Forward
        // towards -X, hence the minus sign.
        var yaw = MathF.Atan2(-arm.Transform.Forward.X, arm.Transform.Forward.Z) * 180f / MathF.PI;
        Assert.InRange(MathF.Abs(yaw), 29f, 31f);
        // Reaching 30 degrees is not enough: the limit must also take the swing out, without
        // bouncing the arm back.
        Assert.True(arm.AngularVelocity.Length() < 0.05f, $"the arm still swings at {arm.AngularVelocity}");
    }

    /// <summary>Two weightless boxes in line along Z, the second hitched behind the first at the point between them.</summary>
    private static (PhysicsFixture World, RigidBody Truck, RigidBody Trailer, HitchJoint Joint) Pair(Action<HitchJoint>? configure = null, bool trailerFirst = false)
    {
        var world = new PhysicsFixture();
        RigidBody truck;
        RigidBody trailer;
        // Swaps just the order in which the bodies enter the world; names, poses and masses stay
        // the same, so a difference in outcome can come from the order alone.
        if (trailerFirst)
        {
            trailer = world.Box("trailer", new Vector3(0f, 0f, -5f), new Vector3(2f, 1f, 4f), 500f);
            truck = world.Box("truck", Vector3.Zero, new Vector3(2f, 1f, 4f), 1000f);
        }
        else
        {
            truck = world.Box("truck", Vector3.Zero, new Vector3(2f, 1f, 4f), 1000f);
            trailer = world.Box("trailer", new Vector3(0f, 0f, -5f), new Vector3(2f, 1f, 4f), 500f);
        }
        truck.UseGravity = false;
        trailer.UseGravity = false;
        var joint = truck.SceneObject.AddComponent<HitchJoint>(j =>
        {
            j.ConnectedBody = trailer;
            j.Anchor = new Vector3(0f, 0f, -2.5f);
            j.Axis = Vector3.UnitY;
            j.SecondaryAxis = Vector3.UnitX;
            j.PrimaryLimit = 30f;
            j.SecondaryLimit = 10f;
            // Runs after the defaults above, so a test's own values win over them.
            configure?.Invoke(j);
        });
        return (world, truck, trailer, joint);
    }

    /// <summary>
    /// Works from the poses and the joint's stored anchors, so it can also be asked once the joint
    /// has broken.
    /// </summary>
    private static float AnchorGap(RigidBody truck, RigidBody trailer, HitchJoint joint) =>
        Vector3.Distance(truck.Transform.TransformPoint(joint.Anchor), trailer.Transform.TransformPoint(joint.ConnectedAnchor));

    /// <summary>The trailer's turn against the truck about one of the truck's axes, in degrees.</summary>
    private static float TurnAbout(RigidBody truck, RigidBody trailer, Vector3 localAxis)
    {
        // The conjugate undoes the truck's rotation, which leaves the trailer's turn expressed in
        // the truck's own axes. Swapping the factors would express it in the trailer's axes.
        var relative = Quaternion.Conjugate(truck.Transform.Rotation) * trailer.Transform.Rotation;
        // A quaternion and its negative are the same rotation. Keeping W at zero or above picks
        // the shorter way round, so a turn of 350 degrees reads as -10.
        if (relative.W < 0f)
        {
            relative = new Quaternion(-relative.X, -relative.Y, -relative.Z, -relative.W);
        }
        var vector = new Vector3(relative.X, relative.Y, relative.Z);
        var sinHalf = vector.Length();
        var angle = 2f * MathF.Atan2(sinHalf, relative.W);
        // Takes the share of the turn that lies along the axis, with its sign. For -45 degrees
        // about Y the vector points along -Y and the angle is 45, so the result is -45. Without a
        // turn there is no direction to divide out, and the answer is zero.
        return sinHalf > 1e-7f ? Vector3.Dot(vector / sinHalf, localAxis) * angle * 180f / MathF.PI : 0f;
    }

    /// <summary>
    /// A connected scale of 10 makes the 500 kg trailer count as 5000 kg, so the pair moves at 10 x
    /// 1000 / 6000 = 1.67 m/s. With uneven scales the true momentum is not kept, so do not check
    /// these speeds against the real masses.
    /// </summary>
    [Theory]
    // The pair moves off at the speed the joint's view of the masses shares out: 10 m/s x mA' / (mA' + mB').
    [InlineData(1f, 1f, 10f * 1000f / 1500f)]
    [InlineData(1f, 10f, 10f * 1000f / 6000f)]
    [InlineData(2f, 1f, 10f * 2000f / 2500f)]
    public void The_mass_scales_share_a_jerk_as_if_the_bodies_weighed_that_much(float massScale, float connectedMassScale, float shared)
    {
        var (world, truck, trailer, _) = Pair(j =>
        {
            j.MassScale = massScale;
            j.ConnectedMassScale = connectedMassScale;
        });
        truck.Velocity = new Vector3(0f, 0f, 10f);

        world.Step(5);

        Assert.Equal(shared, truck.Velocity.Z, 1);
        Assert.Equal(shared, trailer.Velocity.Z, 1);
    }

    [Theory]
    [InlineData(0.5f, 0.9f, true)]
    [InlineData(0.5f, 1.1f, false)]
    // A long arm takes a few steps to settle and overshoots by some 5 % on the way.
    [InlineData(1.5f, 0.9f, true)]
    [InlineData(1.5f, 1.1f, false)]
    public void A_weight_hung_off_centre_loads_the_locked_axis_with_its_torque_and_breaks_past_the_break_torque(float arm, float breakShare, bool breaks)
    {
        const float mass = 100f;
        // For 100 kg on a 0.5 m arm this is 490.5 Nm, and on a 1.5 m arm 1471.5 Nm.
        var torque = mass * 9.81f * arm;
        // With an infinite break force, the torque is the one thing left that can break the joint.
        var (world, body, joint, recorder) = HangingWeight(mass, float.PositiveInfinity);
        // Hung from a point to its side: gravity turns it about the locked third axis (Z) by weight x arm.
        joint.Anchor = new Vector3(arm, 0f, 0f);
        // X and Y are the two axes given to the joint, which leaves Z, the axis gravity turns the
        // body about, as the locked one.
        joint.Axis = Vector3.UnitX;
        joint.SecondaryAxis = Vector3.UnitY;
        joint.BreakTorque = torque * breakShare;

        world.Step(50);

        if (breaks)
        {
            // A break by torque arrives through the same callback as a break by force.
            Assert.Single(recorder.Forces);
            Assert.True(joint.IsBroken);
        }
        else
        {
            Assert.Empty(recorder.Forces);
            Assert.Equal(torque, joint.CurrentTorque.Length(), torque * 0.02f);
            // Either sign along Z will do; 0.99 keeps the torque within about 8 degrees of the
            // axis.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(joint.CurrentTorque), Vector3.UnitZ)) > 0.99f, $"torque {joint.CurrentTorque}");
            Assert.Equal(10f, body.Position.Y, 2);
        }
    }

    [Fact]
    public void Anchors_pushed_apart_are_drawn_back_together_without_setting_the_pair_moving()
    {
        var (world, truck, trailer, joint) = Pair();
        // Steps once with the anchors together, so the move below disturbs a running joint and is
        // not part of its starting pose.
        world.Step();
        // Pulls the anchors about 0.47 m apart: the root of 0.04 + 0.09 + 0.09.
        trailer.Transform.Position += new Vector3(0.2f, 0.3f, -0.3f);

        world.StepSeconds(1f);

        Assert.True(AnchorGap(truck, trailer, joint) < 0.005f, $"anchors still {AnchorGap(truck, trailer, joint)} m apart");
        // The gap has to close by moving the bodies, without leaving that motion behind as speed.
        Assert.True(truck.Velocity.Length() < 0.01f && trailer.Velocity.Length() < 0.01f,
            $"the correction set them moving: {truck.Velocity}, {trailer.Velocity}");
    }

    [Theory]
    // A turn about the locked third axis goes back to none; past a limit it goes back to the limit, either way.
    [InlineData(0f, 0f, 1f, 12f, 0f)]
    [InlineData(0f, 1f, 0f, 45f, 30f)]
    [InlineData(0f, 1f, 0f, -45f, -30f)]
    [InlineData(1f, 0f, 0f, 20f, 10f)]
    [InlineData(1f, 0f, 0f, -20f, -10f)]
    public void A_turn_past_a_limit_or_about_the_locked_axis_is_pushed_back_without_spin(float x, float y, float z, float turned, float settles)
    {
        var axis = new Vector3(x, y, z);
        var (world, truck, trailer, _) = Pair();
        world.Step();
        // Turned about the hitch point, so the anchors stay together and only the angle is wrong.
        var hitch = new Vector3(0f, 0f, -2.5f);
        var turn = Quaternion.CreateFromAxisAngle(axis, turned * MathF.PI / 180f);
        // Swings the centre around the hitch point. At 45 degrees about Y the offset (0, 0, -2.5)
        // becomes (-1.77, 0, -1.77).
        trailer.Transform.Position = hitch + Vector3.Transform(trailer.Transform.Position - hitch, turn);
        trailer.Transform.Rotation = turn * trailer.Transform.Rotation;

        world.StepSeconds(1f);

        // Both values are rounded to whole degrees. The angle is taken against the truck, which is
        // free to turn under the correction too.
        Assert.Equal(settles, TurnAbout(truck, trailer, axis), 0);
        Assert.True(trailer.AngularVelocity.Length() < 0.02f, $"the trailer spins at {trailer.AngularVelocity}");
    }

    [Theory]
    [InlineData(1f, 0f, 30f)]
    [InlineData(-1f, 0f, -30f)]
    [InlineData(0f, 1f, 10f)]
    [InlineData(0f, -1f, -10f)]
    public void A_swing_either_way_stops_at_that_sides_limit(float sideways, float upwards, float limit)
    {
        var (world, truck, trailer, _) = Pair();
        var axis = upwards == 0f ? Vector3.UnitY : Vector3.UnitX;
        truck.IsKinematic = true;
        // The trailer's centre lies behind the hitch, so moving towards -X is a positive turn
        // about Y and moving towards +Y a positive turn about X. The signs here make a positive
        // input end at the positive limit.
        trailer.Velocity = new Vector3(-4f * sideways, 4f * upwards, 0f);

        world.StepSeconds(2f);

        Assert.Equal(limit, TurnAbout(truck, trailer, axis), 0);
        Assert.True(trailer.AngularVelocity.Length() < 0.05f, $"the trailer still swings at {trailer.AngularVelocity}");
    }

    [Fact]
    public void A_joint_to_the_world_holds_its_body_at_the_world_point_it_started_at_while_it_swings()
    {
        var (world, body, joint, _) = HangingWeight(50f, float.PositiveInfinity);
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        body.Velocity = new Vector3(3f, 0f, 2f);
        // The anchor is the middle of the box's top face, so it starts at 10 + 0.5.
        var pin = new Vector3(0f, 10.5f, 0f);

        var largestGap = 0f;
        // Measures after each step, because a gap that opens briefly and closes again would not
        // show at the end.
        for (var i = 0; i < 100; i++)
        {
            world.Step();
            largestGap = MathF.Max(largestGap, Vector3.Distance(body.Transform.TransformPoint(joint.Anchor), pin));
        }

        Assert.True(largestGap < 0.05f, $"the pinned point wandered {largestGap} m");
        // Guards against passing for the wrong reason: a body that never moved would keep the gap
        // at zero as well.
        Assert.True(Vector3.Distance(body.Position, new Vector3(0f, 10f, 0f)) > 0.05f, "the weight should swing about the pin, not stand frozen");
    }

    [Fact]
    public void A_body_that_came_first_into_the_world_is_towed_as_a_body_not_taken_for_the_world()
    {
        var (world, truck, trailer, joint) = Pair(trailerFirst: true);
        truck.Velocity = new Vector3(0f, 0f, 6f);

        world.StepSeconds(1f);

        // The shared momentum gives 6 x 1000 / 1500 = 4 m/s. A trailer mistaken for the fixed
        // world would have held the truck back.
        Assert.Equal(4f, trailer.Velocity.Z, 1);
        Assert.True(AnchorGap(truck, trailer, joint) < 0.01f);
    }

    [Fact]
    public void A_broken_joint_no_longer_holds_nor_reports_again_and_the_pair_collide_once_more()
    {
        var (world, truck, trailer, joint) = Pair(j => j.BreakForce = 1000f);
        var recorder = truck.SceneObject.AddComponent<BreakRecorder>();
        truck.Velocity = new Vector3(0f, 0f, 10f);

        // Bringing the trailer to the shared 6.7 m/s takes 3333 Ns within one step of 0.02 s, far
        // more than a 1000 N limit allows.
        world.Step();
        truck.Velocity = new Vector3(0f, 0f, 10f);
        world.StepSeconds(1f);

        Assert.True(joint.IsBroken);
        Assert.Single(recorder.Forces);
        Assert.True(recorder.Forces[0] > 1000f);
        // The speed was set back to 10 after the break, so any pull left in the joint would have
        // lowered it.
        Assert.Equal(10f, truck.Velocity.Z, 3);
        // Both left the breaking step at the same speed; the truck now pulls away at the 3.3 m/s it gained since.
        Assert.True(AnchorGap(truck, trailer, joint) > 3f, $"the truck should have driven off alone: {AnchorGap(truck, trailer, joint)} m");

        // Backed into the trailer: no longer joined, the two boxes meet instead of passing through each other.
        trailer.Transform.Position = new Vector3(0f, 0f, -5f);
        trailer.Velocity = Vector3.Zero;
        // Leaves the centres 4.1 m apart, which is 0.1 m of clearance between two boxes that reach
        // 2 m each way.
        truck.Transform.Position = new Vector3(0f, 0f, -0.9f);
        truck.Velocity = new Vector3(0f, 0f, -3f);
        world.StepSeconds(1f);
        var apart = truck.Transform.Position.Z - trailer.Transform.Position.Z;
        // Boxes that touch have their centres 4 m apart, and 0.2 m of overlap is allowed. Without
        // contact the truck would reach z = -3.9, just 1.1 m from where the trailer was put.
        Assert.True(apart > 3.8f, $"the truck passed into the trailer: centres {apart} m apart");
    }
}
