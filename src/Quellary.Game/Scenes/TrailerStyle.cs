namespace Quellary.Game.Scenes;

/// <summary>What a trailer's moving part is.</summary>
internal enum TrailerPart
{
    None,
    RearRamp,
    TippingBed,
    Ladder,
}

/// <summary>
/// A trailer body, measured from its hitch point (the trailer's origin): the deck, the neck that reaches forward over
/// or to the truck, the axles, where its collider may start without reaching into the truck, its mass and its moving part.
/// </summary>
/// <param name="RideHeight">The hitch point's height over the ground when hitched.</param>
/// <param name="DeckTop">The deck's top, from the hitch point (negative: below it).</param>
/// <param name="ColliderFront">The front of the trailer's solid part: behind the truck's tail, so a released trailer stands clear.</param>
/// <param name="LegZ">Where the front stands on its legs once released.</param>
internal sealed record TrailerStyle(
    float RideHeight,
    float DeckTop,
    float DeckFront,
    float DeckRear,
    float Width,
    float[] Axles,
    float WheelRadius,
    float ColliderFront,
    float LegZ,
    float Mass,
    TrailerPart Part,
    bool IsSemi)
{
    /// <summary>The trailer of each roster entry; the forklift tows none.</summary>
    public static TrailerStyle? For(int vehicleId) => vehicleId switch
    {
        0 => new(1.94f, -0.9f, -2.6f, -7.6f, 2.3f, [-5.6f], 0.45f, -2.5f, -2.4f, 1400f, TrailerPart.RearRamp, false),
        1 => new(1.69f, -0.7f, -2.5f, -8.0f, 2.4f, [-6.0f], 0.5f, -2.3f, -2.2f, 1600f, TrailerPart.TippingBed, false),
        2 => new(1.34f, -0.55f, -1.6f, -6.1f, 2.1f, [-4.2f], 0.4f, -0.8f, -1.0f, 1000f, TrailerPart.Ladder, false),
        3 => new(1.74f, -0.85f, 1.0f, -11.5f, 2.5f, [-9.2f, -10.4f], 0.45f, -2.8f, -3.2f, 2600f, TrailerPart.RearRamp, true),
        5 => new(1.74f, 0f, 1.0f, -11.0f, 2.5f, [-8.8f, -10.0f], 0.5f, -1.4f, -2.0f, 2400f, TrailerPart.None, true),
        6 => new(1.74f, -0.85f, 1.0f, -11.5f, 2.5f, [-9.2f, -10.4f], 0.45f, -1.4f, -2.0f, 2600f, TrailerPart.None, true),
        _ => null,
    };
}
