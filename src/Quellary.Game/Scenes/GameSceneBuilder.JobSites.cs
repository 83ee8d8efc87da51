using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Effects;
using Quellary.Game.Maps;
using Quellary.Game.Missions;
using Quellary.Game.World;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    private static readonly Color ParkedTrailerColour = Color.FromBytes(0x8A, 0x8F, 0x96);
    private static readonly Color BeaconColour = new(1f, 0.72f, 0.1f);

    /// <summary>The job sites whose cargo burns, by map: their loads must be put out with the hose.</summary>
    private static readonly int[][] BurningSites = [[1, 4], [2]];

    /// <summary>Builds a map's job sites under its root as the map is built, and hands them to the cargo jobs.</summary>
    private static void BuildJobSitesWithMaps(Scene scene, CargoMissionManager jobs)
    {
        if (scene.FindComponent<WorldManager>() is not { } world)
        {
            return;
        }
        var parked = ParkedTrailers(Roster.Count);
        var beacon = DestinationBeacon();
        world.MapBuilt += (mapID, root, map) =>
        {
            var burning = mapID < BurningSites.Length ? BurningSites[mapID] : [];
            var sites = new List<CargoGroupHandler>();
            for (var i = 0; i < map.File.JobSites.Count; i++)
            {
                sites.Add(BuildJobSite(scene, root, map.File.JobSites[i], i, burning.Contains(i), parked, beacon));
            }
            jobs.RegisterJobSites(mapID, sites);
        };
    }

    /// <summary>A site at its pickup pose: the delivery and forklift points, the parked trailers' template, burning loads if any.</summary>
    private static CargoGroupHandler BuildJobSite(Scene scene, Transform root, JobSiteRecord record, int index, bool isBurning,
        Prefab parked, Prefab beacon)
    {
        var site = scene.CreateObject(record.Name, root);
        site.Transform.Position = MapBuilder.Point(record.Pickup.Position);
        site.Transform.Rotation = MapBuilder.Yaw(record.Pickup.Yaw);
        var delivery = scene.CreateObject(record.Name + " delivery", root);
        delivery.Transform.Position = MapBuilder.Point(record.Delivery.Position);
        delivery.Transform.Rotation = MapBuilder.Yaw(record.Delivery.Yaw);
        var forklift = scene.CreateObject(record.Name + " forklift", root);
        forklift.Transform.Position = MapBuilder.Point(record.Forklift.Position);
        forklift.Transform.Rotation = MapBuilder.Yaw(record.Forklift.Yaw);
        var handler = site.AddComponent<CargoGroupHandler>(g =>
        {
            g.targetLocation = delivery;
            g.forkliftPoint = forklift.Transform;
            g.placeholderTrailersPrefab = parked;
            g.destinationBeacon = beacon;
            // Sites start at different items, so neighbouring jobs carry different loads.
            g.wantedItem = index;
        });
        if (isBurning)
        {
            foreach (var at in (ReadOnlySpan<Vector3>)[new(5.5f, 0f, -5f), new(5.5f, 0f, -9f)])
            {
                handler.Cargo.Add(BurningLoad(scene, site.Transform, at));
            }
        }
        return handler;
    }

    /// <summary>A stack of crates on the yard that burns from each job start until the hose puts it out.</summary>
    private static CargoHandler BurningLoad(Scene scene, Transform site, Vector3 at)
    {
        var pile = scene.CreateObject("BurningCargo", site);
        pile.Layer = GameLayers.Fire;
        pile.Transform.LocalPosition = at;
        pile.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2f, 1.8f, 2f);
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        for (var i = 0; i < 3; i++)
        {
            var crate = TruckBodies.Part(scene, pile.Transform, "Crate", PrimitiveShape.Box, new Vector3(i == 2 ? 0f : (i - 0.5f) * 1f, i == 2 ? 1.35f : 0.45f, 0f),
                new Vector3(0.9f), new Color(0.35f, 0.24f, 0.13f));
            crate.SceneObject.Layer = GameLayers.Default;
        }
        var flames = scene.Instantiate(EffectTemplates.Fire, pile.Transform);
        flames.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        flames.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var cargo = pile.AddComponent<CargoHandler>();
        cargo.Flames.AddRange(flames.GetComponentsInChildren<ParticleEmitter>(true).Take(1));
        cargo.HideFire();
        return cargo;
    }

    /// <summary>The parked trailer of each roster index (none for the forklift), each loaded like the truck's own trailer.</summary>
    private static Prefab ParkedTrailers(int rosterCount) => new("ParkedTrailers", root =>
    {
        var trailers = new List<placeholderTruck>();
        for (var i = 0; i < rosterCount; i++)
        {
            trailers.Add(TrailerStyle.For(i) is { } style ? ParkedTrailer(root, i, style) : new placeholderTruck());
        }
        // The heavy hauler's job is often the flatbed semi's load instead.
        trailers[3].alternativeTrailer = 5;
        root.AddComponent<placeholderPrefabs>(p => p.placeholderTrailers.AddRange(trailers));
    });

    /// <summary>
    /// A trailer standing on its wheels and legs with its hitch point at the site's origin, a solid bed that holds its
    /// load, the load's places (as on the truck's own trailer, plus two on the yard for the forklift) and a marker over it.
    /// </summary>
    private static placeholderTruck ParkedTrailer(SceneObject root, int index, TrailerStyle style)
    {
        var scene = root.Scene;
        var model = scene.CreateObject($"Parked trailer {index}", root.Transform);
        model.Layer = GameLayers.PlaceholderTrailer;
        // The site stands 0.1 m over its yard; the hitch point rides at the trailer's hitch height.
        model.Transform.LocalPosition = new Vector3(0f, style.RideHeight - 0.1f, 0f);
        model.SetActive(false);
        var deckDepth = 0.3f;
        var solidFront = MathF.Min(style.DeckFront, style.ColliderFront);
        var solidLength = solidFront - style.DeckRear;
        model.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(style.Width, deckDepth, solidLength);
            c.Center = new Vector3(0f, style.DeckTop - deckDepth / 2f, solidFront - solidLength / 2f);
        });
        BedWalls(scene, model, style, solidFront, solidLength, GameLayers.PlaceholderTrailer);
        var deckLength = style.DeckFront - style.DeckRear;
        Look(scene, model.Transform, "Deck", PrimitiveShape.Box, new Vector3(0f, style.DeckTop - deckDepth / 2f, style.DeckFront - deckLength / 2f),
            new Vector3(style.Width, deckDepth, deckLength), style.IsSemi ? TruckBodies.FrameColour : ParkedTrailerColour);
        foreach (var axle in style.Axles)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var tyre = Look(scene, model.Transform, "Tyre", PrimitiveShape.Cylinder,
                    new Vector3(side * (style.Width / 2f - 0.25f), -style.RideHeight + style.WheelRadius, axle),
                    new Vector3(style.WheelRadius * 2f, 0.35f, style.WheelRadius * 2f), TruckBodies.TyreColour);
                tyre.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            }
        }
        var legTop = style.DeckTop - deckDepth;
        foreach (var x in (ReadOnlySpan<float>)[-style.Width * 0.3f, style.Width * 0.3f])
        {
            Look(scene, model.Transform, "Leg", PrimitiveShape.Box, new Vector3(x, (legTop - style.RideHeight) / 2f, style.LegZ),
                new Vector3(0.12f, legTop + style.RideHeight, 0.12f), TruckBodies.FrameColour);
        }
        Look(scene, model.Transform, "Neck", PrimitiveShape.Box, new Vector3(0f, (style.DeckTop - 0.15f) / 2f, solidFront / 2f),
            new Vector3(style.IsSemi ? style.Width : 0.16f, 0.2f, MathF.Max(0.3f, -solidFront)), TruckBodies.FrameColour);

        var link = scene.CreateObject("Link", model.Transform).Transform;
        var beacon = scene.CreateObject("Beacon", model.Transform);
        beacon.Layer = GameLayers.Road;
        beacon.Transform.LocalPosition = new Vector3(0f, 0f, (style.DeckFront + style.DeckRear) / 2f);
        Glow(scene, beacon.Transform, "Column", PrimitiveShape.Cylinder, new Vector3(0f, 14f, 0f), new Vector3(0.4f, 24f, 0.4f));
        Glow(scene, beacon.Transform, "Ring", PrimitiveShape.Cylinder, new Vector3(0f, 2.6f, 0f), new Vector3(3.2f, 0.12f, 3.2f));

        var layout = new ItemSpawnerGroups();
        Prefab[] items = [CargoItems.Crate, CargoItems.Barrel, CargoItems.Pallet];
        var places = CargoLayout(style, solidFront).Select(slot => slot.LocalPosition).ToList();
        // Two more on the yard beside the trailer, for the forklift to lift aboard.
        places.Add(new Vector3(style.Width / 2f + 2.5f, -style.RideHeight + 0.6f, style.DeckRear + 2f));
        places.Add(new Vector3(style.Width / 2f + 2.5f, -style.RideHeight + 0.6f, style.DeckRear + 4f));
        for (var i = 0; i < places.Count; i++)
        {
            var place = scene.CreateObject($"ItemPlace {i}", model.Transform);
            place.Transform.LocalPosition = places[i];
            layout.ItemSpawners.Add(place.AddComponent<RandomItemSpawner>(s => s.PossibleSpawns.AddRange(items)));
        }
        var parked = new placeholderTruck { placeHolderObject = model, beacon = beacon, link = link };
        parked.ItemSpawnerGroups.Add(layout);
        return parked;
    }

    /// <summary>The marker raised over a delivery point: built hanging down, since the site turns it over and scales it up.</summary>
    private static Prefab DestinationBeacon() => new("DestinationBeacon", root =>
    {
        root.Layer = GameLayers.Road;
        Glow(root.Scene, root.Transform, "Column", PrimitiveShape.Cylinder, new Vector3(0f, -0.7f, 0f), new Vector3(0.05f, 1.2f, 0.05f));
        Glow(root.Scene, root.Transform, "Ring", PrimitiveShape.Cylinder, new Vector3(0f, -0.08f, 0f), new Vector3(0.5f, 0.02f, 0.5f));
    });

    private static Transform Look(Scene scene, Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color colour)
    {
        var part = TruckBodies.Part(scene, parent, name, shape, at, size, colour);
        part.SceneObject.Layer = GameLayers.PlaceholderTrailer;
        return part;
    }

    private static void Glow(Scene scene, Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size)
    {
        var part = scene.CreateObject(name, parent);
        part.Layer = GameLayers.Road;
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material = new Material(BeaconColour, emissive: true);
        });
    }
}
