/*
 * Compares the visibility that a frame leaves on renderers with a direct frustum test of each one,
 * over random scenes that change from frame to frame. Two fixed scenes then pin down what random
 * ones would rarely hit: the order of visibility callbacks, and renderers carried along by a
 * moving parent. In all of them the scene is changed first, RunFrame brings IsVisible up to date,
 * and the results are read after that. The scenes share the process-wide main camera, so each is
 * torn down at its end.
 */
using System.Numerics;
using CsCheck;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Rendering;

/// <summary>The view test files renderers in squares of the ground; whatever it skips must be what testing each one would find.</summary>
[Collection(nameof(RenderingTests))]
public sealed class CullSetTests
{
    /// <summary>
    /// Parent is 0 for a renderer at the scene root, or 1 or 2 for a child of the first or second
    /// parent. Baked selects a StaticMeshRenderer over a MeshRenderer.
    /// </summary>
    private sealed record Placed(Vector3 Position, bool Baked, int Parent, int Layer);

    /// <summary>
    /// Index is drawn without knowing how many renderers the case has, so it may point past the
    /// end; Check skips such moves.
    /// </summary>
    private sealed record Move(int Index, Vector3 Position);

    /// <summary>
    /// One step of a case. A null ParentMove leaves the first parent where it is, and a Resized of
    /// -1, past the end or naming a baked renderer resizes nothing.
    /// </summary>
    private sealed record Frame(Vector3 Eye, float Yaw, float Pitch, Move[] Moves, Vector3? ParentMove, int Resized);

    /// <summary>
    /// Spreads positions over 6 km a side, well past the 1500 m far clip, so cases mix renderers in
    /// reach with distant ones.
    /// </summary>
    private static readonly Gen<Vector3> Anywhere = Gen.Select(Gen.Float[-3000f, 3000f], Gen.Float[-40f, 40f], Gen.Float[-3000f, 3000f], (x, y, z) => new Vector3(x, y, z));

    /// <summary>
    /// The layer matters because Check gives Buildings a shorter cull distance than Terrain gets.
    /// </summary>
    private static readonly Gen<Placed> Renderer = Gen.Select(Anywhere, Gen.Bool, Gen.Int[0, 2], Gen.Bool,
        (at, baked, parent, building) => new Placed(at, baked, parent, building ? TestLayers.Buildings : TestLayers.Terrain));

    /// <summary>
    /// Indices run to 59 to match the largest case of 60 renderers. A position for the parent is
    /// drawn each time, and the boolean before it decides whether it is used.
    /// </summary>
    private static readonly Gen<Frame> Frames = Gen.Select(
        Gen.Select(Gen.Float[-2000f, 2000f], Gen.Float[2f, 80f], Gen.Float[-2000f, 2000f], (x, y, z) => new Vector3(x, y, z)),
        Gen.Float[0f, 360f],
        Gen.Float[-25f, 25f],
        Gen.Select(Gen.Int[0, 59], Anywhere, (i, at) => new Move(i, at)).Array[0, 4],
        Gen.Bool,
        Anywhere,
        Gen.Int[-1, 59],
        (eye, yaw, pitch, moves, parentMoves, parentTo, resized) => new Frame(eye, yaw, pitch, moves, parentMoves ? parentTo : null, resized));

    [Fact]
    public void Every_renderer_is_visible_exactly_when_its_own_sphere_is_in_view_as_renderers_and_the_camera_move()
    {
        Gen.Select(Renderer.Array[1, 60], Frames.Array[1, 6]).Sample((placed, frames) =>
        {
            var context = new EngineContext();
            var scene = context.Scenes.LoadEmpty("t");
            try
            {
                // The frames of a case run in turn on one scene and one loop, so what the view
                // test remembers from earlier frames is put to the test too.
                Check(scene, new EngineLoop(context), placed, frames);
            }
            finally
            {
                // Camera.Main is process-wide: one case at a time (threads: 1), and a failed one must not leave its camera behind.
                scene.Teardown();
            }
        }, iter: 200, threads: 1);
    }

    private static void Check(Scene.Scene scene, EngineLoop loop, Placed[] placed, Frame[] frames)
    {
            var camera = scene.CreateObject("Camera").AddComponent<Camera>(c =>
            {
                c.IsMain = true;
                c.FarClip = 1500f;
            });
            // A building 500 m ahead must be culled while terrain at the same spot is still within
            // the 1500 m far clip.
            camera.SetLayerCullDistance(TestLayers.Buildings, 300f);
            Transform[] parents = [scene.CreateObject("Parent A").Transform, scene.CreateObject("Parent B").Transform];
            var objects = new List<SceneObject>();
            foreach (var p in placed)
            {
                var holder = scene.CreateObject("R", p.Parent == 0 ? null : parents[p.Parent - 1]);
                holder.Layer = p.Layer;
                // Sets the world position after parenting, so the renderer starts at the drawn
                // point whichever parent it has.
                holder.Transform.Position = p.Position;
                if (p.Baked)
                {
                    // The mesh is centred 5 m above the object's origin, so a view test that used
                    // the transform's position as the sphere's centre would give wrong answers.
                    holder.AddComponent<StaticMeshRenderer>(r => r.Mesh = Box(new Vector3(0f, 5f, 0f), 12f));
                }
                else
                {
                    holder.AddComponent<MeshRenderer>(r => r.Size = new Vector3(4f, 2f, 8f));
                }
                objects.Add(holder);
            }
            foreach (var frame in frames)
            {
                camera.Transform.Position = frame.Eye;
                camera.Transform.EulerAngles = new Vector3(frame.Pitch, frame.Yaw, 0f);
                foreach (var move in frame.Moves.Where(m => m.Index < objects.Count))
                {
                    objects[move.Index].Transform.Position = move.Position;
                }
                if (frame.ParentMove is { } to)
                {
                    // Carries the first parent's children along, including any placed just above.
                    // A child moved to x = 100 ends at x = 150 if the parent then goes from 0 to
                    // 50.
                    parents[0].Position = to;
                }
                if (frame.Resized >= 0 && frame.Resized < objects.Count && objects[frame.Resized].GetComponent<MeshRenderer>() is { } resized)
                {
                    // Turns 4 × 2 × 8 m into 160 × 80 × 320 m, so the renderer can reach into view
                    // from far outside it. The growth adds up when later frames pick the same
                    // renderer.
                    resized.Size *= 40f;
                }
                loop.RunFrame(1f / 60f);

                // The expected answer is worked out from the camera's pose for this frame, one
                // renderer at a time, with no use of the squares.
                var frustum = new ViewFrustum(camera);
                foreach (var holder in objects)
                {
                    if (holder.GetComponent<StaticMeshRenderer>() is { } baked)
                    {
                        Assert.Equal(frustum.Sees(baked.WorldCentre, baked.WorldRadius, holder.Layer), baked.IsVisible);
                    }
                    else
                    {
                        var renderer = holder.GetComponent<MeshRenderer>()!;
                        var (centre, radius) = renderer.WorldSphere();
                        Assert.Equal(frustum.Sees(centre, radius, holder.Layer), renderer.IsVisible);
                    }
                }
            }
    }

    [Fact]
    public void Renderers_coming_into_view_together_from_different_squares_are_told_in_the_order_they_were_enabled()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        var loop = new EngineLoop(context);
        var camera = scene.CreateObject("Camera").AddComponent<Camera>(c =>
        {
            c.IsMain = true;
            c.FarClip = 2000f;
        });
        // Looks along -Z while the renderers are put at +Z, so the first frame enables all of them
        // without any coming into view.
        camera.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var told = new List<string>();
        // Far, near, middle: neither the squares' order along the view nor their filing order.
        foreach (var (name, z) in new[] { ("far", 1300f), ("near", 100f), ("middle", 700f) })
        {
            var holder = scene.CreateObject(name);
            // The listener sits on the same object as both renderers and hears each of them, which
            // is why every name is expected twice.
            holder.AddComponent<OrderListener>(l => l.Told = told);
            holder.AddComponent<StaticMeshRenderer>(r => r.Mesh = Box(new Vector3(0f, 0f, z), 10f));
            holder.AddComponent<MeshRenderer>(r => r.Size = new Vector3(2f));
            // The offset adds to the baked mesh's own: the baked centres land at 1950, 150 and
            // 1050 m and the plain ones at 650, 50 and 350 m, all within the 2000 m far clip.
            holder.Transform.Position = new Vector3(0f, 0f, z * 0.5f);
        }
        loop.RunFrame(1f / 60f);
        Assert.Empty(told);

        // Turning the camera brings all six renderers into view within a single frame, so their
        // order comes from the view test and not from separate frames.
        camera.Transform.EulerAngles = Vector3.Zero;
        loop.RunFrame(1f / 60f);

        // The plain renderers first, then the baked ones, each kind in the order it was enabled.
        Assert.Equal(["far", "near", "middle", "far", "near", "middle"], told);
        scene.Teardown();
    }

    [Fact]
    public void Renderers_carried_by_their_moving_parent_out_of_their_square_are_followed_while_they_are_on()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("t");
        var loop = new EngineLoop(context);
        scene.CreateObject("Camera").AddComponent<Camera>(c => c.IsMain = true);
        var truck = scene.CreateObject("Truck");
        truck.Transform.Position = new Vector3(0f, 0f, -2000f);
        var body = scene.CreateObject("Body", truck.Transform);
        var baked = body.AddComponent<StaticMeshRenderer>(r => r.Mesh = Box(Vector3.Zero, 4f));
        var lamp = body.AddComponent<MeshRenderer>();
        loop.RunFrame(1f / 60f);
        Assert.False(baked.IsVisible || lamp.IsVisible);

        var seen = new List<(bool Baked, bool Lamp)>();
        // Steps the truck from behind the camera into view, holds it still for one frame, takes it
        // further out and past the far plane, then back in front and behind. The repeated 80
        // checks that a frame without a move keeps the result.
        foreach (var z in new[] { -600f, 80f, 80f, 900f, 3000f, 40f, -40f })
        {
            // The baked one goes off while far out of view: the lamp on the same transform still hears the moves.
            baked.Enabled = z != 3000f && z != 40f;
            truck.Transform.Position = new Vector3(0f, 0f, z);
            loop.RunFrame(1f / 60f);
            seen.Add((baked.IsVisible, lamp.IsVisible));
        }

        // In the sixth entry the two differ: at 40 m the lamp is seen, while the baked renderer is
        // disabled and so not visible. In the last it is enabled again but behind the camera.
        Assert.Equal([(false, false), (true, true), (true, true), (true, true), (false, false), (false, true), (false, false)], seen);
        scene.Teardown();
    }

    /// <summary>
    /// Scales before translating, so the centre is not multiplied by the size. One box is far too
    /// small to be split, so the first mesh holds all of it.
    /// </summary>
    private static MeshData Box(Vector3 centre, float size)
    {
        var builder = new MeshBuilder();
        builder.AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), Color.White, Color.White);
        return builder.Build()[0];
    }

    /// <summary>
    /// The test swaps in one list shared by all listeners, which records the order across objects.
    /// </summary>
    private sealed class OrderListener : Component
    {
        public List<string> Told { get; set; } = [];

        protected internal override void OnBecameVisible() => Told.Add(SceneObject.Name);
    }
}
