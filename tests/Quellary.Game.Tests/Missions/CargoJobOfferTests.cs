/*
 * Runs the whole game through CargoJobGame and follows a cargo offer from the shared prompt clock
 * to its answer: accepted, declined, hidden by a pause or, once taken, failed on time. The tests
 * step frames at 60 a second, press buttons by name and then read the state and labels of
 * CargoMissionManager. JobOfferSchedule holds the clock that decides when the next offer may come,
 * and one test writes to it to skip the wait. Job state reads 0 while an offer is up, 2 soon after
 * it is accepted and -1 after a decline.
 */
using Quellary.Game.Flow;
using Quellary.Game.Input;
using Quellary.Game.Missions;
using Quellary.Game.Persistence;

namespace Quellary.Game.Tests.Missions;

/// <summary>The offers as a player meets them while driving: when they come, what they say, and what each answer does.</summary>
public sealed class CargoJobOfferTests : IDisposable
{
    /// <summary>
    /// A new game is built for each test case, because xUnit creates the class anew, so clocks and
    /// counts start fresh.
    /// </summary>
    private readonly CargoJobGame _game = new();

    public void Dispose() => _game.Dispose();

    private static CargoMissionManager Jobs => CargoJobGame.Jobs;

    private static JobOfferSchedule Schedule => JobOfferSchedule.Instance!;

    [Fact]
    public void The_first_offer_comes_after_ten_seconds_of_play_with_its_route_text_icon_and_prompts()
    {
        Assert.Equal(7, Jobs.FireGroups.Count);
        // 510 frames must pass without an offer, and the next 2.5 seconds must bring one, which
        // brackets the ten-second mark between 8.5 and 11 seconds.
        _game.Step((int)(8.5f * 60));
        Assert.False(Jobs.IsMissionPrompted);

        Assert.True(_game.WaitForOffer(2.5f));
        Assert.Equal(0, Jobs.JobState);
        Assert.True(Jobs.MissionPromptContainer!.ActiveInHierarchy);
        Assert.Equal(CargoMissionManager.OfferText(Jobs.LastPromptedMissionId), Jobs.MissionPromptLabel!.Text);
        Assert.StartsWith("[FFAA11]交付可用的:[-] ", Jobs.MissionPromptLabel.Text);
        Assert.Equal("fire_1f525", Jobs.MissionPromptIcon!.SpriteName);
        Assert.True(Jobs.TutorialsTouch[0].ActiveInHierarchy);
        // The job's clock panel must stay off while the offer is only being shown.
        Assert.False(Jobs.MissionTimeContainer!.ActiveSelf);
    }

    [Fact]
    public void A_decline_puts_the_next_offer_forty_five_seconds_later_and_never_two_on_screen()
    {
        Assert.True(_game.WaitForOffer(12f));
        var declined = Jobs.LastPromptedMissionId;
        _game.Driving.Game.Play("0 click DeclineMission");
        Assert.False(Jobs.IsMissionPrompted);
        Assert.Equal(-1, Jobs.JobState);
        Assert.False(Jobs.MissionPromptContainer!.ActiveSelf);

        // Two seconds of frames bring the clock to about 2, which shows that the decline set it
        // back to zero. The range leaves room for the frames the click itself takes.
        _game.Step(120);
        Assert.InRange(Schedule.TimeSinceLastMissionPrompt, 1.9f, 2.1f);
        // Jumps close to the 45-second mark instead of stepping there: three frames reach about
        // 44.95, still too early, and six more reach about 45.05.
        Schedule.TimeSinceLastMissionPrompt = 44.9f;
        _game.Step(3);
        Assert.False(Jobs.IsMissionPrompted);
        _game.Step(6);
        Assert.True(Jobs.IsMissionPrompted);
        Assert.NotEqual(declined, Jobs.LastPromptedMissionId);

        // While this offer is up the shared clock stands still.
        var clock = Schedule.TimeSinceLastMissionPrompt;
        _game.Step(60);
        Assert.Equal(clock, Schedule.TimeSinceLastMissionPrompt);
    }

    [Fact]
    public void A_pause_hides_the_offer_and_a_new_one_comes_five_seconds_after_play_resumes()
    {
        Assert.True(_game.WaitForOffer(12f));
        _game.Driving.Game.Play("0 click PauseGame");
        Assert.False(Jobs.IsMissionPrompted);
        Assert.False(Jobs.MissionPromptContainer!.ActiveSelf);
        // The pause sets the clock to a fixed value rather than zero, which is why the next wait
        // is five seconds and not forty-five.
        Assert.Equal(CargoMissionManager.PromptClockAfterPause, Schedule.TimeSinceLastMissionPrompt);

        _game.Driving.Game.Play("0 click UnPauseGame");
        _game.Step((int)(4.5f * 60));
        Assert.False(Jobs.IsMissionPrompted);
        // 270 frames were too few; 45 more make 5.25 seconds of play, just past the mark.
        _game.Step(45);
        Assert.True(Jobs.IsMissionPrompted);
    }

    [Fact]
    public void Accepting_starts_the_clock_and_points_the_gps_at_the_parked_trailer()
    {
        _game.AcceptFirstOffer();
        var site = Jobs.ActiveFireGroup!;
        // The accepted job must be recorded as the last played one, since the draw of later offers
        // leaves that index out.
        Assert.Same(Jobs.FireGroups[Jobs.LastPlayedMissionId], site);
        Assert.Equal(CargoMissionManager.StepToPickup, Jobs.missionStep);
        Assert.NotNull(site.placeholderTrailersPrefabObj);
        Assert.True(site.ChosenTrailer!.placeHolderObject!.ActiveInHierarchy);
        var distance = System.Numerics.Vector3.Distance(CargoJobGame.Vehicles.GetActiveVehicle().Container!.Transform.Position, site.activeLink!.Position);
        // The distance is measured after the click's frames have run, so the allowed time is
        // compared in whole seconds only.
        Assert.Equal(CargoMissionManager.PickupTime(distance, site.Cargo.Count), Jobs.MissionTotalTime, 0);

        _game.Step(30);
        Assert.Equal(2, Jobs.JobState);
        Assert.Equal(CargoMissionManager.BriefToPickup, Jobs.MissionBriefLabel!.Text);
        Assert.True(Jobs.MissionTimeContainer!.ActiveInHierarchy);
        Assert.True(Jobs.MissionArrowContainer!.ActiveInHierarchy);
        Assert.Equal(CargoMissionManager.FormatTime(Jobs.MissionTotalTime - Jobs.TimeInMission), Jobs.MissionTimeRemainingLabel!.Text);
        Assert.EndsWith("m", Jobs.MissionDistanceLabel!.Text);
        // The parked trailer's load has landed on its bed and counts as loaded there.
        Assert.Equal(site.itemCount - 2, CargoJobGame.Vehicles.loadedCargo.Count);
    }

    [Fact]
    public void Running_out_of_time_fails_the_job_saves_the_count_and_says_why()
    {
        _game.AcceptFirstOffer();
        var failedBefore = SaveDataManager.Instance!.PlayerAnalytics.TotalJobsFailed;
        // Leaves half a second on the job's clock; the 60 frames that follow run past it without
        // playing out the full time.
        Jobs.MissionTotalTime = Jobs.TimeInMission + 0.5f;
        _game.Step(60);

        Assert.False(Jobs.IsInMission);
        Assert.Equal(CargoMissionManager.StepEnded, Jobs.missionStep);
        // Looks through the waiting messages as well as the visible one, because another message
        // may still be on screen.
        Assert.Contains(CargoMissionManager.FailedMessage + CargoMissionManager.OutOfTimeReason, CargoJobGame.Messages);
        Assert.Equal(failedBefore + 1, Jobs.TotalJobsFailed);
        // The log line also carries whether the trailer was hitched, which is False here as the
        // truck never reached it.
        Assert.Contains("任务失败，原因: 你没时间了! 拖车连接 [False]", _game.Driving.Game.LogLines.Lines.Select(l => l.Message));
        // The restart makes the count come from the saved progress and not from the manager that
        // raised it.
        _game.Driving.Game.Restart();
        Assert.Equal(failedBefore + 1, SaveDataManager.Instance!.PlayerAnalytics.TotalJobsFailed);
    }

    [Fact]
    public void The_pad_prompts_name_the_keys_of_the_main_device()
    {
        // The controller must be active before the offer appears, as the test expects the prompts
        // to be showing with it.
        InputManager.Instance!.SetControllerActiveState(true);
        Assert.True(_game.WaitForOffer(12f));
        var prompts = Jobs.MissionPromptContainer!.GetComponentsInChildren<ControllerPrompt>();
        Assert.Equal(2, prompts.Count);
        Assert.All(prompts, p => Assert.True(p.SceneObject.ActiveInHierarchy));
        // Only the start of the label is matched, so the name of the key itself may differ.
        Assert.Contains(prompts, p => p.SelfLabel!.Text.StartsWith("Accept [[c]", StringComparison.Ordinal));
        Assert.Contains(prompts, p => p.SelfLabel!.Text.StartsWith("Decline [[c]", StringComparison.Ordinal));
        // The offer claims the back key while it is up, so it must be released once the offer is
        // answered.
        Assert.True(GameManager.Instance!.IsBackButtonBusy);

        // Answered by touch, the offer hands the back key back.
        _game.Driving.Game.Play("0 click AcceptMission");
        Assert.True(Jobs.IsInMission);
        Assert.False(GameManager.Instance.IsBackButtonBusy);
    }
}
