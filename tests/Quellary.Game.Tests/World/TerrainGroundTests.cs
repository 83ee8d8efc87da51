/*
 * Checks that downward physics rays meet map 0's ground where its height field says the ground is,
 * on the highest plateau and beyond the map's edges. Each test enters the map through EnterMap0's
 * scripted clicks, takes the returned HeightField as the expected answer and casts on the Terrain
 * layer alone. Points that fail are gathered first and asserted once, so a failure reports how
 * many there are and shows one of them.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Game.Content;
using Quellary.Game.Maps;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

public sealed class TerrainGroundTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_wheel_ray_finds_the_ground_on_map0s_highest_plateau()
    {
        var ground = EnterMap0();
        var top = ground.Heights.Max();
        // Samples at the top height whose neighbours are too: the flat plateau itself, not a lone peak.
        var plateau = new List<Vector3>();
        for (var r = 1; r < ground.Rows - 1; r++)
        {
            for (var c = 1; c < ground.Columns - 1; c++)
            {
                // The whole 3 x 3 block must sit at the top height; the loops leave out the
                // outermost rows and columns so that c + dc and r + dr stay inside the grid. Exact
                // float equality works because top is itself one of the samples.
                if (Enumerable.Range(-1, 3).All(dr => Enumerable.Range(-1, 3).All(dc => ground.GetHeight(c + dc, r + dr) == top)))
                {
                    plateau.Add(new Vector3(ground.OriginX + c * ground.CellSize, top, ground.OriginZ + r * ground.CellSize));
                }
            }
        }
        Assert.NotEmpty(plateau);
        var physics = PhysicsWorld.Of(_game.Scene);

        // The ray starts 1 above the plateau and is 1.5 long, so it ends 0.5 below; a hit further
        // than 0.01 from the top height counts as missed too.
        var missed = plateau.Where(p => !(physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.5f, 1 << GameLayers.Terrain)
            && MathF.Abs(hit.Point.Y - top) < 0.01f)).ToList();

        Assert.True(missed.Count == 0, $"{missed.Count} of {plateau.Count} plateau points have no ground under them, e.g. {missed.FirstOrDefault()}");
    }

    [Fact]
    public void Map0s_ground_runs_on_past_every_edge_as_the_far_side_of_the_map()
    {
        var ground = EnterMap0();
        var physics = PhysicsWorld.Of(_game.Scene);
        var half = ground.Columns * ground.CellSize / 2f;
        var points = new List<Vector2>();
        foreach (var past in new[] { 0.5f, 3f, 12f, HeightField.WrappedGroundReach - 1f })
        {
            for (var along = -half; along < half; along += 97f)
            {
                points.AddRange([new(half + past, along), new(-half - past, along), new(along, half + past), new(along, -half - past)]);
            }
        }

        var missed = points.Where(p =>
        {
            var height = ground.SampleHeight(p.X, p.Y);
            // Starting 5 above the expected height with a length of 10 covers 5 either way.
            return !(physics.Raycast(new Vector3(p.X, height + 5f, p.Y), -Vector3.UnitY, out var hit, 10f, 1 << GameLayers.Terrain)
                && MathF.Abs(hit.Point.Y - height) < 0.05f);
        }).ToList();

        Assert.True(missed.Count == 0, $"{missed.Count} of {points.Count} points past the edges have no ground at the far side's height, e.g. {missed.FirstOrDefault()}");
    }

    private HeightField EnterMap0()
    {
        _game.Play("""
            3 click PopupMessageYesButton
            5 click GoLevelSelect
            10 click StartGameMap1
            30 dump /dev/null
            """);
        return WorldManager.Instance!.ActiveMap!.Ground;
    }
}
