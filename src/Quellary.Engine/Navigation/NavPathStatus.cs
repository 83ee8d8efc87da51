namespace Quellary.Engine.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavPathStatus
{
    /// <summary>No path: a point is off the mesh.</summary>
    Invalid,

    /// <summary>The path reaches the end point.</summary>
    Complete,

    /// <summary>The end cannot be reached; the path ends on the reachable mesh as near to it as the search found.</summary>
    Partial,
}
