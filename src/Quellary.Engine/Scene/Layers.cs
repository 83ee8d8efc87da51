namespace Quellary.Engine.Scene;

/// <summary>The named layers of the game's scenes (0–31), by number and by name.</summary>
public static class Layers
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
    /// <summary>Props that have broken off and no longer collide with traffic.</summary>
    public const int BrokenProps = 26;

    private static readonly Dictionary<string, int> ByName = new()
    {
        ["Default"] = Default,
        ["UI"] = UI,
        ["Road"] = Road,
        ["Terrain"] = Terrain,
        ["Buildings"] = Buildings,
        ["Fire"] = Fire,
        ["CargoItems"] = CargoItems,
        ["AIVehicles"] = AIVehicles,
        ["Bike"] = Bike,
        ["placeholderTrailer"] = PlaceholderTrailer,
        ["missionArea"] = MissionArea,
        ["Forklift"] = Forklift,
    };

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => ByName.TryGetValue(name, out var layer) ? layer : -1;

    /// <summary>The name of a layer number, or an empty string for an unnamed layer.</summary>
    public static string LayerToName(int layer)
    {
        foreach (var (name, value) in ByName)
        {
            if (value == layer)
            {
                return name;
            }
        }
        return "";
    }

    /// <summary>A bit mask with the bits of the named layers set; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }
}
