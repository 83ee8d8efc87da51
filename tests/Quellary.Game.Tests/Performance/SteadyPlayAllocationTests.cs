using Quellary.Engine;
using Quellary.Game.Flow;
using Quellary.Game.Hosting;
using Quellary.Game.Persistence;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Performance;

/// <summary>Driving on map 0 among the traffic builds nothing frame after frame: texts, pools and physics arrays are all made before.</summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    private const int WarmupFrames = 600;
    private const int SteadyFrames = 2400;

    // The harness's drive: east and north of the spawn, through streamed-in props and past the traffic.
    private const string Drive = """
        3 click PopupMessageYesButton
        5 click GoLevelSelect
        10 click StartGameMap1
        240 driveto -420 -1690
        240 driveto -330 -1660
        240 driveto -250 -1600
        240 driveto -200 -1500
        240 driveto -260 -1420
        240 driveto -380 -1400
        """;

    private readonly string _script = Path.Combine(Path.GetTempPath(), "quellary-steady-" + Guid.NewGuid().ToString("N") + ".script");

    public void Dispose() => File.Delete(_script);

    [Fact]
    public void A_steady_drive_on_map_0_allocates_less_than_a_byte_a_frame()
    {
        File.WriteAllText(_script, Drive);
        var context = new EngineContext();
        using var host = new GameHost(context, new LaunchOptions
        {
            Headless = true,
            ScriptPath = _script,
            Frames = WarmupFrames + SteadyFrames,
            SkipsStartScene = true,
        });
        try
        {
            Assert.True(host.Start());
            for (var i = 0; i < WarmupFrames; i++)
            {
                host.RunFrame();
            }
            Assert.True(ScreenManager.Instance?.IsIngame(), "the drive never reached the map");
            // A save writes the store every half minute of play; start the stretch right after one.
            context.Scenes.Active!.FindComponent<ProgressAutosave>()!.SaveNow();
            var start = TruckPosition();

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < SteadyFrames; i++)
            {
                host.RunFrame();
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            var moved = System.Numerics.Vector3.Distance(start, TruckPosition());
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

    private static System.Numerics.Vector3 TruckPosition() => VehicleManager.Instance!.GetActiveVehicle().CarScript!.Transform.Position;
}
