namespace Quellary.Game.World;

/// <summary>The kinds of baked static geometry, each with its layer and material.</summary>
public enum BatchKind
{
    Terrain,
    Road,
    Buildings,
    Trees,
    Water,
}
