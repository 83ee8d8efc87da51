/*
 * Builds the places where fire jobs can burn. For each record BuildFireSites makes a hidden site
 * object, adds the scenery for its kind, builds one fire per spot and gathers them in a
 * FireGroupHandler, returned in the order of the file. The order within a site matters: a wreck
 * comes before the fires because it moves their spots, and dry grass comes after them because it
 * is placed around the finished fires.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Effects;
using Quellary.Game.Maps;
using Quellary.Game.Missions;

namespace Quellary.Game.World;

public static partial class MapBuilder
{
    private static readonly Color Charred = new(0.1f, 0.09f, 0.085f);
    private static readonly Color Scorched = new(0.16f, 0.13f, 0.1f);
    private static readonly Color DryGrass = new(0.72f, 0.6f, 0.3f);

    /// <summary>The map's fire sites, each unlit and hidden until a fire job lights it; a site brings its wreck or dry grass with it.</summary>
    private static List<FireGroupHandler> BuildFireSites(Scene scene, Transform root, MapData map)
    {
        // The fires' boxes are there for the hose's water only: nothing drives or walks into them.
        var layers = PhysicsWorld.Of(scene).LayerCollisions;
        for (var layer = 0; layer < 32; layer++)
        {
            layers.IgnoreLayerCollision(GameLayers.Fire, layer);
        }
        var parent = scene.CreateObject("Fire Sites", root);
        var crackle = GameClips.FireCrackle();
        var sites = new List<FireGroupHandler>();
        for (var i = 0; i < map.File.FireSites.Count; i++)
        {
            var record = map.File.FireSites[i];
            var site = scene.CreateObject(record.Name.Length > 0 ? record.Name : $"Fire site {i}", parent.Transform);
            // Hidden before anything is built below it, so the fires and scenery are never active
            // while the map is being put together.
            site.SetActive(false);
            var (scale, difficulty) = record.Kind switch
            {
                FireSiteRecord.Building => (1.5f, 1.2f),
                FireSiteRecord.Wreck => (1f, 1f),
                _ => (0.8f, 0.6f),
            };
            // A list of its own, since BuildWreck changes the first two entries and the fires
            // below must be built from the changed values.
            var spots = record.Fires.Select(f => Point(f)).ToList();
            var yaw = Yaw(record.Yaw);
            if (record.Kind == FireSiteRecord.Wreck)
            {
                BuildWreck(scene, site.Transform, spots, yaw);
            }
            var fires = new List<FireHandler>();
            for (var f = 0; f < spots.Count; f++)
            {
                fires.Add(FireEffects.Build(site, $"Fire {f}", spots[f], scale, difficulty, crackle));
            }
            switch (record.Kind)
            {
                case FireSiteRecord.Field:
                    BuildDryGrass(scene, site.Transform, fires, i);
                    break;
            }
            var group = site.AddComponent<FireGroupHandler>();
            group.Fires.AddRange(fires);
            sites.Add(group);
        }
        return sites;
    }

    /// <summary>A burnt-out car over the site's first two spots, lying along its heading; those two fires are lifted onto its body.</summary>
    private static void BuildWreck(Scene scene, Transform site, List<Vector3> spots, Quaternion yaw)
    {
        const float bodyTop = 0.9f;
        // Needs at least two spots, as indexing a shorter list throws. The midpoint is taken
        // before the spots are lifted, which leaves the car on the ground.
        var centre = (spots[0] + spots[1]) * 0.5f;
        var wreck = scene.CreateObject("Wreck", site);
        wreck.Transform.Position = centre;
        wreck.Transform.Rotation = yaw;
        Part(scene, wreck.Transform, "Body", PrimitiveShape.Box, new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.7f, 4.3f), Charred);
        Part(scene, wreck.Transform, "Cabin", PrimitiveShape.Box, new Vector3(0f, 1.15f, -0.4f), new Vector3(1.6f, 0.55f, 2f), Charred);
        for (var w = 0; w < 4; w++)
        {
            // Even numbers sit at -X and odd at +X, with the first two at the +Z end: rim 1 is at
            // (0.85, 1.35) and rim 2 at (-0.85, -1.35).
            var wheel = Part(scene, wreck.Transform, $"Rim {w}", PrimitiveShape.Cylinder,
                new Vector3(w % 2 == 0 ? -0.85f : 0.85f, 0.3f, w < 2 ? 1.35f : -1.35f), new Vector3(0.55f, 0.2f, 0.55f), new Color(0.25f, 0.24f, 0.23f));
            // A quarter turn about Z lays the cylinder on its side, with its axis across the car
            // like an axle.
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
        Part(scene, wreck.Transform, "Scorch", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0.5f), new Vector3(5f, 0.04f, 7f), Scorched);
        // Writes into the caller's list, which is how the fires come to sit on the car. The body
        // is centred at 0.55 and 0.7 high, so its top is at 0.55 + 0.35 = 0.9, and bodyTop must
        // change with it.
        spots[0] += new Vector3(0f, bodyTop, 0f);
        spots[1] += new Vector3(0f, bodyTop, 0f);
    }

    /// <summary>Tufts of dry grass and a scorched patch under each grass fire.</summary>
    private static void BuildDryGrass(Scene scene, Transform site, List<FireHandler> fires, int siteIndex)
    {
        for (var f = 0; f < fires.Count; f++)
        {
            var at = fires[f].Transform.Position;
            Part(scene, site, $"Scorch {f}", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.02f, 0f), new Vector3(4.5f, 0.04f, 4.5f), Scorched);
            for (var t = 0; t < 6; t++)
            {
                // Angle, reach and height come from hashes of site, fire and tuft numbers. For
                // hashes from 0 to 1 a tuft's centre lies 2.5 to 5 m out, beyond the scorched
                // disc's 2.25 m radius, and it is 0.35 to 0.7 m high.
                var angle = Hash(siteIndex * 97 + f, t) * MathF.Tau;
                var reach = 2.5f + Hash(f, t + 31) * 2.5f;
                var height = 0.35f + Hash(t, f + 7) * 0.35f;
                // Raising the box by half its height stands its underside level with the fire's
                // position, whatever the height.
                var offset = new Vector3(MathF.Cos(angle) * reach, height * 0.5f, MathF.Sin(angle) * reach);
                Part(scene, site, $"Grass {f}.{t}", PrimitiveShape.Box, at + offset, new Vector3(0.7f, height, 0.7f), DryGrass);
            }
        }
    }
}
