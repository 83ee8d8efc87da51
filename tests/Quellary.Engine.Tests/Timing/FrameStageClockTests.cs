using Quellary.Engine.Tests.Scenes;
using Quellary.Engine.Timing;

namespace Quellary.Engine.Tests.Timing;

/// <summary>The frame benchmark's breakdown books each stage's allocation to that stage and no other.</summary>
public class FrameStageClockTests
{
    [Fact]
    public void An_update_that_allocates_is_booked_to_the_updates_and_a_reset_clears_the_books()
    {
        var world = new TestWorld();
        var kept = new List<byte[]>(8);
        var allocator = world.AddRecorder("allocator");
        allocator.RecordFrames = false;
        allocator.OnUpdate = _ => kept.Add(new byte[4000]);
        var clock = new FrameStageClock();
        world.Loop.Stages = clock;
        // A few frames first (the first fixed step comes in the second), so the measured one pays for no first call.
        for (var i = 0; i < 3; i++)
        {
            world.Loop.RunFrame(TestWorld.FrameTime);
        }
        clock.Reset();

        world.Loop.RunFrame(TestWorld.FrameTime);

        Assert.InRange(clock.Bytes(FrameStage.Updates), 4000, 4200);
        Assert.Empty(Enum.GetValues<FrameStage>().Where(s => s != FrameStage.Updates && clock.Bytes(s) != 0).Select(s => $"{s}: {clock.Bytes(s)}"));
        Assert.True(clock.Ticks(FrameStage.Updates) > 0);
        clock.Reset();
        Assert.All(Enum.GetValues<FrameStage>(), s => Assert.Equal(0, clock.Bytes(s) + clock.Ticks(s)));
        Assert.Equal(4, kept.Count);
    }
}
