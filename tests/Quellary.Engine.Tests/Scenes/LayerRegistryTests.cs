/*
 * Checks the table that gives layer numbers their names, and the range allowed for an object's
 * layer. The table is static, so names registered by one test remain for the others, and tests
 * here must use numbers and names of their own. Lookups report a miss with -1 or an empty string,
 * while bad registrations throw.
 */
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Scenes;

public class LayerRegistryTests
{
    // The registry is shared by the whole test run: each case names layers no other case touches.
    [Fact]
    public void A_registered_name_maps_both_ways_and_exactly()
    {
        LayerRegistry.Register(27, "Quarry");

        Assert.Equal(27, LayerRegistry.NameToLayer("Quarry"));
        Assert.Equal("Quarry", LayerRegistry.LayerToName(27));
        // Names are case-sensitive. An unnamed layer and a number out of range, such as 40, both
        // give an empty name instead of an exception.
        Assert.Equal(-1, LayerRegistry.NameToLayer("quarry"));
        Assert.Equal(-1, LayerRegistry.NameToLayer(""));
        Assert.Equal("", LayerRegistry.LayerToName(26));
        Assert.Equal("", LayerRegistry.LayerToName(40));
    }

    [Fact]
    public void Naming_a_layer_again_the_same_way_is_allowed_but_a_second_meaning_throws()
    {
        LayerRegistry.Register(28, "Orchard");
        // Repeating the same pair must be harmless, so that set-up code can run more than once in
        // a process.
        LayerRegistry.Register(28, "Orchard");

        Assert.Throws<InvalidOperationException>(() => LayerRegistry.Register(28, "Vineyard"));
        Assert.Throws<InvalidOperationException>(() => LayerRegistry.Register(29, "Orchard"));
        // The refused registration must leave no trace: 29 is still unnamed.
        Assert.Equal("", LayerRegistry.LayerToName(29));
    }

    [Theory]
    [InlineData(-1, "Below")]
    [InlineData(32, "Above")]
    public void Only_layers_zero_to_31_can_be_named(int layer, string name)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerRegistry.Register(layer, name));
        Assert.Equal(-1, LayerRegistry.NameToLayer(name));
    }

    [Fact]
    public void Mask_sets_the_bits_of_known_names()
    {
        LayerRegistry.Register(30, "Dune");
        LayerRegistry.Register(31, "Marsh");

        // A name that is not registered adds no bit and does not throw.
        Assert.Equal((1 << 30) | (1 << 31), LayerRegistry.Mask("Dune", "Marsh", "Unknown"));
        Assert.Equal(0, LayerRegistry.Mask());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void An_object_layer_outside_zero_to_31_throws(int layer)
    {
        var sceneObject = new TestWorld().Scene.CreateObject("o");
        Assert.Throws<ArgumentOutOfRangeException>(() => sceneObject.Layer = layer);
        // 31 is the highest layer, as masks hold one bit per layer in a 32-bit int.
        sceneObject.Layer = 31;
        Assert.Equal(31, sceneObject.Layer);
    }
}
