namespace Quellary.Game.Scenes;

/// <summary>The shape of one traffic vehicle type: body box, cabin box on top, and wheels.</summary>
/// <param name="CabinStart">Where the cabin begins, as a fraction of the length from the front.</param>
/// <param name="CabinEnd">Where it ends, likewise.</param>
public sealed record TrafficVehicleDesign(
    string Name, float Length, float Width, float BodyHeight, float CabinHeight, float CabinStart, float CabinEnd,
    float WheelRadius, float Mass, float HornPitch);
