using Quellary.Game.Audio;
using Quellary.Game.Flow;
using Quellary.Game.Persistence;

namespace Quellary.Game.Missions;

public sealed partial class FireMissionManager
{
    public const string OfferText = "Local Delievery Ready For Pick-up";
    public const string OfferIcon = "fire_1f525";
    public const string CompletedMessage = "Job Completed!\nAll fires were extinguished!";
    public const string FailedMessage = "Job Failed!\n";
    public const string OutOfTimeReason = "你没时间了!";
    public const string QuitToMenuReason = "Quit to menu";

    /// <summary>Seconds a job gets to reach its site, by distance (over <see cref="TimeDistance"/> metres), plus per fire.</summary>
    public const float DriveTimeNear = 30f;
    public const float DriveTimeFar = 120f;
    public const float TimePerFire = 10f;
    public const float TimeDistance = 2000f;

    /// <summary>Seconds allowed for a site <paramref name="distance"/> metres away with that many fires.</summary>
    public static float JobTime(float distance, int fires) =>
        float.Lerp(DriveTimeNear, DriveTimeFar, Math.Clamp(distance / TimeDistance, 0f, 1f)) + TimePerFire * fires;

    /// <summary>Puts a fire job on the offer card, for a site other than the last played and the last offered, with a radio call.</summary>
    public override void PromptMission()
    {
        if (FireGroups.Count == 0)
        {
            return;
        }
        var previousOffer = LastPromptedMissionId;
        IsMissionPrompted = true;
        LastPromptedMissionId = CargoMissionManager.DrawJob(FireGroups.Count, LastPlayedMissionId, previousOffer, JobRandom);
        MissionPromptContainer?.SetActive(true);
        ShowOfferText(OfferText);
        if (MissionPromptIcon is { } icon)
        {
            icon.SpriteName = OfferIcon;
        }
        ShowFirstTimeTutorial(0);
        JobState = 0;
        PlayRadio(SoundManager.SoundList.Radio_PromptJob1, 4);
        ShowJobWidgets(false);
    }

    /// <summary>Starts the offered job: its site lights, the clock starts and the GPS points at the fires.</summary>
    public void AcceptMission()
    {
        if (!IsMissionPrompted || LastPromptedMissionId < 0 || LastPromptedMissionId >= FireGroups.Count)
        {
            return;
        }
        TakeOffer();
        ActiveFireGroup = FireGroups[LastPromptedMissionId];
        ActiveFireGroup.SpawnFires();
        JobState = 1;
        LastPlayedMissionId = LastPromptedMissionId;
        PlayRadio(SoundManager.SoundList.Radio_AcceptJob1, 2);
        MissionTotalTime = JobTime(TargetCalculations(), ActiveFireGroup.Fires.Count);
        ShowJobWidgets(true);
    }

    public void MissionComplete()
    {
        IngameMessageManager.Instance?.ShowMessage(CompletedMessage, 5f, 1f, false);
        TotalJobsCompleted++;
        SaveDataManager.Instance?.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
        JobState = 6;
        Cleanup();
    }

    /// <summary>Ends the job as failed; leaving the level fails it <paramref name="Silent"/>ly, with no toast.</summary>
    public void MissionFailed(string Reason, bool Silent)
    {
        if (!Silent)
        {
            IngameMessageManager.Instance?.ShowMessage(FailedMessage + Reason, 5f, 1f, false);
        }
        MissionFailsInRow++;
        if (MissionFailsInRow > 1)
        {
            HasCompletedTutorial = false;
        }
        TotalJobsFailed++;
        SaveDataManager.Instance?.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
        JobState = 7;
        Cleanup();
    }

    /// <summary>The job's widgets go and every site is asked away; a site goes once the truck is far enough not to see it vanish.</summary>
    public void Cleanup()
    {
        IsInMission = false;
        ShowJobWidgets(false);
        foreach (var site in FireGroups)
        {
            site.DespawnFires();
        }
        ActiveFireGroup?.DespawnFires();
        HideTutorials();
    }
}
