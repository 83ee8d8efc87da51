using System.Numerics;
using CsCheck;
using Quellary.Engine.Physics;

namespace Quellary.Engine.Tests.Physics;

public class BoxCastTests
{
    private static readonly Gen<Vector3> Unit =
        Gen.Select(Gen.Single[-1f, 1f], Gen.Single[-1f, 1f], Gen.Single[-1f, 1f], (x, y, z) => new Vector3(x, y, z))
            .Where(v => v.LengthSquared() > 1e-4f)
            .Select(Vector3.Normalize);

    // Turned any way, or not at all (the pile's boxes, whose faces line up with the axes a ray may run along).
    private static readonly Gen<Quaternion> Turn = Gen.OneOf(
        Gen.Const(Quaternion.Identity),
        Gen.Select(Unit, Gen.Single[0f, MathF.Tau], Quaternion.CreateFromAxisAngle));

    private static readonly Gen<Vector3> Size = Gen.Select(Gen.Single[0.2f, 6f], Gen.Single[0.2f, 6f], Gen.Single[0.2f, 6f], (x, y, z) => new Vector3(x, y, z));

    private static readonly Gen<Vector3> Origin = Gen.Select(Gen.Single[-8f, 8f], Gen.Single[-8f, 8f], Gen.Single[-8f, 8f], (x, y, z) => new Vector3(x, y, z));

    // Along an axis now and then: such rays run parallel to the faces of a box that is not turned.
    private static readonly Gen<Vector3> Direction = Gen.OneOf(Unit, Gen.Int[0, 5].Select(i => (i % 2 == 0 ? 1f : -1f) * (i / 2) switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    }));

    /// <summary>
    /// A ray from outside a turned box hits it exactly when some point along the ray lies inside it, at a point on the
    /// face the normal points out of; checked by walking the ray in small steps, not by the slab test itself.
    /// </summary>
    [Fact]
    public void A_ray_hits_a_turned_box_on_its_surface_exactly_when_it_passes_through_it()
    {
        Gen.Select(Size, Turn, Origin, Direction, Gen.Single[0f, 30f]).Sample((size, turn, origin, direction, maxDistance) =>
        {
            var world = new PhysicsFixture();
            world.Static<BoxCollider>("box", Vector3.Zero, c => c.Size = size).Transform.Rotation = turn;
            var half = size * 0.5f;
            var toLocal = Quaternion.Inverse(turn);
            Vector3 Local(Vector3 p) => Vector3.Transform(p, toLocal);
            bool Inside(Vector3 p, float margin) =>
                MathF.Abs(Local(p).X) < half.X - margin && MathF.Abs(Local(p).Y) < half.Y - margin && MathF.Abs(Local(p).Z) < half.Z - margin;
            // A ray from inside hits nothing; from within a millimetre of the surface either answer is fair.
            if (Inside(origin, -1e-3f))
            {
                return true;
            }

            var hit = world.World.Raycast(origin, direction, out var result, maxDistance);

            var passesThrough = false;
            for (var step = 0; step <= 600 && !passesThrough; step++)
            {
                passesThrough = Inside(origin + direction * (maxDistance * step / 600f), 1e-3f);
            }
            if (!hit)
            {
                return !passesThrough;
            }
            var local = Local(result.Point);
            var localNormal = Local(result.Normal);
            var axis = MathF.Abs(localNormal.X) > 0.999f ? 0 : MathF.Abs(localNormal.Y) > 0.999f ? 1 : MathF.Abs(localNormal.Z) > 0.999f ? 2 : -1;
            var onFace = axis >= 0
                && MathF.Abs(BoxCollider.Component(local, axis) - MathF.Sign(BoxCollider.Component(localNormal, axis)) * BoxCollider.Component(half, axis)) < 1e-3f;
            var withinBox = MathF.Abs(local.X) <= half.X + 1e-3f && MathF.Abs(local.Y) <= half.Y + 1e-3f && MathF.Abs(local.Z) <= half.Z + 1e-3f;
            var beforeIsOutside = !Inside(origin + direction * (result.Distance - 2e-3f), 0f);
            return onFace && withinBox && beforeIsOutside && result.Distance >= 0f && result.Distance <= maxDistance;
        }, iter: 2000);
    }
}
