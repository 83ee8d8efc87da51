namespace Quellary.Engine.Physics;

/// <summary>The first and last grid cell a collider's bounds cover along X and Z.</summary>
internal readonly record struct CellSpan(int X0, int Z0, int X1, int Z1);
