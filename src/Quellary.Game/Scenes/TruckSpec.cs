using Quellary.Engine.Rendering;

namespace Quellary.Game.Scenes;

/// <summary>What makes one roster truck itself: name, handling, tanks, unlock rules, paint and body style.</summary>
internal sealed record TruckSpec(
    string Name,
    TruckStyle Style,
    float Mass,
    float TopSpeed,
    float DriveForce,
    float WaterCapacity,
    float MilesToUnlock,
    int JobsToUnlock,
    Color Paint,
    bool HasSiren);
