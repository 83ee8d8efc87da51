/*
 * Builds the traffic lights of the map, one controlling object per intersection record with its
 * heads as children. BuildTrafficLights copies the timings and the obey flag into a
 * TrafficLightControl, then has BuildHead assemble each head from primitive parts. The LightBox
 * that comes back holds the three lamp objects and is filed under one of the control's two axes,
 * which is how the control reaches the lamps.
 */
using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

public static partial class MapBuilder
{
    private static readonly Color Housing = new(0.08f, 0.08f, 0.09f);

    private static int BuildTrafficLights(Scene scene, Transform root, MapData map)
    {
        var parent = scene.CreateObject("Traffic Lights", root);
        foreach (var record in map.File.TrafficLights)
        {
            var crossing = scene.CreateObject($"Traffic Lights {record.IntersectionID}", parent.Transform);
            var control = crossing.AddComponent<TrafficLightControl>(c =>
            {
                c.lightTime = record.LightTime;
                c.transitionTime = record.TransitionTime;
                c.IntersectionID = record.IntersectionID;
                c.IsObeyedByTraffic = map.File.TrafficObeysLights;
            });
            foreach (var head in record.Heads)
            {
                // Only the exact text "x" selects the x axis; any other value, "X" included, lands
                // in the z list.
                var box = BuildHead(scene, crossing.Transform, head);
                (head.Axis == "x" ? control.xAxis : control.zAxis).Add(box);
            }
        }
        return map.File.TrafficLights.Count;
    }

    private static LightBox BuildHead(Scene scene, Transform parent, TrafficLightHeadRecord head)
    {
        var pole = scene.CreateObject("Light Head", parent);
        pole.Transform.Position = Point(head.Position);
        pole.Transform.Rotation = Yaw(head.Yaw);
        Part(scene, pole.Transform, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 1.9f, 0f), new Vector3(0.16f, 3.8f, 0.16f), Metal);
        // The housing spans heights 3.6 to 4.8, so the 3.8 pole runs 0.2 into it and no gap shows.
        // The lamps at 4.6, 4.2 and 3.8 must stay inside that span.
        Part(scene, pole.Transform, "Housing", PrimitiveShape.Box, new Vector3(0f, 4.2f, 0f), new Vector3(0.42f, 1.2f, 0.34f), Housing);
        // Lamps stand proud of the housing on both faces, so they read from either side.
        var red = Part(scene, pole.Transform, "Red", PrimitiveShape.Box, new Vector3(0f, 4.6f, 0f), new Vector3(0.26f, 0.26f, 0.4f),
            new Color(1f, 0.15f, 0.1f), emissive: true);
        var yellow = Part(scene, pole.Transform, "Yellow", PrimitiveShape.Box, new Vector3(0f, 4.2f, 0f), new Vector3(0.26f, 0.26f, 0.4f),
            new Color(1f, 0.75f, 0.1f), emissive: true);
        var green = Part(scene, pole.Transform, "Green", PrimitiveShape.Box, new Vector3(0f, 3.8f, 0f), new Vector3(0.26f, 0.26f, 0.4f),
            new Color(0.2f, 1f, 0.35f), emissive: true);
        return new LightBox(red, yellow, green);
    }
}
