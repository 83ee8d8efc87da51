/*
 * Checks the order and timing of TrafficLightControl by stepping a scene for a set time and
 * reading which lamps are active. Head builds three lamp objects for an axis, and Lit turns their
 * active states into letters that the tests compare.
 */
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

public sealed class TrafficLightControlTests
{
    private static LightBox Head(WorldFixture world, string name) =>
        new(world.Scene.CreateObject(name + " red"), world.Scene.CreateObject(name + " yellow"), world.Scene.CreateObject(name + " green"));

    /// <summary>
    /// Letters come in the fixed order R, Y, G, so two lamps lit at once give "RY" and none gives
    /// an empty string; both fail against a single expected letter.
    /// </summary>
    private static string Lit(LightBox head) =>
        (head.redLight.ActiveSelf ? "R" : "") + (head.yellowLight.ActiveSelf ? "Y" : "") + (head.greenLight.ActiveSelf ? "G" : "");

    /// <summary>
    /// With 10 s of light and 3 s of transition, x is green until 10, both are yellow until 13, z
    /// is green until 23 and both are yellow until 26. 27 s is therefore 1 s into the second round.
    /// </summary>
    [Theory]
    [InlineData(1f, "G", "R")]
    [InlineData(11f, "Y", "Y")]
    [InlineData(14f, "R", "G")]
    [InlineData(24f, "Y", "Y")]
    [InlineData(27f, "G", "R")]
    public void A_ten_and_three_second_cycle_lasts_26_seconds(float seconds, string x, string z)
    {
        using var world = new WorldFixture();
        var xHead = Head(world, "x");
        var zHead = Head(world, "z");
        world.Scene.CreateObject("Lights").AddComponent<TrafficLightControl>(c =>
        {
            c.lightTime = 10f;
            c.transitionTime = 3f;
            c.xAxis.Add(xHead);
            c.zAxis.Add(zHead);
        });
        world.Step((int)(seconds * 60f));
        Assert.Equal(x, Lit(xHead));
        Assert.Equal(z, Lit(zHead));
    }

    [Fact]
    public void Heads_of_one_axis_still_cycle_when_the_other_axis_has_none()
    {
        using var world = new WorldFixture();
        var zHead = Head(world, "z");
        world.Scene.CreateObject("Lights").AddComponent<TrafficLightControl>(c =>
        {
            c.lightTime = 2f;
            c.transitionTime = 1f;
            c.zAxis.Add(zHead);
        });
        world.Step(30);
        Assert.Equal("R", Lit(zHead));
        // This brings the total to 3.5 s, past the 2 s light and the 1 s transition.
        world.Step(60 * 3);
        Assert.Equal("G", Lit(zHead));
    }
}
