using Quellary.Engine.Scene;

namespace Quellary.Game.Content;

/// <summary>The game's object layers by number; <see cref="Register"/> gives the named ones their names in the engine's layer registry.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Road = 8;
    public const int Terrain = 9;
    public const int Buildings = 10;
    public const int Fire = 11;
    public const int CargoItems = 12;
    public const int AIVehicles = 13;
    public const int Bike = 14;
    public const int PlaceholderTrailer = 15;
    public const int MissionArea = 16;
    public const int Forklift = 17;
    /// <summary>Props that have broken off and no longer collide with traffic; used by number only.</summary>
    public const int BrokenProps = 26;
    /// <summary>Trees the truck has snapped, toppling: they meet the ground and the buildings, never a vehicle; used by number only.</summary>
    public const int FelledTrees = 27;

    /// <summary>What wheels and ground probes stand on: every layer but the felled trees, which nothing drives over.</summary>
    public const int Standable = ~(1 << FelledTrees);

    internal static void Register()
    {
        LayerRegistry.Register(Default, "Default");
        LayerRegistry.Register(UI, "UI");
        LayerRegistry.Register(Road, "Road");
        LayerRegistry.Register(Terrain, "Terrain");
        LayerRegistry.Register(Buildings, "Buildings");
        LayerRegistry.Register(Fire, "Fire");
        LayerRegistry.Register(CargoItems, "CargoItems");
        LayerRegistry.Register(AIVehicles, "AIVehicles");
        LayerRegistry.Register(Bike, "Bike");
        LayerRegistry.Register(PlaceholderTrailer, "placeholderTrailer");
        LayerRegistry.Register(MissionArea, "missionArea");
        LayerRegistry.Register(Forklift, "Forklift");
    }
}
