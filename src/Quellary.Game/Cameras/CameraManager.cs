/*
 * Keeps the main camera in step with the game's mode. SetCameraMode picks the mode. FixedUpdate
 * then moves the driving camera and LateUpdate copies the walker's view, while both skip the menu
 * and cutscene modes. While driving, CameraAngle chooses between the cab view from
 * PlaceFirstPerson and the follow view that UpdateIngameCam works out for ActiveFollowTarget.
 * Assigning CameraAngle switches only that choice, so SetCameraAngle must follow to apply the
 * angle's lens settings and store it.
 */
using System.Collections;
using System.Numerics;
using Quellary.Game.Audio;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;
using Quellary.Game.Flow;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Cameras;

/// <summary>Owns the main camera: its mode, the five driving angles and their follow, first person, walking and manual orbit.</summary>
public sealed partial class CameraManager : Component
{
    /// <summary>Store key of the last applied camera angle.</summary>
    public const string CameraAngleKey = "相机角度";

    /// <summary>Past this distance from the shifted memory point the follow waits after a teleport.</summary>
    public const float TeleportFreezeDistance = 50f;

    private static readonly Singleton<CameraManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static CameraManager? Instance => InstanceSlot.Instance;

    public WaterDetectionHandler? MainCameraWaterDetectionHandler { get; private set; }

    public CameraMode CurrentCameraMode { get; private set; }

    public Camera? MainCamera { get; set; }

    public SceneObject? UnderwaterUIOverlay { get; set; }

    /// <summary>
    /// Can hold any number until SetCameraAngle checks it. 1 is the cab view, and 4 gets its own
    /// follow arguments in FixedUpdate.
    /// </summary>
    public int CameraAngle { get; set; }

    public Vector3 LastPosition { get; private set; }

    public Vector3 LastVelocity { get; private set; }

    public float LastTargetAngle { get; private set; }

    public bool UnderwaterEffectActive { get; private set; }

    /// <summary>
    /// The field of view before halving, kept apart from the camera's own value so that leaving
    /// half mode can restore it.
    /// </summary>
    public float ActiveFOVFull { get; private set; } = 60f;

    public bool IsHalfFOVMode { get; private set; }

    public RigidBody? ActiveFollowTarget { get; set; }

    public Transform? SkyboxTransform { get; set; }

    public float ManualZoomChange { get; set; }

    public float ManualHeightChange { get; set; }

    public float ManualAngleChange { get; private set; }

    public float WaitTimeForAutoControl { get; set; } = 5f;

    /// <summary>
    /// Seconds of manual control left. Update runs it down in unscaled time, so slowed game time
    /// does not stretch it, but only while in game.
    /// </summary>
    public float ManualControlTimer { get; private set; }

    public Vector3 VelocityOverride { get; private set; }

    public bool UseVelocityOverride { get; private set; }

    public bool HasBeenTeleported { get; private set; }

    public float LookChangePercent { get; private set; }

    public bool VeloFromTireSkid { get; private set; }

    public float LastWantedHeightAdjustment { get; private set; }

    public float LastFPDistance { get; private set; }

    private Transform? CameraTransform => MainCamera?.Transform;

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        // Looked up once, so MainCamera has to be assigned before Awake. Without a handler, Update
        // treats the camera as out of the water.
        MainCameraWaterDetectionHandler = MainCamera?.SceneObject.GetComponent<WaterDetectionHandler>();
        SetCameraMode(CameraMode.Menu);
    }

    protected override void Start() => SoundManager.Instance?.PlaySound(SoundManager.SoundList.MenuMusic, 1f, 1f, true);

    protected override void OnDestroy() => InstanceSlot.Release(this);

    protected override void Update()
    {
        // A missing ScreenManager counts as not in game. The underwater state and the manual timer
        // then stay as they are.
        if (ScreenManager.Instance?.IsIngame() != true)
        {
            return;
        }
        if (CurrentCameraMode == CameraMode.IngameDriving && CameraAngle == 1)
        {
            // Placed here as well as in FixedUpdate, so the view also follows the cab on frames
            // without a fixed step.
            PlaceFirstPerson(Time.DeltaTime * 8f);
        }
        SetUnderwaterEffects(MainCameraWaterDetectionHandler?.IsInWater == true);
        if (ManualControlTimer > 0f)
        {
            ManualControlTimer -= Time.UnscaledDeltaTime;
            if (ManualControlTimer <= 0f)
            {
                ManualControlTimer = 0f;
                // Only the orbit angle is dropped when the timer runs out; the zoom and height
                // changes are not touched here.
                ManualAngleChange = 0f;
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (CurrentCameraMode != CameraMode.IngameDriving || CameraTransform is not { } self)
        {
            return;
        }
        switch (CameraAngle)
        {
            case 1:
                PlaceFirstPerson(GameTime.FixedDeltaTime * 8f);
                break;
            case 4:
                UpdateIngameCam(self, ActiveFollowTarget, Vector3.Zero, GameTime.FixedDeltaTime, true);
                break;
            default:
                // ReleaseSpawnOverride makes this call with the same offset and factor, so keep
                // the two alike.
                UpdateIngameCam(self, ActiveFollowTarget, new Vector3(0f, 1.5f, 0f), 1f, true);
                break;
        }
    }

    protected override void LateUpdate()
    {
        if (CurrentCameraMode != CameraMode.IngameWalking || CameraTransform is not { } self || GameManager.Instance?.Player is not { } walker)
        {
            return;
        }
        self.Position = walker.GetCameraPosition();
        self.Rotation = walker.GetCameraRotation();
    }

    /// <summary>
    /// Every mode change puts the near clip and field of view back to plain values. After entering
    /// driving mode, SetCameraAngle has to run to bring back those of the current angle.
    /// </summary>
    public void SetCameraMode(CameraMode RequestedMode)
    {
        CurrentCameraMode = RequestedMode;
        if (MainCamera is not null)
        {
            MainCamera.NearClip = 0.1f;
        }
        // Half mode goes off first because SetCameraFOV ends by applying whichever mode is set.
        UpdateFOV(false);
        SetCameraFOV(60f);
        var sound = SoundManager.Instance;
        // Cutscene has no case, so the menu music stays playing or paused as it was.
        switch (RequestedMode)
        {
            case CameraMode.Menu:
                sound?.UnPauseSound(SoundManager.SoundList.MenuMusic);
                break;
            case CameraMode.IngameDriving:
            case CameraMode.IngameWalking:
                sound?.PauseSound(SoundManager.SoundList.MenuMusic);
                break;
        }
    }

    /// <summary>Applies the angle held in <see cref="CameraAngle"/>; the argument is not used.</summary>
    public void SetCameraAngle(int AngleID, bool IsUserSet)
    {
        // NextCameraAngle relies on this to wrap: with five angles, stepping on from 4 gives 5,
        // which becomes 0 here.
        if (CameraAngle >= CameraAngles.Count || CameraAngle < 0)
        {
            CameraAngle = 0;
        }
        var trailer = HasIntactTrailer();
        // In other modes only the range check and the store write take place, so an angle set on
        // foot needs another call once driving.
        if (CurrentCameraMode == CameraMode.IngameDriving)
        {
            if (MainCamera is not null)
            {
                MainCamera.NearClip = CameraAngles.NearClip(CameraAngle);
            }
            UpdateFOV(CameraAngles.HalfFov(CameraAngle));
            // Height and distance restart from the angle's own values, which depend on whether an
            // intact trailer is attached at this moment.
            LastWantedHeightAdjustment = CameraAngles.StartHeight(CameraAngle, trailer);
            LastFPDistance = CameraAngles.StartDistance(CameraAngle, trailer);
            if (IsUserSet)
            {
                IngameMessageManager.Instance?.ShowMessage(CameraAngles.Label(CameraAngle), 1f, 0.2f, true);
            }
        }
        Engine.Store.SetInt(CameraAngleKey, CameraAngle);
    }

    public void NextCameraAngle()
    {
        CameraAngle++;
        SetCameraAngle(CameraAngle, true);
    }

    public void SetFollowTarget(RigidBody? Target) => ActiveFollowTarget = Target;

    /// <summary>Snaps the camera behind a freshly spawned vehicle and holds its facing as the heading for two seconds.</summary>
    public void SetInitialCamera(Transform? VehicleTransform)
    {
        if (VehicleTransform is null)
        {
            return;
        }
        VelocityOverride = VehicleTransform.Forward;
        UseVelocityOverride = true;
        // Marks the hold as not coming from a skid, so DisableOverrideVelocity(true) cannot end it
        // early.
        VeloFromTireSkid = false;
        StartSequence(ReleaseSpawnOverride());
    }

    public void SeamlessTeleport(Vector3 Movement)
    {
        // The remembered position and the camera move by the same amount, which leaves the gap
        // between them unchanged.
        LastPosition += Movement;
        if (CameraTransform is { } self)
        {
            self.Position += Movement;
        }
        HasBeenTeleported = true;
    }

    public void EnableOverrideVelocity(Vector3 WantedVelocity, bool TireSkid)
    {
        VelocityOverride = WantedVelocity;
        UseVelocityOverride = true;
        VeloFromTireSkid = TireSkid;
    }

    public void DisableOverrideVelocity(bool TireSkid)
    {
        // A skid may end only an override that a skid set, while a call with false ends any. After
        // EnableOverrideVelocity(v, false), passing true changes nothing and passing false clears
        // it.
        if (!TireSkid || VeloFromTireSkid)
        {
            UseVelocityOverride = false;
        }
    }

    public void UpdateFOV(bool UseHalfed)
    {
        IsHalfFOVMode = UseHalfed;
        if (MainCamera is not null)
        {
            // Half mode halves the distance from 60, not the angle itself: 90 becomes 75, 50
            // becomes 55, and 60 stays 60.
            MainCamera.FieldOfView = UseHalfed ? 60f + (ActiveFOVFull - 60f) * 0.5f : ActiveFOVFull;
        }
    }

    public void SetCameraFOV(float Amount)
    {
        ActiveFOVFull = Amount;
        if (MainCamera is not null)
        {
            MainCamera.FieldOfView = Amount;
        }
        // Has the last word on the camera's value: in half mode an Amount of 80 ends up as 70.
        UpdateFOV(IsHalfFOVMode);
    }

    public void SetCameraFarViewDistance(float WantedDistance)
    {
        if (MainCamera is not null)
        {
            MainCamera.FarClip = WantedDistance;
        }
    }

    public void SetSkyboxScale(Vector3 WantedScale)
    {
        if (SkyboxTransform is not null)
        {
            SkyboxTransform.LocalScale = WantedScale;
        }
    }

    public void SetUnderwaterEffects(bool Active)
    {
        // Update calls this every frame in game, so the overlay is touched only on a change. The
        // state starts as false, so the overlay has to start hidden.
        if (UnderwaterEffectActive == Active)
        {
            return;
        }
        UnderwaterEffectActive = Active;
        UnderwaterUIOverlay?.SetActive(Active);
    }

    private IEnumerator ReleaseSpawnOverride()
    {
        yield return null;
        yield return Wait.Seconds(2f);
        // Cleared before the follow update below, so that update already runs without the
        // override.
        UseVelocityOverride = false;
        if (CameraTransform is { } self)
        {
            UpdateIngameCam(self, ActiveFollowTarget, new Vector3(0f, 1.5f, 0f), 1f, false);
        }
    }

    /// <summary>
    /// Position is copied at once and only the rotation eases, by factor as the share of the
    /// remaining turn. At 8 per second a 0.02 s step turns 0.16 of the way; from 0.125 s up,
    /// Slerp's clamp makes it snap. With no valid active vehicle or cab transform the camera stays
    /// put.
    /// </summary>
    private void PlaceFirstPerson(float factor)
    {
        if (CameraTransform is not { } self || VehicleManager.Instance is not { } vehicles || !vehicles.IsValidId(vehicles.ActiveVehicleId)
            || vehicles.GetActiveVehicle().Camera1stPersonTransform is not { } cab)
        {
            return;
        }
        self.Position = cab.Position;
        self.Rotation = CameraMath.Slerp(self.Rotation, cab.Rotation, factor);
    }

    /// <summary>The active vehicle pulls a trailer whose controller is there and not broken.</summary>
    private static bool HasIntactTrailer() =>
        VehicleManager.Instance is { } vehicles && vehicles.IsValidId(vehicles.ActiveVehicleId)
        && vehicles.GetActiveVehicle().TrailerControl is { IsTrailerBroken: false };
}
