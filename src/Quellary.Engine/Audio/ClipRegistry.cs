using Quellary.Engine.Scene;

namespace Quellary.Engine.Audio;

/// <summary>Sound clips by name, each made fresh on request by the maker the game registered at start-up.</summary>
public static class ClipRegistry
{
    private static readonly NamedTable<Func<AudioClip>> Makers = new("clip");

    /// <summary>The registered names, in the order they were registered.</summary>
    public static IReadOnlyList<string> Names => Makers.Names;

    /// <summary>Adds a clip maker; a name can be registered once.</summary>
    public static void Register(string name, Func<AudioClip> make) => Makers.Add(name, make);

    /// <summary>A fresh clip for a registered name, or null for any other name.</summary>
    public static AudioClip? Create(string name) => Makers.TryGet(name, out var make) ? make() : null;
}
