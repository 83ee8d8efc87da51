using System.Numerics;
using Quellary.Engine.Physics;

namespace Quellary.Engine.Tests.Physics;

/// <summary>
/// A lone contact is solved on its own, eight alike side by side in one bundle: both ways must move the bodies alike,
/// or a crate would land differently on a trailer bed than on the ground beside a dozen others.
/// </summary>
public class SolverPathTests
{
    public static TheoryData<string, float, float, float> Landings => new()
    {
        { "flat drop", 0f, 0f, 0f },
        { "onto an edge, spinning", 25f, 2f, 0f },
        { "tilted and bouncy", 10f, 0f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_box_lands_the_same_alone_as_beside_seven_others(string label, float tiltDegrees, float spin, float bounciness)
    {
        var alone = Drop(1, tiltDegrees, spin, bounciness);
        var crowded = Drop(ContactBundle.Width, tiltDegrees, spin, bounciness);

        for (var step = 0; step < alone.Count; step++)
        {
            Assert.True(Vector3.Distance(alone[step].Position, crowded[step].Position) < 1e-4f,
                $"{label}: step {step} alone at {alone[step].Position}, beside others at {crowded[step].Position}");
            Assert.True(Vector3.Distance(alone[step].Spin, crowded[step].Spin) < 1e-3f,
                $"{label}: step {step} spin alone {alone[step].Spin}, beside others {crowded[step].Spin}");
        }
    }

    /// <summary>Drops <paramref name="count"/> like boxes 4 m apart and records the first one's path over two seconds.</summary>
    private static List<(Vector3 Position, Vector3 Spin)> Drop(int count, float tiltDegrees, float spin, float bounciness)
    {
        var physics = new PhysicsFixture();
        var material = new PhysicMaterial { Friction = 0.5f, Bounciness = bounciness };
        physics.Ground().Material = material;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 0.3f)), tiltDegrees * MathF.PI / 180f);
        var boxes = Enumerable.Range(0, count).Select(i =>
        {
            var box = physics.Box($"box{i}", new Vector3(i * 4f - 14f, 1.5f, 0f), new Vector3(1f, 0.6f, 1.4f), 5f, tilt);
            box.GetComponent<BoxCollider>()!.Material = material;
            box.LinearVelocity = new Vector3(1f, -2f, 0f);
            box.AngularVelocity = new Vector3(0f, spin, 0f);
            return box;
        }).ToList();
        var path = new List<(Vector3, Vector3)>();
        for (var step = 0; step < 120; step++)
        {
            physics.Step();
            path.Add((boxes[0].Position - new Vector3(-14f, 0f, 0f), boxes[0].AngularVelocity));
        }
        return path;
    }
}
