namespace Quellary.Game.Missions;

/// <summary>A kind of job that takes its turn on the <see cref="JobOfferSchedule"/>.</summary>
public interface IJobOffers
{
    /// <summary>No offer of this kind on screen, no job of it running or closing: the schedule's clock may run.</summary>
    bool IsIdleForOffers { get; }

    /// <summary>Whether this kind has sites to offer at all on the map being played.</summary>
    bool HasJobsToOffer { get; }

    /// <summary>Puts this kind's offer on screen.</summary>
    void PromptMission();
}
