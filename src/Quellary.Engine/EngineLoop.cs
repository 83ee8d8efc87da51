using Quellary.Engine.Timing;

namespace Quellary.Engine;

/// <summary>Runs frames of the active scene in the engine's fixed order.</summary>
public sealed class EngineLoop
{
    private readonly EngineContext _context;

    public EngineLoop(EngineContext context)
    {
        _context = context;
        PhysicsStep = dt => Physics.PhysicsWorld.StepActiveScene(context, dt);
    }

    /// <summary>Optional hook that draws the frame; it runs after the late updates, before end-of-frame waits.</summary>
    public Action<Scene.Scene>? Render { get; set; }

    /// <summary>Times each stage of every frame when set: the frame benchmark's breakdown.</summary>
    public FrameStageClock? Stages { get; set; }

    /// <summary>Hook for the physics step, run inside each fixed step after the fixed updates; by default it steps the active scene's physics world.</summary>
    public Action<float>? PhysicsStep { get; set; }

    /// <summary>
    /// One frame: input → fixed steps (fixed updates, physics) → updates → timed sequences → late updates →
    /// particles → visibility and render → end-of-frame waits → deferred destroys.
    /// </summary>
    public void RunFrame(float realDeltaTime)
    {
        var time = _context.Time;
        var stages = Stages;
        stages?.Begin();
        _context.Input.BeginFrame(realDeltaTime);
        time.BeginFrame(realDeltaTime);
        _context.Scenes.StepBackgroundLoad();
        stages?.Mark(FrameStage.Begin);
        var scene = _context.Scenes.Active;
        if (scene is not null)
        {
            scene.RunPendingStarts();
            stages?.Mark(FrameStage.Starts);
            while (time.TryBeginFixedStep())
            {
                scene.RunFixedUpdate();
                stages?.Mark(FrameStage.FixedUpdates);
                PhysicsStep?.Invoke(GameTime.FixedDeltaTime);
                time.EndFixedStep();
                stages?.Mark(FrameStage.Physics);
            }
            scene.RunPendingStarts();
            stages?.Mark(FrameStage.Starts);
            scene.RunUpdate();
            stages?.Mark(FrameStage.Updates);
        }
        _context.Scheduler.ResumeAfterUpdate();
        stages?.Mark(FrameStage.Sequences);
        if (scene is not null)
        {
            scene.RunLateUpdate();
            stages?.Mark(FrameStage.LateUpdates);
            Particles.ParticleSimulation.StepScene(scene, time.DeltaTime);
            stages?.Mark(FrameStage.Particles);
            Rendering.RendererVisibility.Update(scene);
            stages?.Mark(FrameStage.Visibility);
            Render?.Invoke(scene);
            stages?.Mark(FrameStage.Render);
        }
        _context.Scheduler.ResumeEndOfFrame();
        scene?.FlushDestroys();
        time.EndFrame();
        stages?.Mark(FrameStage.End);
    }

    /// <summary>Tells every component that the window gained or lost the focus.</summary>
    public void SendFocusChanged(bool hasFocus) => _context.Scenes.Active?.Broadcast(c => c.OnApplicationFocus(hasFocus));

    /// <summary>Tells every component that the program quits, then tears the scene down and flushes the store.</summary>
    public void Shutdown()
    {
        var scene = _context.Scenes.Active;
        scene?.Broadcast(static c => c.OnApplicationQuit());
        scene?.Teardown();
        try
        {
            _context.Store.Flush();
        }
        catch (IOException ex)
        {
            _context.Log.Error($"Settings could not be saved at exit: {ex.Message}");
        }
    }
}
