using Quellary.Game.Audio;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Missions;

public sealed partial class CargoMissionManager
{
    public const string OfferIcon = "fire_1f525";

    public const string LocalDeliveryOffer = "本地派送服务随时可取";

    /// <summary>The route each job id names; ids past the list get the local delivery text.</summary>
    public static readonly string[] OfferTexts =
    [
        "[FFAA11]交付可用的:[-] 从凯斯灵顿巷运输货物到霍尔斯滕公寓大楼.",
        "[FFAA11]交付可用的:[-] 运输货物从霍尔斯滕公寓大楼到市中心湾.",
        "[FFAA11]交付可用的:[-] 运输货物从卡斯堡靠近凯斯灵顿巷.",
        "[FFAA11]交付可用的:[-] 运输货物从惠灵顿方式到卡茨堡关闭.",
        "[FFAA11]交付可用的:[-] 从莫法特街到凯斯灵顿巷运输货物.",
        "[FFAA11]交付可用的:[-] 从莱佛士路到威灵顿路运输货物.",
        "[FFAA11]交付可用的:[-] 运输货物从莱佛士路到当地城镇.",
    ];

    /// <summary>Seconds a job gets to reach its parked trailer, by distance (over <see cref="TimeDistance"/> metres), plus per burning load.</summary>
    public const float PickupTimeNear = 60f;
    public const float PickupTimeFar = 120f;
    public const float TimePerCargoFire = 10f;

    /// <summary>Seconds added at pickup for the way to the delivery point.</summary>
    public const float DeliveryTimeNear = 30f;
    public const float DeliveryTimeFar = 120f;

    public const float TimeDistance = 2000f;

    public static string OfferText(int jobId) => jobId >= 0 && jobId < OfferTexts.Length ? OfferTexts[jobId] : LocalDeliveryOffer;

    /// <summary>Seconds allowed to reach a parked trailer <paramref name="distance"/> metres away at a site with that many burning loads.</summary>
    public static float PickupTime(float distance, int cargoFires) =>
        Lerp(PickupTimeNear, PickupTimeFar, distance / TimeDistance) + TimePerCargoFire * cargoFires;

    /// <summary>Seconds added at pickup for a delivery point <paramref name="distance"/> metres away.</summary>
    public static float DeliveryTime(float distance) => Lerp(DeliveryTimeNear, DeliveryTimeFar, distance / TimeDistance);

    /// <summary>Puts an offer on screen for a job other than the last played and the last offered, with a radio call.</summary>
    public override void PromptMission()
    {
        if (FireGroups.Count == 0)
        {
            return;
        }
        var previousOffer = LastPromptedMissionId;
        IsMissionPrompted = true;
        LastPromptedMissionId = DrawJob(FireGroups.Count, LastPlayedMissionId, previousOffer, JobRandom);
        MissionPromptContainer?.SetActive(true);
        ShowOfferText(OfferText(LastPromptedMissionId));
        if (MissionPromptIcon is { } icon)
        {
            icon.SpriteName = OfferIcon;
        }
        ShowTutorial(0);
        JobState = 0;
        PlayRadio(SoundManager.SoundList.Radio_PromptJob1, 4);
        ShowJobWidgets(false);
    }

    /// <summary>
    /// A job id other than the last played and the previous offer. With fewer than three sites there may be none: then
    /// any id but the last played, and with a single site that one.
    /// </summary>
    public static int DrawJob(int siteCount, int lastPlayed, int previousOffer, Random random)
    {
        var fresh = CountJobs(siteCount, lastPlayed, previousOffer);
        if (fresh > 0)
        {
            return NthJob(random.Next(0, fresh), siteCount, lastPlayed, previousOffer);
        }
        var others = CountJobs(siteCount, lastPlayed, lastPlayed);
        return others > 0 ? NthJob(random.Next(0, others), siteCount, lastPlayed, lastPlayed) : 0;
    }

    private static int CountJobs(int siteCount, int skip, int alsoSkip)
    {
        var count = 0;
        for (var id = 0; id < siteCount; id++)
        {
            count += id != skip && id != alsoSkip ? 1 : 0;
        }
        return count;
    }

    /// <summary>The <paramref name="n"/>th job id, counting from 0, that is neither of the two skipped.</summary>
    private static int NthJob(int n, int siteCount, int skip, int alsoSkip)
    {
        for (var id = 0; id < siteCount; id++)
        {
            if (id != skip && id != alsoSkip && n-- == 0)
            {
                return id;
            }
        }
        return 0;
    }

    /// <summary>Starts the offered job: its site is set up, the clock starts and the GPS points at the parked trailer.</summary>
    public void AcceptMission()
    {
        if (!IsMissionPrompted || LastPromptedMissionId < 0 || LastPromptedMissionId >= FireGroups.Count)
        {
            return;
        }
        if (VehicleManager.Instance is { ActiveVehicleId: > VehicleManager.ForkliftId } vehicles)
        {
            vehicles.OnVehicleChanged(vehicles.PrevVehicleId, true);
        }
        cleanupAllCargo();
        TakeOffer();
        ActiveFireGroup = FireGroups[LastPromptedMissionId];
        ActiveFireGroup.SpawnFires();
        JobState = 1;
        LastPlayedMissionId = LastPromptedMissionId;
        missionStep = StepToPickup;
        PlayRadio(SoundManager.SoundList.Radio_AcceptJob1, 2);
        MissionTotalTime = PickupTime(TargetCalculations(), ActiveFireGroup.Cargo.Count);
        ShowJobWidgets(true);
    }

    /// <summary>Every load of every spawner goes, and the cargo this job tracked.</summary>
    public void cleanupAllCargo()
    {
        foreach (var spawner in SceneObject.Scene.Components.OfType<RandomItemSpawner>().ToList())
        {
            spawner.CleanupItems();
        }
        foreach (var item in _cargoItems)
        {
            item.SceneObject.SetActive(false);
            SceneObject.Scene.Destroy(item.SceneObject);
        }
        _cargoItems.Clear();
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);
}
