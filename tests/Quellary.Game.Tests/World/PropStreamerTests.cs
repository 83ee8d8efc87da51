/*
 * Checks the streamer against a plain model that measures the distance to each cell in each frame.
 * CsCheck generates cell centres, a starting point, a path of camera steps and whether the world
 * wraps; after each step the active state of the cells must equal the model's. The model keeps one
 * flag per cell, because between the show and hide distances the right answer depends on the state
 * before.
 */
using System.Numerics;
using CsCheck;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

/// <summary>The streamer looks at its cells only when the eye has gone far enough for one to change: it must still change each one when it should.</summary>
public sealed class PropStreamerTests
{
    /// <summary>
    /// A hidden cell appears below 420, and a shown one goes only beyond 420 + 80 = 500.
    /// </summary>
    private const float Show = 420f;
    private const float Hysteresis = 80f;

    /// <summary>
    /// The range goes a little past half the wrap size used below (4496 / 2 = 2248), so some points
    /// start beyond the seam.
    /// </summary>
    private static readonly Gen<Vector3> Ground = Gen.Select(Gen.Float[-2300f, 2300f], Gen.Float[-2300f, 2300f], (x, z) => new Vector3(x, 0f, z));

    // Mostly a drive's steps, now and then a jump (a respawn, another camera).
    private static readonly Gen<Vector3> Step = Gen.Frequency(
        (8, Gen.Select(Gen.Float[-6f, 6f], Gen.Float[-6f, 6f], (x, z) => new Vector3(x, 0f, z))),
        (1, Gen.Select(Gen.Float[-900f, 900f], Gen.Float[-900f, 900f], (x, z) => new Vector3(x, 0f, z))));

    [Fact]
    public void Cells_come_and_go_in_the_frame_a_look_at_every_cell_every_frame_would_bring_them()
    {
        Gen.Select(Ground.Array[1, 40], Ground, Step.Array[1, 300], Gen.Bool).Sample((centres, start, steps, wraps) =>
        {
            using var world = new WorldFixture();
            var camera = world.Scene.CreateObject("Camera").AddComponent<Camera>(c => c.IsMain = true);
            camera.Transform.Position = start;
            var wrapSize = wraps ? 4496f : 0f;
            var streamer = world.Scene.CreateObject("Streamer").AddComponent<PropStreamer>(s =>
            {
                s.ShowDistance = Show;
                s.Hysteresis = Hysteresis;
                s.WrapSize = wrapSize;
            });
            var cells = centres.Select(c => world.Scene.CreateObject("Cell")).ToArray();
            for (var i = 0; i < cells.Length; i++)
            {
                streamer.AddCell(cells[i], centres[i]);
            }
            // All flags start as hidden, so cells near the start are expected to appear at the
            // first step.
            var expected = new bool[cells.Length];
            foreach (var step in steps)
            {
                // The camera moves before the world steps, so the streamer is held to the new
                // position within the same frame, with no frame of lag.
                camera.Transform.Position += step;
                world.Step();
                for (var i = 0; i < cells.Length; i++)
                {
                    var distance = Distance(centres[i], camera.Transform.Position, wrapSize);
                    // At 450 a cell keeps whatever state it had. The edges count too: at exactly
                    // 420 a hidden cell stays hidden, and at exactly 500 a shown one stays shown.
                    expected[i] = expected[i] ? distance <= Show + Hysteresis : distance < Show;
                    Assert.Equal(expected[i], cells[i].ActiveSelf);
                }
            }
        }, iter: 100, threads: 1);
    }

    private static float Distance(Vector3 a, Vector3 b, float wrapSize)
    {
        // Wraps the difference, not the positions, so two points on either side of the seam count
        // as near. A wrap size of 0 means a world without a seam, and height is ignored in both
        // cases.
        var delta = a - b;
        if (wrapSize > 0f)
        {
            delta.X = Game.Maps.MapData.WrapCoordinate(delta.X, wrapSize);
            delta.Z = Game.Maps.MapData.WrapCoordinate(delta.Z, wrapSize);
        }
        return MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
    }
}
