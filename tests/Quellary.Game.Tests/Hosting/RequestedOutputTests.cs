/*
 * Runs a headless GameHost for three frames with a state dump path and checks that the exit code
 * tells whether the dump reached the disk. xUnit builds a new instance for each case. The
 * constructor and Dispose therefore give each case its own temp directory, holding a plain file as
 * an obstacle.
 */
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Hosting;

namespace Quellary.Game.Tests.Hosting;

public sealed class RequestedOutputTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "quellary-output-" + Guid.NewGuid().ToString("N"));

    public RequestedOutputTests()
    {
        Directory.CreateDirectory(_directory);
        // A file where a directory must be: nothing can be written below it.
        File.WriteAllText(Path.Combine(_directory, "file"), "");
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// The case "." names the temp directory itself, which exists but cannot be opened as a file.
    /// </summary>
    [Theory]
    [InlineData("file/state.json")]
    [InlineData("file/deeper/state.json")]
    [InlineData(".")]
    public void A_state_dump_that_cannot_be_written_ends_the_run_with_code_3_and_says_why(string target)
    {
        var path = Path.Combine(_directory, target);
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using var host = new GameHost(new EngineContext(log), new LaunchOptions { Headless = true, Frames = 3, DumpStatePath = path });

        var code = host.Run();

        Assert.Equal(GameHost.OutputFailedExitCode, code);
        Assert.Contains(lines.Lines, line => line.Level == LogLevel.Error && line.Message.StartsWith("State dump '", StringComparison.Ordinal) && line.Message.Contains("could not be written: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_state_dump_that_is_written_leaves_the_run_at_code_0()
    {
        // The out folder does not exist yet, so this passes only if the run also creates the
        // missing parent directory.
        var path = Path.Combine(_directory, "out", "state.json");
        using var host = new GameHost(new EngineContext(), new LaunchOptions { Headless = true, Frames = 3, DumpStatePath = path });

        Assert.Equal(0, host.Run());
        Assert.True(File.Exists(path));
    }
}
