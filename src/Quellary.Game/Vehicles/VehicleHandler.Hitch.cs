using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Trailers;

namespace Quellary.Game.Vehicles;

public sealed partial class VehicleHandler : IJointBreakListener, ICollisionListener
{
    /// <summary>Physics steps a fresh hitch, or a hitch that has just taken a knock from traffic, cannot break.</summary>
    public const int UnbreakableSteps = 5;

    /// <summary>How far apart the hitch's two points may drift before the trailer is taken for lost and put back.</summary>
    public const float DivergedHitchError = 3f;

    private bool _hasReportedDivergence;

    public HitchJoint? SelfJoint { get; set; }

    public bool IsTrailerUnbreakable { get; private set; }

    public int FixedUpdatesUntilBreakable { get; private set; }

    /// <summary>The trailer this truck tows.</summary>
    public SceneObject? LinkedTrailer { get; set; }

    /// <summary>The distance between the hitch's point on the truck and its point on the trailer, in metres; 0 without a hitch.</summary>
    public float HitchError => SelfJoint is { ConnectedBody: { } trailer } joint && !joint.IsBroken
        ? Vector3.Distance(Transform.TransformPoint(joint.Anchor), trailer.Transform.TransformPoint(joint.ConnectedAnchor))
        : 0f;

    /// <summary>The largest <see cref="HitchError"/> seen at a physics step since the last hitch.</summary>
    public float LargestHitchError { get; private set; }

    /// <summary>Opens the unbreakable window for a number of physics steps.</summary>
    public void MarkUnbreakableTrailer(int FixedUpdates)
    {
        if (SelfJoint is not { } joint)
        {
            return;
        }
        IsTrailerUnbreakable = true;
        FixedUpdatesUntilBreakable = FixedUpdates;
        joint.BreakForce = float.PositiveInfinity;
    }

    /// <summary>Starts the error record of a new hitch.</summary>
    public void OnHitched() => LargestHitchError = 0f;

    protected override void FixedUpdate()
    {
        if (SelfJoint is not { } joint)
        {
            return;
        }
        if (IsTrailerUnbreakable)
        {
            FixedUpdatesUntilBreakable--;
            if (FixedUpdatesUntilBreakable <= 0)
            {
                joint.BreakForce = HitchSettings.For(VehicleManager.Instance?.ActiveVehicleId ?? 0).BreakForce;
                FixedUpdatesUntilBreakable = 0;
                IsTrailerUnbreakable = false;
            }
        }
        var error = HitchError;
        var trailerBody = joint.ConnectedBody;
        if (!float.IsFinite(error) || error > DivergedHitchError || trailerBody is not null && !IsFinite(trailerBody))
        {
            PutTrailerBack(error);
            return;
        }
        LargestHitchError = MathF.Max(LargestHitchError, error);
    }

    /// <summary>Whether a release would let the trailer go now: not inside the hitch's unbreakable window.</summary>
    public bool CanReleaseTrailer => SelfJoint is { } joint && (joint.IsBroken || !float.IsPositiveInfinity(joint.BreakForce));

    /// <summary>
    /// The physics engine's report of a torn hitch, and the player's release (with 0). A release inside the unbreakable
    /// window is refused: the trailer stays on and the window runs on.
    /// </summary>
    public void OnJointBreak(float breakForce)
    {
        var vehicles = VehicleManager.Instance;
        var trailerRoot = vehicles?.GetActiveVehicle().TrailerContainer;
        if (trailerRoot is not { ActiveSelf: true } || LinkedTrailer is null || SelfJoint is not { } joint)
        {
            return;
        }
        if (!CanReleaseTrailer)
        {
            return;
        }
        if (!joint.IsBroken)
        {
            joint.Enabled = false;
            SceneObject.Scene.Destroy(joint);
        }
        SelfJoint = null;
        IsTrailerUnbreakable = false;
        FixedUpdatesUntilBreakable = 0;
        LinkedTrailer.GetComponent<TrailerController>()?.OnTrailerBreak(breakForce);
    }

    /// <summary>A knock from traffic re-opens the window, so a crash into a car does not tear the trailer off.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.CompareTag(GameTags.AI))
        {
            MarkUnbreakableTrailer(UnbreakableSteps);
        }
    }

    public void OnCollisionStay(Collision collision)
    {
    }

    public void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>A hitch the solver lost (or a trailer gone non-finite) puts the trailer back behind the truck, logged once a run.</summary>
    private void PutTrailerBack(float error)
    {
        if (!_hasReportedDivergence)
        {
            _hasReportedDivergence = true;
            Log.Warning("The hitch came apart by " + error.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)
                + " m; the trailer is put back behind the truck.");
        }
        if (VehicleManager.Instance is { } vehicles && vehicles.Vehicles.Find(v => ReferenceEquals(v.CarScript, this)) is { } entry)
        {
            vehicles.ResetTrailer(false, entry);
        }
    }

    private static bool IsFinite(RigidBody body) =>
        float.IsFinite(body.Position.X + body.Position.Y + body.Position.Z)
        && float.IsFinite(body.Velocity.X + body.Velocity.Y + body.Velocity.Z)
        && float.IsFinite(body.AngularVelocity.X + body.AngularVelocity.Y + body.AngularVelocity.Z);
}
