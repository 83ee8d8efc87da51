using System.Numerics;

namespace Quellary.Engine.Navigation;

/// <summary>The result of a path query: its status and its corners from start to end; reused by every query given it.</summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> _corners = new(16);

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Turning points of the path, the start first and the (reached) end last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Length of the path along its corners.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < _corners.Count; i++)
            {
                length += Vector3.Distance(_corners[i - 1], _corners[i]);
            }
            return length;
        }
    }

    internal List<Vector3> Writable => _corners;

    internal void Reset()
    {
        _corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}
