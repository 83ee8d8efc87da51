/*
 * Plays fire jobs in the full game on map 1 through FireJobGame, from the offer to completion,
 * failure or abandonment. Because the first offer of a run is a cargo job, the helper declines
 * that one and waits for the fire offer before a test begins its own steps. The tests then move
 * the truck by respawning it, send keys and clicks, and read FireMissionManager's state, brief and
 * counts. Job state goes from 0 for an offer to 2 on the way, 3 at the site, 4 on foot, 5 with the
 * hose open and 8 when done; -1 means no job.
 */
using System.Numerics;
using Quellary.Game.Flow;
using Quellary.Game.Missions;
using Quellary.Game.Persistence;

namespace Quellary.Game.Tests.Missions;

public sealed class FireJobTests : IDisposable
{
    /// <summary>
    /// Building the game enters the map and steps it, so every test starts in a running world of
    /// its own.
    /// </summary>
    private readonly FireJobGame _game = new();

    public void Dispose() => _game.Dispose();

    private static FireMissionManager Jobs => FireJobGame.Jobs;

    [Fact]
    public void A_bot_parks_by_the_offered_fire_gets_out_and_sprays_until_every_fire_is_out_and_the_job_completes()
    {
        _game.AcceptFireOffer();
        var site = Jobs.ActiveFireGroup!;
        Assert.True(site.IsActive && site.SceneObject.ActiveSelf);
        Assert.All(site.Fires, f => Assert.False(f.IsFireExtinguished));
        // Water and the completed count are read before the job is played, because the later
        // asserts compare against them rather than against fixed totals.
        var water = Quellary.Game.Vehicles.FuelManager.Instance!.RemainingWater;
        var completed = Jobs.TotalJobsCompleted;
        _game.Step(120);
        Assert.Equal((2, FireMissionManager.BriefFollowGps), (Jobs.JobState, Jobs.MissionBriefLabel!.Text));
        // Respawning the truck beside the site replaces the drive; the helper steps a second so
        // that it settles and the job notices the arrival.
        _game.ParkBySite();
        Assert.Equal(3, Jobs.JobState);
        Assert.Equal(FireMissionManager.BriefParkAndGetOut, Jobs.MissionBriefLabel!.Text);

        // Twelve seconds is the limit for each fire, not for the whole site; the failure text
        // tells whether fires or time ran short.
        Assert.True(_game.FightFires(secondsEach: 12f), $"fires left: {site.FiresBurning}, time left {Jobs.MissionTotalTime - Jobs.TimeInMission}");
        _game.Step(2);

        Assert.Equal(FireMissionManager.CompletedMessage, FireJobGame.Message);
        Assert.Equal(completed + 1, Jobs.TotalJobsCompleted);
        // The saved analytics must agree with the manager's own count, so a completion that isn't
        // passed on fails here.
        Assert.Equal(completed + 1, SaveDataManager.Instance!.PlayerAnalytics.TotalJobsCompleted);
        Assert.False(Jobs.IsInMission);
        Assert.Equal(8, Jobs.JobState);
        // At least 0.2 must be gone, about four seconds of spraying at 0.05 a second, which shows
        // that the fires went out by water from the tank.
        Assert.True(Quellary.Game.Vehicles.FuelManager.Instance.RemainingWater < water - 0.2f, $"the tank went from {water} to {Quellary.Game.Vehicles.FuelManager.Instance.RemainingWater}");
        // Completion only marks the site for removal. It stays active while the truck is near, so
        // it doesn't vanish in front of the player.
        Assert.True(site.WantDespawn && site.SceneObject.ActiveSelf, "the site stays until the truck is far off");

        _game.Game.Play("0 pad Y", extraFrames: 5);
        Assert.Equal(-1, Jobs.JobState);
        // Moves the truck 330 metres off to meet the distance condition, then gives the site 20
        // frames to go.
        FireJobGame.Vehicles.SpawnVehicle(null, FireJobGame.TruckPosition + new Vector3(0f, 0f, -330f), Quaternion.Identity);
        _game.Step(20);
        Assert.False(site.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_fire_offer_takes_its_turn_on_the_cargo_jobs_clock_and_never_shows_with_a_cargo_offer()
    {
        _game.WaitForFireOffer();

        Assert.False(FireJobGame.CargoJobs.IsMissionPrompted);
        Assert.Equal(FireMissionManager.OfferText, Jobs.MissionPromptLabel!.Text);
        Assert.Equal(FireMissionManager.OfferIcon, Jobs.MissionPromptIcon!.SpriteName);
        Assert.Equal(0, Jobs.JobState);
        // Both kinds of job use the same prompt panel object, so two offers at once would
        // overwrite each other's text and icon.
        Assert.Same(FireJobGame.CargoJobs.MissionPromptContainer, Jobs.MissionPromptContainer);

        // Forty seconds after the decline neither kind may offer. The 8 seconds allowed next reach
        // past the 45-second mark, where the turn passes to the cargo jobs.
        _game.Game.Play("0 click DeclineMission", extraFrames: 60 * 40);
        Assert.Equal(-1, Jobs.JobState);
        Assert.False(Jobs.IsMissionPrompted || FireJobGame.CargoJobs.IsMissionPrompted);
        Assert.True(_game.StepUntil(() => FireJobGame.CargoJobs.IsMissionPrompted, 8f), "the cargo jobs' turn comes next");
        Assert.False(Jobs.IsMissionPrompted);
    }

    /// <summary>
    /// Unlike a decline, a pause doesn't pass the turn on: the same kind of job offers again.
    /// </summary>
    [Fact]
    public void A_pause_hides_the_fire_offer_and_a_new_fire_offer_follows_five_seconds_after_play_resumes()
    {
        _game.WaitForFireOffer();

        _game.Game.Play("0 click PauseGame");
        Assert.False(Jobs.IsMissionPrompted);
        Assert.False(Jobs.MissionPromptContainer!.ActiveSelf);
        Assert.Equal(-1, Jobs.JobState);
        Assert.Equal(FireMissionManager.PromptClockAfterPause, Jobs.TimeSinceLastMissionPrompt);

        _game.Game.Play("0 click UnPauseGame");
        _game.Step((int)(4.5f * 60));
        Assert.False(Jobs.IsMissionPrompted);
        // 4.5 seconds have passed without an offer, so one more second places it between 4.5 and
        // 5.5.
        Assert.True(_game.StepUntil(() => Jobs.IsMissionPrompted, 1f), "the paused offer's kind offers again");
        Assert.False(FireJobGame.CargoJobs.IsMissionPrompted);
    }

    [Fact]
    public void At_the_site_the_brief_asks_to_park_holds_to_85_metres_then_points_back_and_on_foot_it_follows_the_hose()
    {
        _game.AcceptFireOffer();
        var centre = Jobs.ActiveFireGroup!.MedianPosition;
        var briefs = new List<(int, string)>();
        // The order matters. 70 metres counts as arrived, 80 is tried while already there and
        // keeps state 3, 90 is past the limit and drops to 2, and the last 70 shows that arriving
        // again works.
        foreach (var away in (ReadOnlySpan<float>)[70f, 80f, 90f, 70f])
        {
            FireJobGame.Vehicles.SpawnVehicle(null, centre + new Vector3(away, 2f, 0f), Quaternion.Identity);
            // A few frames let the job see the truck's new place before its state and brief are
            // read.
            _game.Step(3);
            briefs.Add((Jobs.JobState, Jobs.MissionBriefLabel!.Text));
        }

        Assert.Equal(
            [(3, FireMissionManager.BriefParkAndGetOut), (3, FireMissionManager.BriefParkAndGetOut), (2, FireMissionManager.BriefFollowGps), (3, FireMissionManager.BriefParkAndGetOut)],
            briefs);
        // This needs the truck back within range, which the last distance in the loop provides.
        // Getting out gives state 4, and opening the hose gives 5.
        _game.Game.Play("0 key C", extraFrames: 3);
        Assert.Equal((4, FireMissionManager.BriefAimHose), (Jobs.JobState, Jobs.MissionBriefLabel!.Text));
        _game.Game.Play("0 key Q", extraFrames: 3);
        Assert.Equal((5, FireMissionManager.BriefPutOutFires), (Jobs.JobState, Jobs.MissionBriefLabel!.Text));
    }

    [Fact]
    public void Running_out_of_time_fails_the_job_with_its_reason_counts_it_and_asks_the_site_away()
    {
        _game.AcceptFireOffer();
        var site = Jobs.ActiveFireGroup!;
        var failed = Jobs.TotalJobsFailed;

        // The full time is played out here, with a second to spare; the clock began when the offer
        // was accepted, so the wait can't fall short.
        Assert.True(_game.StepUntil(() => !Jobs.IsInMission, Jobs.MissionTotalTime + 1f));

        Assert.Equal(FireMissionManager.FailedMessage + FireMissionManager.OutOfTimeReason, FireJobGame.Message);
        Assert.Equal(failed + 1, SaveDataManager.Instance!.PlayerAnalytics.TotalJobsFailed);
        Assert.True(site.WantDespawn);
        Assert.False(Jobs.MissionTimeContainer!.ActiveSelf);
    }

    [Fact]
    public void Leaving_for_the_menu_during_a_fire_job_fails_it_silently_and_still_counts_it()
    {
        _game.AcceptFireOffer();
        var failed = Jobs.TotalJobsFailed;

        // Escape comes first and the menu button ten frames later, so the button is pressed from
        // the pause screen.
        _game.Game.Play("0 key Escape\n10 click GoMainMenu", extraFrames: 5);

        Assert.False(Jobs.IsInMission);
        Assert.Equal(failed + 1, Jobs.TotalJobsFailed);
        // The failure is counted, but its message must not be the one on screen.
        Assert.NotEqual(FireMissionManager.FailedMessage + FireMissionManager.QuitToMenuReason, FireJobGame.Message);
    }
    /// <summary>
    /// Both buttons share one rule: ask first, and end the job only on a yes. Each row pairs a
    /// button with the question it must show.
    /// </summary>
    [Theory]
    [InlineData("FlipVehicle", GameManager.ResetDuringJobQuestion)]
    [InlineData("ShowBikeSelect", ButtonHandler.ChangeVehicleDuringJobQuestion)]
    public void Resetting_or_changing_the_truck_during_a_fire_job_asks_first_no_keeps_the_job_and_yes_ends_it(string button, string question)
    {
        _game.AcceptFireOffer();
        var site = Jobs.ActiveFireGroup!;
        var failed = Jobs.TotalJobsFailed;
        var popup = MessagePopupManager.Instance!;

        _game.Game.Play($"0 click {button}");
        Assert.True(popup.IsShown);
        Assert.Equal((GameManager.JobNoticeTitle, question), (popup.TitleLabel!.Text, popup.BodyLabel!.Text));
        _game.Game.Play("0 click PopupMessageNoButton", extraFrames: 30);
        Assert.True(Jobs.IsInMission);
        Assert.True(site.IsActive);
        // A no must leave the failed count alone; otherwise the single increase expected after the
        // yes would be two.
        Assert.Equal(failed, Jobs.TotalJobsFailed);

        // The same button is pressed again to bring the question back, and yes follows two frames
        // later.
        _game.Game.Play($"0 click {button}\n2 click PopupMessageYesButton");
        // Returning to play may take some frames, so the test steps until the game screen is back,
        // for at most five seconds.
        Assert.True(_game.StepUntil(() => ScreenManager.Instance!.IsIngame(), 5f));
        Assert.False(Jobs.IsInMission);
        Assert.Equal(failed + 1, SaveDataManager.Instance!.PlayerAnalytics.TotalJobsFailed);
        // Back at the spawn, far from the fires, the site goes out of the world.
        Assert.True(_game.StepUntil(() => !site.SceneObject.ActiveSelf, 1f));
        Assert.NotEqual(FireMissionManager.FailedMessage + FireMissionManager.QuitToMenuReason, FireJobGame.Message);
    }
}
