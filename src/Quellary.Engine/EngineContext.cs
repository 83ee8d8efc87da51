using Quellary.Engine.Audio;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Host;
using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Engine.Storage;
using Quellary.Engine.Timing;

namespace Quellary.Engine;

/// <summary>The services every scene shares: clock, scheduler, log, input, store, host, mixer and random draws.</summary>
public sealed class EngineContext
{
    public EngineContext(Log? log = null)
    {
        Log = log ?? new Log();
        Scheduler = new Scheduler(Time, (ex, owner) => Log.Error($"Timed sequence of {owner.GetType().Name} failed: {ex}"));
        Store = new KeyValueStore(Log);
        Scenes = new SceneManager(this);
    }

    public GameTime Time { get; } = new();

    public Scheduler Scheduler { get; }

    public Log Log { get; }

    public InputState Input { get; init; } = new();

    public KeyValueStore Store { get; init; }

    public IHostBridge Host { get; init; } = new NoHostBridge();

    public IApplicationServices Application { get; init; } = new HeadlessApplication();

    public AudioMixer Mixer { get; } = new();

    /// <summary>Random draws of the simulation; seeded from the command line so runs repeat.</summary>
    public Random Random { get; init; } = new(1);

    /// <summary>The seed <see cref="Random"/> was made from, for streams of draws kept apart from it.</summary>
    public int Seed { get; init; } = 1;

    public SceneManager Scenes { get; }
}
