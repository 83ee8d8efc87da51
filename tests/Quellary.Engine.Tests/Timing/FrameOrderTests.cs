/*
 * Runs two frames of 0.02 s through the engine loop and compares the second frame's event list
 * with the exact order expected. The script, the victim and the physics and render hooks write
 * into one shared list, so their relative order shows. Frame 0 only starts the sequences and its
 * events are dropped; frame 1 is the one checked.
 */
using System.Collections;
using Quellary.Engine.Input;
using Quellary.Engine.Tests.Scenes;
using Quellary.Engine.Timing;

namespace Quellary.Engine.Tests.Timing;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_input_fixed_update_sequences_late_render_end_of_frame_then_destroys()
    {
        var world = new TestWorld();
        var input = world.Context.Input;
        var script = world.AddRecorder("script");
        var victim = world.AddRecorder("victim");
        // Keeps the victim's own frame callbacks out of the list, so only its teardown shows up.
        victim.RecordFrames = false;
        world.Loop.PhysicsStep = _ => world.Events.Add("physics");
        world.Loop.Render = _ => world.Events.Add("render");
        script.OnFixedUpdate = r => r.Record($"space down: {input.GetKeyDown(KeyCode.Space)}");

        // Takes a function, not a value, so every round of the loop asks for a new wait.
        IEnumerator Every(string label, Func<object?> wait)
        {
            while (true)
            {
                yield return wait();
                script.Record(label);
            }
        }
        script.OnUpdate = r =>
        {
            if (r.Context.Time.FrameCount == 0)
            {
                r.Run(Every("next frame", () => null));
                r.Run(Every("scaled", () => Wait.Seconds(0.01f)));
                r.Run(Every("real time", () => Wait.Realtime(0.01f)));
                r.Run(Every("end of frame", () => Wait.EndOfFrame));
            }
            else
            {
                // Called during Update, yet the victim's OnDisable and OnDestroy are expected
                // last, after the end-of-frame sequence.
                r.SceneObject.Scene.Destroy(victim.SceneObject);
            }
        };
        world.Step(frameTime: 0.02f);
        world.TakeEvents();

        input.TapKey(KeyCode.Space);
        world.Step(frameTime: 0.02f);

        Assert.Equal(
        [
            "script.FixedUpdate",
            "script.space down: True",
            "physics",
            "script.Update",
            "script.next frame",
            "script.scaled",
            "script.real time",
            "script.LateUpdate",
            "render",
            "script.end of frame",
            "victim.OnDisable",
            "victim.OnDestroy",
        ], world.TakeEvents());
    }
}
