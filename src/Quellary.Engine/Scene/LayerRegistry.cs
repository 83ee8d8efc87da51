namespace Quellary.Engine.Scene;

/// <summary>Names of the object layers, which the game registers at start-up; a layer without a name is still used by number.</summary>
/// <remarks>Registration swaps in a new table, so lookups from any thread need no lock.</remarks>
public static class LayerRegistry
{
    /// <summary>Layers are numbered 0 to 31, one bit each of a layer mask.</summary>
    public const int Count = 32;

    private static readonly Lock Gate = new();
    private static string[] _names = [.. Enumerable.Repeat("", Count)];

    /// <summary>Names a layer; naming it again the same way does nothing, giving a layer or a name a second meaning throws.</summary>
    public static void Register(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            var names = _names;
            if (names[layer] == name)
            {
                return;
            }
            if (names[layer].Length > 0)
            {
                throw new InvalidOperationException($"Layer {layer} is already named '{names[layer]}'.");
            }
            if (Array.IndexOf(names, name) >= 0)
            {
                throw new InvalidOperationException($"Layer {Array.IndexOf(names, name)} is already named '{name}'.");
            }
            var renamed = (string[])names.Clone();
            renamed[layer] = name;
            Volatile.Write(ref _names, renamed);
        }
    }

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(Volatile.Read(ref _names), name);

    /// <summary>The name of a layer number, or an empty string for an unnamed layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Volatile.Read(ref _names)[layer] : "";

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
