namespace Quellary.Game.Scenes;

/// <summary>The body shapes the truck builder knows.</summary>
internal enum TruckStyle
{
    FireEngine,
    WaterTanker,
    RescuePickup,
    TractorUnit,
    Forklift,
}
