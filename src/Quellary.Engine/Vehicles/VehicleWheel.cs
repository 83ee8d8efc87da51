using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Vehicles;

/// <summary>One wheel of a <see cref="VehicleController"/>: its physics wheel, its drawn model and what it does.</summary>
public sealed class VehicleWheel
{
    public VehicleWheel(WheelCollider collider, Transform? visual, bool steers, bool drives, bool handbrake)
    {
        Collider = collider;
        Visual = visual;
        Steers = steers;
        Drives = drives;
        Handbrake = handbrake;
    }

    public WheelCollider Collider { get; }

    /// <summary>The drawn wheel, placed on the physics wheel's pose after every frame; may be absent.</summary>
    public Transform? Visual { get; }

    public bool Steers { get; }

    public bool Drives { get; }

    /// <summary>The hand brake locks this wheel and loosens its sideways grip.</summary>
    public bool Handbrake { get; }
}
