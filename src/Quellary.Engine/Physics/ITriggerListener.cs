namespace Quellary.Engine.Physics;

/// <summary>A component that hears when a collider enters or leaves a trigger its object takes part in.</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}
