/*
 * Pins the layer table that GameContent.Register fills: names to numbers and back, exact spelling,
 * one layer known only by number, and masks built from names.
 */
using Quellary.Engine.Scene;
using Quellary.Game.Content;

namespace Quellary.Game.Tests.Content;

public class GameLayersTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so registration runs before every one and has to
    /// bear being repeated.
    /// </summary>
    public GameLayersTests() => GameContent.Register();

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Road", 8)]
    [InlineData("Terrain", 9)]
    [InlineData("Buildings", 10)]
    [InlineData("Fire", 11)]
    [InlineData("CargoItems", 12)]
    [InlineData("AIVehicles", 13)]
    [InlineData("Bike", 14)]
    [InlineData("placeholderTrailer", 15)]
    [InlineData("missionArea", 16)]
    [InlineData("Forklift", 17)]
    public void Named_layers_map_both_ways(string name, int layer)
    {
        Assert.Equal(layer, LayerRegistry.NameToLayer(name));
        Assert.Equal(name, LayerRegistry.LayerToName(layer));
    }

    [Theory]
    [InlineData("road")]
    [InlineData("PlaceholderTrailer")]
    [InlineData("")]
    public void Names_are_exact(string name)
    {
        // Unknown names give -1 because 0 is a real layer, Default.
        Assert.Equal(-1, LayerRegistry.NameToLayer(name));
    }

    [Fact]
    public void Layer_26_is_used_by_number_and_has_no_name()
    {
        Assert.Equal(26, GameLayers.BrokenProps);
        Assert.Equal("", LayerRegistry.LayerToName(26));
    }

    [Fact]
    public void Mask_sets_the_bits_of_known_names()
    {
        // The unknown name adds no bit and does not fail the call: 256 + 512 + 8192 = 8960.
        Assert.Equal((1 << 8) | (1 << 9) | (1 << 13), LayerRegistry.Mask("Road", "Terrain", "AIVehicles", "Unknown"));
        Assert.Equal(0, LayerRegistry.Mask());
    }
}
