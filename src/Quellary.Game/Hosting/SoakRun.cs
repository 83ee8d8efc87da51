using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Flow;

namespace Quellary.Game.Hosting;

/// <summary>
/// A soak: random valid play for the run's frames, a state dump every <see cref="DumpInterval"/> frames, and a
/// failure on the first error line, exception, position that is not a number, or managed memory past its bound.
/// </summary>
public sealed class SoakRun
{
    public const int DumpInterval = 1_000;

    /// <summary>Frames of a soak run when the command line gives none.</summary>
    public const long DefaultFrames = 20_000;

    /// <summary>The exit code of a soak that found a fault.</summary>
    public const int FailedExitCode = 4;

    /// <summary>Managed memory after a full collection above this is taken for a leak.</summary>
    public const long MemoryBoundBytes = 1_536L * 1024 * 1024;

    private readonly GameHost _host;
    private string _dumpDirectory = "";
    private readonly HashSet<int> _mapsPlayed = [];
    private readonly FirstErrorSink _errors = new();
    private long _maxManagedBytes;

    public SoakRun(GameHost host)
    {
        _host = host;
    }

    /// <summary>Plays the soak, dumps into "soak" in the data directory, writes its report line to <paramref name="report"/>; returns the exit code.</summary>
    public int Run(TextWriter report)
    {
        var clock = Stopwatch.StartNew();
        var seed = _host.Options.Seed ?? 1;
        string? failure;
        try
        {
            failure = Play(seed);
        }
        catch (Exception ex)
        {
            failure = $"exception at frame {_host.Frame}: {ex}";
        }
        var exit = _host.IsStarted ? Finish() : null;
        failure ??= exit;
        var process = Process.GetCurrentProcess();
        report.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: seed {seed}, {_host.Frame} frames in {clock.Elapsed.TotalSeconds:F0} s, maps played [{string.Join(",", _mapsPlayed.Order())}], errors {_host.Log.ErrorCount}, max managed {_maxManagedBytes / (1024 * 1024)} MB, peak working set {process.PeakWorkingSet64 / (1024 * 1024)} MB: {failure ?? "ok"}"));
        return failure is null ? 0 : FailedExitCode;
    }

    private string? Play(int seed)
    {
        if (!_host.Start())
        {
            return "the run could not start";
        }
        _host.Log.AddSink(_errors);
        _dumpDirectory = Path.Combine(_host.DataDirectoryPath ?? Directory.GetCurrentDirectory(), "soak");
        Directory.CreateDirectory(_dumpDirectory);
        var input = new SoakInput(_host.Context, seed);
        var frames = _host.Options.Frames ?? DefaultFrames;
        while (_host.Frame < frames && !_host.Context.Application.IsQuitRequested)
        {
            input.BeforeFrame(_host.Frame);
            _host.RunFrame();
            if (input.Error is { } scriptError)
            {
                return $"frame {_host.Frame}: the soak's own input failed: {scriptError}";
            }
            if (FirstError() is { } error)
            {
                return $"frame {_host.Frame}: error line: {error}";
            }
            if (GameManager.Instance is { } game && ScreenManager.Instance?.IsIngame() == true)
            {
                _mapsPlayed.Add(game.ActiveMapID);
            }
            if (_host.Frame % DumpInterval == 0 && Checkpoint() is { } fault)
            {
                return $"frame {_host.Frame}: {fault}";
            }
        }
        return null;
    }

    /// <summary>The run's end (the exit save, the scene torn down), whether the soak passed or not.</summary>
    private string? Finish()
    {
        try
        {
            _host.Finish();
        }
        catch (Exception ex)
        {
            return $"exception at exit: {ex}";
        }
        return FirstError() is { } last ? $"at exit: error line: {last}" : null;
    }

    private string? FirstError() => _errors.Message;

    /// <summary>Writes the frame's dump, reads its positions back and weighs the managed heap.</summary>
    private string? Checkpoint()
    {
        var path = Path.Combine(_dumpDirectory, string.Create(CultureInfo.InvariantCulture, $"soak-{_host.Frame:D7}.json"));
        _host.WriteDump(path);
        if (_host.HasFailedOutput)
        {
            return $"the dump {path} could not be written";
        }
        using (var dump = JsonDocument.Parse(File.ReadAllBytes(path)))
        {
            foreach (var (owner, field) in new[] { ("vehicle", "position"), ("camera", "position") })
            {
                // The dump writes a number that is not finite as null.
                if (dump.RootElement.GetProperty(owner).GetProperty(field).EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
                {
                    return $"{owner}.{field} is not finite: {dump.RootElement.GetProperty(owner).GetProperty(field)}";
                }
            }
        }
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        _maxManagedBytes = Math.Max(_maxManagedBytes, managed);
        return managed > MemoryBoundBytes ? $"managed memory {managed / (1024 * 1024)} MB is past the bound of {MemoryBoundBytes / (1024 * 1024)} MB" : null;
    }

    /// <summary>Keeps the first error line only: a soak logs far too many lines to keep them all.</summary>
    private sealed class FirstErrorSink : ILogSink
    {
        public string? Message { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                Message ??= message;
            }
        }
    }
}
