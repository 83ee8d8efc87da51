/*
 * Advances the running fire job by one frame: clock, read-outs, completion check, then the driving
 * or on-foot step that StepByMode picks. JobState records which step's brief is showing, so a step
 * changes the brief, tutorial and radio only when the state changes.
 */
using Quellary.Game.Audio;
using Quellary.Game.Flow;

namespace Quellary.Game.Missions;

public sealed partial class FireMissionManager
{
    public const string BriefParkAndGetOut = "Park the truck and get out.";
    public const string BriefFollowGps = "跟着GPS箭头找到集合点!!";
    public const string BriefPutOutFires = "把火都扑灭!";
    public const string BriefAimHose = "把水管对准火，打开水龙头!";

    /// <summary>Within this many metres of the site the truck has arrived; it stays arrived until <see cref="LeaveDistance"/>.</summary>
    public const float ArriveDistance = 75f;
    /// <summary>
    /// The 10 m gap stops the brief flickering at the boundary: at 80 m, state 3 stays 3 and state
    /// 2 stays 2.
    /// </summary>
    public const float LeaveDistance = 85f;

    protected override void UpdateMission()
    {
        TimeInMission += Time.DeltaTime;
        // Time is checked before the fires, so running out on the frame the last fire dies still
        // fails the job.
        if (MissionTotalTime - TimeInMission <= 0f)
        {
            MissionFailed(OutOfTimeReason, false);
            // Going on would let a step overwrite state 7, which the closing tutorial waits for.
            return;
        }
        ShowTimeLeft();
        var distance = TargetCalculations();
        if (ActiveFireGroup is { } site && site.IsAllFiresExtinguished())
        {
            MissionComplete();
            return;
        }
        StepByMode(distance);
    }

    protected override void DrivingStep(float distance)
    {
        if (distance <= ArriveDistance)
        {
            if (JobState == 3)
            {
                return;
            }
            HideTutorials();
            SetBrief(BriefParkAndGetOut);
            ShowFirstTimeTutorial(1);
            PlayRadio(SoundManager.SoundList.Radio_OnScene1, 2);
            JobState = 3;
            return;
        }
        // Only state 3 is held up to 85 m; driving off from state 4 or 5 at 80 m brings back the
        // GPS brief.
        if (JobState == 2 || (JobState == 3 && distance < LeaveDistance))
        {
            return;
        }
        HideTutorials();
        SetBrief(BriefFollowGps);
        JobState = 2;
    }

    protected override void OnFootStep(bool isHoseOn)
    {
        if (isHoseOn && JobState != 5)
        {
            HideTutorials();
            SetBrief(BriefPutOutFires);
            JobState = 5;
        }
        else if (!isHoseOn && JobState != 4)
        {
            HideTutorials();
            SetBrief(BriefAimHose);
            ShowFirstTimeTutorial(2);
            JobState = 4;
        }
    }
}
