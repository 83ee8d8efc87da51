/*
 * Places the street furniture of the map in two forms: breakable props, made of several kinematic
 * parts inside a trigger, and loose props, a single frozen body each. BuildProps picks the form
 * per record and parents the prop to the group of its map cell. The manager and the streamer are
 * attached only after the loop, when all the props exist. Part makes a drawn piece and Body adds
 * physics to one; the traffic lights are built from Part too.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

public static partial class MapBuilder
{
    /// <summary>Speed in m/s the truck must beat to knock over street furniture.</summary>
    public const int PropBreakSpeed = 3;

    /// <summary>How far a breakable prop's trigger reaches beyond its parts: more than the fastest truck covers in a physics step.</summary>
    private const float TriggerReach = 1f;

    private static readonly Color Metal = new(0.34f, 0.36f, 0.38f);
    private static readonly Color Wood = new(0.55f, 0.38f, 0.22f);

    /// <summary>The puff of dust a breaking prop leaves where it stood.</summary>
    public static readonly Prefab PropDust = new("Prop Dust", dust =>
    {
        dust.AddComponent<PropEffect>(e =>
        {
            e.PlayOnStart = true;
            e.DestroyWhenDone = true;
        });
        Part(dust.Scene, dust.Transform, "Dust", PrimitiveShape.Sphere, new Vector3(0f, 0.6f, 0f), new Vector3(1.6f), new Color(0.72f, 0.68f, 0.6f));
    });

    private static int BuildProps(Scene scene, Transform root, MapData map)
    {
        var props = scene.CreateObject("Props", root);
        var cells = new CellGroups(scene, props.Transform, "Props", map);
        foreach (var record in map.File.Props)
        {
            var position = Point(record.Position);
            var rotation = Yaw(record.Yaw);
            // Any behaviour other than Breakable is built as a loose prop.
            if (record.Behaviour == PropRecord.Breakable)
            {
                BuildBreakable(scene, cells.At(position.X, position.Z), record.Kind, position, rotation);
            }
            else
            {
                BuildLoose(scene, cells.At(position.X, position.Z), record.Kind, position, rotation);
            }
        }
        props.AddComponent<UnfreezeManager>().PopulateList();
        // A WrapSize of 0 stands for a map that does not wrap; otherwise it is the full map size.
        cells.StreamWith(props.AddComponent<PropStreamer>(s => s.WrapSize = map.File.Wraps ? map.Size : 0f));
        return map.File.Props.Count;
    }

    /// <summary>
    /// Builds the prop from its root down: footing, CollisionDestroy, parts for the kind, dust
    /// effect, then the trigger. Part positions are local to the root, so the prop's yaw turns them
    /// all together.
    /// </summary>
    private static void BuildBreakable(Scene scene, Transform parent, string kind, Vector3 position, Quaternion rotation)
    {
        var prop = scene.CreateObject(Capitalised(kind), parent);
        prop.Transform.Position = position;
        prop.Transform.Rotation = rotation;
        // The footing stays when the prop breaks; its renderer tells the prop when it comes into view.
        prop.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Box;
            r.Size = new Vector3(0.7f, 0.12f, 0.7f);
            r.Material = new Material(new Color(0.6f, 0.6f, 0.58f));
        });
        var destroy = prop.AddComponent<CollisionDestroy>(c => c.minVelocityToDestroy = PropBreakSpeed);
        switch (kind)
        {
            case "lamp":
                Body(scene, prop.Transform, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 3f, 0f), new Vector3(0.2f, 6f, 0.2f), Metal, 80f);
                Body(scene, prop.Transform, "Lamp Head", PrimitiveShape.Box, new Vector3(0f, 6.05f, 0.5f), new Vector3(0.35f, 0.2f, 1.2f), Metal, 10f);
                // The glow is made with Part rather than Body, so it has no rigid body or collider
                // of its own and is handed to destroyObjects explicitly.
                destroy.destroyObjects.Add(Part(scene, prop.Transform, "Lamp Glow", PrimitiveShape.Box, new Vector3(0f, 5.93f, 0.8f),
                    new Vector3(0.3f, 0.05f, 0.5f), new Color(1f, 0.95f, 0.75f), emissive: true));
                break;
            case "bench":
                Body(scene, prop.Transform, "Seat", PrimitiveShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.1f, 0.5f), Wood, 25f);
                Body(scene, prop.Transform, "Back", PrimitiveShape.Box, new Vector3(0f, 0.8f, 0.22f), new Vector3(1.8f, 0.5f, 0.08f), Wood, 15f);
                Body(scene, prop.Transform, "Legs", PrimitiveShape.Box, new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 0.4f, 0.4f), Metal, 15f);
                break;
            // An unknown kind becomes a sign, a post with a plate, and the footprint switch below
            // falls back to matching sizes.
            default:
                Body(scene, prop.Transform, "Post", PrimitiveShape.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.1f, 2.4f, 0.1f), Metal, 15f);
                Body(scene, prop.Transform, "Plate", PrimitiveShape.Box, new Vector3(0f, 2.3f, 0f), new Vector3(0.8f, 0.6f, 0.05f),
                    new Color(0.15f, 0.35f, 0.75f), 5f);
                break;
        }
        var effectAt = scene.CreateObject("Effect Point", prop.Transform);
        effectAt.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        destroy.effects.Add(new UniqueEffects { effectTransform = effectAt.Transform, playEffect = PropDust });
        // The trigger reaches a fixed step's travel beyond the parts, so a fast truck breaks the prop a step before it
        // meets the parts, which stand fixed until then.
        var footprint = kind switch
        {
            "lamp" => new Vector2(0.35f, 1.2f),
            "bench" => new Vector2(1.8f, 0.5f),
            _ => new Vector2(0.8f, 0.1f),
        };
        // Adds the reach on both sides of the footprint: a lamp gets 0.35 + 2 = 2.35 wide and 1.2
        // + 2 = 3.2 deep. Its centre moves 0.5 forward to follow the overhanging head, so the
        // trigger runs from -1.1 to 2.1 around parts that run from -0.1 to 1.1. Size must be set
        // before Center, which reads its height to rest the box on the prop's origin.
        prop.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(footprint.X + 2f * TriggerReach, kind == "bench" ? 1.4f : 2.5f, footprint.Y + 2f * TriggerReach);
            c.Center = new Vector3(0f, c.Size.Y * 0.5f, kind == "lamp" ? 0.5f : 0f);
            c.IsTrigger = true;
        });
        // Comes last, once the parts, the effect and the trigger are in place; add anything new to
        // the prop above this call.
        destroy.CollectParts();
    }

    /// <summary>
    /// Builds a prop as one object whose shape, size, colour and mass come from its kind; an
    /// unknown kind gets the plain 20-mass box.
    /// </summary>
    private static void BuildLoose(Scene scene, Transform parent, string kind, Vector3 position, Quaternion rotation)
    {
        var (shape, size, color, mass) = kind switch
        {
            "cone" => (PrimitiveShape.Cylinder, new Vector3(0.4f, 0.75f, 0.4f), new Color(0.95f, 0.42f, 0.1f), 3f),
            "barrier" => (PrimitiveShape.Box, new Vector3(1.6f, 0.9f, 0.5f), new Color(0.9f, 0.9f, 0.85f), 40f),
            _ => (PrimitiveShape.Box, new Vector3(0.6f, 1f, 0.6f), new Color(0.2f, 0.42f, 0.25f), 20f),
        };
        var prop = scene.CreateObject(Capitalised(kind), parent);
        // The shape is centred on its object, so it is raised by half its height to stand on the
        // map point: 0.375 for the 0.75 cone.
        prop.Transform.Position = position + new Vector3(0f, size.Y * 0.5f, 0f);
        prop.Transform.Rotation = rotation;
        prop.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material = new Material(color);
        });
        // With gravity off and all axes frozen, the prop stays exactly where the map puts it until
        // the constraints are lifted.
        prop.AddComponent<RigidBody>(b =>
        {
            b.Mass = mass;
            b.UseGravity = false;
            b.Constraints = RigidBodyConstraints.FreezeAll;
        });
        prop.AddComponent<BoxCollider>(c => c.Size = size);
        prop.AddComponent<UnfreezeOnCollision>();
    }

    /// <summary>A part of a breakable prop: its own kinematic body, collider and renderer.</summary>
    private static void Body(Scene scene, Transform prop, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Color color,
        float mass)
    {
        var part = Part(scene, prop, name, shape, localPosition, size, color);
        part.AddComponent<RigidBody>(b =>
        {
            b.Mass = mass;
            b.IsKinematic = true;
        });
        // The collider is a box even for cylinder parts, and takes the drawn size so the two
        // agree.
        part.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>
    /// Makes a child that is only drawn. The size goes to the renderer and not to the transform's
    /// scale, so a caller that adds a collider has to pass the size again, as Body does.
    /// </summary>
    private static SceneObject Part(Scene scene, Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size,
        Color color, bool emissive = false)
    {
        var part = scene.CreateObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material = new Material(color, emissive);
        });
        return part;
    }

    /// <summary>
    /// Turns "bench" into "Bench" for the object's name; an empty kind is caught first because
    /// kind[0] would throw.
    /// </summary>
    private static string Capitalised(string kind) => kind.Length == 0 ? "Prop" : char.ToUpperInvariant(kind[0]) + kind[1..];
}
