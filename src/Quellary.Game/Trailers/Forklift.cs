using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Trailers;

/// <summary>The forklift's fork: rises to its top and sinks to the ground at a steady pace; down on the ground it lets go of what it touched.</summary>
/// <remarks>The fork's collider is part of the forklift's body, so what it lifts rides with the forklift as it drives.</remarks>
public sealed class Forklift : Component
{
    /// <summary>Local height of the fork at the top of the mast.</summary>
    public const float TopHeight = 1.75f;

    /// <summary>Local height at which the fork lies on the ground, collider off, so it slides under a load.</summary>
    public const float BottomHeight = -0.1f;

    /// <summary>Local height travelled per second.</summary>
    public const float Speed = 1f;

    /// <summary>The fork is going up or is up.</summary>
    public bool moveUp { get; private set; }

    public BoxCollider? ForkCollider { get; set; }

    /// <summary>The raise/lower button passes false (up becomes down and the other way); a vehicle change passes true (down).</summary>
    public void toggleForklift(bool forceDown) => moveUp = !forceDown && !moveUp;

    protected override void Awake() => ForkCollider ??= GetComponent<BoxCollider>();

    protected override void Update()
    {
        var position = Transform.LocalPosition;
        var step = Speed * Time.DeltaTime;
        var height = position.Y;
        var hasCollider = true;
        if (moveUp)
        {
            height = MathF.Min(TopHeight, height + step);
        }
        else if (height > BottomHeight)
        {
            height = MathF.Max(BottomHeight, height - step);
        }
        else
        {
            hasCollider = false;
        }
        if (height != position.Y)
        {
            Transform.LocalPosition = new Vector3(position.X, height, position.Z);
        }
        if (ForkCollider is { } collider && collider.Enabled != hasCollider)
        {
            collider.Enabled = hasCollider;
        }
    }
}
