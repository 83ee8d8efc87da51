/*
 * Turns the map file's building records into visible geometry and colliders. BuildBuildings writes
 * each building's walls, roof and windows into the mesh batch for its position, and makes a
 * separate object that carries just a box collider. Roof and window helpers work in the building's
 * own frame, in metres from its base point, and transform their points by that frame as they add
 * them. Variation comes from hashes of the building's index, not from a running random sequence.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

public static partial class MapBuilder
{
    /// <summary>How far a building reaches below its lowest corner, so slopes never show under it.</summary>
    public const float FoundationDepth = 3f;

    private static readonly Color Glass = new(0.2f, 0.25f, 0.32f);
    private static readonly Color LitWindow = new(1f, 0.86f, 0.55f, 0.3f);

    /// <summary>A facade colour from a stored 0xRRGGBB value.</summary>
    public static Color FromRgb(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static void BuildBuildings(Scene scene, CellGroups colliders, MapData map, CellBatches batches)
    {
        for (var i = 0; i < map.File.Buildings.Count; i++)
        {
            var building = map.File.Buildings[i];
            var basePoint = Point(building.Position);
            var size = Point(building.Size);
            var rotation = Yaw(building.Yaw);
            var builder = batches.At(basePoint.X, basePoint.Z, BatchKind.Buildings);
            var facade = FromRgb(building.Color);
            var fullHeight = size.Y + FoundationDepth;
            // The box spans from FoundationDepth below the base point up to size.Y above it. A 6 m
            // building gets fullHeight 9 and a centre 6 - 4.5 = 1.5 m above the base, so it
            // reaches from -3 to 6.
            var centre = basePoint + new Vector3(0f, size.Y - fullHeight * 0.5f, 0f);
            // Scale comes first so that it acts along the building's own axes; after the rotation
            // it would shear any building not square to the world.
            var world = Matrix4x4.CreateScale(size.X, fullHeight, size.Z) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
            // Just low buildings with a small footprint get a pitched roof; one 9 m high, or 20 m
            // along either side, already counts as flat-roofed.
            var pitched = size.Y < 9f && size.X < 20f && size.Z < 20f;
            var roofTop = pitched ? facade : Mix(facade, new Color(0.3f, 0.3f, 0.32f), 0.7f);
            builder.AddBox(world, facade, roofTop);
            // Unlike the box matrix this one has no scale and starts at the base point, so roof
            // and windows can be given in metres above the ground point.
            var frame = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(basePoint);
            if (pitched)
            {
                AddPitchedRoof(builder, frame, size, Hash(i, 3) < 0.5f ? new Color(0.55f, 0.24f, 0.17f) : new Color(0.32f, 0.32f, 0.36f));
            }
            if (building.Windows)
            {
                AddWindows(builder, frame, size, i);
            }
            // The collider repeats the wall box, foundation included; a pitched roof rises above
            // it and adds nothing to it.
            var solid = scene.CreateObject("Building", colliders.At(basePoint.X, basePoint.Z));
            solid.Layer = GameLayers.Buildings;
            solid.Transform.Position = centre;
            solid.Transform.Rotation = rotation;
            solid.AddComponent<BoxCollider>(c => c.Size = new Vector3(size.X, fullHeight, size.Z));
        }
    }

    private static void AddPitchedRoof(MeshBuilder builder, Matrix4x4 frame, Vector3 size, Color tiles)
    {
        // Half the footprint plus a 0.4 m overhang on every side.
        var hx = size.X * 0.5f + 0.4f;
        var hz = size.Z * 0.5f + 0.4f;
        // The rise is 35 % of the shorter side: a 10 by 8 m house has its ridge 2.8 m above the
        // walls.
        var ridge = size.Y + MathF.Min(size.X, size.Z) * 0.35f;
        var eave = size.Y;
        // The ridge runs along the longer side.
        var alongX = size.X >= size.Z;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), frame);
        if (alongX)
        {
            // Each normal is the slope's direction turned a quarter. For that 10 by 8 m house the
            // slope runs (0, 2.8, 4.4) and the normal (0, 4.4, -2.8), whose dot product is zero.
            // It needs normalising because its length depends on the roof's size.
            var n1 = Vector3.Normalize(Vector3.TransformNormal(new Vector3(0f, hz, -(ridge - eave)), frame));
            var n2 = Vector3.Normalize(Vector3.TransformNormal(new Vector3(0f, hz, ridge - eave), frame));
            builder.AddQuad(P(-hx, eave, -hz), P(hx, eave, -hz), P(hx, ridge, 0f), P(-hx, ridge, 0f), n1, tiles);
            builder.AddQuad(P(-hx, eave, hz), P(hx, eave, hz), P(hx, ridge, 0f), P(-hx, ridge, 0f), n2, tiles);
            // Taking the 0.4 m overhang off again puts the gable in the wall's plane, and its tip
            // stops 0.3 m short of the ridge to stay under the tiles.
            Gable(builder, P(-hx + 0.4f, eave, -hz + 0.4f), P(-hx + 0.4f, eave, hz - 0.4f), P(-hx + 0.4f, ridge - 0.3f, 0f));
            Gable(builder, P(hx - 0.4f, eave, -hz + 0.4f), P(hx - 0.4f, eave, hz - 0.4f), P(hx - 0.4f, ridge - 0.3f, 0f));
        }
        else
        {
            var n1 = Vector3.Normalize(Vector3.TransformNormal(new Vector3(-(ridge - eave), hx, 0f), frame));
            var n2 = Vector3.Normalize(Vector3.TransformNormal(new Vector3(ridge - eave, hx, 0f), frame));
            builder.AddQuad(P(-hx, eave, -hz), P(-hx, eave, hz), P(0f, ridge, hz), P(0f, ridge, -hz), n1, tiles);
            builder.AddQuad(P(hx, eave, -hz), P(hx, eave, hz), P(0f, ridge, hz), P(0f, ridge, -hz), n2, tiles);
            Gable(builder, P(-hx + 0.4f, eave, -hz + 0.4f), P(hx - 0.4f, eave, -hz + 0.4f), P(0f, ridge - 0.3f, -hz + 0.4f));
            Gable(builder, P(-hx + 0.4f, eave, hz - 0.4f), P(hx - 0.4f, eave, hz - 0.4f), P(0f, ridge - 0.3f, hz - 0.4f));
        }
    }

    private static void Gable(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 top)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, top - a));
        // The triangle's indices count from this value, so the three vertices must follow in this
        // order with no others between.
        var first = builder.Reserve(3);
        var wall = new Color(0.85f, 0.8f, 0.7f);
        builder.AddVertex(a, normal, wall);
        builder.AddVertex(b, normal, wall);
        builder.AddVertex(top, normal, wall);
        builder.AddTriangle(first, first + 1, first + 2);
    }

    /// <summary>Rows of windows on every wall, one floor every 3.2 m; about one in four is lit.</summary>
    private static void AddWindows(MeshBuilder builder, Matrix4x4 frame, Vector3 size, int seed)
    {
        const float floorHeight = 3.2f;
        const float spacing = 3f;
        // The cast drops the part floor: 9 m gives 8 / 3.2 = 2.5, so two rows, and a wall under
        // 4.2 m gets none. The highest pane thus ends at least 1.5 m below the wall's top.
        var floors = (int)((size.Y - 1f) / floorHeight);
        for (var wall = 0; wall < 4; wall++)
        {
            // Even walls run along X and odd ones along Z; depth is the other side, and half of it
            // is the distance from the centre out to the wall.
            var width = wall % 2 == 0 ? size.X : size.Z;
            var depth = wall % 2 == 0 ? size.Z : size.X;
            var columns = (int)((width - 1f) / spacing);
            // Centres the columns on the wall: 10 m of width gives three, at -3, 0 and 3. Below 4
            // m there are no columns and the inner loop does nothing.
            var startU = -(columns - 1) * spacing * 0.5f;
            for (var floor = 0; floor < floors; floor++)
            {
                for (var column = 0; column < columns; column++)
                {
                    var u = startU + column * spacing;
                    var v = 1.1f + floor * floorHeight;
                    var lit = Hash(seed * 131 + wall * 17 + floor, column) < 0.25f;
                    // The extra 0.04 m holds the pane just in front of the wall, where it cannot
                    // flicker against the facade.
                    AddWindow(builder, frame, wall, u, v, depth * 0.5f + 0.04f, lit ? LitWindow : Glass);
                }
            }
        }
    }

    private static void AddWindow(MeshBuilder builder, Matrix4x4 frame, int wall, float u, float v, float outward, Color color)
    {
        // Here w is half the pane's width but h its full height: u marks the middle, v the lower
        // edge, and the pane measures 1.4 by 1.6 m.
        const float w = 0.7f;
        const float h = 1.6f;
        // Local wall frame: wall 0 faces -Z, 1 faces +X, 2 faces +Z, 3 faces -X.
        Vector3 Local(float a, float b) => wall switch
        {
            0 => new Vector3(a, b, -outward),
            1 => new Vector3(outward, b, a),
            2 => new Vector3(-a, b, outward),
            _ => new Vector3(-outward, b, -a),
        };
        // These cases must match those in Local, or a pane would be lit as if it faced another
        // way.
        var normalLocal = wall switch
        {
            0 => -Vector3.UnitZ,
            1 => Vector3.UnitX,
            2 => Vector3.UnitZ,
            _ => -Vector3.UnitX,
        };
        // The frame only rotates and moves, so the normal keeps its unit length without
        // normalising.
        var normal = Vector3.TransformNormal(normalLocal, frame);
        builder.AddQuad(
            Vector3.Transform(Local(u - w, v), frame),
            Vector3.Transform(Local(u + w, v), frame),
            Vector3.Transform(Local(u + w, v + h), frame),
            Vector3.Transform(Local(u - w, v + h), frame),
            normal,
            color);
    }
}
