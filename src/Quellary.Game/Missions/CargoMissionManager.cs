using Quellary.Engine.Scene;
using Quellary.Game.Trailers;

namespace Quellary.Game.Missions;

/// <summary>
/// The timed delivery jobs: offered over the radio, accepted or declined, followed by the GPS arrow and the brief from
/// the parked trailer to the delivery point, ended by a delivery, by putting the cargo's fires out, or by a failure.
/// </summary>
/// <remarks>
/// <see cref="JobState"/>: -1 idle, 0 offer on screen, 1 accepted, 2 driving to the target, 3 at the target, 4 on foot
/// with the hose off, 5 with the hose on, 6 just completed, 7 just failed, 8 the closing tutorial until the player is
/// back in a vehicle. <see cref="missionStep"/>: 0 on the way to the parked trailer, 1 towing it, 3 ended.
/// </remarks>
public sealed partial class CargoMissionManager : TimedJobManager
{
    public const int StepToPickup = 0;
    public const int StepToDelivery = 1;
    public const int StepEnded = 3;

    private static readonly Singleton<CargoMissionManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    private readonly List<ParentOnEnter> _cargoItems = [];
    private readonly Dictionary<int, IReadOnlyList<CargoGroupHandler>> _sitesByMap = [];
    private bool _hasShownForkliftTutorial;

    public static CargoMissionManager? Instance => InstanceSlot.Instance;

    /// <summary>The job sites of the map being played; the index is the job id.</summary>
    public List<CargoGroupHandler> FireGroups { get; } = [];

#pragma warning disable IDE1006
    public int missionStep { get; set; }

    public bool inForklift { get; set; }

    /// <summary>Seconds until the next look for lost cargo.</summary>
    public float coolDownTimer { get; set; } = 3f;
#pragma warning restore IDE1006

    /// <summary>The job site of the running or the last job.</summary>
    public CargoGroupHandler? ActiveFireGroup { get; private set; }

    public override bool HasJobsToOffer => FireGroups.Count > 0;

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        JobRandom = new Random(unchecked(Engine.Seed * 31 + 7));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        InstanceSlot.Release(this);
    }

    /// <summary>Remembers the job sites built for a map.</summary>
    public void RegisterJobSites(int mapID, IReadOnlyList<CargoGroupHandler> sites) => _sitesByMap[mapID] = sites;

    /// <summary>Offers the job sites of the map about to be played; a map without sites offers no cargo jobs.</summary>
    public void UseJobSitesOf(int mapID)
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
