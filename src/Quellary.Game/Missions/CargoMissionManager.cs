using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Persistence;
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
public sealed partial class CargoMissionManager : Component, IJobOffers
{
    public const int StepToPickup = 0;
    public const int StepToDelivery = 1;
    public const int StepEnded = 3;

    private static readonly Singleton<CargoMissionManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    private readonly List<ParentOnEnter> _cargoItems = [];
    private readonly Dictionary<int, IReadOnlyList<CargoGroupHandler>> _sitesByMap = [];
    private bool _hasShownForkliftTutorial;
    private float _ownPromptClock;

    public static CargoMissionManager? Instance => InstanceSlot.Instance;

    /// <summary>The job sites of the map being played; the index is the job id.</summary>
    public List<CargoGroupHandler> FireGroups { get; } = [];

    public SceneObject? MissionTimeContainer { get; set; }

    public Label? MissionTimeRemainingLabel { get; set; }

    public ProgressBar? MissionTimeRemainingInner { get; set; }

    public SceneObject? MissionArrowContainer { get; set; }

    public Transform? MissionArrowTransform { get; set; }

    public Label? MissionDistanceLabel { get; set; }

    public SceneObject? MissionBriefContainer { get; set; }

    public Label? MissionBriefLabel { get; set; }

    public SceneObject? MissionPromptContainer { get; set; }

    public Label? MissionPromptLabel { get; set; }

    /// <summary>The offer's label for each offer text, laid out once; the one on screen is <see cref="MissionPromptLabel"/>.</summary>
    public List<Label> OfferLabels { get; } = [];

    public Sprite? MissionPromptIcon { get; set; }

    public List<SceneObject> TutorialsTouch { get; } = [];

    public List<SceneObject> TutorialsController { get; } = [];

#pragma warning disable IDE1006
    public int missionStep { get; set; }

    public bool inForklift { get; set; }

    /// <summary>Seconds until the next look for lost cargo.</summary>
    public float coolDownTimer { get; set; } = 3f;
#pragma warning restore IDE1006

    public int JobState { get; private set; } = -1;

    public int MissionFailsInRow { get; private set; }

    public int LastPlayedMissionId { get; private set; } = -1;

    public int LastPromptedMissionId { get; private set; } = -1;

    public bool IsMissionPrompted { get; set; }

    public bool IsInMission { get; set; }

    public float TimeInMission { get; set; }

    public float MissionTotalTime { get; set; }

    /// <summary>The shared offer clock's reading; a scene without a schedule keeps its own.</summary>
    public float TimeSinceLastMissionPrompt
    {
        get => JobOfferSchedule.Instance?.TimeSinceLastMissionPrompt ?? _ownPromptClock;
        set
        {
            _ownPromptClock = value;
            if (JobOfferSchedule.Instance is { } schedule)
            {
                schedule.TimeSinceLastMissionPrompt = value;
            }
        }
    }

    public bool WasLastMissionDenied
    {
        get => JobOfferSchedule.Instance?.WasLastMissionDenied ?? false;
        set
        {
            if (JobOfferSchedule.Instance is { } schedule)
            {
                schedule.WasLastMissionDenied = value;
            }
        }
    }

    /// <summary>The job site of the running or the last job.</summary>
    public CargoGroupHandler? ActiveFireGroup { get; private set; }

    /// <summary>
    /// The saved counter itself, so jobs of every kind add to one figure: a copy kept here would overwrite what the other
    /// kind of job saved in between.
    /// </summary>
    public int TotalJobsCompleted
    {
        get => SaveDataManager.Instance?.PlayerAnalytics.TotalJobsCompleted ?? 0;
        set
        {
            if (SaveDataManager.Instance is { } saves)
            {
                saves.PlayerAnalytics.TotalJobsCompleted = value;
            }
        }
    }

    public int TotalJobsFailed
    {
        get => SaveDataManager.Instance?.PlayerAnalytics.TotalJobsFailed ?? 0;
        set
        {
            if (SaveDataManager.Instance is { } saves)
            {
                saves.PlayerAnalytics.TotalJobsFailed = value;
            }
        }
    }

    /// <summary>Tutorials are no longer shown; false at every start, never saved.</summary>
    public bool HasCompletedTutorial { get; set; }

    /// <summary>
    /// The jobs' own draws (offers, radio calls, parked trailers, loads), apart from the simulation's, so an offer in the
    /// middle of a drive does not change where the traffic goes.
    /// </summary>
    public Random JobRandom { get; private set; } = new(1);

    public bool IsIdleForOffers => !IsMissionPrompted && !IsInMission && JobState < 0;

    public bool HasJobsToOffer => FireGroups.Count > 0;

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        JobRandom = new Random(unchecked(Engine.Seed * 31 + 7));
    }

    protected override void Start()
    {
        if (JobOfferSchedule.Instance is { } schedule && !schedule.Kinds.Contains(this))
        {
            schedule.Kinds.Add(this);
        }
    }

    protected override void OnDestroy()
    {
        JobOfferSchedule.Instance?.Kinds.Remove(this);
        InstanceSlot.Release(this);
    }

    protected override void Update()
    {
        if (ScreenManager.Instance?.IsIngame() != true)
        {
            return;
        }
        PostJobStep();
        if (IsInMission)
        {
            UpdateMission();
        }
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
