namespace Quellary.Engine.Physics;

/// <summary>Whether the renderer should smooth a body's pose between physics steps.</summary>
public enum RigidBodyInterpolation
{
    None,
    Interpolate,
}
