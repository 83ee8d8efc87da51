/*
 * Holds one vehicle's references and numbers without checking them; the managers and handlers that
 * read an entry test its optional objects for null themselves.
 */
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Trailers;

namespace Quellary.Game.Vehicles;

/// <summary>One entry of the roster: a drivable vehicle's objects, anchors, unlock rules and miles.</summary>
public sealed class VehicleData
{
    public float Mileage { get; set; }

    public bool IsUnlocked { get; set; }

    public string BikeName { get; set; } = "";

    public SceneObject? Container { get; set; }

    public SceneObject? TrailerContainer { get; set; }

    public TrailerController? TrailerControl { get; set; }

    /// <summary>
    /// VehicleHandler finds its own entry by comparing this reference with itself; if it is not
    /// set, a trailer whose hitch diverged is not put back.
    /// </summary>
    public VehicleHandler? CarScript { get; set; }

    public SirenHandler? Siren { get; set; }

    public RigidBody? SelfRigidbody { get; set; }

    public Transform? Camera3rdPersonTransform { get; set; }

    public Transform? Camera1stPersonTransform { get; set; }

    public Transform? HoseConnectionPoint { get; set; }

    public float MilageNeededToUse { get; set; }

    public int JobsNeededToUse { get; set; }

    /// <summary>
    /// Factor on FuelManager's water tank size: 2 turns the default 2.5 into 5.
    /// </summary>
    public float WaterCapacity { get; set; } = 1f;

    public VehicleManager.SirenTypes ActiveSirenType { get; set; }

    public Transform? ExitTransform { get; set; }

    public Transform? linkTransform { get; set; }
}
