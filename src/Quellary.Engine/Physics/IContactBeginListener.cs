namespace Quellary.Engine.Physics;

/// <summary>A component that hears, before the step resolves the impact, that one of its object's colliders has just touched another.</summary>
/// <remarks>
/// Called inside the physics step, after contacts are found and before they are solved. A listener may change its own
/// body's constraints, gravity or kinematic flag and the same step resolves the impact with them, or switch its collider
/// off so the step resolves no impact at all; anything that adds or removes objects waits for the collision reports.
/// </remarks>
public interface IContactBeginListener
{
    void OnContactBegin(Collider self, Collider other);
}
