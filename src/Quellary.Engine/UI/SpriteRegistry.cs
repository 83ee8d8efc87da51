using Quellary.Engine.Scene;

namespace Quellary.Engine.UI;

/// <summary>The icons a <see cref="Sprite"/> can name, each a list of primitive shapes in a 0..1 box; the game registers them at start-up.</summary>
public static class SpriteRegistry
{
    private static readonly NamedTable<IReadOnlyList<SpriteShape>> Sprites = new("sprite");

    /// <summary>Adds an icon; a name can be registered once.</summary>
    public static void Register(string name, IReadOnlyList<SpriteShape> shapes) => Sprites.Add(name, shapes);

    /// <summary>The shapes of an icon, or an empty list for an unknown name.</summary>
    public static IReadOnlyList<SpriteShape> Get(string name) => Sprites.TryGet(name, out var shapes) ? shapes : [];
}
