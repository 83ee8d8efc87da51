using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Persistence;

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
public sealed partial class FireMissionManager : Component, IJobOffers
{
    private static readonly Singleton<FireMissionManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    private readonly Dictionary<int, IReadOnlyList<FireGroupHandler>> _sitesByMap = [];
    private float _ownPromptClock;

    public static FireMissionManager? Instance => InstanceSlot.Instance;

    /// <summary>The fire sites of the map being played; the index is the job id.</summary>
    public List<FireGroupHandler> FireGroups { get; } = [];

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

    public Sprite? MissionPromptIcon { get; set; }

    public List<SceneObject> TutorialsTouch { get; } = [];

    public List<SceneObject> TutorialsController { get; } = [];

    public int JobState { get; private set; } = -1;

    public int MissionFailsInRow { get; private set; }

    public int LastPlayedMissionId { get; private set; } = -1;

    public int LastPromptedMissionId { get; private set; } = -1;

    public bool IsMissionPrompted { get; set; }

    public bool IsInMission { get; set; }

    public float TimeInMission { get; set; }

    public float MissionTotalTime { get; set; }

    /// <summary>The shared offer clock's reading; a scene without the schedule keeps its own.</summary>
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

    /// <summary>The fire site of the running or the last job.</summary>
    public FireGroupHandler? ActiveFireGroup { get; private set; }

    /// <summary>The saved counter itself, shared with the cargo jobs, so both kinds add to one figure.</summary>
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

    public bool IsIdleForOffers => !IsMissionPrompted && !IsInMission && JobState < 0;

    public bool HasJobsToOffer => FireGroups.Count > 0;

    protected override void Awake() => InstanceSlot.Claim(this);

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
