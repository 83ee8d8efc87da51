using System.Numerics;

namespace Quellary.Game.Scenes;

/// <summary>A body shape the truck builder knows: its size, wheels, driver's eye, handling extras and the parts drawn on it.</summary>
/// <param name="FrontAxle">Where the front wheels sit along the body, from its centre.</param>
/// <param name="DriverEye">Just in front of the windscreen, so the cab's box does not fill the first-person view.</param>
internal sealed record TruckStyle(
    float Length,
    float Width,
    float Height,
    float WheelRadius,
    float TyreWidth,
    float FrontAxle,
    float RearAxle,
    Vector3 DriverEye,
    Vector3 Headlights,
    float MaxSteerAngle,
    bool HasNitro,
    Action<TruckModel> DrawBody)
{
    public static TruckStyle FireEngine { get; } = RoadTruck(8f, 2.5f, 2.5f, 0.55f, 0.45f, 1.45f, 0.15f, TruckBodies.FireEngine);

    public static TruckStyle WaterTanker { get; } = RoadTruck(8.4f, 2.5f, 2.4f, 0.55f, 0.45f, 1.45f, 0.15f, TruckBodies.WaterTanker);

    public static TruckStyle RescuePickup { get; } = RoadTruck(5.4f, 2.1f, 1.7f, 0.45f, 0.3f, 1.2f, -0.15f, TruckBodies.RescuePickup);

    public static TruckStyle TractorUnit { get; } = RoadTruck(6.6f, 2.5f, 2.9f, 0.6f, 0.45f, 1.85f, 0.15f, TruckBodies.TractorUnit);

    /// <summary>Short and nimble: the axles near the ends, a tight lock, no nitro, the lamps on the mast.</summary>
    public static TruckStyle Forklift { get; } = new(
        2.8f, 1.3f, 2.2f, 0.35f, 0.3f, 2.8f * 0.3f, -2.8f * 0.3f, new Vector3(0f, 1.3f, -0.2f), new Vector3(0f, 0.7f, 2.8f / 2f * 0.4f),
        45f, false, TruckBodies.Forklift);

    /// <summary>A road truck: axles a little in from the ends, the driver at the cab's left window, lamps at the front bumper.</summary>
    private static TruckStyle RoadTruck(
        float length, float width, float height, float wheelRadius, float tyreWidth, float eyeHeight, float eyeForward, Action<TruckModel> drawBody) =>
        new(
            length, width, height, wheelRadius, tyreWidth, length * 0.5f - 1.3f, -length * 0.5f + 1.4f,
            new Vector3(-width * 0.22f, eyeHeight, length / 2f + eyeForward), new Vector3(0f, 0.45f, length / 2f + 0.02f),
            32f, true, drawBody);
}
