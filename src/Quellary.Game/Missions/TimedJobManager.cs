using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Audio;
using Quellary.Game.Cameras;
using Quellary.Game.Flow;
using Quellary.Game.Input;
using Quellary.Game.Persistence;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Missions;

/// <summary>
/// What the cargo and the fire jobs run alike: their turn on the shared offer clock, the offer card, the clock, GPS
/// arrow and brief read-outs, first-time tutorials, radio calls, the closing tutorial and the saved job counters.
/// </summary>
/// <remarks>Each kind keeps its own <c>Instance</c>, sites and job steps; the read-outs are scene widgets both may share.</remarks>
public abstract class TimedJobManager : Component, IJobOffers
{
    /// <summary>The clock after a pause hid an offer: past every interval, so a new offer follows once play has run a while.</summary>
    public const float PromptClockAfterPause = 70f;

    private float _ownPromptClock;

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

    /// <summary>The offer card's label for each offer text, laid out once; the one on screen is <see cref="MissionPromptLabel"/>.</summary>
    public List<Label> OfferLabels { get; set; } = [];

    public Sprite? MissionPromptIcon { get; set; }

    public List<SceneObject> TutorialsTouch { get; } = [];

    public List<SceneObject> TutorialsController { get; } = [];

    public int JobState { get; protected set; } = -1;

    public int MissionFailsInRow { get; protected set; }

    public int LastPlayedMissionId { get; protected set; } = -1;

    public int LastPromptedMissionId { get; protected set; } = -1;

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
    /// middle of a drive does not change where the traffic goes. Each kind seeds its own from the run's seed as it wakes.
    /// </summary>
    public Random JobRandom { get; protected set; } = new(1);

    public bool IsIdleForOffers => !IsMissionPrompted && !IsInMission && JobState < 0;

    public abstract bool HasJobsToOffer { get; }

    public abstract void PromptMission();

    protected override void Start()
    {
        if (JobOfferSchedule.Instance is { } schedule && !schedule.Kinds.Contains(this))
        {
            schedule.Kinds.Add(this);
        }
    }

    protected override void OnDestroy() => JobOfferSchedule.Instance?.Kinds.Remove(this);

    /// <summary>On the in-game screen: the closing tutorial of the last job, then the running job's frame.</summary>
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

    /// <summary>One frame of the running job: its clock, read-outs and steps.</summary>
    protected abstract void UpdateMission();

    /// <summary>Hands a running job's step to the driving or the on-foot rules, by how the player is moving now.</summary>
    protected void StepByMode(float distanceToTarget)
    {
        if (GameManager.Instance is not { } game)
        {
            return;
        }
        if (game.IsInVehicleMode)
        {
            DrivingStep(distanceToTarget);
        }
        else
        {
            OnFootStep(game.Player?.IsHoseActive == true);
        }
    }

    /// <summary>A step while the player drives, with the distance to the job's current target.</summary>
    protected abstract void DrivingStep(float distance);

    /// <summary>A step while the player is on foot.</summary>
    protected abstract void OnFootStep(bool isHoseOn);

    /// <summary>The offer on screen becomes the running job: the card goes, the job's clock starts from nought.</summary>
    protected void TakeOffer()
    {
        MissionPromptContainer?.SetActive(false);
        TimeSinceLastMissionPrompt = 0f;
        IsMissionPrompted = false;
        IsInMission = true;
        TimeInMission = 0f;
        HideTutorials();
        MissionFailsInRow = 0;
    }

    public void DeclineMission()
    {
        MissionPromptContainer?.SetActive(false);
        IsMissionPrompted = false;
        HideTutorials();
        IsInMission = false;
        JobState = -1;
        TimeSinceLastMissionPrompt = 0f;
        ShowJobWidgets(false);
    }

    /// <summary>A pause takes the offer off the screen; a fresh one of the same kind follows soon after play resumes.</summary>
    public void TempHidePrompt()
    {
        if (!IsMissionPrompted)
        {
            return;
        }
        MissionPromptContainer?.SetActive(false);
        IsMissionPrompted = false;
        JobState = -1;
        HideTutorials();
        TimeSinceLastMissionPrompt = PromptClockAfterPause;
        JobOfferSchedule.Instance?.GiveTurnBack(this);
    }

    public void ShowTutorial(int Id)
    {
        var list = InputManager.Instance?.IsControllerActive == true ? TutorialsController : TutorialsTouch;
        if (Id >= 0 && Id < list.Count)
        {
            list[Id].SetActive(true);
        }
    }

    public void HideTutorials()
    {
        foreach (var panel in TutorialsTouch)
        {
            panel.SetActive(false);
        }
        foreach (var panel in TutorialsController)
        {
            panel.SetActive(false);
        }
    }

    /// <summary>A tutorial that shows only until the player has been through a job.</summary>
    protected void ShowFirstTimeTutorial(int id)
    {
        if (!HasCompletedTutorial)
        {
            ShowTutorial(id);
        }
    }

    /// <summary>The closing tutorial of a job, then idle again once the player is back in a vehicle.</summary>
    private void PostJobStep()
    {
        if (JobState is 6 or 7)
        {
            HideTutorials();
            ShowFirstTimeTutorial(JobState == 6 ? 3 : 4);
            JobState = 8;
        }
        if (JobState == 8 && GameManager.Instance?.IsInVehicleMode == true)
        {
            HideTutorials();
            HasCompletedTutorial = true;
            JobState = -1;
        }
    }

    /// <summary>Turns the arrow toward <paramref name="target"/> and writes the distance; returns the distance from the truck.</summary>
    protected float PointArrowAt(Vector3? target)
    {
        var truck = VehicleManager.Instance?.GetActiveVehicle().Container?.Transform.Position;
        if (target is not { } to || truck is not { } position)
        {
            return 0f;
        }
        var distance = Vector3.Distance(position, to);
        var cameraYaw = CameraManager.Instance?.MainCamera?.Transform.LocalEulerAngles.Y ?? 0f;
        if (MissionArrowTransform is { } arrow)
        {
            arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, CargoMissionManager.ArrowAngle(position, to, cameraYaw) * MathF.PI / 180f);
        }
        if (MissionDistanceLabel is { } label)
        {
            label.Text = CargoMissionManager.DistanceText(distance);
        }
        return distance;
    }

    protected void ShowJobWidgets(bool shown)
    {
        MissionTimeContainer?.SetActive(shown);
        MissionArrowContainer?.SetActive(shown);
        MissionBriefContainer?.SetActive(shown);
    }

    protected void SetBrief(string text)
    {
        if (MissionBriefLabel is { } label)
        {
            label.Text = text;
        }
    }

    protected void ShowTimeLeft()
    {
        if (MissionTimeRemainingInner is { } bar)
        {
            bar.Value = MissionTotalTime > 0f ? Math.Clamp(1f - TimeInMission / MissionTotalTime, 0f, 1f) : 0f;
        }
        if (MissionTimeRemainingLabel is { } label)
        {
            label.Text = CargoMissionManager.FormatTime(MissionTotalTime - TimeInMission);
        }
    }

    /// <summary>One of <paramref name="count"/> radio calls from <paramref name="first"/> on, at the truck.</summary>
    protected void PlayRadio(SoundManager.SoundList first, int count)
    {
        var position = VehicleManager.Instance?.GetActiveVehicle().Container?.Transform.Position ?? Vector3.Zero;
        SoundManager.Instance?.PlaySound(first + JobRandom.Next(0, count), position, 1f, 1f, false);
    }

    /// <summary>
    /// The offer's text: the prepared label of that text when the scene has one (setting a label's text lays it out
    /// anew, which an offer in the middle of a drive should not cost), else the one offer label with the text set.
    /// </summary>
    protected void ShowOfferText(string text)
    {
        Label? prepared = null;
        foreach (var label in OfferLabels)
        {
            var isThis = prepared is null && label.Text == text;
            prepared = isThis ? label : prepared;
            label.SceneObject.SetActive(isThis);
        }
        if (prepared is not null)
        {
            MissionPromptLabel = prepared;
        }
        else if (MissionPromptLabel is { } label)
        {
            label.Text = text;
        }
    }
}
