namespace Quellary.Engine.Physics;

/// <summary>A component that hears when its object's colliders start, keep and stop touching others.</summary>
/// <remarks>Reports arrive after each physics step; the collision object is reused, so copy what you keep.</remarks>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionStay(Collision collision);

    void OnCollisionExit(Collision collision);
}
