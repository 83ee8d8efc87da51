/*
 * Plays bot scripts through the game and judges each run by its exit code, the JSON snapshots
 * dumped along the way and the progress saved at the end. BotScriptRun takes the script, a frame
 * limit and, for the full jobs, a seed, and the tests then read the dumps by file name. The names
 * used here must therefore match those the scripts write. One test covers a job from offer to
 * completion, the other a tank that runs dry and is refilled.
 */
using System.Text.Json;
using Quellary.Game.Missions;
using Quellary.Game.Tests.Fixtures;

namespace Quellary.Game.Tests.Missions;

/// <summary>The fire job bots of .ci/fire-jobs, played from the start scene as a launch plays them.</summary>
public sealed class FireJobBotTests
{
    /// <summary>What the hose uses a second of spraying.</summary>
    private const float WaterPerSecond = 0.05f;

    /// <summary>
    /// Script, seed and site belong together: the seed has to bring up the fire that the script
    /// drives to, so changing one row value alone breaks the run.
    /// </summary>
    [Theory]
    [InlineData(".ci/fire-jobs/extinguish.script", 1, 7600L, "Grass fire", 5)]
    [InlineData(".ci/fire-jobs/shed.script", 2, 7700L, "Burning shed", 4)]
    public void The_bot_drives_to_the_offered_fire_gets_out_sprays_each_fire_out_and_the_job_completes(
        string script, int seed, long frames, string site, int fires)
    {
        using var run = new BotScriptRun(script, frames, seed);
        Assert.Equal(0, run.ExitCode);

        var offer = run.Dump("offer.json");
        Assert.True(offer.GetProperty("fireJob").GetProperty("prompted").GetBoolean());
        var parked = run.Dump("parked.json");
        var job = parked.GetProperty("fireJob");
        // State 3 means the truck has arrived and the job now waits for the player to get out.
        Assert.Equal((site, 3), (job.GetProperty("site").GetString(), job.GetProperty("jobState").GetInt32()));
        Assert.Equal(fires, job.GetProperty("fires").GetArrayLength());
        Assert.Equal(FireMissionManager.BriefParkAndGetOut, job.GetProperty("brief").GetString());
        Assert.InRange(parked.GetProperty("vehicle").GetProperty("speedMph").GetSingle(), -1f, 1f);
        // No fire may be out before the hose is used, or the later zeros would prove nothing.
        Assert.All(job.GetProperty("fires").EnumerateArray(), f => Assert.True(f.GetProperty("health").GetSingle() > 0f));
        var spraying = run.Dump("spraying.json");
        Assert.False(spraying.GetProperty("inVehicle").GetBoolean());
        Assert.Equal(5, spraying.GetProperty("fireJob").GetProperty("jobState").GetInt32());

        var completed = run.Dump("completed.json");
        job = completed.GetProperty("fireJob");
        Assert.Equal(8, job.GetProperty("jobState").GetInt32());
        Assert.False(job.GetProperty("inMission").GetBoolean());
        Assert.Equal((1, 0), (job.GetProperty("completed").GetInt32(), job.GetProperty("failed").GetInt32()));
        Assert.Equal(0, job.GetProperty("firesLeft").GetInt32());
        // Health must be exactly zero, so a fire driven below it would fail here too.
        Assert.All(job.GetProperty("fires").EnumerateArray(), f => Assert.Equal(0f, f.GetProperty("health").GetSingle()));
        Assert.Equal(FireMissionManager.CompletedMessage, completed.GetProperty("message").GetString());
        Assert.Equal(0, completed.GetProperty("errors").GetInt32());

        // The hose was open from one dump to the other, and the tank lost what that time of spraying takes, to a flush.
        var end = run.Dump("end.json");
        var sprayed = (float)(completed.GetProperty("time").GetDouble() - spraying.GetProperty("time").GetDouble());
        // Time is taken up to completion but water up to the last dump, so spraying on after the
        // job is done shows up as excess use.
        var used = spraying.GetProperty("water").GetSingle() - end.GetProperty("water").GetSingle();
        // Twenty seconds of spraying should use 1.0, and anything from 0.99 to 1.01 passes.
        Assert.InRange(used, WaterPerSecond * (sprayed - 0.2f), WaterPerSecond * (sprayed + 0.2f));
        Assert.True(end.GetProperty("inVehicle").GetBoolean());
        Assert.Equal(-1, end.GetProperty("fireJob").GetProperty("jobState").GetInt32());

        // Read from the saved progress, so the completed job must have been written out and not
        // just counted in memory.
        Assert.Equal(1, run.SavedProgress().TotalJobsCompleted);
    }

    [Fact]
    public void A_hose_that_runs_the_tank_dry_stops_the_game_on_the_out_of_water_screen_where_spraying_does_nothing()
    {
        using var run = new BotScriptRun(".ci/fire-jobs/empty-tank.script", frames: 4400);
        Assert.Equal(0, run.ExitCode);

        var nearlyEmpty = run.Dump("nearly-empty.json");
        Assert.Equal("Ingame", nearlyEmpty.GetProperty("topScreen").GetString());
        // Some water must be left, but at most 0.1, which is two seconds of spraying at 0.05 a
        // second.
        Assert.InRange(nearlyEmpty.GetProperty("water").GetSingle(), 0.001f, 0.1f);

        // Dry: the game stops on the out-of-water screen, the tank already full behind it.
        var empty = run.Dump("empty.json");
        Assert.Equal(("OutOfWater", true), (empty.GetProperty("topScreen").GetString(), empty.GetProperty("paused").GetBoolean()));
        Assert.Equal(2.5f, empty.GetProperty("water").GetSingle());
        // Meanwhile the open hose sprays nothing: no water leaves, none moves, and Q changes nothing.
        var still = run.Dump("still-empty.json");
        Assert.Equal("OutOfWater", still.GetProperty("topScreen").GetString());
        // Equal game times show that the clock is frozen between the two dumps, not merely that
        // the screen stayed up.
        Assert.Equal(empty.GetProperty("time").GetDouble(), still.GetProperty("time").GetDouble());
        Assert.Equal(Hose(empty), Hose(still));

        var refilled = run.Dump("refilled.json");
        // After the refill the screen closes, the game runs again and water flows from the hose.
        Assert.Equal(("Ingame", false), (refilled.GetProperty("topScreen").GetString(), refilled.GetProperty("paused").GetBoolean()));
        Assert.True(refilled.GetProperty("hose").GetProperty("flowing").GetBoolean());
        Assert.Equal(0, refilled.GetProperty("errors").GetInt32());
    }

    /// <summary>
    /// Gathers the hose's switch, remaining water and airborne count into a tuple, which compares
    /// by value, so one assert covers all three.
    /// </summary>
    private static (bool On, float WaterLeft, int Airborne) Hose(JsonElement dump)
    {
        var hose = dump.GetProperty("hose");
        return (hose.GetProperty("on").GetBoolean(), hose.GetProperty("waterLeft").GetSingle(), hose.GetProperty("airborne").GetInt32());
    }
}
