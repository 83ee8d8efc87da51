/*
 * Builds a truck's visible shape from boxes and cylinders, created as children of the model's root
 * transform. Build lays down the shared frame and bumper, then hands over to the style's DrawBody
 * delegate, which for the road trucks and the forklift is one of the body methods here, and last
 * adds the headlights. Body methods share Cab, Ladder and the lamp helpers, and objects are
 * created through Part or Lamp. Positions are measured from the truck's centre: x to the right, y
 * up, z forward, so +half is the nose and -half the tail. Along the way the model's damage object
 * collects dentable panels and its list collects siren lamps.
 */
using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.Vehicles;
using Quellary.Game.Content;

namespace Quellary.Game.Scenes;

/// <summary>The drawn parts of the trucks: one body per style, and the cab, ladder, lamps and parts they are made of.</summary>
internal static class TruckBodies
{
    internal static readonly Color TyreColour = new(0.08f, 0.08f, 0.09f);
    internal static readonly Color RimColour = new(0.72f, 0.72f, 0.75f);
    internal static readonly Color FrameColour = new(0.18f, 0.18f, 0.2f);
    private static readonly Color GlassColour = new(0.16f, 0.24f, 0.32f);
    internal static readonly Color ChromeColour = new(0.8f, 0.8f, 0.84f);
    private static readonly Color LampRed = new(1f, 0.12f, 0.1f);
    private static readonly Color LampBlue = new(0.15f, 0.35f, 1f);

    /// <summary>The frame and bumper every truck has, its style's own body, then the headlights where the style puts them.</summary>
    public static void Build(TruckModel truck, TruckStyle style)
    {
        // Deconstruction goes by position, and length and width are both floats, so swapping them
        // or reordering the record still compiles but gives a wrongly shaped truck.
        var (scene, model, damage, _, length, width, _) = truck;
        var half = truck.Half;
        Part(scene, model, "Frame", PrimitiveShape.Box, new Vector3(0f, -0.05f, 0f), new Vector3(width * 0.8f, 0.3f, length * 0.96f), FrameColour);
        damage.AddPanel(Part(scene, model, "Bumper", PrimitiveShape.Box, new Vector3(0f, 0f, half - 0.05f), new Vector3(width, 0.3f, 0.2f), ChromeColour));
        style.DrawBody(truck);
        // The style supplies only the centre point between the headlights; the truck's width
        // spreads them.
        Headlights(scene, model, style.Headlights, width);
    }

    /// <summary>The driver's cab with its windscreen and side windows, at the front of the truck.</summary>
    private static void Cab(Scene scene, Transform model, VehicleDamage damage, Color paint, float width, float front, float depth, float height)
    {
        // The front argument is the cab's front face, while a box is placed by its centre, hence
        // half the depth back. A fire engine has front 4 and depth 2.2, so the centre is 2.9 and
        // the cab runs from 1.8 to 4.
        var z = front - depth / 2f;
        damage.AddPanel(Part(scene, model, "Cab", PrimitiveShape.Box, new Vector3(0f, height / 2f, z), new Vector3(width, height, depth), paint));
        // The 0.01 offset lets the glass stand proud of the cab's face; flush or further back, the
        // solid cab box would hide it. The side windows do the same along x.
        Part(scene, model, "Windscreen", PrimitiveShape.Box, new Vector3(0f, height * 0.72f, front + 0.01f), new Vector3(width * 0.88f, height * 0.36f, 0.04f), GlassColour);
        Part(scene, model, "WindowLeft", PrimitiveShape.Box, new Vector3(-width / 2f - 0.01f, height * 0.72f, z + depth * 0.15f),
            new Vector3(0.04f, height * 0.32f, depth * 0.5f), GlassColour);
        Part(scene, model, "WindowRight", PrimitiveShape.Box, new Vector3(width / 2f + 0.01f, height * 0.72f, z + depth * 0.15f),
            new Vector3(0.04f, height * 0.32f, depth * 0.5f), GlassColour);
    }

    /// <summary>
    /// Lays the ladder flat along the truck at a fixed height of 2.05, just clear of the fire
    /// engine's 1.95 cab roof; a taller cab would need a higher ladder.
    /// </summary>
    private static void Ladder(Scene scene, Transform model, float length)
    {
        // A truck of length 8 gets a ladder of 6.8, centred at z -0.5, so it runs from -3.9 to 2.9
        // and stops just short of the tail at -4.
        var ladderLength = length - 1.2f;
        var z = -0.5f;
        Part(scene, model, "LadderBase", PrimitiveShape.Cylinder, new Vector3(0f, 1.8f, -length / 2f + 1f), new Vector3(1.2f, 0.3f, 1.2f), FrameColour);
        foreach (var x in (ReadOnlySpan<float>)[-0.45f, 0.45f])
        {
            Part(scene, model, "LadderRail", PrimitiveShape.Box, new Vector3(x, 2.05f, z), new Vector3(0.09f, 0.12f, ladderLength), ChromeColour);
        }
        // Rungs start 0.3 in from the rear end and stop before the front end. For a ladder of 6.8
        // they go from -3.1 to 2.95 in steps of 0.55, which makes 12; a ladder of 0.3 or less gets
        // none.
        for (var rung = -ladderLength / 2f + 0.3f; rung < ladderLength / 2f; rung += 0.55f)
        {
            Part(scene, model, "LadderRung", PrimitiveShape.Box, new Vector3(0f, 2.05f, z + rung), new Vector3(0.9f, 0.05f, 0.05f), ChromeColour);
        }
    }

    /// <summary>The roof light bar: a dark housing with a red lamp on the left and a blue one on the right.</summary>
    private static void LightBar(Scene scene, Transform model, List<SceneObject> lamps, Vector3 at, float width)
    {
        Part(scene, model, "LightBar", PrimitiveShape.Box, at, new Vector3(width * 0.8f, 0.14f, 0.35f), FrameColour);
        // Lamp centres at 0.25 of the width plus half their own 0.3 reach 0.4, level with the ends
        // of the housing, which is 0.8 wide in the same measure. Left goes into the list before
        // right, as in RearLamps.
        lamps.Add(Lamp(scene, model, "SirenLampLeft", at + new Vector3(-width * 0.25f, 0.1f, 0f), new Vector3(width * 0.3f, 0.16f, 0.3f), LampRed));
        lamps.Add(Lamp(scene, model, "SirenLampRight", at + new Vector3(width * 0.25f, 0.1f, 0f), new Vector3(width * 0.3f, 0.16f, 0.3f), LampBlue));
    }

    /// <summary>
    /// Adds to the same list as the roof bar, so a truck with both ends up with four siren lamps,
    /// alternating red and blue.
    /// </summary>
    private static void RearLamps(Scene scene, Transform model, List<SceneObject> lamps, Vector3 at, float width)
    {
        lamps.Add(Lamp(scene, model, "SirenLampRearLeft", at + new Vector3(-width * 0.35f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.06f), LampRed));
        lamps.Add(Lamp(scene, model, "SirenLampRearRight", at + new Vector3(width * 0.35f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.06f), LampBlue));
    }

    /// <summary>
    /// The created lamps are not put in the truck's list, which keeps headlights apart from the
    /// siren lamps.
    /// </summary>
    private static void Headlights(Scene scene, Transform model, Vector3 at, float width)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Lamp(scene, model, "Headlight", at + new Vector3(side * width * 0.36f, 0f, 0f), new Vector3(0.35f, 0.22f, 0.05f), new Color(1f, 0.97f, 0.85f));
        }
    }

    /// <summary>
    /// Returns the whole scene object, not just its transform as Part does, because the siren list
    /// stores scene objects.
    /// </summary>
    private static SceneObject Lamp(Scene scene, Transform model, string name, Vector3 at, Vector3 size, Color colour)
    {
        var lamp = scene.CreateObject(name, model);
        lamp.Layer = GameLayers.Bike;
        lamp.Transform.LocalPosition = at;
        lamp.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Box;
            r.Size = size;
            // The lamp stands for a light source, so it should not throw a shadow of its own.
            r.CastShadows = false;
            r.Material = new Material(colour, emissive: true);
        });
        return lamp;
    }

    /// <summary>
    /// The position is local to the parent, so the part follows it. A cylinder stands along y: size
    /// holds its height in y and its diameters in x and z. The returned transform lets callers turn
    /// the part or register it as a dentable panel.
    /// </summary>
    internal static Transform Part(Scene scene, Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color colour)
    {
        var part = scene.CreateObject(name, parent);
        part.Layer = GameLayers.Bike;
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            // Each part gets a material of its own, so recolouring one leaves the others alone.
            r.Material = new Material(colour) { Shininess = 0.3f };
        });
        return part.Transform;
    }

    /// <summary>Crew cab, lockers with a white stripe, the ladder on top, a light bar and rear lamps.</summary>
    public static void FireEngine(TruckModel truck)
    {
        var (scene, model, damage, paint, length, width, lamps) = truck;
        var half = truck.Half;
        Cab(scene, model, damage, paint, width, half, 2.2f, 1.95f);
        damage.AddPanel(Part(scene, model, "Lockers", PrimitiveShape.Box, new Vector3(0f, 0.85f, -1.1f), new Vector3(width, 1.7f, length - 2.3f), paint));
        // The extra 0.03 of width brings the stripe 0.015 out of the paint on each side; at equal
        // width the surfaces would coincide and flicker.
        Part(scene, model, "Stripe", PrimitiveShape.Box, new Vector3(0f, 0.35f, -0.05f), new Vector3(width + 0.03f, 0.14f, length - 0.2f), Color.White);
        Ladder(scene, model, length);
        LightBar(scene, model, lamps, new Vector3(0f, 2.05f, half - 1.2f), width);
        // With half at 4 the lamps span z -4.01 to -3.95, right against the back of the lockers.
        RearLamps(scene, model, lamps, new Vector3(0f, 1.6f, -half + 0.02f), width);
    }

    /// <summary>Crew cab and a white tank wrapped by a painted band, with a hatch and a light bar.</summary>
    public static void WaterTanker(TruckModel truck)
    {
        var (scene, model, damage, paint, length, width, lamps) = truck;
        var half = truck.Half;
        Cab(scene, model, damage, paint, width, half, 2.2f, 1.95f);
        // The size is given for the upright cylinder, before the turn below: 2.2 stays the width,
        // the y value becomes the length along the truck and 1.9 becomes the height.
        var tank = Part(scene, model, "Tank", PrimitiveShape.Cylinder, new Vector3(0f, 1.05f, -1.2f), new Vector3(2.2f, length - 2.6f, 1.9f),
            new Color(0.92f, 0.92f, 0.9f));
        // A quarter turn about x lays the cylinder's y axis along z; without it the tank would
        // stand on end.
        tank.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        damage.AddPanel(tank);
        Part(scene, model, "TankBand", PrimitiveShape.Box, new Vector3(0f, 1.05f, -1.2f), new Vector3(2.24f, 0.3f, length - 2.7f), paint);
        Part(scene, model, "Hatch", PrimitiveShape.Cylinder, new Vector3(0f, 2.05f, -1.2f), new Vector3(0.7f, 0.2f, 0.7f), FrameColour);
        LightBar(scene, model, lamps, new Vector3(0f, 2.05f, half - 1.2f), width);
    }

    /// <summary>A short cab and hood, an open bed with the rescue kit in it, and a light bar.</summary>
    public static void RescuePickup(TruckModel truck)
    {
        var (scene, model, damage, paint, _, width, lamps) = truck;
        var half = truck.Half;
        // The cab starts 0.3 behind the nose to leave room for the hood, whose rear part reaches
        // into the cab's lower front.
        Cab(scene, model, damage, paint, width, half - 0.3f, 2.4f, 1.45f);
        Part(scene, model, "Hood", PrimitiveShape.Box, new Vector3(0f, 0.5f, half - 0.4f), new Vector3(width, 0.8f, 0.8f), paint);
        // The bed's length and z are fixed numbers that suit the pickup's length of 5.4, while the
        // tailgate follows the tail; a new length in the style means adjusting the sides, floor
        // and kit too.
        damage.AddPanel(Part(scene, model, "BedLeft", PrimitiveShape.Box, new Vector3(-width / 2f + 0.06f, 0.55f, -1.1f), new Vector3(0.12f, 0.8f, 2.6f), paint));
        damage.AddPanel(Part(scene, model, "BedRight", PrimitiveShape.Box, new Vector3(width / 2f - 0.06f, 0.55f, -1.1f), new Vector3(0.12f, 0.8f, 2.6f), paint));
        Part(scene, model, "Tailgate", PrimitiveShape.Box, new Vector3(0f, 0.55f, -half + 0.1f), new Vector3(width, 0.8f, 0.1f), paint);
        Part(scene, model, "BedFloor", PrimitiveShape.Box, new Vector3(0f, 0.2f, -1.1f), new Vector3(width, 0.1f, 2.6f), FrameColour);
        Part(scene, model, "RescueKit", PrimitiveShape.Box, new Vector3(0f, 0.55f, -0.9f), new Vector3(1.2f, 0.6f, 1f), new Color(1f, 0.85f, 0.1f));
        // The bar's centre sits 0.1 above the roof, here 1.45 + 0.1, and must be changed together
        // with the cab height.
        LightBar(scene, model, lamps, new Vector3(0f, 1.55f, half - 1.7f), width);
    }

    /// <summary>A tall cab with a sleeper, twin exhausts, a chrome grille and the fifth wheel for a trailer.</summary>
    public static void TractorUnit(TruckModel truck)
    {
        var (scene, model, damage, paint, _, width, _) = truck;
        var half = truck.Half;
        Cab(scene, model, damage, paint, width, half, 2.6f, 2.5f);
        // With half at 3.3 the sleeper spans z -0.15 to 0.75 and the cab begins at 0.7, so the
        // small overlap leaves no gap between them.
        Part(scene, model, "Sleeper", PrimitiveShape.Box, new Vector3(0f, 1.55f, half - 3f), new Vector3(width, 1.6f, 0.9f), paint);
        Part(scene, model, "FifthWheel", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, -half + 1.2f), new Vector3(1.2f, 0.12f, 1.2f), FrameColour);
        Part(scene, model, "ExhaustLeft", PrimitiveShape.Cylinder, new Vector3(-width / 2f + 0.15f, 1.9f, half - 3.5f), new Vector3(0.18f, 2.6f, 0.18f), ChromeColour);
        Part(scene, model, "ExhaustRight", PrimitiveShape.Cylinder, new Vector3(width / 2f - 0.15f, 1.9f, half - 3.5f), new Vector3(0.18f, 2.6f, 0.18f), ChromeColour);
        Part(scene, model, "Grille", PrimitiveShape.Box, new Vector3(0f, 0.9f, half + 0.02f), new Vector3(width * 0.6f, 1f, 0.05f), ChromeColour);
    }

    /// <summary>A low body with its counterweight, a roof frame and the mast; the moving fork is built with the forklift.</summary>
    public static void Forklift(TruckModel truck)
    {
        var (scene, model, damage, paint, length, width, _) = truck;
        var half = truck.Half;
        // There is no Cab call, so the driver's place stays open between the body's top at 0.9 and
        // the roof frame near 1.9.
        damage.AddPanel(Part(scene, model, "Body", PrimitiveShape.Box, new Vector3(0f, 0.45f, -0.3f), new Vector3(width, 0.9f, length * 0.7f), paint));
        Part(scene, model, "Counterweight", PrimitiveShape.Box, new Vector3(0f, 0.6f, -length / 2f + 0.2f), new Vector3(width, 1.1f, 0.4f), FrameColour);
        Part(scene, model, "RoofFrame", PrimitiveShape.Box, new Vector3(0f, 1.95f, -0.2f), new Vector3(width, 0.08f, 1.3f), FrameColour);
        Part(scene, model, "MastLeft", PrimitiveShape.Box, new Vector3(-0.4f, 1.2f, half - 0.1f), new Vector3(0.1f, 2.4f, 0.1f), FrameColour);
        Part(scene, model, "MastRight", PrimitiveShape.Box, new Vector3(0.4f, 1.2f, half - 0.1f), new Vector3(0.1f, 2.4f, 0.1f), FrameColour);
    }
}
