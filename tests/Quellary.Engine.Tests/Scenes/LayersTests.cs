/*
 * Checks the fixed set of layer names and numbers through the static lookups, in both directions
 * and as bit masks. It also covers the range of an object's layer. Changing a name or number in
 * that set means changing the table of cases here.
 */
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Scenes;

public class LayersTests
{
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
    public void NamedLayersMapBothWays(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Theory]
    [InlineData("road")]
    [InlineData("PlaceholderTrailer")]
    [InlineData("")]
    public void NamesAreExact(string name)
    {
        // A miss gives -1 and not 0, because 0 is a real layer, "Default".
        Assert.Equal(-1, Layers.NameToLayer(name));
    }

    [Fact]
    public void Layer26IsUsedByNumberAndHasNoName()
    {
        // This layer is reached through its constant only, so looking up its name gives an empty
        // string.
        Assert.Equal(26, Layers.BrokenProps);
        Assert.Equal("", Layers.LayerToName(26));
    }

    [Fact]
    public void MaskSetsTheBitsOfKnownNames()
    {
        // 256 + 512 + 8192 = 8960. The unknown name looks up as -1 and has to be skipped: in C# 1
        // << -1 sets bit 31.
        Assert.Equal((1 << 8) | (1 << 9) | (1 << 13), Layers.Mask("Road", "Terrain", "AIVehicles", "Unknown"));
        Assert.Equal(0, Layers.Mask());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void AnObjectLayerOutsideZeroTo31Throws(int layer)
    {
        var sceneObject = new TestWorld().Scene.CreateObject("o");
        Assert.Throws<ArgumentOutOfRangeException>(() => sceneObject.Layer = layer);
        sceneObject.Layer = 31;
        Assert.Equal(31, sceneObject.Layer);
    }
}
