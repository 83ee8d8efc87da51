using System.Globalization;
using Quellary.Benchmarks;

// Usage: dotnet run --project bench/Quellary.Benchmarks -c Release -- [frames] [script]
//        dotnet run --project bench/Quellary.Benchmarks -c Release -- physics [steps]
//        dotnet run --project bench/Quellary.Benchmarks -c Release -- vehicle [steps]
//        dotnet run --project bench/Quellary.Benchmarks -c Release -- particles [BenchmarkDotNet options]
//        dotnet run --project bench/Quellary.Benchmarks -c Release -- traffic [BenchmarkDotNet options]
//        dotnet run --project bench/Quellary.Benchmarks -c Release -- trafficshare [frames]
if (args.Length > 0 && args[0] == "traffic")
{
    BenchmarkDotNet.Running.BenchmarkRunner.Run<Quellary.Benchmarks.Traffic.TrafficStepBench>(args: args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "trafficshare")
{
    var shareFrames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1800;
    Console.WriteLine(Quellary.Benchmarks.Traffic.TrafficShare.Run(shareFrames));
    return;
}
if (args.Length > 0 && args[0] == "particles")
{
    BenchmarkDotNet.Running.BenchmarkRunner.Run<Quellary.Benchmarks.Particles.ParticleStepBench>(args: args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "physics")
{
    var steps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
    Console.WriteLine(PhysicsBench.Run("one truck on a height field", 0, steps, warmupSteps: 300));
    Console.WriteLine(PhysicsBench.Run("one truck and 200 resting kinematic boxes", 200, steps, warmupSteps: 300));
    return;
}
if (args.Length > 0 && args[0] == "vehicle")
{
    var steps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
    Console.WriteLine(VehicleBench.Run("controller-driven truck, whole frames", 0, steps, warmupSteps: 300));
    Console.WriteLine(VehicleBench.Run("controller-driven truck and 200 resting kinematic boxes, whole frames", 200, steps, warmupSteps: 300));
    return;
}
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6000;
var script = args.Length > 1 ? args[1] : null;
Console.WriteLine(FrameHarness.Run(frames, warmupFrames: Math.Min(600, frames / 2), script));
