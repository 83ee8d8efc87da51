/*
 * Plays a scripted cargo job from the start scene and judges it by the state dumps the script
 * leaves behind. The dumps are read in play order: parked at the yard, spraying, completed and
 * end. The saved progress is checked last.
 */
using Quellary.Game.Missions;
using Quellary.Game.Tests.Fixtures;

namespace Quellary.Game.Tests.Missions;

/// <summary>The cargo job bots of .ci/cargo-jobs, played from the start scene as a launch plays them.</summary>
public sealed class CargoJobBotTests
{
    [Fact]
    public void The_bot_drives_to_the_burning_yard_and_the_job_completes_once_the_hose_has_put_out_every_load()
    {
        // The fixed seed belongs to the script: the site and load count asserted below depend on
        // what this run picks.
        using var run = new BotScriptRun(".ci/cargo-jobs/burning-load.script", frames: 5000, seed: 10);
        Assert.Equal(0, run.ExitCode);

        var parked = run.Dump("parked.json").GetProperty("cargoJob");
        Assert.Equal((2, 3), (parked.GetProperty("siteId").GetInt32(), parked.GetProperty("jobState").GetInt32()));
        var loads = parked.GetProperty("burningLoads").EnumerateArray().ToList();
        Assert.Equal(2, loads.Count);
        // The loads must still burn on arrival, otherwise their zero health later would not prove
        // that the hose did it.
        Assert.All(loads, l => Assert.False(l.GetProperty("out").GetBoolean()));
        var spraying = run.Dump("spraying.json");
        Assert.False(spraying.GetProperty("inVehicle").GetBoolean());
        Assert.True(spraying.GetProperty("hose").GetProperty("flowing").GetBoolean());

        // Nothing was hitched or delivered: the water alone ended the job.
        var completed = run.Dump("completed.json");
        var job = completed.GetProperty("cargoJob");
        Assert.False(job.GetProperty("inMission").GetBoolean());
        Assert.False(completed.GetProperty("trailer").GetProperty("hitched").GetBoolean());
        Assert.Equal((1, 0), (job.GetProperty("completed").GetInt32(), job.GetProperty("failed").GetInt32()));
        Assert.All(job.GetProperty("burningLoads").EnumerateArray(), l => Assert.Equal(0f, l.GetProperty("health").GetSingle()));
        Assert.Equal(CargoMissionManager.CompletedMessage, completed.GetProperty("message").GetString());
        // Compares the tank between two dumps of one run; a drop of more than 0.3 shows that water
        // was really spent.
        Assert.True(completed.GetProperty("water").GetSingle() < spraying.GetProperty("water").GetSingle() - 0.3f);
        Assert.Equal(0, completed.GetProperty("errors").GetInt32());

        // By the end dump the job state has gone back to -1, the idle state, and the completed job
        // has been saved.
        Assert.Equal(-1, run.Dump("end.json").GetProperty("cargoJob").GetProperty("jobState").GetInt32());
        Assert.Equal(1, run.SavedProgress().TotalJobsCompleted);
    }
}
