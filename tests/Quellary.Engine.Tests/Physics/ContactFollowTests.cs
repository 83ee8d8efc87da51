/*
 * Compares the cheap path for a resting box pair, ContactManifold.TryFollow, with the full
 * NarrowPhase.Collide. Touching builds a ground and a box in contact and anchors a manifold to
 * their pose, MoveBy shifts the box, and the test then asks whether the manifold follows. Small
 * moves must be followed with points that match a fresh full test, and larger moves or a new size
 * must be refused. The last test slides a crate through a whole physics world and watches the
 * reported points.
 */
using System.Numerics;
using CsCheck;
using Quellary.Engine.Physics;

namespace Quellary.Engine.Tests.Physics;

/// <summary>A box pair that barely moved keeps its contact points, carried along with the boxes, instead of a full test.</summary>
public class ContactFollowTests
{
    /// <summary>
    /// The full test and the follow get the same value, so both accept gaps of up to 2 cm as
    /// contact.
    /// </summary>
    private const float Margin = 0.02f;

    // Moves within what a manifold follows: under 2 mm between the boxes and about a tenth of a degree of turn.
    private static readonly Gen<(Vector3 Shift, Vector3 Axis, float Angle)> SmallMove = Gen.Select(
        Gen.Single[-0.0011f, 0.0011f].Array[3], Gen.Single[-1f, 1f].Array[3], Gen.Single[0f, 0.002f],
        (shift, axis, angle) => (new Vector3(shift[0], shift[1], shift[2]), new Vector3(axis[0], axis[1], axis[2] + 1e-3f), angle));

    [Fact]
    public void Carried_points_have_the_separations_a_full_test_finds()
    {
        // Depth runs from a 1 cm gap to a 1 cm overlap, both within the margin, and the heading
        // covers a full turn.
        Gen.Select(SmallMove, Gen.Single[-0.01f, 0.01f], Gen.Single[0f, 6.28f]).Sample((move, depth, heading) =>
        {
            var (ground, box, manifold) = Touching(depth, heading);

            MoveBy(box, move.Shift, Quaternion.CreateFromAxisAngle(Vector3.Normalize(move.Axis), move.Angle));

            // The follow has to run before the points are read, because it updates their positions
            // and separations in the manifold itself.
            Assert.True(manifold.TryFollow(ground, box, Margin), "a small move was not followed");
            var fresh = new ContactBuffer();
            Assert.True(NarrowPhase.Collide(ground, box, Margin, fresh));
            for (var i = 0; i < manifold.Count; i++)
            {
                var p = manifold.Points[i];
                // The two point lists need not share an order, so each carried point is compared
                // with the fresh point closest to it.
                var nearest = Enumerable.Range(0, fresh.Count).MinBy(k => Vector3.DistanceSquared(fresh.Points[k], p.Position));
                Assert.InRange(Vector3.Distance(fresh.Points[nearest], p.Position), 0f, 0.002f);
                Assert.InRange(MathF.Abs(fresh.Separations[nearest] - p.Separation), 0f, 1e-4f);
                Assert.InRange(Vector3.Dot(fresh.Normals[nearest], p.Normal), 0.9999f, 1.0001f);
            }
        });
    }

    /// <summary>
    /// Each row breaks a limit: 3 mm is more than the roughly 2 mm that is followed, half a degree
    /// more than the tenth, and a 3 cm lift from a 2 mm overlap leaves a 2.8 cm gap, beyond the
    /// margin.
    /// </summary>
    [Theory]
    [InlineData("slid 3 mm", 0.003f, 0f, 0f)]
    [InlineData("lifted clear of the margin", 0f, 0.03f, 0f)]
    [InlineData("turned half a degree", 0f, 0f, 0.5f)]
    public void A_larger_move_asks_for_a_full_test(string move, float slide, float lift, float degrees)
    {
        var (ground, box, manifold) = Touching(0.002f, 0.3f);

        MoveBy(box, new Vector3(slide, lift, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f));

        Assert.False(manifold.TryFollow(ground, box, Margin), move);
    }

    [Fact]
    public void A_resized_box_asks_for_a_full_test()
    {
        var (ground, box, manifold) = Touching(0.002f, 0f);

        // The pose stays as it was anchored, so only the changed size can make the follow fail.
        box.Size = new Vector3(1.2f, 1f, 1.2f);
        box.UpdateWorldShape();

        Assert.False(manifold.TryFollow(ground, box, Margin));
    }

    [Fact]
    public void A_box_slid_across_the_ground_keeps_its_contact_points_under_it()
    {
        var world = new PhysicsFixture();
        world.Ground();
        var box = world.Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 10f);
        // Lets the crate settle, so the slide starts from an established contact.
        world.StepSeconds(0.5f);
        var listener = box.SceneObject.AddComponent<ContactRecorder>();

        box.Velocity = new Vector3(3f, 0f, 0f);
        for (var i = 0; i < 30; i++)
        {
            // The points are found where the step starts.
            var centre = box.Position;
            world.Step();
            Assert.NotEmpty(listener.Points);
            // The crate's half width is 0.5 m, with 3 mm of slack. Points left behind on the
            // ground would drop out of this range as the crate moves on.
            Assert.All(listener.Points, p => Assert.InRange(MathF.Max(MathF.Abs(p.X - centre.X), MathF.Abs(p.Z - centre.Z)), 0f, 0.503f));
        }
        // Guards against a pass by a crate that hardly moved, for which the check above would
        // prove little.
        Assert.True(box.Position.X > 0.5f, $"the crate only got to {box.Position.X}");
    }

    /// <summary>The contact points of the latest report.</summary>
    private sealed class ContactRecorder : Scene.Component, ICollisionListener
    {
        public List<Vector3> Points { get; } = [];

        public void OnCollisionEnter(Collision collision) => Record(collision);

        public void OnCollisionStay(Collision collision) => Record(collision);

        /// <summary>
        /// An empty list means contact was lost, which the test's NotEmpty check then reports.
        /// </summary>
        public void OnCollisionExit(Collision collision) => Points.Clear();

        private void Record(Collision collision)
        {
            // Each report replaces the last one. The crate touches only the ground, so no other
            // pair's points are lost.
            Points.Clear();
            for (var i = 0; i < collision.ContactCount; i++)
            {
                Points.Add(collision.GetContact(i).Point);
            }
        }
    }

    /// <summary>
    /// The ground's top lies at y = 0 and the box's underside at -depth, so a positive depth is an
    /// overlap and a negative one a gap.
    /// </summary>
    private static (BoxCollider Ground, BoxCollider Box, ContactManifold Manifold) Touching(float depth, float heading)
    {
        var scene = new EngineContext().Scenes.LoadEmpty("follow");
        var groundObject = scene.CreateObject("ground");
        groundObject.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var ground = groundObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 1f, 10f));
        var boxObject = scene.CreateObject("box");
        boxObject.Transform.Position = new Vector3(0.3f, 0.5f - depth, -0.2f);
        boxObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        var box = boxObject.AddComponent<BoxCollider>();
        // Collide reads the world shapes, so both are refreshed once the poses are set.
        ground.UpdateWorldShape();
        box.UpdateWorldShape();
        var buffer = new ContactBuffer();
        Assert.True(NarrowPhase.Collide(ground, box, Margin, buffer));
        var manifold = new ContactManifold();
        manifold.Update(buffer, null, null);
        // Anchoring comes after the points are stored and while the pair still stands where they
        // were found, as later moves are judged against this pose.
        manifold.Anchor(ground, box);
        return (ground, box, manifold);
    }

    private static void MoveBy(BoxCollider box, Vector3 shift, Quaternion turn)
    {
        var transform = box.Transform;
        // The turn is multiplied on the left, so it applies after the existing rotation, about a
        // world axis through the box's position. Normalising keeps rounding from building up in
        // the quaternion.
        transform.SetPositionAndRotation(transform.Position + shift, Quaternion.Normalize(turn * transform.Rotation));
        // No physics step runs here to refresh the shape, and without this call the follow would
        // see the box in its old place.
        box.UpdateWorldShape();
    }
}
