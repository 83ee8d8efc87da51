using Quellary.Engine;
using Quellary.Game.Flow;
using Quellary.Game.Hosting;
using Quellary.Game.Missions;
using Quellary.Game.Persistence;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Performance;

/// <summary>Driving on either map among the traffic builds nothing frame after frame: texts, pools, physics and view arrays are all made before.</summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    // After the driving screen is up: the read-outs build their windows of texts in the first frames of play.
    private const int SettlingFrames = 300;
    private const int SteadyFrames = 2400;

    // The harness's drive on map 0: east and north of the spawn, through streamed-in props and past the traffic.
    private const string DriveOnMap0 = """
        3 click PopupMessageYesButton
        5 click GoLevelSelect
        10 click StartGameMap1
        240 driveto -420 -1690
        240 driveto -330 -1660
        240 driveto -250 -1600
        240 driveto -200 -1500
        240 driveto -260 -1420
        240 driveto -380 -1400
        240 driveto -500 -1450
        240 driveto -560 -1560
        240 driveto -520 -1680
        """;

    // One lap of map 1's oval on the fields between the harbour road and the hills: off the roads (where the truck
    // would catch up with a car and stop), clear of the trees, with the traffic passing alongside.
    private const string OvalOnMap1 = """
        240 driveto -165 90
        240 driveto -139 86
        240 driveto -115 74
        240 driveto -96 55
        240 driveto -84 31
        240 driveto -80 5
        240 driveto -80 -75
        240 driveto -84 -101
        240 driveto -96 -125
        240 driveto -115 -144
        240 driveto -139 -156
        240 driveto -165 -160
        240 driveto -315 -160
        240 driveto -341 -156
        240 driveto -365 -144
        240 driveto -384 -125
        240 driveto -396 -101
        240 driveto -400 -75
        240 driveto -400 5
        240 driveto -396 31
        240 driveto -384 55
        240 driveto -365 74
        240 driveto -341 86
        240 driveto -315 90
        """;

    // The harness's drive on map 1: two laps of the oval.
    private static readonly string DriveOnMap1 = $"""
        3 click PopupMessageYesButton
        5 click GoLevelSelect
        10 click StartGameMap2
        240 driveto -385 114
        240 driveto -350 96
        {OvalOnMap1}
        {OvalOnMap1}
        """;

    private static readonly string[] Drives = [DriveOnMap0, DriveOnMap1];

    private readonly string _script = Path.Combine(Path.GetTempPath(), "quellary-steady-" + Guid.NewGuid().ToString("N") + ".script");

    public void Dispose() => File.Delete(_script);

    /// <param name="laps">The map's drive comes round to where it was, so how far it got is measured along the way, not from the start.</param>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_steady_drive_allocates_less_than_a_byte_a_frame(int map, bool laps)
    {
        File.WriteAllText(_script, Drives[map]);
        var context = new EngineContext();
        using var host = new GameHost(context, new LaunchOptions
        {
            Headless = true,
            ScriptPath = _script,
            Frames = 4 * SteadyFrames,
            SkipsStartScene = true,
        });
        try
        {
            Assert.True(host.Start());
            // The loading screen waits in real time, so how many frames entry takes depends on the machine.
            for (var i = 0; i < SteadyFrames && ScreenManager.Instance?.IsIngame() != true; i++)
            {
                host.RunFrame();
            }
            Assert.True(ScreenManager.Instance?.IsIngame(), "the drive never reached the map");
            Settle(host);
            // A job offer is an event of play, not work of every frame: take the first one, decline it, and the next
            // comes after the measured stretch.
            for (var i = 0; i < SteadyFrames && JobOfferSchedule.Instance?.HasHadInitialMissionPrompt == false; i++)
            {
                host.RunFrame();
            }
            CargoMissionManager.Instance?.DeclineMission();
            Settle(host);
            // A save writes the store every half minute of play; start the stretch right after one.
            context.Scenes.Active!.FindComponent<ProgressAutosave>()!.SaveNow();
            var start = TruckPosition();
            var last = start;
            var driven = 0f;

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < SteadyFrames; i++)
            {
                host.RunFrame();
                var now = TruckPosition();
                driven += System.Numerics.Vector3.Distance(last, now);
                last = now;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            var moved = laps ? driven : System.Numerics.Vector3.Distance(start, last);
            Assert.True(moved > 200f, $"the truck drove only {moved:F0} m, so the stretch measured no driving");
            Assert.True(allocated < SteadyFrames, $"{allocated} bytes over {SteadyFrames} frames of driving ({(double)allocated / SteadyFrames:F2} a frame)");
            Assert.Equal(0, context.Log.ErrorCount);
        }
        finally
        {
            // The managers of the run release their instances, so the next test's game starts clean.
            context.Scenes.Active?.Teardown();
        }
    }

    private static void Settle(GameHost host)
    {
        for (var i = 0; i < SettlingFrames; i++)
        {
            host.RunFrame();
        }
    }

    private static System.Numerics.Vector3 TruckPosition() => VehicleManager.Instance!.GetActiveVehicle().CarScript!.Transform.Position;
}
