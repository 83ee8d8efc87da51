using System.Globalization;
using Quellary.Benchmarks;

// Usage: dotnet run --project bench/Quellary.Benchmarks -c Release -- [frames] [script]
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6000;
var script = args.Length > 1 ? args[1] : null;
Console.WriteLine(FrameHarness.Run(frames, warmupFrames: Math.Min(600, frames / 2), script));
