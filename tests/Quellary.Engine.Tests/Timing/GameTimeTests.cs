/*
 * Checks how the loop turns raw frame times into scaled time, unscaled time and fixed steps. The
 * constructor hooks the loop's physics step to a counter, and the tests step the world with chosen
 * frame times and scales, then read the counter and the clock. xUnit builds a new instance for
 * every case, so the clock and the counter start from zero each time.
 */
using Quellary.Engine.Tests.Scenes;
using Quellary.Engine.Timing;

namespace Quellary.Engine.Tests.Timing;

public class GameTimeTests
{
    private readonly TestWorld _world = new();
    private int _fixedSteps;

    public GameTimeTests()
    {
        _world.Loop.PhysicsStep = _ => _fixedSteps++;
    }

    private GameTime Time => _world.Context.Time;

    /// <summary>
    /// Steps are 0.02 s of accumulated time, and the remainder carries over: three frames of 0.01 s
    /// make 0.03 s and so one step. The 6000-frame case shows that rounding loses no step over a
    /// long run.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 60f, 6000, 5000)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(1f / 144f, 144, 50)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(0.01f, 3, 1)]
    // A long stall counts as 1/3 s: sixteen steps, not fifty.
    [InlineData(1f, 1, 16)]
    public void Fixed_steps_follow_the_frame_time(float frameTime, int frames, int expectedSteps)
    {
        _world.Step(frames, frameTime);

        Assert.Equal(expectedSteps, _fixedSteps);
        Assert.Equal(frames, Time.FrameCount);
    }

    /// <summary>
    /// The cap applies after scaling: 0.25 s at scale 2 gives 0.5 s, which is cut to 1/3 s.
    /// Unscaled time keeps the full frame, even the one of 1 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f / 3f)]
    [InlineData(0.25f, 2f, 1f / 3f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(0.1f, 0.5f, 0.05f)]
    [InlineData(0.1f, 0f, 0f)]
    public void Scaled_frame_time_is_capped_at_a_third_of_a_second(float frameTime, float timeScale, float expectedDelta)
    {
        Time.TimeScale = timeScale;

        _world.Step(frameTime: frameTime);

        Assert.Equal(expectedDelta, Time.DeltaTime, 5);
        Assert.Equal(expectedDelta, Time.Time, 5);
        Assert.Equal(frameTime, Time.UnscaledDeltaTime, 5);
        Assert.Equal(frameTime, Time.UnscaledTime, 5);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_scaled_time_but_not_unscaled_time()
    {
        _world.Step(10, 0.05f);
        var scaledBefore = Time.Time;
        var stepsBefore = _fixedSteps;

        Time.TimeScale = 0f;
        _world.Step(30, 0.05f);

        Assert.Equal(stepsBefore, _fixedSteps);
        Assert.Equal(scaledBefore, Time.Time, 6);
        Assert.Equal(0f, Time.DeltaTime);
        // Ten running and thirty stopped frames of 0.05 s: 0.5 s + 1.5 s.
        Assert.Equal(2.0, Time.UnscaledTime, 4);
        Assert.Equal(0.05f, Time.UnscaledDeltaTime, 6);

        Time.TimeScale = 1f;
        _world.Step(1, 0.05f);
        Assert.True(_fixedSteps > stepsBefore);
    }

    [Fact]
    public void Half_time_scale_halves_the_fixed_steps()
    {
        Time.TimeScale = 0.5f;

        // 50 frames of 0.04 s are 2 s unscaled and 1 s scaled, which holds 50 steps of 0.02 s.
        _world.Step(50, 0.04f);

        Assert.Equal(50, _fixedSteps);
        Assert.Equal(1.0, Time.Time, 3);
        Assert.Equal(2.0, Time.UnscaledTime, 3);
    }

    [Fact]
    public void Delta_time_inside_a_fixed_step_is_the_fixed_step()
    {
        var seen = new List<(float Delta, bool InFixed)>();
        var recorder = _world.AddRecorder("r");
        recorder.OnFixedUpdate = r => seen.Add((r.Context.Time.DeltaTime, r.Context.Time.IsInFixedStep));
        recorder.OnUpdate = r => seen.Add((r.Context.Time.DeltaTime, r.Context.Time.IsInFixedStep));

        _world.Step(frameTime: 0.05f);

        // A frame of 0.05 s fits two steps of 0.02 s, with 0.01 s left over. Update comes after
        // them and sees the whole frame again.
        Assert.Equal([(0.02f, true), (0.02f, true), (0.05f, false)], seen);
        Assert.Equal(0.04, Time.FixedTime, 5);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_invalid_time_scale_stops_time(float timeScale)
    {
        Time.TimeScale = timeScale;

        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_negative_frame_time_counts_as_zero()
    {
        // With the raw axis at 1, the smoothed axis must still read 0 below, because a frame
        // without length gives it no time to move. The frame itself is counted all the same.
        _world.Context.Input.SetAxisRaw("Horizontal", 1f);

        _world.Step(frameTime: -0.5f);

        Assert.Equal(0.0, Time.UnscaledTime);
        Assert.Equal(0.0, Time.Time);
        Assert.Equal(0, _fixedSteps);
        Assert.Equal(1, Time.FrameCount);
        Assert.Equal(0f, _world.Context.Input.GetAxis("Horizontal"));
    }
}
