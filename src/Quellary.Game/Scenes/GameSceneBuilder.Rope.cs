using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Trailers;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>Nodes of the hose rope: at the full 50 m a node every 3.3 m, enough for the hose to follow the ground.</summary>
    internal const int RopeNodeCount = 16;

    private static readonly Color HoseColour = new(0.85f, 0.16f, 0.1f);

    /// <summary>The hose rope from the truck's hose point to the firefighter's nozzle, reeled in until the player gets out.</summary>
    private static RopeHandler BuildHoseRope(Scene scene, PlayerHandler walker)
    {
        // Held low at the firefighter's right, so the hose comes into view as he looks down at it.
        var nozzle = scene.CreateObject("HoseNozzle", walker.Transform);
        nozzle.Transform.LocalPosition = new Vector3(0.3f, -0.6f, 0.4f);
        return HoseRope(scene, nozzle.Transform, null);
    }

    /// <summary>
    /// The rope's nodes and drawn tube from a hose point to a nozzle, reeled in. Without a hose point the first node takes
    /// the active truck's each time the rope runs out.
    /// </summary>
    public static RopeHandler HoseRope(Scene scene, Transform nozzle, Transform? hosePoint)
    {
        var root = scene.CreateObject("Hose Rope");
        var nodes = scene.CreateObject("Rope Nodes", root.Transform);
        nodes.SetActive(false);
        var joints = new List<RopeJoint>();
        for (var i = 0; i < RopeNodeCount; i++)
        {
            var node = scene.CreateObject($"Rope Node {i}", nodes.Transform);
            node.AddComponent<RigidBody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
                b.Mass = 1f;
            });
            var id = i;
            joints.Add(node.AddComponent<RopeJoint>(j =>
            {
                j.RopeID = id;
                j.IsFixedJointPrev = id == 0;
                j.IsFixedJointNext = id == RopeNodeCount - 1;
            }));
        }
        for (var i = 0; i < joints.Count; i++)
        {
            joints[i].ConnectedTransformPrev = i > 0 ? joints[i - 1].Transform : hosePoint;
            joints[i].ConnectedTransformNext = i + 1 < joints.Count ? joints[i + 1].Transform : nozzle;
        }
        var pieces = new List<MeshRenderer>();
        for (var i = 0; i + 1 < RopeNodeCount; i++)
        {
            var piece = scene.CreateObject($"Hose {i}", nodes.Transform);
            pieces.Add(piece.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = PrimitiveShape.Cylinder;
                r.Material = new Material(HoseColour) { Shininess = 0.4f };
            }));
        }
        return root.AddComponent<RopeHandler>(h =>
        {
            h.NodeRoot = nodes;
            h.RopeJoints.AddRange(joints.Select(j => j.Transform));
            h.RopeRenderer.AddRange(pieces);
        });
    }
}
