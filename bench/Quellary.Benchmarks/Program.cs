using BenchmarkDotNet.Running;
using Quellary.Benchmarks.Frames;

// dotnet run --project bench/Quellary.Benchmarks -c Release -- --list flat      the BenchmarkDotNet suites
// dotnet run --project bench/Quellary.Benchmarks -c Release -- --filter '*'     run them all
// dotnet run --project bench/Quellary.Benchmarks -c Release -- frame [--frames N] [--warmup N] [--script FILE] [--traffic N]
// dotnet run --project bench/Quellary.Benchmarks -c Release -- trafficshare [FRAMES]   the traffic's share of a map 0 frame
if (args is [FrameCommand.Name, .. var rest])
{
    return FrameCommand.Run(rest);
}
if (args is [Quellary.Benchmarks.Traffic.TrafficShare.Name, .. var shareArgs])
{
    var shareFrames = shareArgs is [var count] ? int.Parse(count, System.Globalization.CultureInfo.InvariantCulture) : 1800;
    Console.WriteLine(Quellary.Benchmarks.Traffic.TrafficShare.Run(shareFrames));
    return 0;
}
var summaries = BenchmarkSwitcher.FromAssembly(typeof(FrameHarness).Assembly).Run(args);
// A suite that threw, or whose guard found its world gone wrong, must not pass for a result.
return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
