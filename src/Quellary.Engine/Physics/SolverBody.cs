using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>A body as the solver sees it during one step: its velocities and what an impulse does to them, side by side in one array.</summary>
/// <remarks>
/// Slot 0 stands for the static world: no velocity and no response, so a contact with the ground needs no special case.
/// The field order matters: the contact solver reads eight floats at once from <see cref="Linear"/> and from <see cref="PseudoLinear"/>.
/// </remarks>
internal struct SolverBody
{
    public Vector3 Linear;
    public Vector3 Angular;
    /// <summary>Velocities that move the pose this step but carry no momentum: overlap and joint drift are pushed out through them.</summary>
    public Vector3 PseudoLinear;
    public Vector3 PseudoAngular;
    /// <summary>1 / mass along each world axis; zero along frozen axes and for kinematic bodies.</summary>
    public Vector3 InverseMass;
    public Mat3 InverseInertia;

    public readonly Vector3 PointVelocity(Vector3 arm) => Linear + Vector3.Cross(Angular, arm);

    public readonly Vector3 PseudoPointVelocity(Vector3 arm) => PseudoLinear + Vector3.Cross(PseudoAngular, arm);
}
