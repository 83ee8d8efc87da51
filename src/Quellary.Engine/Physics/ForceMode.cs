namespace Quellary.Engine.Physics;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the step and divided by the mass.</summary>
    Force,

    /// <summary>Metres per second squared, applied over the step whatever the mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once and divided by the mass.</summary>
    Impulse,

    /// <summary>Metres per second, applied at once whatever the mass.</summary>
    VelocityChange,
}
