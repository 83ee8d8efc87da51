namespace Quellary.Engine.Physics;

/// <summary>A component that hears when a joint on its object breaks, with the force that broke it.</summary>
public interface IJointBreakListener
{
    void OnJointBreak(float breakForce);
}
