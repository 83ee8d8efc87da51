using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Audio;
using Quellary.Game.Content;
using Quellary.Game.Flow;

namespace Quellary.Game.Vehicles;

/// <summary>A vehicle that drives into water slows, splashes, floods its engine and is lost after half a second.</summary>
public sealed class WaterCollisionHandler : Component, ITriggerListener
{
    /// <summary>Speed in m/s the body is clamped to as it hits the water.</summary>
    public const float EntrySpeed = 5f;

    /// <summary>Flooding per second of game time; the engine is lost at 1.</summary>
    public const float HydroLockRate = 2f;

    public bool IsTouchingWater { get; private set; }

    public bool HasScriptTriggered { get; private set; }

    public RigidBody? SelfRigidbody { get; set; }

    public float EngineHydroLockPercent { get; set; }

    protected override void Awake() => SelfRigidbody ??= GetComponent<RigidBody>();

    protected override void Update()
    {
        if (HasScriptTriggered || !IsTouchingWater || ScreenManager.Instance?.IsIngame() != true)
        {
            return;
        }
        if (SelfRigidbody is { } body)
        {
            body.Drag = 2f;
            body.AngularDrag = 1.5f;
        }
        EngineHydroLockPercent += HydroLockRate * Time.DeltaTime;
        if (EngineHydroLockPercent >= 1f)
        {
            HasScriptTriggered = true;
            GameManager.Instance?.CarDestroyed();
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(GameTags.Water))
        {
            OnWaterCollisionEnter(other.SceneObject.Name);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(GameTags.Water))
        {
            VehicleResetWaterState();
        }
    }

    /// <summary>Hitting a water volume; its name is only for reading logs.</summary>
    public void OnWaterCollisionEnter(string DebugObjName)
    {
        IsTouchingWater = true;
        if (SelfRigidbody is { } body && body.Velocity.Length() > EntrySpeed)
        {
            body.Velocity = Vector3.Normalize(body.Velocity) * EntrySpeed;
        }
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.WaterSplash, 1f, 1f, false);
    }

    /// <summary>Leaving the water makes all well again, drag included.</summary>
    public void VehicleResetWaterState()
    {
        IsTouchingWater = false;
        HasScriptTriggered = false;
        EngineHydroLockPercent = 0f;
        if (SelfRigidbody is { } body)
        {
            body.Drag = 0f;
            body.AngularDrag = 0f;
        }
    }

    /// <summary>Leaving a water volume by other means changes nothing.</summary>
    public void OnWaterCollisionExit()
    {
    }
}
