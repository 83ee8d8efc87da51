using Quellary.Engine.Scene;

namespace Quellary.Game.Missions;

// The job site's records keep the lower-case names the rest of the game knows them by.
#pragma warning disable IDE1006
/// <summary>A parked trailer of a job site that suits one truck: its model, its loads, its marker and its hitch point.</summary>
public sealed class placeholderTruck
{
    public SceneObject? placeHolderObject { get; set; }

    public List<ItemSpawnerGroups> ItemSpawnerGroups { get; } = [];

    /// <summary>The marker over the parked trailer; it goes when the forklift loads instead.</summary>
    public SceneObject? beacon { get; set; }

    public Transform? link { get; set; }

    /// <summary>Another entry the job may park instead, or -1.</summary>
    public int alternativeTrailer { get; set; } = -1;
}
#pragma warning restore IDE1006
