/*
 * Builds the options of the frame mode, parses the arguments against them and runs the harness in
 * the command's action. Options left out take their factories' values: 3600 frames, 600 of them
 * warm-up, and the script beside the program. The action's return value becomes the exit code, 1
 * for a report that carries a failure and 0 for a printed one.
 */
using System.CommandLine;

namespace Quellary.Benchmarks.Frames;

/// <summary>The <c>frame</c> mode of the benchmark program: whole game frames on the game's host, with its own options.</summary>
public static class FrameCommand
{
    public const string Name = "frame";

    public static int Run(string[] args)
    {
        var frames = new Option<long>("--frames") { Description = "frames to run", HelpName = "N", DefaultValueFactory = _ => 3600 };
        var warmup = new Option<long>("--warmup") { Description = "frames before timing starts", HelpName = "N", DefaultValueFactory = _ => 600 };
        var script = new Option<string>("--script")
        {
            Description = "input script to play (the default drives on map 0)",
            HelpName = "FILE",
            DefaultValueFactory = _ => Path.Combine(AppContext.BaseDirectory, "Frames", "drive-map0.script"),
        };
        var traffic = new Option<int?>("--traffic")
        {
            Description = "vehicles on the map's roads (the game's own number unless given; 0 for the truck alone)",
            HelpName = "N",
        };
        traffic.Validators.Add(result =>
        {
            // An option left out gives null, which the pattern does not match, so only a negative
            // number is refused and 0 passes.
            if (result.GetValueOrDefault<int?>() is < 0)
            {
                result.AddError("--traffic must not be negative");
            }
        });
        var command = new RootCommand("Times whole headless game frames, each stage of them, and the managed allocation of each.") { frames, warmup, script, traffic };
        command.SetAction(parsed =>
        {
            // The name binds to the harness in this namespace before the one in
            // Quellary.Benchmarks.
            var report = FrameHarness.Run(parsed.GetValue(script)!, parsed.GetValue(frames), parsed.GetValue(warmup), parsed.GetValue(traffic));
            if (report.Failure is { } failure)
            {
                Console.Error.WriteLine($"frame harness FAILED: {failure}");
                return 1;
            }
            Console.WriteLine(report);
            return 0;
        });
        return command.Parse(args).Invoke();
    }
}
