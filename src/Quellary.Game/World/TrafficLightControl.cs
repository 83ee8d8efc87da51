using System.Collections;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;

namespace Quellary.Game.World;

/// <summary>The lights of one crossing: green for the x axis while z is red, yellow for both, then the other way round.</summary>
/// <remarks>Scenery only: traffic follows the lane flags of the intersection, not these lamps.</remarks>
public sealed class TrafficLightControl : Component
{
    public List<LightBox> zAxis { get; } = [];

    public List<LightBox> xAxis { get; } = [];

    /// <summary>Seconds of one green phase.</summary>
    public float lightTime { get; set; } = 10f;

    /// <summary>Seconds of the yellow phase.</summary>
    public float transitionTime { get; set; } = 3f;

    /// <summary>The network intersection these lights stand at.</summary>
    public int IntersectionID { get; set; } = -1;

    /// <summary>When set, every phase change tells the traffic which paths may enter the crossing.</summary>
    public bool IsObeyedByTraffic { get; set; }

    // The cycle starts again whenever the map comes back: sequences stop with their object.
    protected override void OnEnable() => StartSequence(startLights());

    public void setLights(bool xRed, bool xYellow, bool xGreen, bool zRed, bool zYellow, bool zGreen)
    {
        for (var i = 0; i < xAxis.Count; i++)
        {
            Set(xAxis[i], xRed, xYellow, xGreen);
        }
        for (var i = 0; i < zAxis.Count; i++)
        {
            Set(zAxis[i], zRed, zYellow, zGreen);
        }
        if (IsObeyedByTraffic)
        {
            Traffic.TrafficLaneManager.Instance?.SetCrossingLights(IntersectionID, xGreen, zGreen);
        }
    }

    public void allowXdirection() => setLights(false, false, true, true, false, false);

    public void allowZdirection() => setLights(true, false, false, false, false, true);

    public void allowWaiting() => setLights(false, true, false, false, true, false);

    public IEnumerator startLights()
    {
        while (true)
        {
            allowXdirection();
            yield return Wait.Seconds(lightTime);
            allowWaiting();
            yield return Wait.Seconds(transitionTime);
            allowZdirection();
            yield return Wait.Seconds(lightTime);
            allowWaiting();
            yield return Wait.Seconds(transitionTime);
        }
    }

    private static void Set(LightBox head, bool red, bool yellow, bool green)
    {
        head.redLight.SetActive(red);
        head.yellowLight.SetActive(yellow);
        head.greenLight.SetActive(green);
    }
}
