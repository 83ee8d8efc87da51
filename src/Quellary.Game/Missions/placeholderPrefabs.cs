using Quellary.Engine.Scene;

namespace Quellary.Game.Missions;

#pragma warning disable IDE1006
/// <summary>The parked trailers of a job site's template, one per roster index: entry i suits truck i.</summary>
public sealed class placeholderPrefabs : Component
{
    public List<placeholderTruck> placeholderTrailers { get; } = [];
}
#pragma warning restore IDE1006
