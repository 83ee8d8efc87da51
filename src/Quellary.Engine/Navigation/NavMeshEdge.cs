using System.Numerics;

namespace Quellary.Engine.Navigation;

/// <summary>The nearest point of the mesh's boundary: where it is, which way the boundary faces out of the mesh, and how far away it is.</summary>
public readonly record struct NavMeshEdge(Vector3 Point, Vector3 Normal, float Distance);
