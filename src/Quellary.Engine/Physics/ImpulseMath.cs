using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>How a body's velocities answer an impulse; contacts and joints, real and pseudo velocities all go through here.</summary>
internal static class ImpulseMath
{
    /// <summary>An impulse at a point <paramref name="arm"/> from the centre of mass: v += M⁻¹ J, ω += I⁻¹ (r × J).</summary>
    public static void Apply(ref Vector3 linear, ref Vector3 angular, Vector3 inverseMass, in Mat3 inverseInertia, Vector3 arm, Vector3 impulse)
    {
        linear += inverseMass * impulse;
        angular += inverseInertia.Transform(Vector3.Cross(arm, impulse));
    }

    /// <summary>A pure angular impulse: ω += I⁻¹ L.</summary>
    public static void ApplyAngular(ref Vector3 angular, in Mat3 inverseInertia, Vector3 angularImpulse) =>
        angular += inverseInertia.Transform(angularImpulse);
}
