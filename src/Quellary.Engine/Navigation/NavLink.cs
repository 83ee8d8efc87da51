using System.Numerics;

namespace Quellary.Engine.Navigation;

/// <summary>A way out of one polygon into another: the opening between them, left and right as seen when crossing it.</summary>
internal readonly record struct NavLink(int Target, Vector3 Left, Vector3 Right)
{
    public Vector3 Midpoint => (Left + Right) * 0.5f;
}
