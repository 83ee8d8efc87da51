namespace Quellary.Engine.Physics;

/// <summary>Surface friction and bounciness of a collider; two touching surfaces average their friction and keep the larger bounciness.</summary>
public sealed class PhysicMaterial
{
    /// <summary>The material colliders without one use.</summary>
    public static readonly PhysicMaterial Default = new();

    /// <summary>Coulomb friction coefficient, 0 for ice.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Fraction of the approach speed kept after an impact, 0 to 1.</summary>
    public float Bounciness { get; set; }
}
