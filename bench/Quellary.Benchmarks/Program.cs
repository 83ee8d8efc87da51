using BenchmarkDotNet.Running;
using Quellary.Benchmarks.Frames;

// dotnet run --project bench/Quellary.Benchmarks -c Release -- --list flat      the BenchmarkDotNet suites
// dotnet run --project bench/Quellary.Benchmarks -c Release -- --filter '*'     run them all
// dotnet run --project bench/Quellary.Benchmarks -c Release -- frame [--frames N] [--warmup N] [--script FILE]
if (args is [FrameCommand.Name, .. var rest])
{
    return FrameCommand.Run(rest);
}
var summaries = BenchmarkSwitcher.FromAssembly(typeof(FrameHarness).Assembly).Run(args);
// A suite that threw, or whose guard found its world gone wrong, must not pass for a result.
return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
