/*
 * Plays cargo jobs through a running game and checks how they end: delivered, dropped too far
 * away, abandoned, extinguished or stripped of their load. CargoJobGame supplies the world and the
 * driving shortcuts, and PickUp brings a job to the towing stage for the tests that start there.
 * Tests then press buttons or call the managers directly, and step the game so the job manager can
 * react before they assert. The managers are reached through static properties, so counters are
 * compared with a value read beforehand.
 */
using System.Numerics;
using Quellary.Game.Flow;
using Quellary.Game.Missions;
using Quellary.Game.Persistence;
using Quellary.Game.Trailers;

namespace Quellary.Game.Tests.Missions;

/// <summary>A job from the parked trailer to the delivery point, and the ways it ends.</summary>
public sealed class CargoJobDeliveryTests : IDisposable
{
    private readonly CargoJobGame _game = new();

    public void Dispose() => _game.Dispose();

    private static CargoMissionManager Jobs => CargoJobGame.Jobs;

    /// <summary>
    /// Valid only after a job was accepted, since it reads the active site; that site stays
    /// readable after the job ends.
    /// </summary>
    private static Vector3 Delivery => Jobs.ActiveFireGroup!.targetLocation!.Transform.Position;

    /// <summary>Accepts, lines up, hitches: the job's trailer is on the truck with its load.</summary>
    private void PickUp()
    {
        _game.AcceptFirstOffer();
        _game.ParkInFrontOfTrailer();
        Assert.Equal(3, Jobs.JobState);
        Assert.Equal(CargoMissionManager.BriefHitch, Jobs.MissionBriefLabel!.Text);
        Assert.True(CargoJobGame.Vehicles.ToggleForkliftButton!.ActiveSelf);
        // Taken before hitching, because the hitch adds the delivery time to the total.
        var timeBefore = Jobs.MissionTotalTime;

        _game.Driving.Game.Play("0 click ToggleTrailer");
        _game.Step(30);

        var site = Jobs.ActiveFireGroup!;
        Assert.Equal(CargoMissionManager.StepToDelivery, Jobs.missionStep);
        Assert.False(site.placeholderTrailersPrefabObj!.ActiveSelf);
        Assert.NotNull(site.activeBeacon);
        Assert.NotNull(CargoJobGame.Vehicles.GetActiveVehicle().CarScript!.SelfJoint);
        var distance = Vector3.Distance(CargoJobGame.Vehicles.GetActiveVehicle().Container!.Transform.Position, Delivery);
        // Compared to the whole second only: the distance is measured 30 steps after the hitch, so
        // it can differ slightly from the one the game used.
        Assert.Equal(timeBefore + CargoMissionManager.DeliveryTime(distance), Jobs.MissionTotalTime, 0);
        // The hitched trailer carries the load the parked one had, item for item.
        var trailer = CargoJobGame.Vehicles.GetActiveVehicle().TrailerControl!;
        // Two of the site's items stand on the yard for the forklift, so the trailer leaves with
        // the remaining ones.
        Assert.Equal(site.itemCount - 2, trailer.SpawnedItems.Count);
        Assert.Equal(CargoMissionManager.BriefToDelivery, Jobs.MissionBriefLabel.Text);
    }

    [Fact]
    public void Hitching_the_parked_trailer_and_releasing_it_at_the_delivery_point_completes_the_job()
    {
        var completedBefore = SaveDataManager.Instance!.PlayerAnalytics.TotalJobsCompleted;
        PickUp();
        // Stops 8 m from the point, close enough for the brief to change to unhitching while the
        // job keeps running.
        _game.TowTo(Delivery + new Vector3(0f, 0f, 8f));
        Assert.Equal(3, Jobs.JobState);
        Assert.Equal(CargoMissionManager.BriefUnhitch, Jobs.MissionBriefLabel!.Text);

        _game.Driving.Game.Play("0 click UnlinkTrailer");
        _game.Step(5);

        Assert.False(Jobs.IsInMission);
        // The release is said first; the job's result follows it instead of being replaced by it.
        Assert.Equal([Quellary.Game.Vehicles.VehicleManager.TrailerDetachedMessage, CargoMissionManager.CompletedMessage], CargoJobGame.Messages);
        Assert.Equal(completedBefore + 1, SaveDataManager.Instance.PlayerAnalytics.TotalJobsCompleted);
        Assert.Null(Jobs.ActiveFireGroup!.activeBeacon);
        Assert.Null(Jobs.ActiveFireGroup.placeholderTrailersPrefabObj);
        Assert.Equal(CargoMissionManager.ParkedTrailerDrag, CargoJobGame.Vehicles.GetActiveVehicle().TrailerControl!.SelfRigidbody!.Drag);
        // The trailer row's release button is back for play outside a job.
        Assert.True(CargoJobGame.Vehicles.UnlinkTrailerButton!.ActiveSelf);

        // The closing step: the tutorial, then idle once the player is in the truck.
        Assert.Equal(-1, Jobs.JobState);
        Assert.True(Jobs.HasCompletedTutorial);
    }

    [Theory]
    [InlineData(39f, true)]
    [InlineData(41f, false)]
    public void A_trailer_released_within_forty_metres_of_the_delivery_point_is_delivered(float metres, bool delivered)
    {
        PickUp();
        var failedBefore = Jobs.TotalJobsFailed;
        _game.TowTo(Delivery + new Vector3(0f, 0f, metres + 20f));
        // Placed on the ground, the truck stands where the wrap put it; aim the release at the given distance exactly.
        var truck = CargoJobGame.Vehicles.GetActiveVehicle().Container!.Transform.Position;
        // Moves the truck along the line to the delivery point until the wanted distance is left.
        // At 59 m with 39 wanted the fraction is 1 - 39/59, a move of 20 m.
        _game.TowTo(truck + (Delivery - truck) * (1f - metres / Vector3.Distance(truck, Delivery)));
        var distance = Vector3.Distance(CargoJobGame.Vehicles.GetActiveVehicle().Container!.Transform.Position, Delivery);
        // Half a metre of tolerance keeps the cases apart: 39 can reach 39.5 at most and 41 can
        // fall to 40.5, on either side of the 40 m limit.
        Assert.InRange(distance, metres - 0.5f, metres + 0.5f);

        CargoJobGame.Vehicles.UnlinkTrailer(true);
        _game.Step(2);

        Assert.False(Jobs.IsInMission);
        Assert.Contains(delivered ? CargoMissionManager.CompletedMessage : CargoMissionManager.FailedMessage + CargoMissionManager.TrailerDroppedReason,
            CargoJobGame.Messages);
        Assert.Equal(failedBefore + (delivered ? 0 : 1), Jobs.TotalJobsFailed);
    }

    [Fact]
    public void Leaving_to_the_menu_fails_the_job_silently_and_takes_away_all_it_put_in_the_world()
    {
        PickUp();
        var failedBefore = Jobs.TotalJobsFailed;
        var scene = _game.Driving.Game.Scene;
        // Shows that the job did put such components in the scene, so finding none afterwards
        // means they were removed.
        Assert.NotEmpty(scene.Components.OfType<ParentOnEnter>());

        _game.Driving.Game.Play("0 click PauseGame\n5 click GoMainMenu");
        _game.Step(3);

        Assert.False(Jobs.IsInMission);
        Assert.Equal(failedBefore + 1, Jobs.TotalJobsFailed);
        // The failure is counted, but neither a player message nor a log line may announce it.
        Assert.DoesNotContain(CargoJobGame.Messages, m => m.StartsWith(CargoMissionManager.FailedMessage, StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Driving.Game.LogLines.Lines, l => l.Message.StartsWith("任务失败", StringComparison.Ordinal));
        Assert.Empty(scene.Components.OfType<ParentOnEnter>());
        Assert.Empty(scene.Components.OfType<placeholderPrefabs>());
        Assert.DoesNotContain(scene.Objects, o => !o.IsDestroyed && o.Name == "DestinationBeacon");
    }

    [Fact]
    public void Resetting_during_a_job_asks_first_and_no_keeps_the_job()
    {
        _game.AcceptFirstOffer();
        var failedBefore = Jobs.TotalJobsFailed;
        _game.Driving.Game.Play("0 click FlipVehicle");
        var popup = MessagePopupManager.Instance!;
        Assert.True(popup.IsShown);
        Assert.Equal(GameManager.ResetDuringJobQuestion, popup.BodyLabel!.Text);
        _game.Driving.Game.Play("0 click PopupMessageNoButton");
        Assert.True(Jobs.IsInMission);

        // The second half takes the other answer: changing the vehicle asks its own question, and
        // Yes gives the job up.
        _game.Driving.Game.Play("0 click ShowBikeSelect");
        Assert.Equal(ButtonHandler.ChangeVehicleDuringJobQuestion, popup.BodyLabel.Text);
        _game.Driving.Game.Play("0 click PopupMessageYesButton");
        _game.Step(60);
        Assert.False(Jobs.IsInMission);
        Assert.Equal(failedBefore + 1, Jobs.TotalJobsFailed);
        Assert.True(ScreenManager.Instance!.IsIngame());
    }

    [Fact]
    public void Putting_out_every_burning_load_completes_the_job()
    {
        _game.AcceptFirstOffer();
        var site = Jobs.ActiveFireGroup!;
        Assert.NotEmpty(site.Cargo);
        Assert.All(site.Cargo, c => Assert.True(c.Flames[0].IsPlaying));

        // Three seconds' worth of water each, frame by frame.
        foreach (var cargo in site.Cargo)
        {
            // At 60 frames a second 170 frames are 2.83 s, just too short; the 20 below bring it
            // to 3.17 s, just past the three seconds.
            for (var i = 0; i < 170; i++)
            {
                cargo.OnWaterHit(1f / 60f);
            }
            Assert.False(cargo.IsFireExtinguished);
            for (var i = 0; i < 20; i++)
            {
                cargo.OnWaterHit(1f / 60f);
            }
            Assert.True(cargo.IsFireExtinguished);
        }
        // The job manager needs a step to notice that the last fire is out.
        _game.Step(2);

        Assert.False(Jobs.IsInMission);
        Assert.Contains(CargoMissionManager.CompletedMessage, CargoJobGame.Messages);
        Assert.All(site.Cargo, c => Assert.False(c.Flames[0].IsPlaying));
    }

    [Fact]
    public void The_job_that_reaches_a_trucks_job_count_unlocks_it()
    {
        var vehicles = CargoJobGame.Vehicles;
        var hauler = vehicles.Vehicles[3];
        Assert.Equal(2, hauler.JobsNeededToUse);
        // Removes the distance requirement, leaving the job count as the only thing that holds the
        // truck back in this test.
        hauler.MilageNeededToUse = 0f;
        // One short of the two jobs needed. The steps that follow show that one is not enough, so
        // the unlock below comes from the job completed here.
        SaveDataManager.Instance!.PlayerAnalytics.TotalJobsCompleted = 1;
        _game.Step(30);
        Assert.False(hauler.IsUnlocked);

        _game.AcceptFirstOffer();
        foreach (var cargo in Jobs.ActiveFireGroup!.Cargo)
        {
            cargo.ExtinguishFire();
        }
        _game.Step(30);

        Assert.Equal(2, Jobs.TotalJobsCompleted);
        Assert.True(hauler.IsUnlocked);
        Assert.Contains("Message: New truck unlocked!\nHeavy Hauler", _game.Driving.Game.LogLines.Lines.Select(l => l.Message));
    }

    [Fact]
    public void The_forklift_loads_the_rest_and_the_truck_then_takes_the_trailer()
    {
        _game.AcceptFirstOffer();
        _game.ParkInFrontOfTrailer();
        var vehicles = CargoJobGame.Vehicles;
        var truck = vehicles.GetActiveVehicle();
        var site = Jobs.ActiveFireGroup!;
        var timeBefore = Jobs.MissionTotalTime;

        _game.Driving.Game.Play("0 click ToggleForklift");
        _game.Step(5);

        Assert.True(Jobs.inForklift);
        Assert.Equal(Quellary.Game.Vehicles.VehicleManager.ForkliftId, vehicles.ActiveVehicleId);
        // The truck is held still while the player is in the forklift, and must be released again
        // once loading is done.
        Assert.True(truck.SelfRigidbody!.IsKinematic);
        // Exact to three decimals after five steps, so the total is an allowance that does not
        // tick down with play.
        Assert.Equal(timeBefore + CargoMissionManager.ForkliftTime, Jobs.MissionTotalTime, 3);
        var forkliftAt = vehicles.GetActiveVehicle().Container!.Transform.Position;
        Assert.True(Vector3.Distance(forkliftAt, site.forkliftPoint!.Position) < 1.5f, $"forklift at {forkliftAt}, its point at {site.forkliftPoint.Position}");
        Assert.Equal(CargoMissionManager.BriefLoadWithForklift, Jobs.MissionBriefLabel!.Text);
        Assert.True(vehicles.raiseLowerForkliftButton!.ActiveSelf);
        Assert.False(vehicles.ToggleForkliftButton!.ActiveSelf);
        Assert.True(Jobs.TutorialsTouch[5].ActiveSelf);
        Assert.Null(site.ChosenTrailer!.beacon);

        // The two loads on the yard are set on the ones locked on the bed, as the fork would.
        var ground = site.ChosenTrailer.ItemSpawnerGroups[site.ItemSpawnerGroupId].ItemSpawners.TakeLast(2).Select(s => s.ActiveItems[0]).ToList();
        _game.Step(90);
        var bed = site.ChosenTrailer.ItemSpawnerGroups[site.ItemSpawnerGroupId].ItemSpawners.Take(2).Select(s => s.ActiveItems[0]).ToList();
        for (var i = 0; i < 2; i++)
        {
            // Placed 1.2 m above the bed loads so they come down on top of them, with no need to
            // drive the fork.
            ground[i].Transform.Position = bed[i].Transform.Position + Vector3.UnitY * 1.2f;
        }
        _game.Step(60);

        // Loading the last item is enough: the game returns to the truck and hitches the trailer
        // without another button press.
        Assert.False(Jobs.inForklift);
        Assert.Equal(0, vehicles.ActiveVehicleId);
        Assert.False(truck.SelfRigidbody.IsKinematic);
        Assert.Equal(CargoMissionManager.StepToDelivery, Jobs.missionStep);
        Assert.NotNull(truck.CarScript!.SelfJoint);
    }

    [Fact]
    public void Losing_every_load_on_the_way_fails_the_job_a_few_seconds_after_the_last_one_goes()
    {
        PickUp();
        var trailer = CargoJobGame.Vehicles.GetActiveVehicle().TrailerControl!;
        // Lets the timer run below zero first, so the full value seen after the cleanup can only
        // come from the loss itself.
        _game.Step(240);
        Assert.True(Jobs.coolDownTimer < 0f);

        trailer.CleanupTrailerItems();
        Assert.Empty(CargoJobGame.Vehicles.loadedCargo);
        Assert.Equal(CargoMissionManager.CargoCheckSeconds, Jobs.coolDownTimer);
        // 150 steps are 2.5 s, inside the three-second check; the 60 that follow make 3.5 s and
        // carry it past the end.
        _game.Step(150);
        Assert.True(Jobs.IsInMission, "the check waits three seconds after the last loss");

        _game.Step(60);
        Assert.False(Jobs.IsInMission);
        Assert.Contains(CargoMissionManager.FailedMessage + CargoMissionManager.CargoLostReason, CargoJobGame.Messages);
        Assert.True(_game.Driving.Game.LogLines.Contains("CHECKING CARGO!"));
        // The empty trailer is let go where it stands.
        Assert.Null(CargoJobGame.Vehicles.GetActiveVehicle().CarScript!.SelfJoint);
    }

    [Fact]
    public void Releasing_the_trucks_own_trailer_on_the_way_to_the_pickup_ends_nothing()
    {
        // Hitches the truck's own trailer before the job exists, so this release must not be
        // mistaken for dropping the job's trailer.
        CargoJobGame.Vehicles.ToggleTrailer(false, null);
        _game.Step(30);
        Assert.NotNull(CargoJobGame.Vehicles.GetActiveVehicle().CarScript!.SelfJoint);
        _game.AcceptFirstOffer();

        CargoJobGame.Vehicles.UnlinkTrailer(true);
        _game.Step(2);

        Assert.Null(CargoJobGame.Vehicles.GetActiveVehicle().CarScript!.SelfJoint);
        Assert.True(Jobs.IsInMission);
        Assert.Equal(CargoMissionManager.StepToPickup, Jobs.missionStep);
        Assert.DoesNotContain(CargoJobGame.Messages, m => m.StartsWith(CargoMissionManager.FailedMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void The_heavy_haulers_job_with_the_flatbed_parked_is_towed_by_the_flatbed_combination()
    {
        var vehicles = CargoJobGame.Vehicles;
        vehicles.OnVehicleChanged(3, true);
        _game.Step(10);
        _game.AcceptFirstOffer();
        var site = Jobs.ActiveFireGroup!;
        // Two times in three the site parks the flatbed semi instead; set it up again until it does.
        for (var i = 0; i < 20 && site.trailerInUse != 5; i++)
        {
            site.SpawnFires();
        }
        Assert.Equal(5, site.trailerInUse);
        _game.ParkInFrontOfTrailer();

        _game.Driving.Game.Play("0 click ToggleTrailer");
        _game.Step(30);

        Assert.Equal(CargoMissionManager.StepToDelivery, Jobs.missionStep);
        // The player started in vehicle 3; hitching switches to vehicle 5, the same number as the
        // trailer the site had parked.
        Assert.Equal(5, vehicles.ActiveVehicleId);
        Assert.NotNull(vehicles.GetActiveVehicle().CarScript!.SelfJoint);
        Assert.NotEmpty(vehicles.GetActiveVehicle().TrailerControl!.SpawnedItems);
    }
}
