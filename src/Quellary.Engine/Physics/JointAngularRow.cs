using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>One rotation axis of a hitch joint with its per-step solver terms; the three rows are the primary, secondary and locked axes.</summary>
internal struct JointAngularRow
{
    /// <summary>World axis; an impulse along it turns the connected body positively and this body the other way.</summary>
    public Vector3 Axis;

    /// <summary>1 / effective inertia about the axis.</summary>
    public float Mass;

    /// <summary>Relative angular speed the row aims for: closes the gap to a limit within one step.</summary>
    public float VelocityBias;

    /// <summary>Pseudo angular speed that pushes back an angle already past its limit (it moves the pose but adds no motion).</summary>
    public float PositionBias;

    public float Impulse;

    public float PseudoImpulse;

    public AngleLimit Limit;

    /// <summary>Keeps an accumulated impulse on the side the limit allows.</summary>
    public readonly float Clamp(float total) => Limit switch
    {
        AngleLimit.Upper => MathF.Min(total, 0f),
        AngleLimit.Lower => MathF.Max(total, 0f),
        _ => total,
    };
}
