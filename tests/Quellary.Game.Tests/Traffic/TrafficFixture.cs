/*
 * Sets up a small simulated world for traffic tests: an engine context with seeded randomness, a
 * flat ground box, a distant truck object and a traffic manager working on a hand-built road
 * network. The constructor wires these together and activates map 0, but registers no monitored
 * transform. A test usually places vehicles first, then moves the truck, calls Monitor and steps
 * frames, because a spawn is refused when the lane start is close to a monitored transform. Place
 * hands back a lane entry, from which Car finds the vehicle and Where finds the current lane.
 * Dispose tears the scene down.
 */
using System.Numerics;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Effects;
using Quellary.Game.Scenes;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Traffic;

/// <summary>
/// A small network on flat road: road 0 carries two lanes north into crossing 0, road 3 one lane east into it; the
/// crossing's paths lead on to road 2 (two lanes north, dead ends) and road 4 (one lane east, a dead end). Road 5, a
/// slip road from the south, merges into road 4 where the eastbound path leaves the crossing.
/// </summary>
/// <remarks>Lane 0 of the north roads runs at x = -1.75, lane 1 at x = 1.75 (its right-hand side).</remarks>
public sealed class TrafficFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <param name="design">The one vehicle type spawned; unset, the saloon.</param>
    public TrafficFixture(int seed = 1, TrafficVehicleDesign? design = null)
    {
        // The seed makes the context's random draws repeatable, so a failing run can be replayed
        // with the same number.
        Context = new EngineContext { Random = new Random(seed) };
        // LogLines is created by its property initializer, which runs before this body, so the
        // sink already exists here and also receives what the rest of the setup logs.
        Context.Log.AddSink(LogLines);
        Scene = Context.Scenes.LoadEmpty("traffic");
        Loop = new EngineLoop(Context);
        var ground = Scene.CreateObject("Road");
        ground.Layer = GameLayers.Road;
        // The box is 1 m thick and centred at y = -0.5, which puts its top face at y = 0, the
        // height of the lanes. Its 600 m sides reach 300 m from the origin, beyond the lane ends
        // at 200 m.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(600f, 1f, 600f));
        Network = BuildNetwork(Context.Log);
        Truck = Scene.CreateObject("Truck");
        Truck.Layer = GameLayers.Bike;
        Truck.Transform.Position = new Vector3(0f, 0f, 5000f);
        Manager = Scene.CreateObject("Traffic").AddComponent<TrafficLaneManager>(m =>
        {
            m.TrafficData.Add(Network);
            // With a single template in the list, the spawned vehicles share one body size, which
            // the overlap test relies on for its 4.7 by 1.8 m check.
            m.CarTemplates.Add(GameSceneBuilder.VehiclePrefab(design ?? GameSceneBuilder.TrafficVehicles[1]));
            m.RoadLayer = 1 << GameLayers.Road;
            m.PlayerLayer = 1 << GameLayers.Bike;
            m.HitParticle = EffectTemplates.Sparks;
            m.SmokeParticlesTemplate = EffectTemplates.Smoke;
            m.FireParticlesTemplate = EffectTemplates.Fire;
            m.ExplosionParticlesTemplate = EffectTemplates.Explosion;
            m.BurntMaterial = Burnt;
            m.HitSource = Scene.CreateObject("Hits").AddComponent<Engine.Audio.AudioSource>();
            m.BigHitSound = new Engine.Audio.AudioClip("Big", new float[10], 44100);
            m.SmallHitSound = new Engine.Audio.AudioClip("Small", new float[10], 44100);
        });
        // Index 0 is the network added to TrafficData above, so this call has to follow the
        // component's setup.
        Manager.SetActiveMap(0);
    }

    public static Material Burnt { get; } = new(new Color(0.1f, 0.1f, 0.1f));

    public EngineContext Context { get; }

    public Scene Scene { get; }

    public EngineLoop Loop { get; }

    public MemoryLogSink LogLines { get; } = new();

    public MapTrafficData Network { get; }

    public TrafficLaneManager Manager { get; }

    /// <summary>A stand-in for the truck, far away until a test moves it; monitored once <see cref="Monitor"/> runs.</summary>
    public SceneObject Truck { get; }

    /// <summary>
    /// Both arguments are list indexes: Lane(1, 2) is the crossing's third path, the eastbound one.
    /// </summary>
    public TrafficLaneData Lane(int road, int lane) => Network.RoadData[road].Lanes[lane];

    public void Monitor() => Manager.AddMonitoredTransform(Truck.Transform);

    /// <summary>Spawns a vehicle on a lane (crossing paths by way of road 4) and sets its entry's progress; returns the entry.</summary>
    public AIVehicleLaneData Place(int road, int lane, float progress, float speed = 1f)
    {
        // The count taken here tells the loop below when a spawn has succeeded, since a refused
        // spawn leaves the total unchanged.
        var before = Manager.TotalAIVehicles;
        var isCrossing = Network.RoadData[road].IntersectionID >= 0;
        // The manager spawns nothing on an intersection road, so a vehicle meant for the crossing
        // starts on road 4 and has its entry moved over afterwards.
        var spawnLane = isCrossing ? Lane(4, 0) : Lane(road, lane);
        // An attempt can fail, for example when the stretch around the chosen point is occupied,
        // so up to 50 are made before the assertion reports that none worked.
        for (var attempt = 0; attempt < 50 && Manager.TotalAIVehicles == before; attempt++)
        {
            Manager.SpawnRandomTrafficVehicle(isCrossing ? 4 : road, isCrossing ? 0 : lane);
        }
        Assert.Equal(before + 1, Manager.TotalAIVehicles);
        // Takes the last entry of the lane as the new one, which relies on a spawn appending to
        // the list.
        var entry = spawnLane.ActiveAIVehicles[^1];
        if (isCrossing)
        {
            spawnLane.ActiveAIVehicles.Remove(entry);
            // The list and its separate count are changed together on both lanes, since other code
            // reads the count to know how many entries are live.
            spawnLane.TotalActiveAIVehicles--;
            Lane(road, lane).ActiveAIVehicles.Add(entry);
            Lane(road, lane).TotalActiveAIVehicles++;
        }
        entry.VehicleProgress = progress;
        entry.VehicleSpeed = speed;
        return entry;
    }

    public VehicleTrafficData Car(AIVehicleLaneData entry) => Manager.CarObjects[entry.VehicleID];

    /// <summary>The lane an entry lives on now (entries move when their vehicle changes lane or road).</summary>
    public (int Road, int Lane) Where(AIVehicleLaneData entry)
    {
        // Searches the lanes' lists rather than reading a field of the entry, so the answer
        // reflects which list holds it. An entry in none of them gives (-1, -1).
        for (var r = 0; r < Network.RoadCount; r++)
        {
            for (var l = 0; l < Network.RoadData[r].LaneCount; l++)
            {
                if (Network.RoadData[r].Lanes[l].ActiveAIVehicles.Contains(entry))
                {
                    return (r, l);
                }
            }
        }
        return (-1, -1);
    }

    public void Step(int frames = 1)
    {
        // One frame is 1/60 s, so Step(60) simulates one second and Step(120) two.
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(FrameTime);
        }
    }

    public void Dispose() => Scene.Teardown();

    private static MapTrafficData BuildNetwork(Log log)
    {
        // Each joint names its target as road index and lane index: new(1, 0) leads to the
        // crossing's first path. The indexes refer to positions in the roads list below, so
        // reordering that list breaks the joints.
        var north0 = Road(-1, (new(-1.75f, -200f), new(-1.75f, -10f), [new(1, 0)]), (new(1.75f, -200f), new(1.75f, -10f), [new(1, 1)]));
        var crossing = Road(0,
            (new(-1.75f, -10f), new(-1.75f, 10f), [new(2, 0)]),
            (new(1.75f, -10f), new(1.75f, 10f), [new(2, 1)]),
            (new(-10f, 0f), new(10f, 0f), [new(4, 0)]));
        foreach (var path in crossing.Lanes)
        {
            path.WaitForClearIntersection = true;
        }
        var north2 = Road(-1, (new(-1.75f, 10f), new(-1.75f, 200f), []), (new(1.75f, 10f), new(1.75f, 200f), []));
        var east3 = Road(-1, (new(-200f, 0f), new(-10f, 0f), [new(1, 2)]));
        var east4 = Road(-1, (new(10f, 0f), new(200f, 0f), []));
        var slip5 = Road(-1, (new(10f, -40f), new(10f, 0f), [new(4, 0)]));
        var roads = new List<TrafficRoadData> { north0, crossing, north2, east3, east4, slip5 };
        // Gives each lane the index of its road, which is known only once the list is complete.
        for (var r = 0; r < roads.Count; r++)
        {
            foreach (var lane in roads[r].Lanes)
            {
                lane.RoadID = r;
            }
        }
        return new MapTrafficData { RoadCount = roads.Count, RoadData = roads };

        TrafficRoadData Road(int intersection, params (Vector2 From, Vector2 To, JointLaneData[] Joints)[] lanes)
        {
            var road = new TrafficRoadData { IntersectionID = intersection, LaneCount = lanes.Length };
            foreach (var (from, to, joints) in lanes)
            {
                road.Lanes.Add(StraightLane(from, to, joints, log));
            }
            return road;
        }
    }

    public static TrafficLaneData StraightLane(Vector2 from, Vector2 to, JointLaneData[] joints, Log log)
    {
        var start = new Vector3(from.X, 0f, from.Y);
        var end = new Vector3(to.X, 0f, to.Y);
        // Yaw is measured from +Z towards +X: a northbound lane has dx = 0 and dz > 0, giving 0,
        // and an eastbound one has dx > 0 and dz = 0, giving a quarter turn. A straight lane keeps
        // this heading throughout, hence the same value six times.
        var yaw = MathF.Atan2(end.X - start.X, end.Z - start.Z);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var curve = LaneBezierHandler.FromCache([start, Vector3.Zero, Vector3.Zero, end], 0, Vector3.Distance(start, end),
            [heading, heading, heading, heading, heading, heading], log);
        return new TrafficLaneData { Bezier = curve, JointLaneCount = joints.Length, JointLanes = [.. joints] };
    }
}
