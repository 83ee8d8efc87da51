using System.Numerics;

namespace Quellary.Game.Trailers;

/// <summary>
/// One truck's hitch: where a repair and where the hitch button put the trailer (up and forward of the truck), the joint
/// point on the truck, how heavy the trailer looks to the joint and the force that tears it off once the hitch has settled.
/// </summary>
/// <remarks>Entries without placements leave the trailer where it stands; without an anchor or mass scale the joint keeps its own.</remarks>
public sealed record HitchSettings(
    Vector2? ResetPlacement,
    Vector2? TogglePlacement,
    Vector3? Anchor,
    float? ConnectedMassScale,
    float BreakForce)
{
    private static readonly HitchSettings Untowed = new(null, null, null, null, float.PositiveInfinity);

    private static readonly HitchSettings[] Trucks =
    [
        new(new Vector2(1.1f, -1.9f), new Vector2(1.1f, -1.9f), new Vector3(0f, 1.1f, -1.9f), 10f, 500000f),
        new(new Vector2(0.85f, -2.25f), new Vector2(0.85f, -2.25f), new Vector3(0f, 0.85f, -2.25f), 12f, 500000f),
        new(new Vector2(0.6f, -3.5f), new Vector2(0.6f, -3.5f), new Vector3(0f, 0.6f, -3.5f), 10f, 500000f),
        new(new Vector2(0.85f, -0.8f), new Vector2(0.85f, -0.8f), new Vector3(0f, 0f, -0.8f), 12f, 750000f),
        Untowed,
        new(new Vector2(0.85f, -2.25f), new Vector2(0.6f, -3.5f), new Vector3(0f, 0.85f, -2.25f), 12f, 500000f),
        new(new Vector2(0.85f, -2.25f), new Vector2(0.6f, -3.5f), new Vector3(0f, 0.85f, -2.25f), 12f, 500000f),
    ];

    /// <summary>The settings of a roster index: the forklift and indices past the table are not towed and never break.</summary>
    public static HitchSettings For(int vehicleId) => vehicleId >= 0 && vehicleId < Trucks.Length ? Trucks[vehicleId] : Untowed;
}
