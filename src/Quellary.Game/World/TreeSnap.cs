using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;

namespace Quellary.Game.World;

/// <summary>
/// A standing tree's trunk. It stops a truck that creeps into it; one driving into it faster than
/// <see cref="SnapSpeed"/> snaps it: the trunk stops colliding before the impact is solved, so the truck loses little
/// speed, the tree leaves the baked cells and a felled copy of it topples away from the hit.
/// </summary>
public sealed class TreeSnap : Component, IContactBeginListener
{
    /// <summary>Metres per second (20 km/h) a truck must beat to snap a tree rather than stop against it.</summary>
    public const float SnapSpeed = 20f / 3.6f;

    /// <summary>Where the trunk meets the ground.</summary>
    public Vector3 BasePoint { get; set; }

    public float Height { get; set; }

    /// <summary>The tree's number in its map, which picks its kind and colour.</summary>
    public int Seed { get; set; }

    /// <summary>The tree's vertices in its cell's near mesh.</summary>
    public MeshSpan? NearSpan { get; set; }

    /// <summary>The tree's vertices in its cell's far mesh (and the far group that holds a copy of it).</summary>
    public MeshSpan? FarSpan { get; set; }

    /// <summary>Where the felled copy goes: an object that stays in the world when the trunks' cell is streamed out.</summary>
    public Transform? FelledParent { get; set; }

    public bool IsSnapped { get; private set; }

    /// <summary>The felled copy, once it is made (just after the physics step of the snap).</summary>
    public FelledTree? Felled { get; private set; }

    private Vector3 _hitVelocity;

    public void OnContactBegin(Collider self, Collider other)
    {
        if (IsSnapped || other.SceneObject.Tag != GameTags.Player || other.AttachedRigidBody is not { } body)
        {
            return;
        }
        var velocity = body.Velocity with { Y = 0f };
        if (velocity.Length() <= SnapSpeed)
        {
            return;
        }
        IsSnapped = true;
        _hitVelocity = velocity;
        self.Enabled = false;
        NearSpan?.Collapse();
        FarSpan?.Collapse();
        // A body cannot join the world inside its step: the felled copy comes right after it.
        Invoke(Fell, 0f);
    }

    private void Fell()
    {
        Felled = MapBuilder.BuildFelledTree(SceneObject.Scene, FelledParent ?? Transform.Parent ?? Transform, BasePoint, Height, Seed, _hitVelocity);
        Log.Info($"tree {Seed} snapped at {_hitVelocity.Length():0.0} m/s");
    }
}
