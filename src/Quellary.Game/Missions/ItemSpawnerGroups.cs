namespace Quellary.Game.Missions;

/// <summary>One layout of a load: the spawners that fill a bed together.</summary>
public sealed class ItemSpawnerGroups
{
    public List<RandomItemSpawner> ItemSpawners { get; } = [];
}
