/*
 * Keeps one 32-bit mask per layer, in which bit b of mask a is set while the two layers collide.
 * IgnoreLayerCollision writes a pair from both sides, so the table stays symmetric and
 * ShouldCollide can read a single mask.
 */
namespace Quellary.Engine.Physics;

/// <summary>Which pairs of layers collide; every pair does until told otherwise.</summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _masks = new uint[32];

    public LayerCollisionMatrix()
    {
        Array.Fill(_masks, uint.MaxValue);
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // Both layers are checked before either mask changes, so a bad argument leaves the table
        // as it was.
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            // Ignoring 3 and 5 clears bit 5 of mask 3 and bit 3 of mask 5.
            _masks[layerA] &= ~(1u << layerB);
            _masks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _masks[layerA] |= 1u << layerB;
            _masks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !ShouldCollide(layerA, layerB);

    public bool ShouldCollide(int layerA, int layerB) => (_masks[layerA] & (1u << layerB)) != 0;

    /// <summary>The layer mask of every layer that collides with this one.</summary>
    public int CollisionMask(int layer) => unchecked((int)_masks[layer]);

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        }
    }
}
