using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Missions;

/// <summary>
/// The timed fire jobs: offered on the shared offer clock, accepted or declined on the shared offer card, followed by the
/// GPS arrow to a fire site, ended when every fire of the site is out or when the time runs out.
/// </summary>
/// <remarks>
/// <see cref="JobState"/>: -1 idle, 0 offer on screen, 1 accepted, 2 driving (farther than 75 m), 3 at the site (kept
/// until 85 m away), 4 on foot with the hose off, 5 with the hose on, 6 just completed, 7 just failed, 8 the closing
/// tutorial until the player is back in a vehicle.
/// </remarks>
public sealed partial class FireMissionManager : TimedJobManager
{
    private static readonly Singleton<FireMissionManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    private readonly Dictionary<int, IReadOnlyList<FireGroupHandler>> _sitesByMap = [];

    public static FireMissionManager? Instance => InstanceSlot.Instance;

    /// <summary>The fire sites of the map being played; the index is the job id.</summary>
    public List<FireGroupHandler> FireGroups { get; } = [];

    /// <summary>The fire site of the running or the last job.</summary>
    public FireGroupHandler? ActiveFireGroup { get; private set; }

    public override bool HasJobsToOffer => FireGroups.Count > 0;

    /// <summary>Where the GPS points: the centre of the job's fire site.</summary>
    public Vector3? GpsTarget() => ActiveFireGroup?.MedianPosition;

    /// <summary>Turns the arrow and writes the distance; returns the distance from the truck to the site.</summary>
    public float TargetCalculations() => PointArrowAt(GpsTarget());

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        JobRandom = new Random(unchecked(Engine.Seed * 37 + 11));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        InstanceSlot.Release(this);
    }

    /// <summary>Remembers the fire sites built for a map.</summary>
    public void RegisterFireSites(int mapID, IReadOnlyList<FireGroupHandler> sites) => _sitesByMap[mapID] = sites;

    /// <summary>Offers the fire sites of the map about to be played; a map without sites offers no fire jobs.</summary>
    public void UseFireSitesOf(int mapID)
    {
        FireGroups.Clear();
        if (_sitesByMap.TryGetValue(mapID, out var sites))
        {
            FireGroups.AddRange(sites);
        }
        LastPlayedMissionId = -1;
        LastPromptedMissionId = -1;
    }
}
