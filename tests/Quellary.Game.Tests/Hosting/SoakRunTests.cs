/*
 * Plays GameHost headless through SoakRun and checks the exit code, the dump files and the text
 * report. Clean runs use the plain host, while FaultyHost overrides AfterFrame to plant one fault
 * at frame 300 that the soak has to notice. Each case gets its own data directory, and the dumps
 * land in its soak folder.
 */
using System.Numerics;
using Quellary.Engine;
using Quellary.Game.Cameras;
using Quellary.Game.Hosting;

namespace Quellary.Game.Tests.Hosting;

public sealed class SoakRunTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "quellary-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory comes into being only when a run writes to it, and Directory.Delete throws
        // on a missing path.
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private LaunchOptions Options(long frames, int seed) =>
        new() { Headless = true, Soak = true, Frames = frames, Seed = seed, DataDirectory = _directory };

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_clean_soak_plays_its_frames_dumps_every_thousand_and_exits_0(int seed)
    {
        using var host = new GameHost(Options(2_000, seed));
        var report = new StringWriter();

        var code = new SoakRun(host).Run(report);

        Assert.True(code == 0, report.ToString());
        Assert.Equal(2_000, host.Frame);
        // GetFiles promises no order, so the names are sorted; 2000 frames at one dump per
        // thousand give two.
        Assert.Equal(["soak-0001000.json", "soak-0002000.json"], Directory.GetFiles(Path.Combine(_directory, "soak")).Select(Path.GetFileName).Order());
        Assert.StartsWith($"soak: seed {seed}, 2000 frames", report.ToString(), StringComparison.Ordinal);
        Assert.EndsWith(": ok", report.ToString().TrimEnd(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The faults all start at frame 300 but surface at different times: the exception at once, the
    /// logged error as frame 301, and the NaN position only at frame 1000, when a dump is due.
    /// </summary>
    [Theory]
    [InlineData("error", "frame 301: error line: the brakes failed")]
    [InlineData("not a number", "frame 1000: camera.position is not finite")]
    [InlineData("exception", "exception at frame 300: System.InvalidOperationException: the frame broke")]
    public void A_soak_fails_with_code_4_on_the_first_fault_and_names_it(string fault, string named)
    {
        // Straight into the game scene: the faults are planted in its camera at frame 300.
        using var host = new FaultyHost(Options(3_000, 3) with { SkipsStartScene = true }, fault);
        var report = new StringWriter();

        var code = new SoakRun(host).Run(report);

        Assert.Equal(SoakRun.FailedExitCode, code);
        Assert.Contains(named, report.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A host whose frame 300 goes wrong in the way asked.</summary>
    private sealed class FaultyHost(LaunchOptions options, string fault) : GameHost(options)
    {
        protected override void AfterFrame(EngineContext context)
        {
            base.AfterFrame(context);
            // The fault strikes in one frame only, so a later report comes from what it left
            // behind.
            if (Frame != 300)
            {
                return;
            }
            switch (fault)
            {
                case "error":
                    Log.Error("the brakes failed");
                    break;
                case "not a number":
                    CameraManager.Instance!.MainCamera!.Transform.Position = new Vector3(float.NaN, 0f, 0f);
                    break;
                default:
                    throw new InvalidOperationException("the frame broke");
            }
        }
    }
}
