using Quellary.Engine.Scene;
using Quellary.Game.Flow;

namespace Quellary.Game.Missions;

/// <summary>
/// The one clock every kind of job offers on. It runs only while every kind is idle, so a second offer can never come
/// while one is on screen or a job runs, and a declined offer of any kind delays the next offer of every kind.
/// </summary>
public sealed class JobOfferSchedule : Component
{
    public const float FirstOfferSeconds = 10f;
    public const float OfferSeconds = 45f;
    public const float OfferSecondsAfterDenial = 70f;

    /// <summary>Play since the last unpause before an offer may come, so none pops up the moment the game resumes.</summary>
    public const float UnpausedSeconds = 5f;

    private static readonly Singleton<JobOfferSchedule> InstanceSlot = new(SingletonPolicy.FirstWins);

    private int _nextKind;

    public static JobOfferSchedule? Instance => InstanceSlot.Instance;

    /// <summary>The kinds of job, taking turns in this order.</summary>
    public List<IJobOffers> Kinds { get; } = [];

    public float TimeSinceLastMissionPrompt { get; set; }

    public bool HasHadInitialMissionPrompt { get; private set; }

    /// <summary>Lengthens the wait after a denial; nothing in the game sets it yet.</summary>
    public bool WasLastMissionDenied { get; set; }

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void OnDestroy() => InstanceSlot.Release(this);

    protected override void Update()
    {
        if (ScreenManager.Instance?.IsIngame() != true || Kinds.Count == 0 || !Kinds.TrueForAll(k => k.IsIdleForOffers))
        {
            return;
        }
        TimeSinceLastMissionPrompt += Time.DeltaTime;
        if (IsOfferDue(GameManager.Instance?.TimeSincePaused ?? 0f) && NextKind() is { } kind)
        {
            kind.PromptMission();
            HasHadInitialMissionPrompt = true;
        }
    }

    /// <summary>Whether the clock has reached the next offer, given the seconds played since the last unpause.</summary>
    public bool IsOfferDue(float timeSincePaused)
    {
        if (timeSincePaused < UnpausedSeconds)
        {
            return false;
        }
        var interval = WasLastMissionDenied ? OfferSecondsAfterDenial : OfferSeconds;
        return TimeSinceLastMissionPrompt >= interval || (TimeSinceLastMissionPrompt >= FirstOfferSeconds && !HasHadInitialMissionPrompt);
    }

    private IJobOffers? NextKind()
    {
        for (var i = 0; i < Kinds.Count; i++)
        {
            var kind = Kinds[(_nextKind + i) % Kinds.Count];
            if (kind.HasJobsToOffer)
            {
                _nextKind = (_nextKind + i + 1) % Kinds.Count;
                return kind;
            }
        }
        return null;
    }
}
