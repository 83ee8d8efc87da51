/*
 * Checks the Transform hierarchy: the Euler angle conventions, the conversion between local and
 * world values, reparenting, point and direction mapping, and lookup of children. Expected values
 * are worked out by hand from a left-handed frame with +Z forward, +X right and +Y up, in which a
 * positive yaw turns forward towards +X and a positive pitch points it down. NewTransform creates
 * the objects in the TestWorld's scene, and VectorAssert compares positions by distance and
 * rotations by the angle between them, so rounding does not fail a test.
 */
using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Scenes;

public class TransformTests
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// Passing a parent creates the object directly beneath it, with no SetParent call and no world
    /// placement to keep.
    /// </summary>
    private Transform NewTransform(string name, Transform? parent = null) =>
        _world.Scene.CreateObject(name, parent).Transform;

    // Euler (pitch, yaw, roll) → expected forward, right, up.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Axes => new()
    {
        { new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(0, 1, 0) },
        { new(0, 90, 0), new(1, 0, 0), new(0, 0, -1), new(0, 1, 0) },
        { new(0, -90, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 1, 0) },
        { new(0, 180, 0), new(0, 0, -1), new(-1, 0, 0), new(0, 1, 0) },
        { new(90, 0, 0), new(0, -1, 0), new(1, 0, 0), new(0, 0, 1) },
        { new(-90, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, 0, -1) },
        { new(0, 0, 90), new(0, 0, 1), new(0, 1, 0), new(-1, 0, 0) },
        // Pitch applies before yaw: nose down 45°, then turned to face +X.
        { new(45, 90, 0), new(0.70710677f, -0.70710677f, 0), new(0, 0, -1), new(0.70710677f, 0.70710677f, 0) },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Euler_angles_orient_the_axes_by_the_engine_conventions(Vector3 euler, Vector3 forward, Vector3 right, Vector3 up)
    {
        var t = NewTransform("t");
        t.EulerAngles = euler;

        VectorAssert.Near(forward, t.Forward);
        VectorAssert.Near(right, t.Right);
        VectorAssert.Near(up, t.Up);
        // Up cross forward gives right only in a left-handed frame; for the unrotated row, (0,1,0)
        // x (0,0,1) = (1,0,0). This catches a mirrored axis that the separate checks would accept
        // if the table were wrong too.
        VectorAssert.Near(Vector3.Cross(t.Up, t.Forward), t.Right);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(135f)]
    [InlineData(-60f)]
    public void Heading_of_forward_is_the_yaw(float yaw)
    {
        var t = NewTransform("t");
        t.EulerAngles = new Vector3(0f, yaw, 0f);

        // X goes first and Z second, so the angle is measured from +Z towards +X: a yaw of 90
        // gives forward (1,0,0) and Atan2(1, 0), which is 90 degrees.
        var heading = MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;
        // Atan2 answers between -180 and 180, so both sides are wrapped; a yaw of -60 is compared
        // as 300.
        Assert.Equal(EulerAngleMath.Wrap360(yaw), EulerAngleMath.Wrap360(heading), 3);
    }

    [Fact]
    public void Euler_angles_are_the_rotation_of_yaw_times_pitch_times_roll()
    {
        var t = NewTransform("t");
        t.EulerAngles = new Vector3(20f, 50f, 70f);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 50f * MathF.PI / 180f);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 70f * MathF.PI / 180f);

        // System.Numerics applies the right-hand factor of a quaternion product first, so this
        // turns by roll, then pitch, then yaw. Another order of the factors gives a different
        // rotation for these three angles.
        Assert.True(VectorAssert.AngleBetween(yaw * pitch * roll, t.Rotation) < 0.01f);
    }

    // Rows away from the poles read back exactly. Within about a quarter degree of a pole the roll is folded
    // into the yaw, so there only the rotation must come back, to within that fold.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(10f, 20f, 30f, true)]
    [InlineData(-10f, -20f, -30f, true)]
    [InlineData(45f, 270f, 180f, true)]
    [InlineData(-75f, 359f, 1f, true)]
    [InlineData(80f, 123f, 321f, true)]
    [InlineData(89f, 40f, 10f, true)]
    [InlineData(89.5f, 200f, 60f, false)]
    [InlineData(89.9f, 200f, 60f, false)]
    [InlineData(90f, 30f, 0f, false)]
    [InlineData(90f, 30f, 45f, false)]
    [InlineData(-89.9f, 300f, 20f, false)]
    [InlineData(-90f, 10f, 80f, false)]
    public void Euler_angles_round_trip(float pitch, float yaw, float roll, bool anglesReadBackExactly)
    {
        var t = NewTransform("t");
        var written = new Vector3(pitch, yaw, roll);
        t.EulerAngles = written;
        var read = t.EulerAngles;

        foreach (var angle in new[] { read.X, read.Y, read.Z })
        {
            Assert.InRange(angle, 0f, 359.99999f);
        }
        if (anglesReadBackExactly)
        {
            // Angles are read back wrapped, so a written pitch of -10 is expected as 350 and -75
            // as 285.
            Assert.Equal(EulerAngleMath.Wrap360(pitch), read.X, 2);
            Assert.Equal(EulerAngleMath.Wrap360(yaw), read.Y, 2);
            Assert.Equal(EulerAngleMath.Wrap360(roll), read.Z, 2);
        }
        // Different angle triples can describe one rotation near a pole, so the angles read are
        // turned back into a rotation and that is compared with the written one.
        var again = EulerAngleMath.FromEuler(read);
        var tolerance = anglesReadBackExactly ? 0.01f : 0.3f;
        Assert.True(VectorAssert.AngleBetween(EulerAngleMath.FromEuler(written), again) < tolerance,
            $"{written} read back as {read}");
    }

    /// <summary>
    /// The row just below zero guards a rounding trap: -0.000001 + 360 is exactly 360 in single
    /// precision, which lies outside the range, so the result has to come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-30f, 330f)]
    [InlineData(360f, 0f)]
    [InlineData(720.5f, 0.5f)]
    [InlineData(-720f, 0f)]
    [InlineData(-0.000001f, 0f)]
    [InlineData(359.5f, 359.5f)]
    public void Wrap_360_folds_into_the_half_open_range(float degrees, float expected)
    {
        Assert.Equal(expected, EulerAngleMath.Wrap360(degrees), 3);
    }

    [Fact]
    public void Child_world_placement_composes_scale_rotation_and_position()
    {
        var parent = NewTransform("parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = NewTransform("child", parent);
        child.LocalPosition = new Vector3(0f, 1f, 1f);
        child.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        // The local point (0,1,1) is scaled by 2 to (0,2,2), turned by the yaw of 90 to (2,2,0),
        // then moved by (10,0,0) to (12,2,0). Scaling, turning and moving in another order would
        // give another point.
        VectorAssert.Near(new Vector3(12f, 2f, 0f), child.Position);
        VectorAssert.Near(new Vector3(0f, 0f, -1f), child.Forward);
        // The yaws add up, 90 from the parent and 90 of its own, while the local value stays at
        // 90.
        Assert.Equal(180f, child.EulerAngles.Y, 2);
        Assert.Equal(90f, child.LocalEulerAngles.Y, 2);
        VectorAssert.Near(new Vector3(2f, 2f, 2f), child.LossyScale);
    }

    [Fact]
    public void Setting_world_values_on_a_child_solves_its_local_values()
    {
        var root = NewTransform("root");
        root.LocalPosition = new Vector3(0f, 5f, 0f);
        root.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var middle = NewTransform("middle", root);
        middle.LocalPosition = new Vector3(0f, 0f, 3f);
        middle.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var leaf = NewTransform("leaf", middle);

        // The setter has to undo the parents from the outside in. The offset from middle is
        // (1,-3,6); undoing the 180 degree turn gives (-1,-3,-6), and dividing by the scale of 0.5
        // gives the local position (-2,-6,-12).
        leaf.Position = new Vector3(1f, 2f, 3f);
        leaf.EulerAngles = new Vector3(0f, 90f, 0f);

        VectorAssert.Near(new Vector3(1f, 2f, 3f), leaf.Position);
        VectorAssert.Near(new Vector3(1f, 0f, 0f), leaf.Forward);
        // Middle sits at (0,5,-3) facing -Z with half scale: world (1,2,3) is local (-2,-6,-12).
        VectorAssert.Near(new Vector3(-2f, -6f, -12f), leaf.LocalPosition);
        // A world yaw of 90 under a parent turned by 180 needs a local yaw of -90, which is read
        // as 270.
        Assert.Equal(270f, leaf.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// The same setup is run both ways: with true the world values survive and the local ones are
    /// recomputed, with false the local values survive and the world ones move with the new parent.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_world_or_local_placement(bool worldPositionStays)
    {
        var parent = NewTransform("parent");
        parent.Position = new Vector3(5f, 0f, 5f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = NewTransform("child");
        child.Position = new Vector3(1f, 2f, 3f);
        child.EulerAngles = new Vector3(0f, 45f, 0f);

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);
        if (worldPositionStays)
        {
            VectorAssert.Near(new Vector3(1f, 2f, 3f), child.Position);
            Assert.Equal(45f, child.EulerAngles.Y, 2);
            VectorAssert.Near(Vector3.One, child.LossyScale);
            // The parent's scale of 2 is cancelled by a local scale of 0.5, which keeps the world
            // scale at 1.
            VectorAssert.Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        }
        else
        {
            VectorAssert.Near(new Vector3(1f, 2f, 3f), child.LocalPosition);
            Assert.Equal(45f, child.LocalEulerAngles.Y, 2);
            // (1,2,3) scaled by 2 and turned 90° to the right is (6,4,-2), then offset by the parent.
            VectorAssert.Near(new Vector3(11f, 4f, 3f), child.Position);
            // The local yaw of 45 now adds to the parent's 90.
            Assert.Equal(135f, child.EulerAngles.Y, 2);
        }
    }

    [Fact]
    public void Unparenting_with_world_position_stays_keeps_the_world_placement()
    {
        var parent = NewTransform("parent");
        parent.Position = new Vector3(0f, 10f, 0f);
        parent.EulerAngles = new Vector3(30f, 0f, 0f);
        var child = NewTransform("child", parent);
        child.LocalPosition = new Vector3(0f, 0f, 4f);
        // Position and rotation are read while the parent still applies: its pitch of 30 tips the
        // 4 units of forward offset down by 2, which puts the child at about (0, 8, 3.46).
        var world = child.Position;
        var rotation = child.Rotation;

        child.SetParent(null);

        Assert.Null(child.Parent);
        Assert.Empty(parent.Children);
        // With no parent left, local and world values are the same, so the old world placement
        // must now be found in the local fields.
        VectorAssert.Near(world, child.LocalPosition);
        Assert.True(VectorAssert.AngleBetween(rotation, child.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Leaf is read after each change to an ancestor, so a world value kept from the previous read
    /// would fail the next assertion.
    /// </summary>
    [Fact]
    public void World_placement_follows_every_change_up_the_hierarchy_after_being_read()
    {
        var root = NewTransform("root");
        var middle = NewTransform("middle", root);
        var leaf = NewTransform("leaf", middle);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        VectorAssert.Near(new Vector3(1, 0, 0), leaf.Position);

        root.LocalPosition = new Vector3(0, 10, 0);
        VectorAssert.Near(new Vector3(1, 10, 0), leaf.Position);

        middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // A yaw of 90 on middle carries leaf's offset from +X to -Z, and root still adds its
        // height of 10.
        VectorAssert.Near(new Vector3(0, 10, -1), leaf.Position);

        root.LocalScale = new Vector3(2f);
        // Root's scale doubles the offset below it but not its own position, so the height stays
        // at 10.
        VectorAssert.Near(new Vector3(0, 10, -2), leaf.Position);

        var other = NewTransform("other");
        other.LocalPosition = new Vector3(0, 0, 50);
        // Middle keeps its local turn and leaves root's scale and height behind, so leaf's offset
        // is (0,0,-1) again, now measured from (0,0,50).
        middle.SetParent(other, worldPositionStays: false);
        VectorAssert.Near(new Vector3(0, 0, 49), leaf.Position);
        VectorAssert.Near(new Vector3(0, 0, 49), leaf.LocalToWorldMatrix.Translation);
    }

    [Fact]
    public void A_parent_cannot_become_the_child_of_its_descendant()
    {
        var root = NewTransform("root");
        var child = NewTransform("child", root);
        var grandchild = NewTransform("grandchild", child);

        // Either call would close a loop in the hierarchy. Both must throw before anything is
        // changed, which the checks below confirm through the unchanged parent and the unchanged
        // descent.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(grandchild));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root));
        Assert.Null(root.Parent);
        Assert.True(grandchild.IsChildOf(root));
        Assert.False(root.IsChildOf(grandchild));
    }

    public static TheoryData<Vector3> Points => new()
    {
        Vector3.Zero,
        new(1f, 0f, 0f),
        new(-3f, 7f, 2.5f),
        new(100f, -50f, 0.25f),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Inverse_transform_point_undoes_transform_point(Vector3 local)
    {
        var parent = NewTransform("parent");
        parent.Position = new Vector3(-4f, 1f, 9f);
        parent.EulerAngles = new Vector3(15f, 200f, -35f);
        // The parent's scale is uniform while the child's differs per axis, so the inverse has to
        // undo each axis by its own factor.
        parent.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var t = NewTransform("t", parent);
        t.LocalPosition = new Vector3(2f, 0f, -1f);
        t.LocalEulerAngles = new Vector3(0f, 45f, 10f);
        t.LocalScale = new Vector3(2f, 1f, 0.5f);

        var world = t.TransformPoint(local);

        // The tolerance is wider than the default because the scales stretch the largest point to
        // about 300 units, where single precision rounds more coarsely.
        VectorAssert.Near(local, t.InverseTransformPoint(world), 1e-3f);
    }

    [Fact]
    public void Transform_point_scales_while_transform_direction_only_turns()
    {
        var t = NewTransform("t");
        t.Position = new Vector3(10f, 0f, 0f);
        t.EulerAngles = new Vector3(0f, 90f, 0f);
        t.LocalScale = new Vector3(3f, 3f, 3f);

        // The unit Z point is scaled to 3, turned to +X and moved by 10, giving 13. The direction
        // below takes only the turn, so it keeps length 1 and ignores the position.
        VectorAssert.Near(new Vector3(13f, 0f, 0f), t.TransformPoint(Vector3.UnitZ));
        VectorAssert.Near(new Vector3(1f, 0f, 0f), t.TransformDirection(Vector3.UnitZ));
        VectorAssert.Near(Vector3.UnitZ, t.InverseTransformDirection(Vector3.UnitX));
        VectorAssert.Near(new Vector3(0f, 0f, 1f), t.InverseTransformPoint(new Vector3(13f, 0f, 0f)));
    }

    [Fact]
    public void Find_looks_at_direct_children_by_name()
    {
        var root = NewTransform("root");
        var wheel = NewTransform("wheel", root);
        NewTransform("hub", wheel);

        Assert.Same(wheel, root.Find("wheel"));
        // Hub is a grandchild of root and so is not found; a miss gives null, not an exception.
        Assert.Null(root.Find("hub"));
        Assert.Null(root.Find("missing"));
    }
}
