/*
 * Checks that the sprite registry hands back the registered array itself, matches names by case,
 * gives an empty result for unknown names and refuses a second registration.
 */
using System.Numerics;
using Quellary.Engine.UI;

namespace Quellary.Engine.Tests.UI;

public class SpriteRegistryTests
{
    [Fact]
    public void A_registered_icon_is_found_by_its_exact_name_once()
    {
        SpriteShape[] shapes = [SpriteShape.Circle(0.5f, 0.5f, 0.5f), SpriteShape.Line(0.1f, Vector2.Zero, Vector2.One)];
        SpriteRegistry.Register("test dot", shapes);

        Assert.Same(shapes, SpriteRegistry.Get("test dot"));
        Assert.Empty(SpriteRegistry.Get("Test dot"));
        Assert.Empty(SpriteRegistry.Get("no such icon"));
        Assert.Throws<InvalidOperationException>(() => SpriteRegistry.Register("test dot", []));
        // The refused registration must leave the first shapes in place.
        Assert.Same(shapes, SpriteRegistry.Get("test dot"));
    }
}
