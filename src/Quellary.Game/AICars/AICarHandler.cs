using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Traffic;

namespace Quellary.Game.AICars;

/// <summary>A traffic vehicle's damage and its physical life: health, smoke, fire, explosion, the burnt look, hazard lights, and what a crash does.</summary>
/// <remarks>The traffic manager owns the vehicle and calls in each frame and physics step; the physics engine reports the crashes.</remarks>
public sealed partial class AICarHandler : Component, ICollisionListener
{
    public static readonly Vector3 DefaultSmokePosition = new(0f, 0f, 2.75f);
    public static readonly Vector3 DefaultFirePosition = new(0f, 1.5f, 2.75f);

    /// <summary>Where the smoke rises from, in the car's frame; a long vehicle moves it out of its body (template).</summary>
    public Vector3 SmokeLocalPosition { get; set; } = DefaultSmokePosition;

    /// <summary>Where the flames burn, in the car's frame (template).</summary>
    public Vector3 FireLocalPosition { get; set; } = DefaultFirePosition;

    public RigidBody? SelfRigidbody { get; private set; }

    public VehicleTrafficData? SelfVehicleData { get; private set; }

    /// <summary>The body's materials as spawned, put back when a burnt car is reset.</summary>
    public List<Material>? VehicleBodyMaterials { get; private set; }

    public bool IsHazardsActive { get; private set; }

    public Transform? HazardsActiveTransform { get; private set; }

    public Transform? HazardsDisabledTrasform { get; private set; }

    /// <summary>Blink phase: true while the lit lamp shows.</summary>
    public bool HazardsCurrentlyActive { get; private set; }

    public Vector3 HazardsActivePos { get; private set; }

    public Vector3 HazardsDisabledPos { get; set; } = new(0f, -10000f, 0f);

    public float TimeSinceHazardsChanged { get; private set; }

    public Vector3 LastVelocity { get; private set; }

    public Vector3 LastAngularVelocity { get; private set; }

    public float TimeSinceLastImpact { get; private set; }

    public AICarVehicleConfig Config { get; } = new();

    public AICarInputs Inputs { get; } = new();

    public bool CacheIsWheelColliderActive { get; private set; } = true;

    /// <summary>1 intact; 0.75 smokes; 0 burns; -0.5 explodes.</summary>
    public float VehicleHealth { get; set; } = 1f;

    public bool IsDestroyed { get; private set; }

    public AudioSource? BurningAudioSource { get; set; }

    public ParticleEmitter? SmokeParticles { get; private set; }

    public ParticleEmitter? FireParticles { get; private set; }

    public SceneObject? Explosion { get; private set; }

    /// <summary>The body whose material burns.</summary>
    public StaticMeshRenderer? VehicleBodyRenderer { get; set; }

    private static TrafficLaneManager? Manager => TrafficLaneManager.Instance;

    /// <summary>Takes the car's body, record and lamp objects right after it is spawned.</summary>
    public void Setup(RigidBody? NewRigidbody, VehicleTrafficData NewVehicleData, Transform? NewHazardsOffTransform, Transform? NewHazardsOnTransform)
    {
        SelfRigidbody = NewRigidbody;
        SelfVehicleData = NewVehicleData;
        HazardsActiveTransform = NewHazardsOnTransform;
        HazardsDisabledTrasform = NewHazardsOffTransform;
        HazardsActivePos = NewHazardsOffTransform?.LocalPosition ?? Vector3.Zero;
        TimeSinceLastImpact = 0f;
        Config.FrontWheelsInitalRotations.Clear();
        foreach (var wheel in Config.FrontWheels)
        {
            Config.FrontWheelsInitalRotations.Add(wheel.Transform.LocalEulerAngles);
        }
        Config.RearWheelsInitialRotations.Clear();
        foreach (var wheel in Config.RearWheels)
        {
            Config.RearWheelsInitialRotations.Add(wheel.Transform.LocalEulerAngles);
        }
        if (SelfRigidbody is { } body)
        {
            body.CenterOfMass += Config.CenterOfMass;
        }
        if (VehicleBodyRenderer is { } renderer)
        {
            VehicleBodyMaterials = [renderer.Material];
        }
        UpdateVehicleStatus();
    }

    /// <summary>Back to an intact car: health, materials, lamps and effects as spawned. The burning sound runs out by itself.</summary>
    public void ResetVehicle()
    {
        if (IsDestroyed && VehicleBodyRenderer is { } renderer && VehicleBodyMaterials is [var material, ..])
        {
            renderer.Material = material;
        }
        VehicleHealth = 1f;
        IsDestroyed = false;
        SetHazardsActive(false);
        DestroyEffect(SmokeParticles?.SceneObject);
        DestroyEffect(FireParticles?.SceneObject);
        DestroyEffect(Explosion);
        SmokeParticles = null;
        FireParticles = null;
        Explosion = null;
    }

    public void DamageVehicle(float DamageAmount)
    {
        VehicleHealth -= DamageAmount / 100f;
        UpdateVehicleStatus();
    }

    public void OnWeaponAttack(float Damage)
    {
        if (IsDestroyed)
        {
            return;
        }
        VehicleHealth -= Damage * 5f / 100f;
        UpdateVehicleStatus();
        DetachVehicleFromRails();
    }

    public void SetHazardsActive(bool WantActive)
    {
        IsHazardsActive = WantActive;
        ShowLitLamp(WantActive);
    }

    public void SetWheelCollidersActive(bool WantActive)
    {
        if (WantActive == CacheIsWheelColliderActive)
        {
            return;
        }
        CacheIsWheelColliderActive = WantActive;
        foreach (var wheel in Config.FrontWheels)
        {
            wheel.Enabled = WantActive;
        }
        foreach (var wheel in Config.RearWheels)
        {
            wheel.Enabled = WantActive;
        }
    }

    public void RestoreAIVelocity()
    {
        if (SelfRigidbody is { } body)
        {
            body.Velocity = LastVelocity;
            body.AngularVelocity = LastAngularVelocity;
        }
    }

    /// <summary>Per frame while the lane entry is in modes 0 to 2: impact timer, hazard blinking, burning down, and driving while rejoining.</summary>
    public void TrafficAIUpdate()
    {
        if (IsDestroyed)
        {
            Inputs.InputAcceleration = 0f;
            Inputs.InputBrake = 1f;
            Inputs.InputHorizontal = 0f;
            Inputs.InputVertical = 0f;
            Inputs.InputNitro = 0f;
            Inputs.IsHandbrakeActive = true;
            Inputs.WantedRPM = 0f;
            Inputs.Speed = 0f;
            Inputs.SpeedPercent = 0f;
            return;
        }
        var deltaTime = Time.DeltaTime;
        TimeSinceLastImpact += deltaTime;
        BlinkHazards(deltaTime);
        if (VehicleHealth <= 0f)
        {
            VehicleHealth -= deltaTime / 20f;
            UpdateVehicleStatus();
        }
        if (IsRejoining)
        {
            UpdateAIInputs();
            UpdateVehicle();
            UpdateRaycasts();
        }
    }

    private bool IsRejoining => Manager?.TrafficActionWhenHit == TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin && SelfVehicleData is { IsOnRoad: false };

    /// <summary>Per physics step while the car is off its lane: a rejoining car keeps its velocity to restore after a knock, and drives its wheels.</summary>
    public void TrafficAIFixedUpdate()
    {
        if (Manager?.TrafficActionWhenHit != TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin || SelfRigidbody is not { } body)
        {
            return;
        }
        LastVelocity = body.Velocity;
        LastAngularVelocity = body.AngularVelocity;
        UpdateFrontWheels();
        UpdateRearWheels();
    }

    private void BlinkHazards(float deltaTime)
    {
        if (IsHazardsActive)
        {
            TimeSinceHazardsChanged += deltaTime;
            if (TimeSinceHazardsChanged >= 1f)
            {
                TimeSinceHazardsChanged = 0f;
                HazardsCurrentlyActive = !HazardsCurrentlyActive;
            }
            ShowLitLamp(HazardsCurrentlyActive);
        }
        else if (HazardsCurrentlyActive)
        {
            HazardsCurrentlyActive = false;
            ShowLitLamp(false);
        }
    }

    private void ShowLitLamp(bool lit)
    {
        if (HazardsActiveTransform is { } on)
        {
            on.LocalPosition = lit ? HazardsActivePos : HazardsDisabledPos;
        }
        if (HazardsDisabledTrasform is { } off)
        {
            off.LocalPosition = lit ? HazardsDisabledPos : HazardsActivePos;
        }
    }

    private void DestroyEffect(SceneObject? effect)
    {
        if (effect is not null)
        {
            SceneObject.Scene.Destroy(effect);
        }
    }
}
