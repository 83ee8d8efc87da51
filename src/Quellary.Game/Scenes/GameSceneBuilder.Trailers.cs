using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.Vehicles;
using Quellary.Game.Content;
using Quellary.Game.Trailers;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    private static readonly Color DeckColour = new(0.42f, 0.3f, 0.18f);

    /// <summary>
    /// The entry's trailer beside its truck under the same parent, hidden until it is hitched: a body on its axles, the deck,
    /// the neck to the hitch, legs for standing alone, its moving part and its sounds.
    /// </summary>
    private static void BuildTrailer(Scene scene, Transform parent, int index, VehicleData truck, Color paint)
    {
        if (TrailerStyle.For(index) is not { } style || truck.Container?.GetComponent<VehicleController>() is not { } controller)
        {
            return;
        }
        var root = scene.CreateObject($"Trailer {index}", parent);
        root.Layer = GameLayers.Bike;
        root.SetActive(false);
        var deckDepth = 0.3f;
        var deckLength = style.DeckFront - style.DeckRear;
        var solidFront = MathF.Min(style.DeckFront, style.ColliderFront);
        var solidLength = solidFront - style.DeckRear;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(style.Width, deckDepth, solidLength);
            c.Center = new Vector3(0f, style.DeckTop - deckDepth / 2f, solidFront - solidLength / 2f);
        });
        BedWalls(scene, root, style, solidFront, solidLength, GameLayers.Bike);
        // The legs' foot stops a released trailer's nose short of the road.
        var legFoot = -style.RideHeight + 0.25f;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(style.Width * 0.8f, 0.2f, 0.4f);
            c.Center = new Vector3(0f, legFoot + 0.1f, style.LegZ);
        });
        // Roads carry only wheels, so the legs stand on the road through a stiff, short pair of pads.
        foreach (var x in (ReadOnlySpan<float>)[-style.Width * 0.3f, style.Width * 0.3f])
        {
            const float padTravel = 0.1f;
            const float padRadius = 0.1f;
            var pad = scene.CreateObject("LegPad", root.Transform);
            pad.Transform.LocalPosition = new Vector3(x, legFoot + padRadius + padTravel, style.LegZ);
            pad.AddComponent<WheelCollider>(w =>
            {
                w.Radius = padRadius;
                w.GroundMask = WheelGround;
                w.SuspensionDistance = padTravel;
                w.Spring = 80000f;
                w.Damper = 8000f;
                w.BrakeTorque = 5000f;
            });
        }
        var body = root.AddComponent<RigidBody>(b =>
        {
            b.Mass = style.Mass;
            b.AngularDrag = 0.05f;
            // Just ahead of the axles, so the hitch carries a little of the load and the trailer runs straight.
            b.CenterOfMass = new Vector3(0f, style.DeckTop, style.Axles.Average() + 0.6f);
        });

        var model = scene.CreateObject("Model", root.Transform).Transform;
        TruckBodies.Part(scene, model, "Deck", PrimitiveShape.Box, new Vector3(0f, style.DeckTop - deckDepth / 2f, style.DeckFront - deckLength / 2f),
            new Vector3(style.Width, deckDepth, deckLength), style.IsSemi ? TruckBodies.FrameColour : DeckColour);
        TruckBodies.Part(scene, model, "SideLeft", PrimitiveShape.Box, new Vector3(-style.Width / 2f, style.DeckTop + 0.1f, style.DeckFront - deckLength / 2f),
            new Vector3(0.08f, 0.25f, deckLength), paint);
        TruckBodies.Part(scene, model, "SideRight", PrimitiveShape.Box, new Vector3(style.Width / 2f, style.DeckTop + 0.1f, style.DeckFront - deckLength / 2f),
            new Vector3(0.08f, 0.25f, deckLength), paint);
        Neck(scene, model, style);
        foreach (var x in (ReadOnlySpan<float>)[-style.Width * 0.3f, style.Width * 0.3f])
        {
            var legTop = style.DeckTop - deckDepth;
            TruckBodies.Part(scene, model, "Leg", PrimitiveShape.Box, new Vector3(x, (legTop + legFoot) / 2f, style.LegZ),
                new Vector3(0.12f, legTop - legFoot, 0.12f), TruckBodies.FrameColour);
        }
        var wheels = TrailerWheels(scene, root, style);
        var specialParts = SpecialPart(scene, model, style, paint);

        var controllerOfTrailer = root.AddComponent<TrailerController>(t =>
        {
            t.CargoLayouts.Add(CargoLayout(style, solidFront));
            t.ConnectedVehicleController = controller;
            t.wheels.AddRange(wheels);
            t.SpecialParts.AddRange(specialParts);
            t.HydraulicSound = Sound(root, GameClips.HydraulicHum(), loop: true);
            t.TrailerSnapSound = Sound(root, GameClips.TrailerSnap(), loop: false);
            t.TrailerRepairSound = Sound(root, GameClips.TrailerClunk(), loop: false);
        });
        truck.TrailerContainer = root;
        truck.TrailerControl = controllerOfTrailer;
        if (truck.CarScript is { } car)
        {
            car.LinkedTrailer = root;
        }
    }

    /// <summary>Low walls round the solid bed that keep a load aboard in bends, and their drawn rails.</summary>
    private static void BedWalls(Scene scene, SceneObject root, TrailerStyle style, float front, float length, int layer)
    {
        const float height = 0.7f;
        var middle = front - length / 2f;
        foreach (var (at, size) in new[]
        {
            (new Vector3(-style.Width / 2f, 0f, middle), new Vector3(0.1f, height, length)),
            (new Vector3(style.Width / 2f, 0f, middle), new Vector3(0.1f, height, length)),
            (new Vector3(0f, 0f, front), new Vector3(style.Width, height, 0.1f)),
            (new Vector3(0f, 0f, style.DeckRear), new Vector3(style.Width, height, 0.1f)),
        })
        {
            var wall = scene.CreateObject("BedWall", root.Transform);
            wall.Layer = layer;
            wall.Transform.LocalPosition = at + new Vector3(0f, style.DeckTop + height / 2f, 0f);
            wall.AddComponent<BoxCollider>(c => c.Size = size);
            TruckBodies.Part(scene, wall.Transform, "Rail", PrimitiveShape.Box, Vector3.Zero, size, TruckBodies.FrameColour);
        }
    }

    /// <summary>Crates, barrels and pallets in rows of two down the solid bed, as many as fit.</summary>
    private static List<CargoSlot> CargoLayout(TrailerStyle style, float front)
    {
        Prefab[] items = [CargoItems.Crate, CargoItems.Barrel, CargoItems.Pallet];
        var slots = new List<CargoSlot>();
        var row = 0;
        for (var z = front - 0.7f; z - 0.6f > style.DeckRear && slots.Count < 12; z -= 1.1f, row++)
        {
            foreach (var x in (ReadOnlySpan<float>)[-style.Width * 0.24f, style.Width * 0.24f])
            {
                var item = items[(row + slots.Count) % items.Length];
                slots.Add(new CargoSlot(item, new Vector3(x, style.DeckTop + 0.6f, z), items));
            }
        }
        return slots;
    }

    /// <summary>A drawbar from the hitch down to the deck, or a semi-trailer's raised front over the truck with its kingpin.</summary>
    private static void Neck(Scene scene, Transform model, TrailerStyle style)
    {
        if (style.IsSemi)
        {
            var neckLength = style.DeckFront - style.ColliderFront + 0.4f;
            TruckBodies.Part(scene, model, "Gooseneck", PrimitiveShape.Box, new Vector3(0f, -0.15f, style.DeckFront - neckLength / 2f),
                new Vector3(style.Width, 0.3f, neckLength), TruckBodies.FrameColour);
            TruckBodies.Part(scene, model, "Kingpin", PrimitiveShape.Cylinder, new Vector3(0f, -0.45f, 0f), new Vector3(0.3f, 0.3f, 0.3f), TruckBodies.RimColour);
            return;
        }
        var drop = -style.DeckTop + 0.15f;
        var run = -style.DeckFront;
        var bar = TruckBodies.Part(scene, model, "Drawbar", PrimitiveShape.Box, new Vector3(0f, -drop / 2f, -run / 2f),
            new Vector3(0.16f, 0.16f, MathF.Sqrt(drop * drop + run * run)), TruckBodies.FrameColour);
        bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(drop, run));
        TruckBodies.Part(scene, model, "Eye", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.22f), TruckBodies.RimColour);
    }

    /// <summary>Two wheels per axle, free-rolling, their springs set so the hitched trailer rides level at its hitch height.</summary>
    private static List<TrailerWheel> TrailerWheels(Scene scene, SceneObject root, TrailerStyle style)
    {
        const float travel = 0.35f;
        const float loadedSag = 0.1f;
        var wheels = new List<TrailerWheel>();
        var count = style.Axles.Length * 2;
        // Sprung for the trailer and a full load, so a loaded bed still clears the road.
        const float fullLoad = 1800f;
        var spring = (style.Mass + fullLoad) * 9.81f / count / loadedSag;
        // At rest the spring holds its relaxed half of the travel plus the sag of the load.
        var mountY = -style.RideHeight + style.WheelRadius + (travel - (travel * 0.5f + loadedSag));
        for (var i = 0; i < count; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var mount = scene.CreateObject($"TrailerWheelCollider {i}", root.Transform);
            mount.Transform.LocalPosition = new Vector3(side * (style.Width / 2f - 0.25f), mountY, style.Axles[i / 2]);
            var collider = mount.AddComponent<WheelCollider>(w =>
            {
                w.Radius = style.WheelRadius;
                w.GroundMask = WheelGround;
                w.SuspensionDistance = travel;
                w.Spring = spring;
                w.Damper = spring * 0.12f;
                w.Mass = 30f;
            });
            var pivot = scene.CreateObject($"TrailerWheel {i}", root.Transform);
            var tyre = TruckBodies.Part(scene, pivot.Transform, "Tyre", PrimitiveShape.Cylinder, Vector3.Zero,
                new Vector3(style.WheelRadius * 2f, 0.35f, style.WheelRadius * 2f), TruckBodies.TyreColour);
            tyre.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            TruckBodies.Part(scene, pivot.Transform, "Spoke", PrimitiveShape.Box, new Vector3(side * 0.2f, style.WheelRadius * 0.35f, 0f),
                new Vector3(0.04f, style.WheelRadius * 0.6f, 0.1f), TruckBodies.RimColour);
            wheels.Add(new TrailerWheel(collider, pivot.Transform));
        }
        return wheels;
    }

    /// <summary>
    /// The moving part on its hinge. The hinge takes the lowered angles of the special action table; the drawn part sits in
    /// a frame that undoes them, so lowered it lies as drawn here and the table's sweep turns it about the hinge.
    /// </summary>
    private static List<Transform> SpecialPart(Scene scene, Transform model, TrailerStyle style, Color paint)
    {
        var deckLength = style.DeckFront - style.DeckRear;
        switch (style.Part)
        {
            case TrailerPart.RearRamp:
            {
                // Stands up closed at the tail and folds back down to the road.
                var (hinge, frame) = Hinge(scene, model, "RampHinge", new Vector3(0f, style.DeckTop, style.DeckRear), new Vector3(-90f, 180f, 180f));
                foreach (var x in (ReadOnlySpan<float>)[-style.Width * 0.28f, style.Width * 0.28f])
                {
                    TruckBodies.Part(scene, frame, "Ramp", PrimitiveShape.Box, new Vector3(x, 1.1f, 0f), new Vector3(style.Width * 0.36f, 2.2f, 0.08f), TruckBodies.RimColour);
                }
                return [hinge];
            }
            case TrailerPart.TippingBed:
            {
                // A tipper body hinged at the tail whose front rises.
                var (hinge, frame) = Hinge(scene, model, "TipperHinge", new Vector3(0f, style.DeckTop, style.DeckRear + 0.2f), new Vector3(-70f, 180f, 0f));
                var bedLength = deckLength - 0.6f;
                TruckBodies.Part(scene, frame, "TipperFloor", PrimitiveShape.Box, new Vector3(0f, 0.1f, bedLength / 2f), new Vector3(style.Width, 0.12f, bedLength), paint);
                foreach (var x in (ReadOnlySpan<float>)[-style.Width / 2f, style.Width / 2f])
                {
                    TruckBodies.Part(scene, frame, "TipperSide", PrimitiveShape.Box, new Vector3(x, 0.6f, bedLength / 2f), new Vector3(0.08f, 1f, bedLength), paint);
                }
                TruckBodies.Part(scene, frame, "TipperFront", PrimitiveShape.Box, new Vector3(0f, 0.6f, bedLength), new Vector3(style.Width, 1f, 0.08f), paint);
                return [hinge];
            }
            case TrailerPart.Ladder:
            {
                // A rescue ladder hinged at the front that lifts backwards, and the rest it lies on, hinged at the tail.
                var (rest, restFrame) = Hinge(scene, model, "LadderRestHinge", new Vector3(0f, style.DeckTop, style.DeckRear + 0.3f), new Vector3(-90f, 180f, 180f));
                TruckBodies.Part(scene, restFrame, "LadderRest", PrimitiveShape.Box, new Vector3(0f, 0.3f, 0.6f), new Vector3(1.1f, 0.08f, 1.2f), TruckBodies.FrameColour);
                var (ladder, ladderFrame) = Hinge(scene, model, "LadderHinge", new Vector3(0f, style.DeckTop + 0.5f, style.DeckFront - 0.3f), new Vector3(-90f, 0f, 0f));
                var length = deckLength + 1.5f;
                foreach (var x in (ReadOnlySpan<float>)[-0.45f, 0.45f])
                {
                    TruckBodies.Part(scene, ladderFrame, "LadderRail", PrimitiveShape.Box, new Vector3(x, 0f, -length / 2f), new Vector3(0.09f, 0.12f, length), TruckBodies.RimColour);
                }
                for (var rung = 0.3f; rung < length; rung += 0.55f)
                {
                    TruckBodies.Part(scene, ladderFrame, "LadderRung", PrimitiveShape.Box, new Vector3(0f, 0f, -rung), new Vector3(0.9f, 0.05f, 0.05f), TruckBodies.RimColour);
                }
                TruckBodies.Part(scene, model, "LadderPost", PrimitiveShape.Box, new Vector3(0f, style.DeckTop + 0.25f, style.DeckFront - 0.3f), new Vector3(0.3f, 0.5f, 0.3f), paint);
                return [rest, ladder];
            }
            default:
                return [];
        }
    }

    private static (Transform Hinge, Transform Frame) Hinge(Scene scene, Transform model, string name, Vector3 at, Vector3 loweredAngles)
    {
        var hinge = scene.CreateObject(name, model).Transform;
        hinge.LocalPosition = at;
        hinge.LocalEulerAngles = loweredAngles;
        var frame = scene.CreateObject(name + "Frame", hinge).Transform;
        frame.LocalRotation = Quaternion.Inverse(hinge.LocalRotation);
        return (hinge, frame);
    }

    private static AudioSource Sound(SceneObject root, AudioClip clip, bool loop) =>
        root.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
            s.Spatial = true;
        });
}
